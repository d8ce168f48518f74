using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// Placement of a UI element inside its parent's rectangle. Anchors are fractions of the parent (0,0 top-left,
/// 1,1 bottom-right); offsets are reference pixels added to the anchored corners. A canvas scales reference
/// pixels to the window. Elements without a UiRect fill their parent.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the top-left corner from the anchored top-left, in reference pixels.</summary>
    public Vector2 OffsetMin { get; set; } = new(-50f, -50f);

    /// <summary>Offset of the bottom-right corner from the anchored bottom-right, in reference pixels.</summary>
    public Vector2 OffsetMax { get; set; } = new(50f, 50f);

    /// <summary>Rectangle on screen in pixels, computed by the layout pass.</summary>
    [NotContent]
    public UiBox ScreenBox { get; internal set; }
}
