using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>Segment tests for sight lines.</summary>
public static class SightLine
{
    /// <summary>True when the segment from <paramref name="from"/> to <paramref name="to"/> enters the box of half size <paramref name="half"/> centred on the origin.</summary>
    public static bool CrossesBox(Vector3 from, Vector3 to, Vector3 half)
    {
        var d = to - from;
        float enter = 0f, leave = 1f;
        return Slab(from.X, d.X, half.X, ref enter, ref leave) &&
               Slab(from.Y, d.Y, half.Y, ref enter, ref leave) &&
               Slab(from.Z, d.Z, half.Z, ref enter, ref leave);
    }

    static bool Slab(float start, float delta, float half, ref float enter, ref float leave)
    {
        if (MathF.Abs(delta) < 1e-9f) return start >= -half && start <= half;
        float a = (-half - start) / delta, b = (half - start) / delta;
        if (a > b) (a, b) = (b, a);
        if (a > enter) enter = a;
        if (b < leave) leave = b;
        return enter <= leave;
    }
}
