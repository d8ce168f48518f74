/*
 * Tests the ad manager and the button that offers a rewarded video on the death screen, against an
 * SDK that reports only what the test tells it to. DeadHero builds the small scene and pauses it.
 * A test then asks for the video, queues SDK events and steps a frame to deliver them. Results are
 * read from the time scale, the screen, the hero's position and the number of handlers still
 * subscribed, which has to return to 0 once the video closes or the scene ends.
 */
using Rankrunner.Game.Level;
using Rankrunner.Game.Services;

namespace Rankrunner.Game.Tests.Services;

public class ServicesAdTests
{
    /// <summary>
    /// The pieces of one staged scene, for the tests to act on and inspect. It does not dispose the
    /// host; each test does so through T.
    /// </summary>
    sealed class DeathScreen
    {
        public required TestHost T;
        public required ScriptedAds Ads;
        public required AdManager3 AdManager;
        public required MenuButton Button;
        public required UiButton VideoButton;
        public required SceneObject Screen;
        public required SceneObject Hero;
        public required SceneObject Finish;
    }

    /// <summary>A level whose hero has just died: the death screen is up and the game is paused.</summary>
    static DeathScreen DeadHero(bool withController = true)
    {
        var ads = new ScriptedAds();
        var t = new TestHost(ads: ads);
        t.Host.Config.Set("bannerAdUnitId", "banner-unit");
        t.Host.Config.Set("interstitialAdUnitId", "interstitial-unit");
        t.Host.Config.Set("rewardedAdUnitId", "rewarded-unit");
        var hero = t.Create("Hero");
        hero.Tag = "Player";
        // Placed away from the origin, where the hero stands, so that a rescue shows as a change
        // of position.
        var finish = t.Create("Finish").At(new Vector3(40f, 0f, 12f));
        var screen = t.Create("DeadScreen");
        var videoButton = t.Add<UiButton>("WatchVideo", screen);
        if (withController)
        {
            var controllerObject = t.Create("GameController");
            controllerObject.Tag = "GameController";
            var gc = controllerObject.AddComponent<GameController>();
            gc.deadScreen = screen;
            gc.finishTrigger = finish;
        }
        var adObject = t.Create("ADManager");
        adObject.Tag = "ADManager";
        var adManager = adObject.AddComponent<AdManager3>();
        adManager.adBtn = videoButton;
        var button = t.Add<MenuButton>("WatchVideoAction", screen);
        button.aDManagerOBJ = adManager;
        // One frame lets the components start with their fields already set. Time is stopped only
        // afterwards: the hero is not really killed, the pause is staged.
        t.Step();
        t.Host.Time.TimeScale = 0f;
        return new DeathScreen { T = t, Ads = ads, AdManager = adManager, Button = button, VideoButton = videoButton, Screen = screen, Hero = hero, Finish = finish };
    }

    [Fact]
    public void Start_InitialisesOnce_AndLoadsATopFullWidthBannerAndAnInterstitial()
    {
        var d = DeadHero();
        using var t = d.T;
        Assert.Equal(1, d.Ads.InitializeCount);
        Assert.Equal(new[] { "banner-unit" }, d.Ads.BannerLoads);
        Assert.Equal(BannerPosition.Top, d.Ads.BannerPlace);
        Assert.Equal(BannerSize.FullWidthAdaptive, d.Ads.BannerSizeAsked);
        Assert.Equal(new[] { "interstitial-unit" }, d.Ads.InterstitialLoads);
        d.AdManager.DisplayBannerAds();
        Assert.Equal(1, d.Ads.BannerShows);
    }

    [Fact]
    public void Interstitial_ShowsOnlyOnceLoaded_AndAtMostOncePerScene()
    {
        var d = DeadHero();
        using var t = d.T;
        // Nothing is loaded yet, so this call shows nothing, and it does not use up the scene's
        // one interstitial either.
        d.AdManager.Display_InterstitialAD();
        Assert.Equal(0, d.Ads.InterstitialShows);
        d.Ads.IsInterstitialLoaded = true;
        d.AdManager.Display_InterstitialAD();
        d.AdManager.Display_InterstitialAD();
        Assert.Equal(1, d.Ads.InterstitialShows);
    }

    [Fact]
    public void WatchedVideo_PlaysOnceLoaded_ResumesTimeWhenRewarded_AndUnsubscribesWhenClosed()
    {
        var d = DeadHero();
        using var t = d.T;
        d.Button.AdReward();
        // The button goes off with the request, before anything has loaded, so it cannot be
        // pressed again while the video is on its way.
        Assert.False(d.VideoButton.Interactable);
        Assert.Equal(new[] { "rewarded-unit" }, d.Ads.RewardedLoads);
        Assert.Equal(0, d.Ads.RewardedShows);

        d.Ads.FinishLoadingRewarded();
        t.Step();
        Assert.Equal(1, d.Ads.RewardedShows);
        // The video is showing, but the game stays paused: only the reward or the closing starts
        // time again.
        Assert.Equal(0f, t.Host.Time.TimeScale);

        d.Ads.GrantReward();
        t.Step();
        Assert.Equal(1f, t.Host.Time.TimeScale);

        d.Ads.CloseRewarded();
        t.Step();
        Assert.Equal(0, d.Ads.Subscribers);
    }

    [Fact]
    public void WatchedVideo_TheControllerTakesTheHeroOffTheDeathScreenOntoTheFinish()
    {
        var d = DeadHero();
        using var t = d.T;
        d.Button.AdReward();
        d.Ads.FinishLoadingRewarded();
        // Both events are queued and delivered in order in the same frame, so the video is shown
        // before its reward arrives.
        d.Ads.GrantReward();
        t.Step();
        Assert.False(d.Screen.ActiveSelf);
        Assert.Equal(d.Finish.Transform.Position, d.Hero.Transform.Position);
    }

    [Fact]
    public void VideoClosedEarly_ResumesTime_ButTheDeathScreenStaysAndTheHeroStays()
    {
        var d = DeadHero();
        using var t = d.T;
        d.Button.AdReward();
        d.Ads.FinishLoadingRewarded();
        // Closed with no reward queued before it: closing alone restarts time and drops the
        // handlers, but does not rescue the hero.
        d.Ads.CloseRewarded();
        t.Step();
        Assert.Equal(1f, t.Host.Time.TimeScale);
        Assert.True(d.Screen.ActiveSelf);
        Assert.Equal(Vector3.Zero, d.Hero.Transform.Position);
        Assert.Equal(0, d.Ads.Subscribers);
    }

    [Fact]
    public void VideoThatFailsToLoad_LeavesTheButtonDisabledAndTheGamePaused_UntilTheSceneEnds()
    {
        var d = DeadHero();
        using var t = d.T;
        d.Button.AdReward();
        d.Ads.FailLoadingRewarded();
        t.Step();
        Assert.Equal(0, d.Ads.RewardedShows);
        Assert.False(d.VideoButton.Interactable);
        Assert.Equal(0f, t.Host.Time.TimeScale);
        // One handler each for the loaded, rewarded and closed events. A failed load does not
        // remove them, and the count leaves out the failure event.
        Assert.Equal(3, d.Ads.Subscribers);

        // Leaving the scene destroys the component: time runs again and the handlers are gone.
        t.Host.Scenes.LoadBuilt(new Scene(t.Host, "Next"));
        t.Step();
        Assert.Equal(1f, t.Host.Time.TimeScale);
        Assert.Equal(0, d.Ads.Subscribers);
    }

    [Fact]
    public void SecondRequest_KeepsASingleSubscription()
    {
        var d = DeadHero();
        using var t = d.T;
        d.AdManager.RequestRewardAD();
        d.AdManager.RequestRewardAD();
        // A second subscription on each event would give 6, and a single reward would then be
        // handled twice.
        Assert.Equal(3, d.Ads.Subscribers);
    }

    [Fact]
    public void RewardInASceneWithoutController_OnlyResumesTime()
    {
        // With no controller in the scene nobody can move the hero or hide the screen, yet the
        // reward still has to end the pause.
        var d = DeadHero(withController: false);
        using var t = d.T;
        d.Button.AdReward();
        d.Ads.FinishLoadingRewarded();
        d.Ads.GrantReward();
        t.Step();
        Assert.Equal(1f, t.Host.Time.TimeScale);
        Assert.True(d.Screen.ActiveSelf);
        Assert.Equal(Vector3.Zero, d.Hero.Transform.Position);
    }
}
