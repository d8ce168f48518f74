/*
 * Checks what the menu components do to the active scene, the time scale, the stored settings and
 * the ads, using bare test scenes instead of shipped content. ButtonInLevel sets up a paused level
 * with a MenuButton; a test calls an action and steps once, because the new scene is active only
 * after a frame. LevelWithAds adds an advertising object and a connectivity address and lets the
 * check finish before it returns a Linked bundle. The remaining tests cover the Continue control,
 * the timeline loader, pausing and the page switch on their own.
 */
using Rankrunner.Game.Level;
using Rankrunner.Game.Services;
using Rankrunner.Game.Tests.Services;

namespace Rankrunner.Game.Tests;

public class MenuFlowTests
{
    /// <summary>
    /// Expected targets are written relative to this index: retrying gives 3, the next level 4.
    /// </summary>
    const int ActiveLevel = 3;

    /// <summary>A menu button in build index 3 (Level2) with a paused game and 50 stored coins.</summary>
    static MenuButton ButtonInLevel(TestHost t, int lvlNumber = 4)
    {
        TestScenes.Use(t);
        var scene = TestScenes.Enter(t, ActiveLevel);
        var button = scene.CreateObject("Button").AddComponent<MenuButton>();
        button.lvlNumber = lvlNumber;
        t.Host.Settings.SetInt("Coin", 50);
        // The start hook runs while time still flows. Time is stopped only afterwards, so an
        // action that leaves the game paused is caught.
        t.Step();
        t.Host.Time.TimeScale = 0f;
        return button;
    }

    [Theory]
    [InlineData("RetryLvl", null, ActiveLevel, 50)]
    [InlineData("MainMenu", null, 0, 50)]
    [InlineData("StartLvL", null, 4, 50)]
    [InlineData("StartNewGame", null, 1, 0)]
    [InlineData("NextLvl", null, ActiveLevel + 1, 50)]
    [InlineData("ContinueGame", 2, 2, 50)]
    [InlineData("ContinueGame", null, 0, 50)]        // nothing stored: back to the main menu
    [InlineData("FinishLastLvl", null, ActiveLevel + 1, 50)]
    public void Actions_LoadTheirScene_Unpaused_AndOnlyANewGameResetsCoins(string action, int? savedLevel, int loads, int coins)
    {
        using var t = new TestHost();
        var button = ButtonInLevel(t);
        // With null the key stays absent, which is a different case from a stored 0.
        if (savedLevel is int saved) t.Host.Settings.SetInt("SaveLvl", saved);
        // Actions are found by name, so they must stay public and take no arguments; renaming one
        // makes GetMethod return null and its row fail.
        typeof(MenuButton).GetMethod(action)!.Invoke(button, null);
        // Time has to run again before the call returns, while the scene is checked only after the
        // next frame.
        Assert.Equal(1f, t.Host.Time.TimeScale);
        t.Step();
        Assert.Equal(loads, t.Host.Scenes.ActiveBuildIndex);
        Assert.Equal(coins, t.Host.Settings.GetInt("Coin"));
        // Here -1 means that the key is absent. No action may create or change the saved level,
        // not even ContinueGame, which reads it.
        Assert.Equal(savedLevel is null ? -1 : savedLevel, t.Host.Settings.HasKey("SaveLvl") ? t.Host.Settings.GetInt("SaveLvl") : -1);
    }

    [Fact]
    public void FinishLastLvl_SkipsAsManyScenesAsTheStoredChoice()
    {
        using var t = new TestHost();
        var button = ButtonInLevel(t);
        // With nothing stored the table above expects 3 + 1 = 4; a stored 1 adds one more, giving
        // 5.
        t.Host.Settings.SetInt("PlayerChoise", 1);
        button.FinishLastLvl();
        t.Step();
        Assert.Equal(ActiveLevel + 2, t.Host.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void NewGame_LoadsTheIntroByName_AndKeepsTheLevelToContinueAndTheInventory()
    {
        using var t = new TestHost();
        var button = ButtonInLevel(t);
        // A new game must leave both values untouched, and the inventory is compared as exact
        // text, so even rewriting it in another form would fail.
        t.Host.Settings.SetInt("SaveLvl", 4);
        t.Host.Settings.SetString("InvSave", "{\"ammo\":[0,3,0,0]}");
        button.StartNewGame();
        t.Step();
        Assert.Equal("FirstIntro", t.Host.Scenes.Active!.Name);
        Assert.Equal(4, t.Host.Settings.GetInt("SaveLvl"));
        Assert.Equal("{\"ammo\":[0,3,0,0]}", t.Host.Settings.GetString("InvSave"));
    }

    [Fact]
    public void ExitGame_QuitsTheApplication()
    {
        // Kept in a variable so that the test can see both sides of quitting: the call to the
        // platform and the host's own flag. Neither needs a frame.
        var platform = new FakePlatform();
        using var t = new TestHost(platform: platform);
        t.Add<MenuButton>("Exit").ExitGame();
        Assert.True(platform.QuitCalled);
        Assert.True(t.Host.QuitRequested);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    public void ContinueControl_IsShownOnlyOnceALevelHasBegun(int? savedLevel, bool shown)
    {
        using var t = new TestHost();
        // The boundary lies between 0 and 1: an absent key and a stored 0 both hide the control.
        if (savedLevel is int saved) t.Host.Settings.SetInt("SaveLvl", saved);
        var control = t.Add<ContinuedLvlCheck>("Continue");
        t.Step();
        Assert.Equal(shown, control.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TimelineLoader_LoadsItsSceneWhenItsObjectIsSwitchedOn()
    {
        using var t = new TestHost();
        TestScenes.Use(t);
        var scene = TestScenes.Enter(t, 1);
        var loaderObject = scene.CreateObject("End of intro");
        // Switched off before the component is added, so the loader gets no chance to start early.
        // The five frames below show that it stays idle until then.
        loaderObject.SetActive(false);
        loaderObject.AddComponent<LoadSceneTimeLine>().lvlNumber = 2;
        t.Step(5);
        Assert.Equal(1, t.Host.Scenes.ActiveBuildIndex);
        t.Host.Time.TimeScale = 0f;    // paused just as the cut-scene ends
        loaderObject.SetActive(true);
        t.Step();
        Assert.Equal(2, t.Host.Scenes.ActiveBuildIndex);
        Assert.Equal(1f, t.Host.Time.TimeScale);
    }

    [Fact]
    public void PausePressedTwice_ShowsThenHidesThePanels_AndResumesTime()
    {
        using var t = new TestHost();
        var panel = t.Create("PausePanel");
        panel.SetActive(false);
        var second = t.Create("SecondPanel");
        second.SetActive(false);
        var pause = t.Add<PauseBrn>("Pause");
        // The null entry stands for an unfilled slot, which both presses have to pass over without
        // throwing.
        pause.showPanel = new SceneObject?[] { panel, second, null };
        t.Step();

        pause.Pause();
        Assert.True(pause.paused);
        Assert.True(panel.ActiveSelf && second.ActiveSelf);
        Assert.Equal(0f, t.Host.Time.TimeScale);

        pause.Pause();
        Assert.False(pause.paused);
        Assert.False(panel.ActiveSelf || second.ActiveSelf);
        Assert.Equal(1f, t.Host.Time.TimeScale);
    }

    [Fact]
    public void ResumingPress_RunsTimeEvenWhenTheDeathScreenHadStoppedIt()
    {
        using var t = new TestHost();
        var pause = t.Add<PauseBrn>("Pause");
        var other = t.Add<PauseBrn>("OtherPause");
        t.Step();
        // Each component keeps its own paused flag, but all share one time scale. After pause,
        // other, pause the flags are false and true, yet time runs at 1, because a resuming press
        // does not ask whether another still holds the pause.
        pause.Pause();
        other.Pause();
        pause.Pause();
        Assert.Equal(1f, t.Host.Time.TimeScale);
        Assert.True(other.paused);
    }

    // ---- connectivity check and the advertising component -------------------------------------

    sealed class Linked
    {
        /// <summary>
        /// The caller takes over this host and has to dispose it, which the tests do with a using
        /// variable.
        /// </summary>
        public required TestHost T;
        public required ScriptedAds Ads;
        public required MenuButton Button;
        public required UiButton AdButton;
        public required AdManager3 AdManager;
    }

    static Linked LevelWithAds(string connectivityUrl, bool interstitialLoaded)
    {
        var ads = new ScriptedAds();
        var t = new TestHost(ads: ads);
        // Set before the button exists, so the check begun in its first frame already uses this
        // address.
        t.Host.Config.Set("connectivityCheckUrl", connectivityUrl);
        TestScenes.Use(t);
        var scene = TestScenes.Enter(t, ActiveLevel);
        var adObject = scene.CreateObject("ADManager");
        // The tagged advertising object is in the scene before the first step, ready to be found
        // when the connectivity check succeeds.
        adObject.Tag = "ADManager";
        var adManager = adObject.AddComponent<AdManager3>();
        var adButton = scene.CreateObject("WatchVideo").AddComponent<UiButton>();
        // Starts disabled, so an enabled button later on is proof that the check and the link both
        // worked.
        adButton.Interactable = false;
        var button = scene.CreateObject("Retry").AddComponent<MenuButton>();
        button.adbtnclick = adButton;
        t.Step();
        // Waits for the connectivity reply; without this the tests would look before the link had
        // been decided.
        TestScenes.FinishWeb(t);
        ads.IsInterstitialLoaded = interstitialLoaded;
        return new Linked { T = t, Ads = ads, Button = button, AdButton = adButton, AdManager = adManager };
    }

    [Fact]
    public void ReachableNetwork_LinksTheAdvertising_EnablesTheVideoButton_AndShowsTheInterstitialOnRetry()
    {
        using var server = new LoopbackServer();
        server.Serve("ping", "ok");
        var l = LevelWithAds(server.Url("ping"), interstitialLoaded: true);
        using var t = l.T;
        Assert.Same(l.AdManager, l.Button.aDManagerOBJ);
        Assert.True(l.AdButton.Interactable);

        l.Button.RetryLvl();
        // Read before the step: the ad is shown within the call itself, and the level still
        // reloads on the next frame.
        Assert.Equal(1, l.Ads.InterstitialShows);
        t.Step();
        Assert.Equal(ActiveLevel, t.Host.Scenes.ActiveBuildIndex);
    }

    [Theory]
    [InlineData("RetryLvl", true)]
    [InlineData("MainMenu", true)]
    [InlineData("NextLvl", true)]
    [InlineData("FinishLastLvl", true)]
    [InlineData("StartLvL", false)]
    [InlineData("StartNewGame", false)]
    [InlineData("ContinueGame", false)]
    public void RetryMenuAndNextLevel_ShowTheInterstitial_StartingAndContinuingDoNot(string action, bool shown)
    {
        using var server = new LoopbackServer();
        server.Serve("ping", "ok");
        var l = LevelWithAds(server.Url("ping"), interstitialLoaded: true);
        using var t = l.T;
        // Looks only at whether the ad was shown during the call, so no frame is stepped and no
        // scene is checked.
        typeof(MenuButton).GetMethod(action)!.Invoke(l.Button, null);
        Assert.Equal(shown ? 1 : 0, l.Ads.InterstitialShows);
    }

    [Fact]
    public void ReachableNetwork_WithoutALoadedInterstitial_LoadsAtOnce()
    {
        using var server = new LoopbackServer();
        server.Serve("ping", "ok");
        var l = LevelWithAds(server.Url("ping"), interstitialLoaded: false);
        using var t = l.T;
        // With no interstitial ready the action must not wait for one: a single step has to reach
        // the next level.
        l.Button.NextLvl();
        t.Step();
        Assert.Equal(0, l.Ads.InterstitialShows);
        Assert.Equal(ActiveLevel + 1, t.Host.Scenes.ActiveBuildIndex);
    }

    [Theory]
    [InlineData(false)]  // nothing listening
    [InlineData(true)]   // an error status
    public void UnreachableNetwork_NoInterstitial_AndTheVideoButtonStaysDisabled(bool errorStatus)
    {
        using var server = new LoopbackServer();
        // Two ways to fail: "missing" is never served, so the running server answers with an error
        // status, while the dead address gets no answer at all.
        string url = errorStatus ? server.Url("missing") : LoopbackServer.DeadUrl("ping");
        var l = LevelWithAds(url, interstitialLoaded: true);
        using var t = l.T;
        Assert.Null(l.Button.aDManagerOBJ);
        Assert.False(l.AdButton.Interactable);

        l.Button.RetryLvl();
        // With no advertising linked, asking for a reward has to do nothing, so no rewarded load
        // is recorded, and the retry still loads its level.
        l.Button.AdReward();
        t.Step();
        Assert.Equal(0, l.Ads.InterstitialShows);
        Assert.Empty(l.Ads.RewardedLoads);
        Assert.Equal(ActiveLevel, t.Host.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void ReachableNetwork_WithoutAnAdvertisingObject_LeavesTheVideoButtonDisabled()
    {
        using var server = new LoopbackServer();
        server.Serve("ping", "ok");
        using var t = new TestHost();
        // The check succeeds here, but there is no object tagged "ADManager". A reachable network
        // alone must not enable the button.
        t.Host.Config.Set("connectivityCheckUrl", server.Url("ping"));
        var adButton = t.Add<UiButton>("WatchVideo");
        adButton.Interactable = false;
        var button = t.Add<MenuButton>("Retry");
        button.adbtnclick = adButton;
        t.Step();
        TestScenes.FinishWeb(t);
        Assert.Null(button.aDManagerOBJ);
        Assert.False(adButton.Interactable);
    }

    [Fact]
    public void MenuPages_ShowOneAtATime()
    {
        using var t = new TestHost();
        var pages = new[] { t.Create("Main"), t.Create("Levels"), t.Create("Options") };
        var menu = t.Add<MenuPanel>("Menu");
        menu.panels = pages;
        // The index is zero-based. Showing a page also has to hide the one shown before, which the
        // second call proves by going back from page 2 to page 0.
        menu.Show(2);
        Assert.Equal(new[] { false, false, true }, pages.Select(p => p.ActiveSelf));
        menu.Show(0);
        Assert.Equal(new[] { true, false, false }, pages.Select(p => p.ActiveSelf));
    }
}
