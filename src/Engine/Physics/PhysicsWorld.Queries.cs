using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Rankrunner.Engine;

/// <summary>Ray casts against the solid colliders.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// First solid collider along the ray within <paramref name="maxDistance"/> (a hit at exactly that distance
    /// is missed); triggers and disabled colliders are ignored. A ray starting inside a collider hits it at 0.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-5f || !(maxDistance > 0f)) return false;
        Flush();
        Vector3 dir = direction / length;
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), limit, _solidOnly, null,
                out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)) return false;
        if (proxy is not ColliderPart part) return false;
        hit = new RaycastHit(part.Collider, origin + dir * lambda, normal.ToNumerics(), lambda);
        return true;
    }
}
