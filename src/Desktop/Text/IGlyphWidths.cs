namespace Rankrunner.Desktop.Text;

/// <summary>How wide each character is drawn at a font size: what laying a text out needs of a font.</summary>
public interface IGlyphWidths
{
    /// <summary>Width of one character at a font size, in pixels, with the gap that follows it.</summary>
    float Advance(int codepoint, float size);
}
