using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Desktop.Rendering;

/// <summary>
/// The game's world is left-handed (z forward into the screen); the window's is right-handed. Mirroring z on
/// both sides of every placement keeps winding, lighting and picking consistent: meshes are symmetric in z,
/// so only placements, the camera and the sun change.
/// </summary>
public static class WindowFrame
{
    public static Vector3 Point(Vector3 game) => new(game.X, game.Y, -game.Z);

    /// <summary>
    /// A world placement (System.Numerics row-vector layout) in the window's frame: the mirror on both sides,
    /// which flips the sign of every entry with exactly one z among its row and column.
    /// </summary>
    public static Matrix4x4 Placement(in Matrix4x4 game)
    {
        var m = game;
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M43 = -m.M43;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        return m;
    }

    /// <summary>
    /// The instance matrix the shader reads: the placement in raylib's layout, with the colour in the spare
    /// bottom row and alpha plus emission packed in its last entry (2 x hundredths of emission + alpha).
    /// </summary>
    public static Matrix4x4 Instance(in Matrix4x4 windowPlacement, Rgba color, float emission)
    {
        var m = Matrix4x4.Transpose(windowPlacement);
        m.M41 = color.R / 255f;
        m.M42 = color.G / 255f;
        m.M43 = color.B / 255f;
        m.M44 = 2f * MathF.Round(Math.Clamp(emission, 0f, 9.99f) * 100f) + color.A / 255f;
        return m;
    }
}
