using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.Debug;

/// <summary>
/// What the navigation view reads of the navigation, and nothing more: the walkable cells (their corners, area and
/// island), a number that changes with every bake, and each agent's path and target. The view draws from this
/// alone, so when the navigation changes its insides only this class follows.
/// </summary>
public sealed class NavigationReadout
{
    readonly NavigationSystem _navigation;

    public NavigationReadout(NavigationSystem navigation) => _navigation = navigation;

    /// <summary>Changes with every bake: the cells are read again only then.</summary>
    public int Version => _navigation.Mesh.Version;

    public int CellCount => _navigation.Mesh.CellCount;

    public int IslandCount => _navigation.Mesh.IslandCount;

    /// <summary>A walkable cell: its corners on the floor, in order round it, its area index and its island.</summary>
    public void Cell(int cell, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d, out int area, out int island)
    {
        var mesh = _navigation.Mesh;
        mesh.CellQuad(cell, out a, out b, out c, out d);
        area = mesh.CellArea(cell);
        island = mesh.CellIsland(cell);
    }

    public int AgentCount => _navigation.Agents.Count;

    public NavAgent Agent(int index) => _navigation.Agents[index];

    /// <summary>The corners the agent still has to walk (from its next one to the path's end).</summary>
    public void Remaining(NavAgent agent, out IReadOnlyList<Vector3> corners, out int from)
    {
        corners = agent.PathCorners;
        from = agent.NextCorner;
    }
}
