using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>A box with full extents <see cref="Size"/>, scaled by the object's world scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}
