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

    /// <summary>
    /// A heading: drawn in the window's heavy title face (the main face for a script the title face lacks), with a
    /// thick outline and a drop shadow in <see cref="OutlineColor"/>.
    /// </summary>
    public bool Bold { get; set; }

    /// <summary>The outline and shadow of a bold heading; other texts keep their dark outline.</summary>
    public Rgba OutlineColor { get; set; } = new(10, 12, 20);
}
