/*
 * Checks that a font file is turned into a glyph atlas away from the window's thread, and that an
 * unusable file comes back as a result without glyphs. Callers tell the two apart by Made, with
 * Fault giving the reason.
 */
using Rankrunner.Desktop.Text;

namespace Rankrunner.Desktop.Tests;

public class FontAtlasTests
{
    [Fact]
    public async Task RasterisedOnAWorker_HoldsEveryGlyphWithItsSmallerCopies()
    {
        int[] codepoints = new CodepointSet().ToArray();
        var atlas = await Task.Run(() => FontAtlas.Rasterise(DesktopApp.DefaultFont, codepoints, FontSet.BaseSize));
        Assert.Null(atlas.Fault);
        Assert.True(atlas.Made);
        Assert.Equal(codepoints.Length, atlas.Glyphs.GlyphCount);
        // Made on the CPU: the window's thread only uploads them.
        Assert.True(atlas.Atlas.Mipmaps > 1);
    }

    [Fact]
    public void AFileThatIsNoFont_GivesItsFault_AndNoGlyphs()
    {
        string junk = Path.GetTempFileName();
        try
        {
            File.WriteAllText(junk, "<html>not a font at all</html>");
            var atlas = FontAtlas.Rasterise(junk, [65], FontSet.BaseSize);
            Assert.Equal("is not a TrueType or OpenType font", atlas.Fault);
            Assert.False(atlas.Made);
            // A path with no file behind it must also return an atlas that is not made, without
            // throwing.
            Assert.False(FontAtlas.Rasterise(junk + ".missing", [65], FontSet.BaseSize).Made);
        }
        finally
        {
            File.Delete(junk);
        }
    }
}
