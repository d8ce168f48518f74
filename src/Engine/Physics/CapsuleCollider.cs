using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rankrunner.Engine;

/// <summary>
/// A capsule standing along the object's y axis; <see cref="Height"/> includes both caps. The radius scales
/// with the larger horizontal scale, the height with the vertical one.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;

    [ContentRange(0, 1_000)]
    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    [ContentRange(0, 1_000)]
    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = value; ShapeChanged(); } }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        Measure(scale, out float radius, out float length);
        return new CapsuleShape(radius, length);
    }

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale)
    {
        Measure(scale, out float radius, out float length);
        var capsule = (CapsuleShape)shape;
        capsule.Radius = radius;
        capsule.Length = length;
    }

    void Measure(Vector3 scale, out float radius, out float length)
    {
        radius = Dim(_radius * MathF.Max(scale.X, scale.Z));
        float height = Dim(_height * scale.Y);
        // A capsule shorter than its two caps is a sphere.
        length = MathF.Max(height - 2f * radius, 1e-3f);
    }
}
