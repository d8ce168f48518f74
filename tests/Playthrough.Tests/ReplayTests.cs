using Rankrunner.Game.Runs;

namespace Rankrunner.Game.Tests.Playthrough;

/// <summary>
/// A run recorded while the bot plays a level, replayed in a fresh host, reaches the same end: the same results,
/// the same number of frames, everyone in the same place to the bit. The strongest check that the game is
/// deterministic from a level's start.
/// </summary>
public class ReplayTests
{
    public static TheoryData<string> Levels => ShippedContent.Levels;

    /// <summary>Plays the level as a player comes to it (from the main menu) with the recorder on; the kept last run.</summary>
    internal static InputRecording RecordBotRun(string level, int seed = 3)
    {
        using var t = new TestHost(seed);
        t.Host.Recorder.Enabled = true;
        t.Host.Recorder.ContentVersion = ContentVersion.Of(ShippedContent.Dir);
        ShippedContent.Install(t);
        t.Host.Scenes.LoadNow(0);
        t.Step(3);
        t.Host.Scenes.LoadScene(level);
        t.Step();
        var bot = new LevelBot(t) { Clumsy = true };
        Assert.True(bot.Play(5 * 60 * 60), $"the bot did not finish {level}: {bot.Describe()}");
        string path = new RunStore(t.DataDir, t.Host.Log).LastPath(level);
        Assert.True(ReplayFile.TryRead(path, out var run, out string error), error);
        return run!;
    }

    /// <summary>
    /// Replays the run in a fresh host on the stored settings it started from; the end the game reported. With
    /// <paramref name="eachFrame"/>, the run is also the level's kept best, so its ghost races the replayed hero.
    /// </summary>
    internal static RunOutcome? Replay(InputRecording run, int seed = 11, Action<TestHost>? eachFrame = null)
    {
        using var t = new TestHost(seed, storedSettings: run.Settings);
        ShippedContent.Install(t);
        if (eachFrame is not null)
        {
            t.Host.Recorder.ContentVersion = run.ContentVersion;
            ReplayFile.Write(new RunStore(t.DataDir, t.Host.Log).BestPath(run.Level), run, t.Host.Log);
        }
        t.Host.Replay.Start(run);
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf(run.Level));
        for (int i = 0; i < run.FrameCount + 10 && !t.Host.Replay.Ended; i++)
        {
            t.Step();
            eachFrame?.Invoke(t);
        }
        Assert.True(t.Host.Replay.Ended);
        return t.Host.Replay.Reached;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void BotRun_ReplayedInAFreshHost_ReachesTheSameEnd(string level)
    {
        var run = RecordBotRun(level);
        Assert.True(run.Outcome.Finished);
        Assert.Equal(run.FrameCount, run.Outcome.Frames);
        Assert.Equal(run.Outcome, Replay(run));
    }

    /// <summary>A run left for the menu halfway is kept as the last one, and its replay stands where it was left.</summary>
    [Fact]
    public void RunLeftUnfinished_IsKeptAsTheLast_AndReplaysToWhereItWasLeft()
    {
        InputRecording run;
        using (var t = new TestHost(seed: 8))
        {
            t.Host.Recorder.Enabled = true;
            ShippedContent.Install(t);
            t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Level2"));
            t.Step();
            new LevelBot(t).Play(900);
            t.Host.Scenes.LoadScene(0);
            t.Step();
            Assert.True(ReplayFile.TryRead(new RunStore(t.DataDir, t.Host.Log).LastPath("Level2"), out var kept, out string error), error);
            run = kept!;
        }
        Assert.False(run.Outcome.Finished);
        Assert.Equal(902, run.FrameCount);

        using var replay = new TestHost(seed: 2, storedSettings: run.Settings);
        ShippedContent.Install(replay);
        replay.Host.Replay.Start(run);
        replay.Host.Scenes.LoadNow(replay.Host.Scenes.IndexOf("Level2"));
        Assert.True(replay.RunUntil(() => replay.Host.Replay.Ended, run.FrameCount + 5));
        Assert.Equal(run.Outcome, RunRecorder.StandingOf(replay.Host));
    }

    /// <summary>
    /// The best run's ghost runs where its hero ran, and racing it changes nothing. It is a path sampled ten times a
    /// second, so it may cut a knock-back short by a step, never more.
    /// </summary>
    [Fact]
    public void Ghost_FollowsTheBestRunsPath_WithoutTouchingThePlay()
    {
        var run = RecordBotRun("Level1");
        float worst = 0f, sum = 0f;
        int placed = 0;
        var reached = Replay(run, eachFrame: t =>
        {
            var ghost = t.Scene.FindWithTag("GameController")!.GetComponent<GhostRunner>()!.ghost;
            var hero = t.Scene.FindWithTag("Player");
            if (!ghost.Exists() || hero is null || t.Host.Time.TimeScale == 0f) return;
            placed++;
            float off = Vector3.Distance(ghost.Transform.Position, hero.Transform.Position);
            worst = MathF.Max(worst, off);
            sum += off;
        });
        Assert.Equal(run.Outcome, reached);
        Assert.True(placed > run.FrameCount / 2, $"the ghost ran {placed} of {run.FrameCount} frames");
        Assert.True(sum / placed < 0.1f && worst < 0.6f, $"the ghost strayed {sum / placed:0.000} on average, {worst:0.000} at most, from the hero's path");
    }
}
