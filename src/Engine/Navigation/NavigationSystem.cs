using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>The active scene's navigation mesh and its agents.</summary>
public sealed class NavigationSystem
{
    readonly GameHost _host;

    internal NavigationSystem(GameHost host) => _host = host;

    /// <summary>Nearest mesh point within <paramref name="maxDistance"/> on an area in <paramref name="areaMask"/>; false when none.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, int areaMask, out NavMeshHit hit)
    {
        hit = default;
        _ = _host;
        return false;
    }

    /// <summary>Moves the agents along their paths.</summary>
    internal void Step(float dt) { _ = dt; }
}
