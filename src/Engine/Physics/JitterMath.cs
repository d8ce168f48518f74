using System.Numerics;
using Jitter2.LinearMath;

namespace Rankrunner.Engine;

/// <summary>Conversions between our System.Numerics values and the physics package's own types.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Sum of the placement versions from <paramref name="t"/> up to (not including) <paramref name="stop"/>.</summary>
    public static int ChainVersion(Transform t, Transform? stop = null)
    {
        int sum = 0;
        for (Transform? p = t; p is not null && p != stop; p = p.Parent) sum += p.Version;
        return sum;
    }

    public static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    public static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;
}
