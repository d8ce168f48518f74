using Rankrunner.Desktop.Text;

namespace Rankrunner.Desktop.Tests;

public class CodepointSetTests
{
    [Fact]
    public void HoldsTheGamesScriptsAndSymbols_WithoutAnyContent()
    {
        var set = new CodepointSet();
        foreach (char c in "AzПриветIşıkğüİ❤♥∞\uFEFB\uFEE3")
            Assert.True(set.Contains(c), $"U+{(int)c:X4} missing");
    }

    [Fact]
    public void ScenesAddEveryStringTheirComponentsHold_ShapedArabicIncluded()
    {
        using var t = new TestHost();
        t.Add<UiText>("Label").Text = "日本";
        t.Add<Text3D>("Sign").Text = "ᚠ";
        var set = new CodepointSet();
        Assert.False(set.Contains('日'));
        Assert.True(set.AddScene(t.Scene));
        Assert.True(set.Contains('日') && set.Contains('本') && set.Contains('ᚠ'));
        Assert.False(set.AddScene(t.Scene)); // nothing new the second time: the font is not rebuilt

        Assert.True(set.AddText("ڭ")); // a letter outside the ranges given up front
        Assert.False(set.AddText("لا")); // shaped into the lam-alef ligature, already held
    }
}
