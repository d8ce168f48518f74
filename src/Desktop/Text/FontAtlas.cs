using Raylib_cs;

namespace Rankrunner.Desktop.Text;

/// <summary>
/// A font rasterised but not yet on the graphics card: the glyphs and their atlas image. Rasterising is the slow
/// part of a font (hundreds of glyphs in seven languages' scripts) and touches no window, so the start makes it
/// on a worker thread while the window opens; <see cref="FontSet"/> then uploads the atlas on the window's thread.
/// </summary>
public sealed unsafe class FontAtlas
{
    /// <summary>Raylib's own padding round each glyph of a rasterised font.</summary>
    const int GlyphPadding = 4;

    FontAtlas(string? path, string? fault, Font glyphs, Image atlas)
    {
        Path = path;
        Fault = fault;
        Glyphs = glyphs;
        Atlas = atlas;
    }

    public string? Path { get; }

    /// <summary>Why the file gave no font ("is not a TrueType or OpenType font"), or null.</summary>
    public string? Fault { get; }

    /// <summary>The font without its texture; no glyphs when it could not be made.</summary>
    internal Font Glyphs;
    internal Image Atlas;

    internal bool Made => Glyphs.GlyphCount > 0 && Atlas.Data != null;

    /// <summary>
    /// Rasterises the file's glyphs for the codepoints at <paramref name="baseSize"/> pixels, as the drawing
    /// library's own font loading does, without its last step (the texture). Safe on any thread.
    /// </summary>
    public static FontAtlas Rasterise(string? path, int[] codepoints, int baseSize)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return new FontAtlas(path, null, default, default);
        if (FontSet.NotAFont(path) is { } junk) return new FontAtlas(path, junk, default, default);
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FontAtlas(path, "cannot be read (" + e.Message + ")", default, default);
        }
        var font = new Font { BaseSize = baseSize, GlyphCount = codepoints.Length };
        // The library warns about any glyph that outgrows the font's size (tall symbols can); it only logs errors
        // while rasterising (its log level is one setting for every thread).
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            fixed (byte* bytes = data)
            fixed (int* cps = codepoints)
                font.Glyphs = Raylib.LoadFontData(bytes, data.Length, baseSize, cps, codepoints.Length, FontType.Default);
            if (font.Glyphs == null) return new FontAtlas(path, null, default, default);
            font.GlyphPadding = GlyphPadding;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, baseSize, GlyphPadding, 0);
            font.Recs = recs;
            // Each glyph keeps its own image cut from the atlas, as the library's loader leaves it.
            for (int i = 0; i < font.GlyphCount; i++)
            {
                Raylib.UnloadImage(font.Glyphs[i].Image);
                font.Glyphs[i].Image = Raylib.ImageFromImage(atlas, font.Recs[i]);
            }
            // Texts are drawn small as well as large: the smaller copies are made here, off the window's thread,
            // where the software renderer took a tenth of a second to make them from the texture.
            Raylib.ImageMipmaps(&atlas);
            return new FontAtlas(path, null, font, atlas);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>The font with its atlas on the graphics card (window thread only); the atlas image is freed.</summary>
    internal Font Upload()
    {
        var font = Glyphs;
        font.Texture = Raylib.LoadTextureFromImage(Atlas);
        Raylib.UnloadImage(Atlas);
        Atlas = default;
        Glyphs = default;
        return font;
    }
}
