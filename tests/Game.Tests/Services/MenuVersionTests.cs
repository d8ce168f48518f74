/*
 * Loads the shipped main menu and checks that the label in its corner shows "v" followed by the
 * build's version.
 */
using Rankrunner.Game.Services;

namespace Rankrunner.Game.Tests;

/// <summary>The main menu's corner tells which build the player runs.</summary>
[Collection(nameof(Services.ServicesLocalizationTests))]
public class MenuVersionTests
{
    [Fact]
    public void MainMenuCorner_ShowsTheGamesVersion()
    {
        using var t = new TestHost(platform: new FakePlatform { DeviceLanguage = "en" });
        t.Host.Config.Set("connectivityCheckUrl", "");
        t.Host.Config.Set("commentsCountUrl", "");
        t.Host.Config.Set("commentNamesUrl", "");
        GameComponents.Loader(Path.Combine(AppContext.BaseDirectory, "content")).Install(t.Host);
        t.Host.Scenes.LoadNow(0);
        t.Step();

        var label = t.Host.Scenes.Active!.Find("MenuCanvas/MainPage/Corner/Version");
        Assert.NotNull(label?.GetComponent<VersionLabel>());
        Assert.Equal("v" + BuildVersion.Version, label!.GetComponent<UiText>()!.Text);
        // The check above takes its expected text from BuildVersion itself, so it would also pass
        // if that held "unknown"; this one rules that out.
        Assert.DoesNotContain("unknown", label.GetComponent<UiText>()!.Text);
    }
}
