using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// A point found on the navigation mesh: where it is, how far from the point asked about, and the index of
/// its area (0 for the default walkable area; its mask bit is <see cref="AreaMask"/>).
/// </summary>
public readonly record struct NavMeshHit(Vector3 Position, float Distance, int Area)
{
    public int AreaMask => 1 << Area;
}
