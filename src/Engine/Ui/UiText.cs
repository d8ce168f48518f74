using System.Globalization;

namespace Rankrunner.Engine;

/// <summary>
/// A text on the UI. Setting the same text again costs nothing (the renderer lays a text out again only when its
/// letters change). A counter is shown with <see cref="SetNumber(int, string)"/>: its digits are written into a
/// buffer the text keeps, so a value that changes as the hero collects makes no string unless code reads it.
/// </summary>
public sealed class UiText : Component
{
    string _text = "";
    char[]? _written;
    int _writtenLength = -1;

    public string Text
    {
        get
        {
            if (_writtenLength >= 0)
            {
                _text = new string(_written!, 0, _writtenLength);
                _writtenLength = -1;
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _writtenLength = -1;
        }
    }

    /// <summary>What the text shows, read without making a string.</summary>
    public ReadOnlySpan<char> Shown => _writtenLength >= 0 ? _written.AsSpan(0, _writtenLength) : _text;

    /// <summary>Shows <paramref name="value"/> in plain decimal digits, then <paramref name="suffix"/>.</summary>
    public void SetNumber(int value, string suffix = "")
    {
        var into = Buffer(11 + suffix.Length);
        value.TryFormat(into, out int n, default, CultureInfo.InvariantCulture);
        Written(into, n, suffix);
    }

    /// <summary>Shows <paramref name="value"/> as <see cref="float.ToString()"/> writes it in the invariant culture, then <paramref name="suffix"/>.</summary>
    public void SetNumber(float value, string suffix = "")
    {
        var into = Buffer(16 + suffix.Length);
        if (!value.TryFormat(into, out int n, default, CultureInfo.InvariantCulture))
        {
            Text = value.ToString(CultureInfo.InvariantCulture) + suffix;
            return;
        }
        Written(into, n, suffix);
    }

    Span<char> Buffer(int length)
    {
        if (_written is null || _written.Length < length) _written = new char[Math.Max(length, 24)];
        return _written;
    }

    void Written(Span<char> into, int digits, string suffix)
    {
        suffix.CopyTo(into[digits..]);
        _writtenLength = digits + suffix.Length;
    }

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
