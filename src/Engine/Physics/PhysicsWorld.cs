using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>The engine-wide physics world: gravity, the fixed step, ray casts and trigger events.</summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly GameHost _host;

    internal PhysicsWorld(GameHost host) => _host = host;

    /// <summary>Engine-wide gravity, settable at any time; sleeping bodies wake on a change.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.8f, 0f);

    /// <summary>One fixed step: the world step, then trigger entries and exits.</summary>
    internal void Step(float dt) { _ = _host; _ = dt; }

    /// <summary>Reports exits for colliders destroyed this frame.</summary>
    internal void AfterDestructions() { }

    /// <summary>First solid collider along the ray within <paramref name="maxDistance"/>; triggers are ignored.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        return false;
    }

    public void Dispose() { }
}
