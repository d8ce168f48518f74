namespace Rankrunner.Engine;

/// <summary>
/// Marks the walkable tops of the colliders on this object and its children with an area type, or keeps
/// agents off them altogether. Area 0 is the default walkable area; an area mask has bit (1 &lt;&lt; area) set
/// for each area it accepts, so mask 1 means "the default area only".
/// </summary>
public sealed class NavArea : Component
{
    /// <summary>Area index, 0 to 31.</summary>
    public int Area { get; set; }

    /// <summary>False: tops under this object are never walkable (roofs, hedges, water).</summary>
    public bool Walkable { get; set; } = true;
}
