namespace Rankrunner.Engine;

/// <summary>
/// A text on the UI. Setting the same text again costs nothing (the renderer lays a text out again only when its
/// letters change). A counter is shown with <see cref="SetNumber(int, string)"/>: its digits are written into a
/// buffer the text keeps, so a value that changes as the hero collects makes no string unless code reads it.
/// </summary>
public sealed class UiText : Component
{
    WrittenText _text = new();
    char[]? _letters;

    public string Text
    {
        get => _text.Get(_letters);
        set => _text.Set(value);
    }

    /// <summary>What the text shows, read without making a string.</summary>
    public ReadOnlySpan<char> Shown => _text.Shown(_letters);

    /// <summary>Shows <paramref name="value"/> in plain decimal digits, then <paramref name="suffix"/>.</summary>
    public void SetNumber(int value, string suffix = "") => _text.SetNumber(ref _letters, value, suffix);

    /// <summary>Shows <paramref name="value"/> as <see cref="float.ToString()"/> writes it in the invariant culture, then <paramref name="suffix"/>.</summary>
    public void SetNumber(float value, string suffix = "") => _text.SetNumber(ref _letters, value, suffix);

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
