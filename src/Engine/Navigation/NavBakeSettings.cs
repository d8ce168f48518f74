namespace Rankrunner.Engine;

/// <summary>
/// How the navigation mesh is baked: the size of a grid cell and the body the mesh is made for. One agent
/// size serves every agent of a level (enemies, the rat and the companions are all about the same size).
/// </summary>
public sealed class NavBakeSettings
{
    /// <summary>Edge of one grid cell in world units; finer cells follow walls closer and cost more.</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>Walkable cells keep at least this distance from walls and ledges.</summary>
    public float AgentRadius { get; set; } = 0.4f;

    /// <summary>Free height needed above a floor for it to be walkable.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Highest step an agent walks up or down between neighbouring cells.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Steepest walkable surface, in degrees from horizontal.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Islands smaller than this (square units) are dropped: crate tops and slivers between props.</summary>
    public float MinRegionArea { get; set; } = 1f;

    /// <summary>Upper bound on grid cells; a larger level gets coarser cells rather than a huge bake.</summary>
    public int MaxCells { get; set; } = 4_000_000;

    /// <summary>
    /// How far from the origin (in x, z and height) the bake reaches: colliders beyond it are left out with a
    /// warning, so one stray object cannot stretch the grid over the whole of float space.
    /// </summary>
    public float MaxExtent { get; set; } = 16_384f;
}
