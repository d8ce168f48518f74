/*
 * Checks how UiText shows numbers: SetNumber puts digits and a suffix in place of the text,
 * readable through Shown and Text. Setting Text afterwards replaces the number again. Changing
 * counters must do this without allocating.
 */
namespace Rankrunner.Engine.Tests;

public class UiTextTests
{
    [Theory]
    [InlineData(0, "", "0")]
    [InlineData(1234567, "", "1234567")]
    [InlineData(-42, "/1000", "-42/1000")]
    [InlineData(int.MinValue, "❤", "-2147483648❤")]
    public void Numbers_ShowInPlainDigits_WithTheirSuffix(int value, string suffix, string expected)
    {
        // The old text must vanish completely. Among the cases, int.MinValue matters because its
        // positive counterpart doesn't fit in an int.
        var text = new UiText { Text = "old" };
        text.SetNumber(value, suffix);
        Assert.Equal(expected, text.Shown.ToString());
        Assert.Equal(expected, text.Text);
        text.Text = "new";
        Assert.Equal("new", text.Shown.ToString());
    }

    [Fact]
    public void FractionalNumbers_ReadAsTheInvariantCultureWritesThem()
    {
        var text = new UiText();
        foreach (float v in new[] { 100f, 37.5f, -0.25f, 1e20f })
        {
            text.SetNumber(v, "❤");
            Assert.Equal(v.ToString(System.Globalization.CultureInfo.InvariantCulture) + "❤", text.Text);
        }
    }

    /// <summary>A counter the HUD shows changes as the hero collects: showing it must make no string.</summary>
    [Fact]
    public void ChangingCounters_AllocateNothing()
    {
        var coins = new UiText();
        var health = new UiText();
        // Both texts show a number before measuring, which keeps first-use work out of the rounds.
        coins.SetNumber(1);
        health.SetNumber(1f, "❤");
        int value = 300;
        AllocationRounds.AssertNone(10, () =>
        {
            coins.SetNumber(value++);
            health.SetNumber(value * 0.5f, "❤"); // halves as well as whole numbers
        });
        // Ten rounds from 300 end by showing 309; value is then 310, and half of it is 155.
        Assert.Equal("309", coins.Shown.ToString());
        Assert.Equal("155❤", health.Shown.ToString());
    }
}
