using Rankrunner.Desktop.Text;

namespace Rankrunner.Desktop.Tests;

public class ArabicShaperTests
{
    static string Codes(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)));

    [Theory]
    // "marhaban": meem initial, reh final (reh never joins forward), hah initial, beh medial, alef final
    [InlineData("مرحبا", "FEE3 FEAE FEA3 FE92 FE8E")]
    // "salam": seen initial, lam-alef ligature in its final form, meem isolated after a non-joining alef
    [InlineData("سلام", "FEB3 FEFC FEE1")]
    // lam-alef standing alone is the isolated ligature; lam with alef-hamza and alef-madda have their own
    [InlineData("لا", "FEFB")]
    [InlineData("لأ", "FEF7")]
    [InlineData("بلآ", "FE91 FEF6")]
    // one letter alone is isolated; two dual-joining letters: initial + final
    [InlineData("ب", "FE8F")]
    [InlineData("بب", "FE91 FE90")]
    // hamza joins neither way; a space breaks joining
    [InlineData("بءب", "FE8F FE80 FE8F")]
    [InlineData("ب ب", "FE8F 0020 FE8F")]
    // vowel marks are dropped and do not break joining
    [InlineData("بَب", "FE91 FE90")]
    // text with no Arabic passes through
    [InlineData("Işık", "0049 015F 0131 006B")]
    public void Shape_ChoosesFormsByNeighbours(string logical, string expected) =>
        Assert.Equal(expected, Codes(ArabicShaper.Shape(logical)));

    [Theory]
    [InlineData("\uFEE3\uFEAE 25", "25 \uFEAE\uFEE3")]
    [InlineData("\uFEE3 3.5 \uFEAE", "\uFEAE 3.5 \uFEE3")]
    [InlineData("\uFEE3 (x 2)", "(x 2) \uFEE3")]
    [InlineData("\uFEE3 (12)", "(12) \uFEE3")]
    public void VisualOrder_ReversesRightToLeft_KeepingNumberAndLatinRuns(string line, string expected)
        => Assert.Equal(expected, ArabicShaper.ToVisualOrder(line));

    [Fact]
    public void ShapeLine_LeavesOtherScriptsAlone_AndDrawsArabicRightToLeft()
    {
        Assert.Equal("Привет", ArabicShaper.ShapeLine("Привет"));
        Assert.Equal("FE8E FE92 FEA3 FEAE FEE3", Codes(ArabicShaper.ShapeLine("مرحبا")));
        Assert.Equal("0033 0020 FE8F FE80", Codes(ArabicShaper.ShapeLine("ءب 3")));
    }
}
