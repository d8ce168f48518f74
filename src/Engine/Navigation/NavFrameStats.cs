namespace Rankrunner.Engine;

/// <summary>What navigation did in the last frame, for the debug overlay and the benchmark.</summary>
public sealed class NavFrameStats
{
    /// <summary>Plans that had to search (not just move the end of a path).</summary>
    public int Searches { get; internal set; }

    /// <summary>Of those, plans answered by a shared distance map.</summary>
    public int SharedSearches { get; internal set; }

    /// <summary>Distance maps started from a new goal cell.</summary>
    public int MapsStarted { get; internal set; }

    /// <summary>Cells the searches expanded.</summary>
    public int CellsExpanded { get; internal set; }

    /// <summary>Plans put off to the next frame for want of budget.</summary>
    public int Deferred { get; internal set; }

    /// <summary>Goals on another island replaced by the nearest reachable point.</summary>
    public int PartialGoals { get; internal set; }

    internal void Clear()
    {
        Searches = SharedSearches = MapsStarted = CellsExpanded = Deferred = PartialGoals = 0;
    }

    internal void CopyTo(NavFrameStats other)
    {
        other.Searches = Searches; other.SharedSearches = SharedSearches; other.MapsStarted = MapsStarted;
        other.CellsExpanded = CellsExpanded; other.Deferred = Deferred; other.PartialGoals = PartialGoals;
    }
}
