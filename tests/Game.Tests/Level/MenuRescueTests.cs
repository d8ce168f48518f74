/*
 * Plays the rewarded-video rescue against the shipped Sandbox level. One test adds its own ad
 * manager and menu button to the loaded scene, kills the hero and drives a scripted ad by hand,
 * following the time scale from 0 to 1 and back to 0. The other kills the hero under different ad
 * and network set-ups and reads the state of the death screen's own button. Both reach the death
 * screen through GameController.DamageToPlayer.
 */
using Rankrunner.Game.Level;
using Rankrunner.Game.Services;
using Rankrunner.Game.Tests.Services;

namespace Rankrunner.Game.Tests;

/// <summary>The rewarded video's rescue in the shipped sandbox level: from the death screen to the results screen.</summary>
public class MenuRescueTests
{
    [Fact]
    public void WatchedVideo_TakesTheDeadHeroToTheFinish_WhichShowsTheResultsAndPausesAgain()
    {
        var ads = new ScriptedAds();
        using var t = new TestHost(ads: ads);
        GameComponents.Loader(Path.Combine(AppContext.BaseDirectory, "content")).Install(t.Host);
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Sandbox"));
        var scene = t.Host.Scenes.Active!;
        var gc = scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        var adObject = scene.CreateObject("ADManager");
        adObject.Tag = "ADManager";
        var videoButton = scene.CreateObject("Video").AddComponent<UiButton>();
        var adManager = adObject.AddComponent<AdManager3>();
        adManager.adBtn = videoButton;
        var flow = scene.CreateObject("Flow").AddComponent<MenuButton>();
        flow.aDManagerOBJ = adManager;
        // The references are wired before these frames run, so the added components start with
        // them in place.
        t.Step(10);

        gc.DamageToPlayer(100000);
        Assert.True(gc.deadScreen!.ActiveSelf);
        Assert.Equal(0f, t.Host.Time.TimeScale);

        // The order matters: the video has to finish loading before it can pay out, and the reward
        // is granted before the close. The frames stepped after loading and after closing let the
        // game react before the state is read.
        flow.AdReward();
        ads.FinishLoadingRewarded();
        t.Step();
        ads.GrantReward();
        ads.CloseRewarded();
        t.Step();
        Assert.False(gc.deadScreen.ActiveSelf);
        Assert.Equal(1f, t.Host.Time.TimeScale);

        var results = gc.finishTrigger!.GetComponent<FinishTrigger>()!.finishScreen!;
        Assert.True(t.RunUntil(() => results.ActiveSelf, maxFrames: 30));
        Assert.Equal(0f, t.Host.Time.TimeScale);
    }

    /// <summary>The shipped death screen's rescue button as it stands once the level's connectivity check is over.</summary>
    [Theory]
    [InlineData("offline", true, true, true)]
    [InlineData("online", true, false, false)]
    [InlineData("ads off", false, false, false)]
    public void DeathScreen_RescueButton_SaysWhenItCannotWork(string network, bool offered, bool offlineLine, bool faded)
    {
        using var server = new LoopbackServer();
        server.Serve("check", "ok");
        using var t = new TestHost(ads: network == "ads off" ? new NoAds() : new ScriptedAds());
        // Set before the level loads, so that its check uses this address. Only "online" gets a
        // reachable one; "ads off" runs with the dead address too.
        t.Host.Config.Set("connectivityCheckUrl", network == "online" ? server.Url("check") : LoopbackServer.DeadUrl("check"));
        ShippedContent.Install(t);
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Sandbox"));
        t.Step();
        TestScenes.FinishWeb(t);
        var gc = t.Host.Scenes.Active!.FindWithTag("GameController")!.GetComponent<GameController>()!;
        gc.DamageToPlayer(100000);
        t.Step(2);

        var video = gc.deadScreen!.Transform.Find("Video")!.SceneObject;
        Assert.Equal(offered, video.ActiveInHierarchy);
        // The "ads off" row ends here, so its last two values are never compared.
        if (!offered) return;
        var button = video.GetComponent<UiButton>()!;
        Assert.Equal(!faded, button.Interactable);
        Assert.Equal(offlineLine, video.Transform.Find("Offline")!.SceneObject.ActiveSelf);
        Assert.Equal(faded, video.GetComponent<DisabledLook>()!.Faded);
        var icon = video.Transform.Find("Icon")!.SceneObject.GetComponent<UiImage>()!;
        Assert.Equal(faded ? button.DisabledColor : Rgba.White, icon.Color);
    }
}
