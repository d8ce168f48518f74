using Rankrunner.Desktop.Text;

namespace Rankrunner.Desktop.Tests;

public class TextBlockTests
{
    /// <summary>Every character 10 px wide at size 20, so widths count characters.</summary>
    sealed class TenPixels : IGlyphWidths
    {
        public float Advance(int codepoint, float size) => size / 2f;
    }

    static readonly TenPixels Font = new();

    static string[] Lines(TextBlock block)
    {
        var lines = new string[block.LineCount];
        for (int i = 0; i < lines.Length; i++)
        {
            var text = new System.Text.StringBuilder();
            foreach (int c in block.Line(i)) text.Append(char.ConvertFromUtf32(c));
            lines[i] = text.ToString();
            Assert.Equal(block.Line(i).Length * 10f, block.LineWidth(i));
        }
        return lines;
    }

    [Theory]
    [InlineData("coins 12", 0f, new[] { "coins 12" })]
    [InlineData("coins 12", 80f, new[] { "coins 12" })]
    // Wrapped at spaces; a word longer than the width stands alone; the space at a break goes.
    [InlineData("one two three", 70f, new[] { "one two", "three" })]
    [InlineData("a verylongword b", 50f, new[] { "a", "verylongword", "b" })]
    // Spaces inside a line stay as written; spaces opening a wrapped line are dropped.
    [InlineData("ab  cd ef", 60f, new[] { "ab  cd", "ef" })]
    [InlineData("abcd  ef", 40f, new[] { "abcd", "ef" })]
    // Paragraphs, a carriage return dropped, an empty paragraph kept as an empty line.
    [InlineData("top\r\n\nbottom", 0f, new[] { "top", "", "bottom" })]
    [InlineData("", 0f, new[] { "" })]
    // Characters outside the basic plane are one codepoint each.
    [InlineData("x\U0001F600y", 0f, new[] { "x\U0001F600y" })]
    public void Lines_WrapAtSpacesWithinTheWidth(string text, float width, string[] expected)
    {
        var block = new TextBlock();
        block.Build(text, 20f, width, Font);
        Assert.Equal(expected, Lines(block));
    }

    [Fact]
    public void Arabic_IsShapedAndDrawnRightToLeft_LineByLine()
    {
        var block = new TextBlock();
        // "marhaban" twice, wrapped one word a line; each line shaped, then reversed for drawing.
        block.Build("مرحبا مرحبا", 20f, 60f, Font);
        Assert.True(block.HasArabic);
        var word = ArabicShaper.ShapeLine("مرحبا");
        Assert.Equal(new[] { word, word }, Lines(block));
        block.Build("سلام 25", 20f, 0f, Font);
        Assert.Equal(new[] { ArabicShaper.ShapeLine("سلام 25") }, Lines(block));
    }

    /// <summary>A HUD counter changes as the hero collects: laying it out again must make no garbage.</summary>
    [Fact]
    public void ChangedTexts_AreLaidOutAgain_WithoutAllocating()
    {
        var block = new TextBlock();
        string[] texts = { "99♥", "100♥", "7", "ammo 12\nmore", "عملات 25", "a longer line that wraps twice over" };
        foreach (var t in texts) block.Build(t, 20f, 120f, Font);
        int round = 0;
        AllocationRounds.AssertNone(12, () => block.Build(texts[round++ % texts.Length], 20f, 120f, Font));
        Assert.Equal(new[] { "a longer", "line that", "wraps twice", "over" }, Lines(block));
    }
}
