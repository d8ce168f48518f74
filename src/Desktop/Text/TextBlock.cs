using System.Diagnostics.CodeAnalysis;

namespace Rankrunner.Desktop.Text;

/// <summary>
/// A text broken into drawable lines (shaped, in drawing order, wrapped to a width) with each line's width.
/// Built when the text, size or width changes and reused every frame after. A block keeps its buffers: laying out
/// a changed text (a counter going up as the hero collects) refills them and allocates nothing once they are big
/// enough.
/// </summary>
public sealed class TextBlock
{
    int[][] _lines = [];
    int[] _lengths = [];
    float[] _widths = [];

    // Scratch for one paragraph while a block is built: its characters, shaped, and one line of it in drawing
    // order. Blocks are built one at a time on a thread, so all of a thread's blocks share it.
    [ThreadStatic] static char[]? _paragraph, _shaped, _visual;

    char[] _source = [];
    int _sourceLength;

    public float Size { get; private set; } = -1f;
    public float WrapWidth { get; private set; } = -1f;

    /// <summary>How many lines the text takes.</summary>
    public int LineCount { get; private set; }

    /// <summary>Whether the text holds Arabic (shaped and laid out right to left).</summary>
    public bool HasArabic { get; private set; }

    /// <summary>Line <paramref name="i"/>'s codepoints, in drawing order.</summary>
    public ReadOnlySpan<int> Line(int i) => _lines[i].AsSpan(0, _lengths[i]);

    /// <summary>Line <paramref name="i"/>'s width in pixels at <see cref="Size"/>.</summary>
    public float LineWidth(int i) => _widths[i];

    public float Width
    {
        get
        {
            float w = 0;
            for (int i = 0; i < LineCount; i++) w = MathF.Max(w, _widths[i]);
            return w;
        }
    }

    /// <summary>Laid out for this text (by its letters: a label made anew with the same text is not built again).</summary>
    public bool IsFor(ReadOnlySpan<char> text, float size, float wrapWidth) =>
        size == Size && wrapWidth == WrapWidth && text.SequenceEqual(_source.AsSpan(0, _sourceLength));

    /// <summary>Lays the text out; <paramref name="wrapWidth"/> 0 or less means no wrapping.</summary>
    public void Build(ReadOnlySpan<char> text, float size, float wrapWidth, IGlyphWidths font)
    {
        Fit(ref _source, text.Length);
        text.CopyTo(_source);
        _sourceLength = text.Length;
        Size = size;
        WrapWidth = wrapWidth;
        HasArabic = ArabicShaper.ContainsArabic(text);
        LineCount = 0;
        int start = 0;
        while (true)
        {
            int end = text[start..].IndexOf('\n');
            AddParagraph(text.Slice(start, end < 0 ? text.Length - start : end), size, wrapWidth, font);
            if (end < 0) break;
            start += end + 1;
        }
    }

    void AddParagraph(ReadOnlySpan<char> source, float size, float width, IGlyphWidths font)
    {
        Fit(ref _paragraph, source.Length);
        int n = 0;
        foreach (char c in source)
            if (c != '\r') _paragraph[n++] = c;
        ReadOnlySpan<char> paragraph = _paragraph.AsSpan(0, n);
        bool rtl = ArabicShaper.ContainsArabic(paragraph);
        if (rtl)
        {
            Fit(ref _shaped, n);
            paragraph = _shaped.AsSpan(0, ArabicShaper.Shape(paragraph, _shaped));
        }
        if (width <= 0 || Measure(paragraph, size, font) <= width)
        {
            AddLine(paragraph, rtl, size, font);
            return;
        }
        // Words are what lies between single spaces; a line is the words that fit, with the spaces between them,
        // so it is one stretch of the paragraph. Spaces at the start of a line are left out.
        float lineWidth = 0, space = font.Advance(' ', size);
        int lineStart = -1, lineEnd = 0, wordStart = 0;
        while (wordStart <= paragraph.Length)
        {
            int gap = paragraph[wordStart..].IndexOf(' ');
            int wordEnd = gap < 0 ? paragraph.Length : wordStart + gap;
            float w = Measure(paragraph[wordStart..wordEnd], size, font);
            if (lineStart >= 0 && lineWidth + space + w > width)
            {
                AddLine(paragraph[lineStart..lineEnd], rtl, size, font);
                lineStart = -1;
                lineWidth = 0;
            }
            if (lineStart >= 0)
            {
                lineWidth += space;
                lineEnd = wordEnd;
            }
            else if (wordEnd > wordStart)
            {
                lineStart = wordStart;
                lineEnd = wordEnd;
            }
            lineWidth += w;
            wordStart = wordEnd + 1;
        }
        if (lineStart >= 0) AddLine(paragraph[lineStart..lineEnd], rtl, size, font);
    }

    void AddLine(ReadOnlySpan<char> line, bool rtl, float size, IGlyphWidths font)
    {
        if (rtl)
        {
            Fit(ref _visual, line.Length);
            ArabicShaper.ToVisualOrder(line, _visual);
            line = _visual.AsSpan(0, line.Length);
        }
        int i = LineCount++;
        if (i == _lines.Length)
        {
            int grown = Math.Max(4, _lines.Length * 2);
            Array.Resize(ref _lines, grown);
            Array.Resize(ref _lengths, grown);
            Array.Resize(ref _widths, grown);
        }
        // A line has at most as many codepoints as characters.
        ref var codepoints = ref _lines[i];
        if (codepoints is null || codepoints.Length < line.Length) codepoints = new int[Math.Max(16, line.Length + line.Length / 2)];
        int n = 0;
        float w = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            codepoints[n++] = rune.Value;
            w += font.Advance(rune.Value, size);
        }
        _lengths[i] = n;
        _widths[i] = w;
    }

    static float Measure(ReadOnlySpan<char> text, float size, IGlyphWidths font)
    {
        float w = 0;
        foreach (var rune in text.EnumerateRunes()) w += font.Advance(rune.Value, size);
        return w;
    }

    static void Fit([NotNull] ref char[]? buffer, int length)
    {
        if (buffer is null || buffer.Length < length) buffer = new char[Math.Max(Math.Max(length, 32), (buffer?.Length ?? 0) * 2)];
    }
}
