using System.Numerics;
using System.Runtime.CompilerServices;

namespace Rankrunner.Engine;

/// <summary>
/// One static collider as the bake sees it, in world space: where a vertical line through a point meets it
/// (bottom, top and the normal of the top), and the point of its ground outline nearest to a column.
/// </summary>
internal readonly struct NavShape
{
    enum Kind : byte { Box, Sphere, Capsule }

    readonly Kind _kind;
    readonly Matrix4x4 _toLocal, _toWorld, _normalToWorld;
    readonly Vector3 _center, _half; // box: local centre and half size; sphere/capsule: world centre
    readonly Vector3 _a, _b;         // capsule: world ends of the axis
    readonly float _radius;

    public readonly Vector3 Min, Max;
    public readonly byte Area; // NavMeshBuilder.NotWalkable for tops agents must keep off

    NavShape(Kind kind, Matrix4x4 toLocal, Matrix4x4 toWorld, Matrix4x4 normalToWorld, Vector3 center, Vector3 half,
        Vector3 a, Vector3 b, float radius, Vector3 min, Vector3 max, byte area)
    {
        _kind = kind; _toLocal = toLocal; _toWorld = toWorld; _normalToWorld = normalToWorld;
        _center = center; _half = half; _a = a; _b = b; _radius = radius; Min = min; Max = max; Area = area;
    }

    public static bool TryCreate(Collider collider, byte area, out NavShape shape)
    {
        shape = default;
        var t = collider.Transform;
        Matrix4x4 world = t.LocalToWorldMatrix;
        Vector3 scale = t.LossyScale;
        switch (collider)
        {
            case BoxCollider box:
            {
                if (!Matrix4x4.Invert(world, out var inv)) return false;
                Vector3 half = Vector3.Abs(box.Size) * 0.5f;
                if (half.X <= 0 || half.Y <= 0 || half.Z <= 0) return false;
                Vector3 min = new(float.MaxValue), max = new(float.MinValue);
                for (int i = 0; i < 8; i++)
                {
                    var corner = box.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                    var w = Vector3.Transform(corner, world);
                    min = Vector3.Min(min, w);
                    max = Vector3.Max(max, w);
                }
                shape = new NavShape(Kind.Box, inv, world, Matrix4x4.Transpose(inv), box.Center, half, default, default, 0f, min, max, area);
                return true;
            }
            case SphereCollider sphere:
            {
                float r = sphere.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                if (!(r > 0)) return false;
                Vector3 c = Vector3.Transform(sphere.Center, world);
                shape = new NavShape(Kind.Sphere, default, default, default, c, default, c, c, r, c - new Vector3(r), c + new Vector3(r), area);
                return true;
            }
            case CapsuleCollider capsule:
            {
                float r = capsule.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
                if (!(r > 0)) return false;
                float halfLine = MathF.Max(0f, capsule.Height * 0.5f * MathF.Abs(scale.Y) - r);
                Vector3 c = Vector3.Transform(capsule.Center, world);
                Vector3 up = Vector3.Normalize(Vector3.Transform(Vector3.UnitY, t.Rotation));
                Vector3 a = c - up * halfLine, b = c + up * halfLine;
                shape = new NavShape(Kind.Capsule, default, default, default, c, default, a, b, r,
                    Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r), area);
                return true;
            }
        }
        return false;
    }

    /// <summary>Where the vertical line through (x, z) is inside the shape; false when it misses.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Span(float x, float z, out float bottom, out float top, out Vector3 topNormal)
    {
        bottom = top = 0f;
        topNormal = Vector3.UnitY;
        switch (_kind)
        {
            case Kind.Box: return BoxSpan(x, z, out bottom, out top, out topNormal);
            case Kind.Sphere:
                if (!SphereSpan(_center, _radius, x, z, out bottom, out top)) return false;
                topNormal = (new Vector3(x, top, z) - _center) / _radius;
                return true;
            default: return CapsuleSpan(x, z, out bottom, out top, out topNormal);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool BoxSpan(float x, float z, out float bottom, out float top, out Vector3 topNormal)
    {
        bottom = top = 0f;
        topNormal = Vector3.UnitY;
        // A downward line from above the box, in the box's own frame (t stays world distance).
        float y0 = Max.Y + 1f;
        Vector3 o = Vector3.Transform(new Vector3(x, y0, z), _toLocal);
        Vector3 d = Vector3.TransformNormal(-Vector3.UnitY, _toLocal);
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int entryAxis = 1;
        float entrySign = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = Get(o, axis), da = Get(d, axis), lo = Get(_center, axis) - Get(_half, axis), hi = Get(_center, axis) + Get(_half, axis);
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            float sign = -1f; // entering through the low face
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin) { tMin = t1; entryAxis = axis; entrySign = sign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        top = y0 - tMin;
        bottom = y0 - tMax;
        Vector3 n = entryAxis switch { 0 => new Vector3(entrySign, 0, 0), 1 => new Vector3(0, entrySign, 0), _ => new Vector3(0, 0, entrySign) };
        topNormal = Vector3.Normalize(Vector3.TransformNormal(n, _normalToWorld));
        return true;
    }

    /// <summary>
    /// A box whose frame is not turned (any size and place): a vertical line then meets it in the same span
    /// wherever it meets it at all, and whether it does depends on x and z apart, so the bake can test a column
    /// and a row once each (<see cref="InsideX"/>, <see cref="InsideZ"/>) and take the span from one line.
    /// </summary>
    public bool IsUpright =>
        _kind == Kind.Box && _toLocal.M12 == 0f && _toLocal.M13 == 0f && _toLocal.M21 == 0f && _toLocal.M23 == 0f && _toLocal.M31 == 0f && _toLocal.M32 == 0f;

    /// <summary>For an upright box: whether the lines at this x pass within its sides along x, as <see cref="Span"/> finds.</summary>
    public bool InsideX(float x)
    {
        float oa = Vector3.Transform(new Vector3(x, Max.Y + 1f, 0f), _toLocal).X;
        return !(oa < _center.X - _half.X || oa > _center.X + _half.X);
    }

    /// <summary>For an upright box: whether the lines at this z pass within its sides along z, as <see cref="Span"/> finds.</summary>
    public bool InsideZ(float z)
    {
        float oa = Vector3.Transform(new Vector3(0f, Max.Y + 1f, z), _toLocal).Z;
        return !(oa < _center.Z - _half.Z || oa > _center.Z + _half.Z);
    }

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static bool SphereSpan(Vector3 c, float r, float x, float z, out float bottom, out float top)
    {
        float d2 = (x - c.X) * (x - c.X) + (z - c.Z) * (z - c.Z);
        bottom = top = 0f;
        if (d2 > r * r) return false;
        float h = MathF.Sqrt(r * r - d2);
        bottom = c.Y - h;
        top = c.Y + h;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool CapsuleSpan(float x, float z, out float bottom, out float top, out Vector3 topNormal)
    {
        // The capsule is convex: its span is the union of the spans of the two end spheres and the body.
        bottom = float.PositiveInfinity;
        top = float.NegativeInfinity;
        topNormal = Vector3.UnitY;
        if (SphereSpan(_a, _radius, x, z, out float b1, out float t1)) { bottom = MathF.Min(bottom, b1); top = MathF.Max(top, t1); }
        if (SphereSpan(_b, _radius, x, z, out float b2, out float t2)) { bottom = MathF.Min(bottom, b2); top = MathF.Max(top, t2); }
        Vector3 axis = _b - _a;
        float len2 = axis.LengthSquared();
        if (len2 > 1e-10f)
        {
            // Vertical line p(y) = (x, y, z) against the infinite cylinder, kept where it projects onto the axis.
            Vector3 u = axis / MathF.Sqrt(len2);
            Vector3 oa = new Vector3(x, 0f, z) - _a;
            Vector3 dir = Vector3.UnitY;
            Vector3 dPerp = dir - Vector3.Dot(dir, u) * u;
            Vector3 oPerp = oa - Vector3.Dot(oa, u) * u;
            float qa = dPerp.LengthSquared();
            if (qa > 1e-8f)
            {
                float qb = 2f * Vector3.Dot(dPerp, oPerp), qc = oPerp.LengthSquared() - _radius * _radius;
                float disc = qb * qb - 4f * qa * qc;
                if (disc >= 0f)
                {
                    float sq = MathF.Sqrt(disc);
                    float len = MathF.Sqrt(len2);
                    for (int k = 0; k < 2; k++)
                    {
                        float y = (-qb + (k == 0 ? -sq : sq)) / (2f * qa);
                        float along = Vector3.Dot(new Vector3(x, y, z) - _a, u);
                        if (along < 0f || along > len) continue;
                        bottom = MathF.Min(bottom, y);
                        top = MathF.Max(top, y);
                    }
                }
            }
        }
        if (!(top >= bottom)) return false;
        Vector3 p = new(x, top, z);
        Vector3 onAxis = ClosestOnSegment(_a, _b, p);
        Vector3 n = p - onAxis;
        topNormal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        return true;
    }

    static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// A point of the shape's ground outline near (x, z): the nearest one for upright shapes. The bake uses it
    /// so that walls thinner than a cell still block the columns they pass through.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector2 OutlinePoint(float x, float z)
    {
        switch (_kind)
        {
            case Kind.Box:
            {
                Vector3 worldCenter = Vector3.Transform(_center, _toWorld);
                Vector3 local = Vector3.Transform(new Vector3(x, worldCenter.Y, z), _toLocal);
                Vector3 inset = _half * 0.999f;
                local = Vector3.Clamp(local, _center - inset, _center + inset);
                Vector3 w = Vector3.Transform(local, _toWorld);
                return new Vector2(w.X, w.Z);
            }
            default:
            {
                Vector2 a = new(_a.X, _a.Z), b = new(_b.X, _b.Z), p = new(x, z);
                Vector2 ab = b - a;
                float len2 = ab.LengthSquared();
                Vector2 c = len2 < 1e-12f ? a : a + ab * Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                Vector2 off = p - c;
                float r = _radius * 0.999f;
                if (off.LengthSquared() > r * r) off = Vector2.Normalize(off) * r;
                return c + off;
            }
        }
    }
}
