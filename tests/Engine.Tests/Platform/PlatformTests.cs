/*
 * Checks text rules of the platform layer and the log: locale to language code, which addresses
 * may be opened, and how control characters are written.
 */
namespace Rankrunner.Engine.Tests;

public class PlatformTests
{
    /// <summary>
    /// Region, encoding and further choices are cut off, so pt_BR:en gives pt; the C and POSIX
    /// locales name no language and give null.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", "ru")]
    [InlineData("tr_TR", "tr")]
    [InlineData("ar", "ar")]
    [InlineData("pt_BR:en", "pt")]
    [InlineData("C", null)]
    [InlineData("POSIX", null)]
    [InlineData("", null)]
    public void LanguageCode_FromLocale(string locale, string? expected) =>
        Assert.Equal(expected, SystemPlatform.LanguageCode(locale));

    [Theory]
    [InlineData("https://example.org/game", true)]
    [InlineData("http://127.0.0.1:8080/x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf /", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesAreOpened(string url, bool opened)
    {
        var log = new Log();
        Assert.Equal(opened, SystemPlatform.IsWebAddress(url));
        // OpenUrl is called for refused addresses alone, so running the tests opens no browser.
        if (!opened)
        {
            new SystemPlatform(log).OpenUrl(url);
            Assert.Equal(1, log.WarningCount);
        }
    }

    [Fact]
    public void Log_EscapesControlCharacters()
    {
        var log = new Log();
        log.Info("reply: \u001b[31mred\u0007");
        Assert.Equal("reply: \\u001b[31mred\\u0007", log.Recent.Single());
    }
}
