/*
 * Drives the shipped menu and intro scenes by tapping objects by path, then reads back labels,
 * active flags, settings and the active scene. Each test starts with Boot, which keeps the first
 * two build entries real and puts an empty scene in place of the level behind them. A tap is
 * followed by at least one Step before its effect is asserted. The game language is static and
 * outlives a host, so Dispose resets it.
 */
using Rankrunner.Game.Level;
using Rankrunner.Game.Services;

namespace Rankrunner.Game.Tests;

/// <summary>The shipped main menu and intro, loaded from the content folder and played headless.</summary>
[Collection(nameof(Services.ServicesLocalizationTests))]
public class MenuContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and disposes it afterwards, so a
    /// language picked by one test, such as Turkish, does not reach the next.
    /// </summary>
    public void Dispose() => LocalizationManager.GameLanguage = LocalizationManager.Languages.English;

    static readonly string ContentDir = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A host on the real content; build index 2 onwards (the levels) are stood in for by empty scenes.</summary>
    static TestHost Boot(string device = "en")
    {
        var t = new TestHost(platform: new FakePlatform { DeviceLanguage = device });
        t.Host.Config.Set("connectivityCheckUrl", "");
        t.Host.Config.Set("commentsCountUrl", "");
        t.Host.Config.Set("commentNamesUrl", "");
        new ContentLoader(ContentDir).RegisterAssembly(typeof(GameController).Assembly).Install(t.Host);
        var scenes = t.Host.Scenes;
        // Held in a local before Loader is replaced below; a lambda that read scenes.Loader itself
        // would call itself without end.
        var shipped = scenes.Loader!;
        // Entries 0 and 1 stay and one level is appended, so the list has three entries and index
        // 2 is its only level.
        scenes.SetBuildList(scenes.BuildList.Take(2).Append(new BuildEntry("Level1", "scenes/Level1.json")).ToArray());
        scenes.Loader = (host, entry, index) => index >= 2 ? new Scene(host, entry.Name, index) : shipped(host, entry, index);
        scenes.LoadNow(0);
        t.Step();
        return t;
    }

    static string Label(TestHost t, string path) => t.Host.Scenes.Active!.Find(path + "/Label")!.GetComponent<UiText>()!.Text;

    [Fact]
    public void BuildList_StartsWithTheMainMenuAndTheIntro()
    {
        using var t = Boot();
        Assert.Equal("MainMenu", t.Host.Scenes.Active!.Name);
        Assert.Equal(1, t.Host.Scenes.IndexOf("FirstIntro"));
    }

    /// <summary>
    /// The "de" row expects the English words: it covers a device language for which the menu falls
    /// back to English.
    /// </summary>
    [Theory]
    [InlineData("ru", "Новая игра", "Настройки")]
    [InlineData("ar", "لعبة جديدة", "الإعدادات")]
    [InlineData("id", "Permainan baru", "Pengaturan")]
    [InlineData("de", "New game", "Options")]
    public void MainMenu_SpeaksTheDevicesLanguage(string device, string newGame, string options)
    {
        using var t = Boot(device);
        Assert.Equal(newGame, Label(t, "MenuCanvas/MainPage/NewGame"));
        Assert.Equal(options, Label(t, "MenuCanvas/MainPage/Options"));
    }

    [Fact]
    public void MainMenu_HidesContinueUntilALevelHasBegun_AndPagesSwitch()
    {
        using var t = Boot();
        var scene = t.Host.Scenes.Active!;
        Assert.False(scene.Find("MenuCanvas/MainPage/Continue")!.ActiveSelf);
        t.Tap("MenuCanvas/MainPage/Levels");
        t.Step();
        Assert.False(scene.Find("MenuCanvas/MainPage")!.ActiveSelf);
        Assert.True(scene.Find("MenuCanvas/LevelsPage")!.ActiveSelf);
        Assert.Equal("Level 1", Label(t, "MenuCanvas/LevelsPage/Level1"));
        t.Tap("MenuCanvas/LevelsPage/Back");
        t.Step();
        Assert.True(scene.Find("MenuCanvas/MainPage")!.ActiveSelf);
    }

    [Fact]
    public void OptionsLanguage_ReloadsTheMenuInTheChosenLanguage_AndIsRemembered()
    {
        using var t = Boot("en");
        t.Tap("MenuCanvas/MainPage/Options");
        t.Step();
        t.Tap("MenuCanvas/OptionsPage/Language_tr");
        // The choice reloads the menu, so the scene is looked up again below: objects found before
        // the tap would belong to the old one.
        t.Step(2);
        Assert.Equal("Yeni oyun", Label(t, "MenuCanvas/MainPage/NewGame"));
        Assert.Equal("tr", t.Host.Settings.GetString(LanguageChoice.SettingKey));
        var scene = t.Host.Scenes.Active!;
        Assert.NotEqual(scene.Find("MenuCanvas/OptionsPage/Language_tr")!.GetComponent<UiImage>()!.Color,
            scene.Find("MenuCanvas/OptionsPage/Language_en")!.GetComponent<UiImage>()!.Color);
    }

    [Fact]
    public void NewGame_PlaysTheIntro_WhichEndsInTheFirstLevel()
    {
        using var t = Boot();
        // Gives the later check for 0 something to prove, since a new game has to clear these 30
        // coins.
        t.Host.Settings.SetInt("Coin", 30);
        t.Tap("MenuCanvas/MainPage/NewGame");
        t.Step();
        Assert.Equal("FirstIntro", t.Host.Scenes.Active!.Name);
        Assert.Equal(0, t.Host.Settings.GetInt("Coin"));
        // No input is given here, so the intro has to end by itself within 840 frames, 14 seconds
        // at 60 frames a second.
        Assert.True(t.RunUntil(() => t.Host.Scenes.ActiveBuildIndex == 2, maxFrames: 60 * 14));
    }

    [Fact]
    public void Intro_CanBeSkipped()
    {
        using var t = Boot();
        t.Tap("MenuCanvas/MainPage/NewGame");
        t.Step();
        t.Step(30);
        t.Tap("IntroCanvas/Skip");
        t.Step();
        Assert.Equal(2, t.Host.Scenes.ActiveBuildIndex);
    }
}
