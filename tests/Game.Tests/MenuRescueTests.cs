/*
 * Follows one rescue in the sandbox level, with a scripted ad SDK, from lethal damage through the
 * rewarded video to the results screen, and checks the time scale at each stage: 0 on death, 1
 * after the reward, 0 again at the finish.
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
        new ContentLoader(Path.Combine(AppContext.BaseDirectory, "content")).RegisterAssembly(typeof(GameController).Assembly).Install(t.Host);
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
        t.Step(10);

        gc.DamageToPlayer(100000);
        Assert.True(gc.deadScreen!.ActiveSelf);
        Assert.Equal(0f, t.Host.Time.TimeScale);

        flow.AdReward();
        // Only queued here; the SDK raises it at the start of the next frame, so the Step must
        // come before the reward. Reward and closing are then queued together and arrive in that
        // order within one frame.
        ads.FinishLoadingRewarded();
        t.Step();
        ads.GrantReward();
        ads.CloseRewarded();
        t.Step();
        Assert.False(gc.deadScreen.ActiveSelf);
        Assert.Equal(1f, t.Host.Time.TimeScale);

        var results = gc.finishTrigger!.GetComponent<FinishTrigger>()!.finishScreen!;
        // No stick input is given: the rescue has put the hero at the finish, and the trigger
        // there must open the screen.
        Assert.True(t.RunUntil(() => results.ActiveSelf, maxFrames: 30));
        Assert.Equal(0f, t.Host.Time.TimeScale);
    }
}
