using System.Text;

namespace Rankrunner.Desktop.Text;

/// <summary>
/// A text broken into drawable lines (shaped, in drawing order, wrapped to a width) with each line's width.
/// Built when the text, size or width changes and reused every frame after.
/// </summary>
public sealed class TextBlock
{
    static readonly int[][] NoLines = Array.Empty<int[]>();

    public string Source { get; private set; } = "";
    public float Size { get; private set; } = -1f;
    public float WrapWidth { get; private set; } = -1f;
    public int[][] Lines { get; private set; } = NoLines;
    public float[] Widths { get; private set; } = Array.Empty<float>();

    /// <summary>Whether the text holds Arabic (shaped and laid out right to left).</summary>
    public bool HasArabic { get; private set; }

    public float Width
    {
        get
        {
            float w = 0;
            foreach (var x in Widths) w = MathF.Max(w, x);
            return w;
        }
    }

    /// <summary>Laid out for this text (by its letters: a label made anew with the same text is not built again).</summary>
    public bool IsFor(string text, float size, float wrapWidth) =>
        size == Size && wrapWidth == WrapWidth && string.Equals(text, Source, StringComparison.Ordinal);

    /// <summary>Lays the text out; <paramref name="wrapWidth"/> 0 or less means no wrapping.</summary>
    public void Build(string text, float size, float wrapWidth, FontSet font)
    {
        Source = text;
        Size = size;
        WrapWidth = wrapWidth;
        HasArabic = ArabicShaper.ContainsArabic(text);
        var lines = new List<int[]>();
        var widths = new List<float>();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            bool rtl = ArabicShaper.ContainsArabic(paragraph);
            string shaped = rtl ? ArabicShaper.Shape(paragraph) : paragraph;
            foreach (var line in Wrap(shaped, size, wrapWidth, font))
            {
                string visual = rtl ? ArabicShaper.ToVisualOrder(line) : line;
                var cps = ToCodepoints(visual);
                lines.Add(cps);
                widths.Add(font.Measure(cps, size));
            }
        }
        Lines = lines.ToArray();
        Widths = widths.ToArray();
    }

    static int[] ToCodepoints(string s)
    {
        var list = new List<int>(s.Length);
        foreach (var r in s.EnumerateRunes()) list.Add(r.Value);
        return list.ToArray();
    }

    static IEnumerable<string> Wrap(string text, float size, float width, FontSet font)
    {
        if (width <= 0 || font.Measure(ToCodepoints(text), size) <= width)
        {
            yield return text;
            yield break;
        }
        var line = new StringBuilder();
        float lineWidth = 0, space = font.Advance(' ', size);
        foreach (var word in text.Split(' '))
        {
            float w = font.Measure(ToCodepoints(word), size);
            if (line.Length > 0 && lineWidth + space + w > width)
            {
                yield return line.ToString();
                line.Clear();
                lineWidth = 0;
            }
            if (line.Length > 0)
            {
                line.Append(' ');
                lineWidth += space;
            }
            line.Append(word);
            lineWidth += w;
        }
        if (line.Length > 0) yield return line.ToString();
    }
}
