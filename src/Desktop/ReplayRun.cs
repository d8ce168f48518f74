using Rankrunner.Engine;

namespace Rankrunner.Desktop;

/// <summary>
/// <c>--replay FILE</c>: plays a kept run back, in the window or (with <c>--headless</c>) without one, from the
/// stored settings it started with in a data folder of its own, so the player's progress is never touched. A run
/// recorded with other content is refused with the reason; at the end the replay says whether it reached the
/// recorded end.
/// </summary>
public static class ReplayRun
{
    public const int Drifted = 1;
    public const int Refused = 2;

    /// <summary>The recording, checked against this game's content; null with the reason written when it cannot play.</summary>
    public static InputRecording? Load(string file, string contentDir, TextWriter error)
    {
        if (!ReplayFile.TryRead(file, out var run, out string why))
        {
            error.WriteLine($"rankrunner: cannot replay '{file}': {why}.");
            return null;
        }
        string version = ContentVersion.Of(contentDir);
        if (!string.Equals(run!.ContentVersion, version, StringComparison.Ordinal))
        {
            error.WriteLine($"rankrunner: '{file}' was recorded with content version {run.ContentVersion}, and this game's content is " +
                            $"version {version}: {run.Level} has changed since, so the replay would drift. It is not played.");
            return null;
        }
        if (run.Interrupted)
            error.WriteLine($"rankrunner: an advert held the game during this run of {run.Level} (the rescue video); a replay cannot show it " +
                            "the same way, so it may end elsewhere.");
        return run;
    }

    /// <summary>A fresh data folder holding the settings the run started from.</summary>
    public static string DataDirFor(InputRecording run)
    {
        string dir = Path.Combine(Path.GetTempPath(), "rankrunner-replay", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, StoredSettings.FileName), run.Settings);
        return dir;
    }

    /// <summary>
    /// Removes a replay's data folder once it has played: a replay saves no runs, so nothing in it is the player's.
    /// A folder that cannot be removed is left for the system's temporary-file cleaning.
    /// </summary>
    public static void RemoveDataDir(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The options of a replay: its level, its data folder, no recording of its own.</summary>
    public static DesktopOptions For(DesktopOptions o, InputRecording run) =>
        o with { Scene = run.Level, DataDir = DataDirFor(run), ScriptFile = null, Watch = false, Bench = false };

    /// <summary>Plays the run without a window to its end (or <c>--frames</c>); 0 when it reached the recorded end.</summary>
    public static int Headless(DesktopOptions options, InputRecording run, TextWriter output)
    {
        using var host = GameHostFactory.Create(options, Math.Max(1, run.ScreenWidth), Math.Max(1, run.ScreenHeight), out var loader);
        host.Replay.Start(run);
        if (!GameHostFactory.LoadFirstScene(host, loader, run.Level)) return Refused;
        int limit = options.Frames > 0 ? options.Frames : run.FrameCount;
        for (int frame = 0; frame < limit && !host.Replay.Ended && !host.QuitRequested; frame++) host.Frame(1f / 60f);
        output.WriteLine(Verdict(run, host));
        return Matches(run, host) ? 0 : Drifted;
    }

    public static bool Matches(InputRecording run, GameHost host) =>
        host.Replay.Fault is null && Rankrunner.Game.Runs.RunRecorder.StandingOf(host) == run.Outcome;

    /// <summary>One line: the level, and whether the replay reached the recorded end (and if not, what it reached).</summary>
    public static string Verdict(InputRecording run, GameHost host)
    {
        var replay = host.Replay;
        if (replay.Fault is { } fault) return $"Replay of {run.Level} stopped at a damaged {fault}.";
        var reached = Rankrunner.Game.Runs.RunRecorder.StandingOf(host);
        string how = run.Outcome.Finished ? "finish" : "end (left unfinished)";
        if (reached == run.Outcome) return $"Replay of {run.Level} reached the recorded {how}: {reached}.";
        return $"Replay of {run.Level} drifted: recorded {run.Outcome}, reached {(reached?.ToString() ?? "nothing")} after {replay.FramesPlayed} frames.";
    }
}
