using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// How a level looks: the sky, the fog that hides the far edge of the world, the sun and the light in the
/// shadows. One per scene; without it the window uses these defaults.
/// </summary>
public sealed class SceneLook : Component
{
    /// <summary>Sky colour overhead.</summary>
    public Rgba SkyColor { get; set; } = new(120, 178, 228);

    /// <summary>Sky colour at the horizon; the fog fades into it.</summary>
    public Rgba HorizonColor { get; set; } = new(204, 226, 240);

    /// <summary>Distance from the camera where fog begins, and where it hides everything.</summary>
    public float FogStart { get; set; } = 35f;
    public float FogEnd { get; set; } = 140f;

    /// <summary>Direction the sunlight travels, in world coordinates.</summary>
    public Vector3 SunDirection { get; set; } = new(-0.35f, -1f, 0.45f);

    public Rgba SunColor { get; set; } = new(196, 188, 170);
    public Rgba AmbientColor { get; set; } = new(104, 112, 134);
}
