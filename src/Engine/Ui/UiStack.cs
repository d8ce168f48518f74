namespace Rankrunner.Engine;

/// <summary>
/// Places its children one under another from the top of its box, in sibling order, so a child switched off
/// leaves no gap: the main menu's column closes up when there is nothing to continue. Each child keeps the
/// height and the placement across that its own <see cref="UiRect"/> (or desktop rect) gives; only where it
/// starts down the box is the stack's. Children that span the box's height (no rect, or a rect anchored to its top
/// and bottom) are not stacked and stay where their rect puts them: a shade behind the column. A child hidden by a
/// <see cref="UiVisibility"/> is still laid out, so it keeps its place.
/// </summary>
public sealed class UiStack : Component
{
    /// <summary>Reference pixels between two stacked children.</summary>
    public float Spacing { get; set; }

    /// <summary>Reference pixels above the first stacked child.</summary>
    public float PaddingTop { get; set; }
}
