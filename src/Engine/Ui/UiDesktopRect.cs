using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// Where an element sits while the touch controls are hidden, in place of its <see cref="UiRect"/>: the same
/// button, with its fill, counter and key hint, moved into the compact desktop form. Anchors and offsets work as
/// the rect's do.
/// </summary>
public sealed class UiDesktopRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 OffsetMin { get; set; } = new(-50f, -50f);
    public Vector2 OffsetMax { get; set; } = new(50f, 50f);
}
