using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>A primitive shape drawn at its object's placement: what the player sees of it.</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape { get; set; } = MeshShape.Box;
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Size in local units before the object's scale (box extents, sphere diameter...).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 Offset { get; set; }

    /// <summary>Extra local rotation of the shape, Euler degrees.</summary>
    public Vector3 Rotation { get; set; }

    /// <summary>Lit colour added regardless of the sun (lava, lasers, coin glints).</summary>
    public float Emission { get; set; }

    /// <summary>A blob shadow is drawn on the ground under it.</summary>
    public bool CastShadow { get; set; }

    /// <summary>How opaque it is drawn, its colour's alpha times this: below 1 while it hides the hero (<see cref="SeeThroughSystem"/>).</summary>
    [NotContent] public float Opacity { get; internal set; } = 1f;
}
