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

    /// <summary>Replays the run in a fresh host on the stored settings it started from; the end the game reported.</summary>
    internal static RunOutcome? Replay(InputRecording run, int seed = 11)
    {
        using var t = new TestHost(seed, storedSettings: run.Settings);
        ShippedContent.Install(t);
        t.Host.Replay.Start(run);
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf(run.Level));
        Assert.True(t.RunUntil(() => t.Host.Replay.Ended, run.FrameCount + 10));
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
}
