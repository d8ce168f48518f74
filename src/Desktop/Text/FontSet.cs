using System.Numerics;
using Rankrunner.Engine;
using Raylib_cs;

namespace Rankrunner.Desktop.Text;

/// <summary>
/// The one font every text draws with, rasterised once with all the characters the game needs, and the
/// advance of each glyph so texts are measured without asking the native library.
/// </summary>
public sealed unsafe class FontSet : IGlyphWidths, IDisposable
{
    public const int BaseSize = 48;

    readonly Dictionary<int, float> _advance = new();
    readonly bool _owned;

    /// <summary>Rasterises the font at <paramref name="baseSize"/> pixels (a title face is drawn large, so it is made large).</summary>
    public FontSet(string? path, CodepointSet codepoints, Log log, int baseSize = BaseSize)
        : this(FontAtlas.Rasterise(path, codepoints.ToArray(), baseSize), log)
    {
    }

    /// <summary>Puts a rasterised font on the graphics card (window thread only).</summary>
    public FontSet(FontAtlas atlas, Log log)
    {
        string? path = atlas.Path;
        if (atlas.Fault is { } junk) log.Warn($"Font '{path}' {junk}; using the built-in font (Latin letters only).");
        else if (atlas.Made)
        {
            Font = atlas.Upload();
            _owned = Font.Texture.Id != 0 && Font.GlyphCount > 0;
            if (!_owned) Raylib.UnloadFont(Font);
        }
        if (!_owned)
        {
            if (atlas.Fault is null) log.Warn($"Font '{path}' could not be loaded; using the built-in font (Latin letters only).");
            Font = Raylib.GetFontDefault();
        }
        else
        {
            if (Font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref Font.Texture);
            Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
        }
        for (int i = 0; i < Font.GlyphCount; i++)
        {
            var g = Font.Glyphs[i];
            _advance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
        }
        // Panels and circles keep the drawing library's own 1x1 white texture: on software GL, filling them from
        // the font's mipmapped atlas (to batch them with the texts) cost more than the draw calls it saved.
        _fallbackAdvance = _advance.TryGetValue('?', out var q) ? q : Font.BaseSize * 0.5f;
    }

    /// <summary>
    /// Why a file is no font the drawing library can read (checked first: handed a damaged file, the library
    /// fails inside itself), or null. TrueType and OpenType files start with one of four tags.
    /// </summary>
    public static string? NotAFont(string path)
    {
        Span<byte> head = stackalloc byte[4];
        try
        {
            using var file = File.OpenRead(path);
            if (file.Length < 12) return "is too short to be a font";
            file.ReadExactly(head);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be read (" + e.Message + ")";
        }
        bool font = head.SequenceEqual((ReadOnlySpan<byte>)[0, 1, 0, 0]) || head.SequenceEqual("true"u8) || head.SequenceEqual("OTTO"u8);
        return font ? null : "is not a TrueType or OpenType font";
    }

    public Font Font;
    readonly float _fallbackAdvance;

    public bool IsFallback => !_owned;

    /// <summary>Whether every character of the text has a glyph here (a title face lacks Arabic, for one).</summary>
    public bool Covers(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 0x20 && !_advance.ContainsKey(rune.Value)) return false;
        return true;
    }

    /// <summary>Width of one character at a font size, in pixels, with the gap that follows it.</summary>
    public float Advance(int codepoint, float size) =>
        (_advance.TryGetValue(codepoint, out var a) ? a : _fallbackAdvance) * size / Font.BaseSize + Spacing(size);

    // The built-in font's glyphs touch each other: it needs a pixel of its own scale between letters.
    float Spacing(float size) => _owned ? 0f : size / Font.BaseSize;

    public float Measure(ReadOnlySpan<int> codepoints, float size)
    {
        float w = 0;
        foreach (int c in codepoints) w += Advance(c, size);
        return w;
    }

    public void Draw(ReadOnlySpan<int> codepoints, Vector2 position, float size, Color color)
    {
        if (codepoints.Length == 0) return;
        Ui.UiDraw.Text(Font, codepoints, position, size, Spacing(size), color);
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
