/*
 * Exercises the run store against a fresh host's data folder, mostly with tiny hand-made runs.
 * Keep returns whether the run became the best, and the last run is read back from its own file.
 * The bug-report test instead records a real level and looks for the saved report and its log
 * line.
 */
using Rankrunner.Game.Runs;

namespace Rankrunner.Game.Tests.Playthrough;

/// <summary>The kept runs: the best is replaced only by a faster finish, and a damaged or outdated best counts as none.</summary>
public class RunStoreTests
{
    /// <summary>
    /// Only the time and content version vary, so they alone decide what Keep does with these runs.
    /// </summary>
    static InputRecording Run(float seconds, string content = "v1") => new()
    {
        Level = "Level1", ContentVersion = content, Settings = "{}", FrameCount = 1, Frames = new byte[] { 0 },
        Outcome = new RunOutcome(true, seconds, 6, 10, 1, 0),
    };

    [Theory]
    [InlineData(30f, 25f, true)]
    [InlineData(30f, 35f, false)]
    [InlineData(30f, 30f, false)]
    public void Finish_ReplacesTheBest_OnlyWhenFaster(float best, float run, bool replaced)
    {
        using var t = new TestHost();
        var store = new RunStore(t.DataDir, t.Host.Log);
        Assert.True(store.Keep(Run(best)));
        Assert.Equal(replaced, store.Keep(Run(run)));
        // A tie keeps the older best. With 30 then 35 seconds the best stays 30, yet the last run
        // below is 35.
        Assert.Equal(replaced ? run : best, store.Best("Level1", "v1")!.Outcome.Seconds);
        Assert.True(ReplayFile.TryRead(store.LastPath("Level1"), out var last, out _));
        Assert.Equal(run, last!.Outcome.Seconds);
    }

    [Fact]
    public void RunTheAdvertCarried_IsKeptAsTheLast_NeverAsTheBest()
    {
        using var t = new TestHost();
        var store = new RunStore(t.DataDir, t.Host.Log);
        var rescued = new InputRecording
        {
            Level = "Level1", ContentVersion = "v1", Settings = "{}", Outcome = new RunOutcome(true, 5f, 6, 0, 1, 0), Interrupted = true,
        };
        // The store is still empty, so no faster best can be the reason for this refusal.
        Assert.False(store.Keep(rescued));
        Assert.Null(store.Best("Level1", "v1"));
        Assert.True(ReplayFile.TryRead(store.LastPath("Level1"), out var last, out _) && last!.Interrupted);
    }

    /// <summary>An error logged, or minutes without progress behind a closed exit, save the run with the line that replays it.</summary>
    [Theory]
    [InlineData("error")]
    [InlineData("stuck")]
    public void ErrorOrSoftLock_SavesTheRunForABugReport(string reason)
    {
        using var t = new TestHost(allowErrors: true);
        t.Host.Recorder.Enabled = true;
        ShippedContent.Install(t);
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Level1"));
        t.Step(2);
        // 0.05 minutes is 3 seconds, or 180 frames at 60 a second; the 240 frames stepped below
        // pass that limit with nobody playing.
        t.Scene.FindWithTag("GameController")!.GetComponent<RunRecorder>()!.stuckMinutes = 0.05f;
        if (reason == "error") t.Host.Log.Error("A fault for the bug report.");
        t.Step(reason == "error" ? 1 : 4 * 60);

        string reports = Path.Combine(t.DataDir, RunStore.Folder, "reports");
        // Exactly one report may exist, even though the stuck case runs on past its limit.
        string file = Assert.Single(Directory.GetFiles(reports));
        Assert.Contains($"Level1-{reason}-", Path.GetFileName(file));
        Assert.Contains(t.Host.Log.Recent, line => line.Contains($"rankrunner --replay \"{file}\"", StringComparison.Ordinal));
        Assert.True(ReplayFile.TryRead(file, out var run, out string error), error);
        Assert.False(run!.Outcome.Finished);
    }

    [Fact]
    public void DamagedOrOutdatedBest_CountsAsNone_AndTheNextFinishReplacesIt()
    {
        using var t = new TestHost();
        var store = new RunStore(t.DataDir, t.Host.Log);
        store.Keep(Run(20f, content: "v0"));
        // The 20-second run belongs to other content, so the slower 40-second one can still become
        // the best.
        Assert.Null(store.Best("Level1", "v1"));
        Assert.True(store.Keep(Run(40f)));

        File.WriteAllBytes(store.BestPath("Level1"), new byte[] { 1, 2, 3 });
        // 50 seconds would lose to the 40 kept before, but that file is now unreadable; it is set
        // aside as .corrupt and replaced.
        Assert.True(store.Keep(Run(50f)));
        Assert.True(File.Exists(store.BestPath("Level1") + ".corrupt"));
        Assert.Equal(50f, store.Best("Level1", "v1")!.Outcome.Seconds);
    }
}
