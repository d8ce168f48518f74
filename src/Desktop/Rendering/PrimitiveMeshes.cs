using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Desktop.Rendering;

/// <summary>
/// Low-poly indexed meshes for the primitive shapes, centred on the origin. Box, sphere, cylinder and cone fit
/// the unit cube; the plane is a unit square facing up; the capsule is 1 wide and 2 tall, like a default capsule
/// collider. The shadow disc has its distance from the centre (0..1) in the texture's u for a soft rim.
/// </summary>
public static class PrimitiveMeshes
{
    public const int Segments = 12;

    public static MeshData For(MeshShape shape) => shape switch
    {
        MeshShape.Box => Box(),
        MeshShape.Sphere => Sphere(10, 6),
        MeshShape.Cylinder => Cylinder(),
        MeshShape.Capsule => Capsule(10, 3),
        MeshShape.Plane => Plane(),
        MeshShape.Cone => Cone(),
        _ => Box(),
    };

    /// <summary>Detail levels of the round shapes: as made, coarse, coarsest.</summary>
    public const int DetailLevels = 3;

    /// <summary>
    /// A shape at a detail level: 0 as made; 1 and 2 the round shapes with ever fewer faces, for copies only a
    /// few pixels across (eyes, particles, far heads): the software rasteriser pays for every triangle it sets
    /// up, and at that size the outline looks the same. Null where the shape has no coarser form (box, plane).
    /// </summary>
    public static MeshData? ForDetail(MeshShape shape, int detail) => detail switch
    {
        0 => For(shape),
        1 => shape switch
        {
            MeshShape.Sphere => Sphere(6, 4),
            MeshShape.Cylinder => Cylinder(7),
            MeshShape.Capsule => Capsule(6, 2),
            MeshShape.Cone => Cone(7),
            _ => null,
        },
        2 => shape switch
        {
            MeshShape.Sphere => Sphere(5, 2),
            MeshShape.Cylinder => Cylinder(5),
            MeshShape.Capsule => Capsule(5, 1),
            MeshShape.Cone => Cone(5),
            _ => null,
        },
        _ => null,
    };

    public static MeshData Box()
    {
        var m = new MeshData();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a = m.Add(c - u * 0.5f - v * 0.5f, n, new(0, 0));
            int b = m.Add(c + u * 0.5f - v * 0.5f, n, new(1, 0));
            int d = m.Add(c + u * 0.5f + v * 0.5f, n, new(1, 1));
            int e = m.Add(c - u * 0.5f + v * 0.5f, n, new(0, 1));
            m.Quad(a, b, d, e);
        }
        return m;
    }

    public static MeshData Plane()
    {
        var m = new MeshData();
        int a = m.Add(new(-0.5f, 0, -0.5f), Vector3.UnitY, new(0, 0));
        int b = m.Add(new(0.5f, 0, -0.5f), Vector3.UnitY, new(1, 0));
        int c = m.Add(new(0.5f, 0, 0.5f), Vector3.UnitY, new(1, 1));
        int d = m.Add(new(-0.5f, 0, 0.5f), Vector3.UnitY, new(0, 1));
        m.Quad(a, b, c, d);
        return m;
    }

    public static MeshData Sphere(int segments, int rings)
    {
        var m = new MeshData();
        AddSphereBand(m, segments, 0, rings, rings, 0f, 0.5f);
        return m;
    }

    /// <summary>Rings from <paramref name="from"/> to <paramref name="to"/> of a sphere split into <paramref name="rings"/>, shifted up by <paramref name="lift"/>.</summary>
    static void AddSphereBand(MeshData m, int segments, int from, int to, int rings, float lift, float radius)
    {
        int first = m.VertexCount;
        for (int r = from; r <= to; r++)
        {
            float phi = MathF.PI * r / rings;
            float y = MathF.Cos(phi), ringRadius = MathF.Sin(phi);
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(ringRadius * MathF.Cos(theta), y, ringRadius * MathF.Sin(theta));
                m.Add(n * radius + new Vector3(0, lift, 0), n, new((float)s / segments, (float)r / rings));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < to - from; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = first + r * stride + s, b = a + 1, c = a + stride + 1, d = a + stride;
                m.Quad(a, b, c, d);
            }
    }

    public static MeshData Capsule(int segments, int capRings)
    {
        var m = new MeshData();
        const float radius = 0.5f, half = 0.5f; // straight part from -0.5 to 0.5, caps to +-1
        AddSphereBand(m, segments, 0, capRings, capRings * 2, half, radius);
        int first = m.VertexCount;
        for (int side = 0; side < 2; side++)
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                m.Add(n * radius + new Vector3(0, side == 0 ? half : -half, 0), n, new((float)s / segments, 0.5f));
            }
        for (int s = 0; s < segments; s++)
            m.Quad(first + s, first + s + 1, first + segments + 2 + s, first + segments + 1 + s);
        AddSphereBand(m, segments, capRings, capRings * 2, capRings * 2, -half, radius);
        return m;
    }

    public static MeshData Cylinder(int segments = Segments)
    {
        var m = new MeshData();
        AddSide(m, 0.5f, 0.5f, segments);
        AddCap(m, 0.5f, 1f, segments);
        AddCap(m, -0.5f, -1f, segments);
        return m;
    }

    public static MeshData Cone(int segments = Segments)
    {
        var m = new MeshData();
        AddSide(m, 0f, 0.5f, segments);
        AddCap(m, -0.5f, -1f, segments);
        return m;
    }

    static void AddSide(MeshData m, float topRadius, float bottomRadius, int segments)
    {
        int first = m.VertexCount;
        float slope = (bottomRadius - topRadius); // height 1
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            float cos = MathF.Cos(theta), sin = MathF.Sin(theta);
            var n = Vector3.Normalize(new Vector3(cos, slope, sin));
            m.Add(new(cos * topRadius, 0.5f, sin * topRadius), n, new((float)s / segments, 0));
            m.Add(new(cos * bottomRadius, -0.5f, sin * bottomRadius), n, new((float)s / segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = first + s * 2;
            if (topRadius > 0) m.Quad(a, a + 2, a + 3, a + 1);
            else m.Triangle(a, a + 3, a + 1);
        }
    }

    static void AddCap(MeshData m, float y, float facing, int segments)
    {
        var n = new Vector3(0, facing, 0);
        int centre = m.Add(new(0, y, 0), n, new(0.5f, 0.5f));
        int first = m.VertexCount;
        for (int s = 0; s < segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            m.Add(new(MathF.Cos(theta) * 0.5f, y, MathF.Sin(theta) * 0.5f), n, new(0.5f + MathF.Cos(theta) * 0.5f, 0.5f + MathF.Sin(theta) * 0.5f));
        }
        for (int s = 0; s < segments; s++) m.Triangle(centre, first + s, first + (s + 1) % segments);
    }

    /// <summary>A flat disc of diameter 1 facing up, for blob shadows.</summary>
    public static MeshData ShadowDisc()
    {
        var m = new MeshData();
        int centre = m.Add(Vector3.Zero, Vector3.UnitY, new(0, 0));
        for (int s = 0; s < Segments; s++)
        {
            float theta = 2f * MathF.PI * s / Segments;
            m.Add(new(MathF.Cos(theta) * 0.5f, 0, MathF.Sin(theta) * 0.5f), Vector3.UnitY, new(1, 0));
        }
        for (int s = 0; s < Segments; s++) m.Triangle(centre, 1 + s, 1 + (s + 1) % Segments);
        return m;
    }
}
