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

    /// <summary>Detail levels of the round shapes: as made, then ever coarser (the sphere has the most).</summary>
    public const int DetailLevels = 4;

    /// <summary>Meshes a shape may be drawn with (<see cref="Variant"/>): the most any shape has, the box's eight facings.</summary>
    public const int Variants = 8;

    /// <summary>
    /// The mesh a shape is drawn with in one of its variants. Round shapes: their detail levels
    /// (<see cref="ForDetail"/>). Box: the three faces turned toward one octant of its own frame (bit 0 +x,
    /// bit 1 +y, bit 2 +z, else the minus side; <see cref="BoxFacing"/>): the eye sees at most three faces of a
    /// box, so the other three need never reach the rasteriser. Null where the shape has no such variant.
    /// </summary>
    public static MeshData? Variant(MeshShape shape, int variant) =>
        shape == MeshShape.Box ? (uint)variant < Variants ? BoxFaces(variant) : null : ForDetail(shape, variant);

    /// <summary>
    /// The box variant whose faces are the ones an eye at this point (in the unit box's frame, window
    /// handedness) can see: every face it can see lies on the side of the eye in each axis.
    /// </summary>
    public static int BoxFacing(Vector3 eyeInBox) => (eyeInBox.X >= 0 ? 1 : 0) | (eyeInBox.Y >= 0 ? 2 : 0) | (eyeInBox.Z >= 0 ? 4 : 0);

    /// <summary>
    /// A shape at a detail level: 0 as made, then the round shapes with ever fewer faces, for copies only a few
    /// pixels across (eyes, particles, far heads): the software rasteriser pays for every triangle it sets up,
    /// and at that size the outline looks the same. Null where the shape has no such level (box, plane).
    /// </summary>
    public static MeshData? ForDetail(MeshShape shape, int detail) => detail switch
    {
        0 => For(shape),
        1 => shape switch
        {
            MeshShape.Sphere => Sphere(8, 4),
            MeshShape.Cylinder => Cylinder(7),
            MeshShape.Capsule => Capsule(6, 2),
            MeshShape.Cone => Cone(7),
            _ => null,
        },
        2 => shape switch
        {
            MeshShape.Sphere => Sphere(6, 4),
            MeshShape.Cylinder => Cylinder(5),
            MeshShape.Capsule => Capsule(5, 1),
            MeshShape.Cone => Cone(5),
            _ => null,
        },
        3 => shape == MeshShape.Sphere ? Sphere(5, 2) : null,
        _ => null,
    };

    // Pixels of bounding-sphere radius (round the unit box the shape fills) up to which each level is drawn.
    // A sphere's outline is its own: each level is taken while its facets stray from the true outline by about
    // a pixel at most, so a head is round wherever it is. The other round shapes keep their first two steps.
    static readonly float[] SpherePixels = [float.PositiveInfinity, 22f, 12f, 6f];
    static readonly float[] RoundPixels = [float.PositiveInfinity, 10f, 4f, 0f];

    /// <summary>
    /// The largest on-screen radius (in pixels, of the bounding sphere round the unit box the shape fills) at
    /// which a shape is drawn at this detail level; level 0 has no limit.
    /// </summary>
    public static float DetailPixels(MeshShape shape, int detail) =>
        (uint)detail >= DetailLevels ? 0f : shape == MeshShape.Sphere ? SpherePixels[detail] : RoundPixels[detail];

    public static MeshData Box()
    {
        var m = new MeshData();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes) AddBoxFace(m, n);
        return m;
    }

    /// <summary>The three faces of the unit box on the sides of an octant (<see cref="Variant"/>).</summary>
    public static MeshData BoxFaces(int octant)
    {
        var m = new MeshData();
        AddBoxFace(m, (octant & 1) != 0 ? Vector3.UnitX : -Vector3.UnitX);
        AddBoxFace(m, (octant & 2) != 0 ? Vector3.UnitY : -Vector3.UnitY);
        AddBoxFace(m, (octant & 4) != 0 ? Vector3.UnitZ : -Vector3.UnitZ);
        return m;
    }

    static void AddBoxFace(MeshData m, Vector3 n)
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

    /// <summary>Detail levels of the shadow disc: 12, 8 and 6 segments.</summary>
    public const int ShadowDiscLevels = 3;

    static readonly int[] ShadowDiscSegments = [Segments, 8, 6];

    // A blob fades to nothing at its rim, so its outline may stray from the circle by a pixel and a half where
    // the blob is already clear: 8 segments up to a radius of 19 pixels, 6 up to 11.
    static readonly float[] ShadowDiscPixels = [float.PositiveInfinity, 19f, 11f];

    /// <summary>The shadow disc's detail level for a blob this many pixels in radius on screen.</summary>
    public static int ShadowDiscLevel(float radiusPixels)
    {
        int level = 0;
        while (level + 1 < ShadowDiscLevels && radiusPixels <= ShadowDiscPixels[level + 1]) level++;
        return level;
    }

    /// <summary>A flat disc of diameter 1 facing up, for blob shadows, at a detail level (<see cref="ShadowDiscLevel"/>).</summary>
    public static MeshData ShadowDisc(int level = 0)
    {
        int segments = ShadowDiscSegments[Math.Clamp(level, 0, ShadowDiscLevels - 1)];
        var m = new MeshData();
        int centre = m.Add(Vector3.Zero, Vector3.UnitY, new(0, 0));
        for (int s = 0; s < segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            m.Add(new(MathF.Cos(theta) * 0.5f, 0, MathF.Sin(theta) * 0.5f), Vector3.UnitY, new(1, 0));
        }
        for (int s = 0; s < segments; s++) m.Triangle(centre, 1 + s, 1 + (s + 1) % segments);
        return m;
    }
}
