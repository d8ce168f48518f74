namespace Rankrunner.Engine;

/// <summary>A text on the UI. Setting the same text again costs nothing (the renderer caches by reference).</summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; }

    /// <summary>Draws a dark outline so texts read over any background.</summary>
    public bool Outline { get; set; } = true;
}
