using Rankrunner.Game.Tests.Playthrough;

namespace Rankrunner.Bench;

/// <summary>
/// Bytes per frame in steady play, level by level: the playthrough bot plays the level through once to warm it,
/// then again on the same host, fighting, shooting, throwing skills and picking up coins, while the game frames'
/// allocations are added up up to the results (the bot's own thinking is outside the frame and not counted). Prints the mean per frame, the frames that allocated at all, and each
/// stage's share, so a figure above 0 says where to look; then the level once more with the hero running on
/// through it for a long while, counted once warm. ALLOC_ROUNDS=N plays every level N times, each with
/// another seed, for an allocation trace to gather enough samples.
/// </summary>
public static class AllocBench
{
    /// <summary>Frames the bot gets for one play of a level (a level takes 600 to 2,000).</summary>
    const int LevelFrames = 4 * 60 * 60;

    /// <summary>Frames after the load before counting starts: the level's first starts and its intro.</summary>
    const int SettleFrames = 60;

    public static void Run()
    {
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("ALLOC_ROUNDS"), out int r) ? r : 1;
        for (int round = 0; round < rounds; round++)
            foreach (var level in new[] { "Level1", "Level2", "Level3", "Level4", "Level5", "Level6" })
                RunLevel(level, 1 + round);
    }

    static void RunLevel(string level, int seed)
    {
        using var t = new TestHost(seed, allowErrors: true);
        // As the window has it: nobody keeps a history of the sounds played.
        t.Host.Audio.KeepHistory = false;
        var loader = Rankrunner.Game.GameComponents.Loader(Path.Combine(AppContext.BaseDirectory, "content"));
        loader.LoadConfig();
        loader.Install(t.Host);
        int index = t.Host.Scenes.IndexOf(level);
        // The first play warms everything a level spawns and compiles; the second, on the same host, is counted.
        t.Host.Scenes.LoadNow(index);
        t.Step();
        int warmPlays = int.TryParse(Environment.GetEnvironmentVariable("ALLOC_WARM"), out int w) ? w : 1;
        for (int i = 0; i < warmPlays; i++)
        {
            if (i > 0) { t.Host.Scenes.LoadNow(index); t.Step(); }
            new LevelBot(t) { UseSkills = true, UseBow = true }.Play(LevelFrames);
        }
        if (Verbose)
            foreach (var (name, template) in t.Host.Content.Templates)
                if (t.Host.PooledCount(template) > 0) Console.WriteLine($"    pooled {name}: {t.Host.PooledCount(template)}");
        t.Host.Scenes.LoadNow(index);
        t.Step(SettleFrames);
        var bot = new LevelBot(t) { UseSkills = true, UseBow = true };
        var timer = t.Host.Timer;
        timer.ResetTotals();
        int allocating = 0, frames = 0;
        long worst = 0, bytes = 0;
        Measured(() => bot.Play(LevelFrames, () =>
        {
            // Reads the frame before this one: the one that brings up the results or the death screen is left out.
            if (timer.TotalFrames == 0) return;
            if (timer.FrameBytes > 0)
            {
                allocating++;
                if (Verbose) Console.WriteLine($"    frame {timer.TotalFrames}: {timer.FrameBytes} B in {Stages(timer)}");
            }
            worst = Math.Max(worst, timer.FrameBytes);
            frames = timer.TotalFrames;
            bytes = timer.TotalBytes;
        }));
        Console.WriteLine($"{level}: {frames} frames of play, {bytes / (double)Math.Max(1, frames):0.0} bytes/frame, " +
                          $"{allocating} frames allocated, the most {worst} B; last frame {timer.FrameBytes} B " +
                          $"({bot.Swings} swings, {bot.ArrowsShot} arrows, {bot.SkillsUsed} skills, finished {bot.Finished}, dead {bot.Dead})");
        HordeBench.PrintStages(t.Host, "  ");
        Console.WriteLine($"  the hero running to and fro in the level, after {RunWarmUp:N0} frames: {RunningBytes(t, index):0.0} bytes/frame over {RunCounted:N0}");
    }

    const int RunWarmUp = 12_000, RunCounted = 3_000;

    /// <summary>The level anew with the hero running on, turning now and then, as the window's level bench has him.</summary>
    static double RunningBytes(TestHost t, int index)
    {
        t.Host.Scenes.LoadNow(index);
        int frame = 0;
        void Step()
        {
            t.Host.Input.SetAxes(1f, (frame++ / 120) % 2 == 0 ? 0.3f : -0.3f);
            t.Host.Frame(TestHost.Dt);
        }
        for (int i = 0; i < RunWarmUp; i++) Step();
        t.Host.Timer.ResetTotals();
        for (int i = 0; i < RunCounted; i++) Step();
        return t.Host.Timer.TotalBytes / (double)RunCounted;
    }

    static readonly bool Verbose = Environment.GetEnvironmentVariable("ALLOC_VERBOSE") == "1";

    static string Stages(FrameTimer timer)
    {
        var line = new System.Text.StringBuilder();
        for (int i = 0; i < FrameTimer.StageCount; i++)
            if (timer.LastBytes((FrameStage)i) > 0) line.Append(FrameTimer.NameOf((FrameStage)i)).Append(' ').Append(timer.LastBytes((FrameStage)i)).Append(", ");
        return line.ToString();
    }

    /// <summary>The counted part of a run, by name, so an allocation trace can keep only what happened inside it.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void Measured(Action play) => play();
}
