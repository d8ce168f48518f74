/*
 * Builds a box shape, or resizes a spare one, from the same clamped extents; a changed size only
 * queues a rebuild, which reads it later.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rankrunner.Engine;

/// <summary>A box with full extents <see cref="Size"/>, scaled by the object's world scale.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    [ContentRange(0, 1_000)]
    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; ShapeChanged(); } }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape(Extents(scale));

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale) => ((BoxShape)shape).Size = Extents(scale);

    /// <summary>
    /// Dim drops the sign and clamps each axis alone: size 1 at scale -2 gives 2, size 0 gives
    /// 0.001.
    /// </summary>
    Jitter2.LinearMath.JVector Extents(Vector3 scale) => new(Dim(_size.X * scale.X), Dim(_size.Y * scale.Y), Dim(_size.Z * scale.Z));
}
