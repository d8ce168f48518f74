namespace Rankrunner.Engine;

/// <summary>
/// Text drawn at its object's world position, facing the camera; hidden when behind the camera. A number shown
/// with <see cref="SetNumber(float, string)"/> (an enemy's health) makes no string, as on a <see cref="UiText"/>.
/// </summary>
public sealed class Text3D : Component
{
    WrittenText _text = new();

    // Made with the text, so an enemy's first hit in play writes into letters it already has.
    char[]? _letters = new char[WrittenText.Room];

    public string Text
    {
        get => _text.Get(_letters);
        set => _text.Set(value);
    }

    /// <summary>What the text shows, read without making a string.</summary>
    public ReadOnlySpan<char> Shown => _text.Shown(_letters);

    /// <summary>Shows <paramref name="value"/> as <see cref="float.ToString()"/> writes it in the invariant culture, then <paramref name="suffix"/>.</summary>
    public void SetNumber(float value, string suffix = "") => _text.SetNumber(ref _letters, value, suffix);

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Letter height in world units.</summary>
    public float Size { get; set; } = 0.4f;
}
