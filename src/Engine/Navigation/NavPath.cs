using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>A planned path: its corners from start to end, and whether it reaches the goal. Reusable.</summary>
public sealed class NavPath
{
    readonly List<Vector3> _corners = new(16);

    public NavPathStatus Status { get; internal set; }

    /// <summary>Corners from the start point to the end point, both included.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    internal List<Vector3> CornerList => _corners;

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < _corners.Count; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }
}
