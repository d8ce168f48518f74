using System.Diagnostics;
using Rankrunner.Game;
using Rankrunner.Game.Runs;
using Rankrunner.Game.Tests.Playthrough;

namespace Rankrunner.Bench;

/// <summary>
/// What recording and the ghost cost: the playthrough bot plays Level 1 twice from the main menu on one store (a
/// first-time player, then a fighter who beats that time) with a second recorder taking every frame beside the
/// host's own, timed and weighed frame by frame; then the level is played with the best run's ghost placed each
/// frame. Prints the bytes a minute of play takes and keeps the data folder (settings and runs) in
/// /tmp/rankrunner-replay-bench for a look in the window.
/// </summary>
public static class ReplayBench
{
    const string Level = "Level1";
    const int WarmFrames = 60;
    public const string KeptDir = "/tmp/rankrunner-replay-bench";

    public static void Run()
    {
        using var t = new TestHost(seed: 5);
        var host = t.Host;
        host.Recorder.Enabled = true;
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        host.Recorder.ContentVersion = ContentVersion.Of(content);
        GameComponents.Loader(content).Install(host);
        host.Scenes.LoadNow(0);
        t.Step(3);

        var times = new List<double>();
        long bytes = 0;
        var first = Play(t, clumsy: true, times, ref bytes);
        var second = Play(t, clumsy: false, times, ref bytes);
        times.Sort();
        Console.WriteLine($"recording: {times.Count} frames, median {times[times.Count / 2] * 1000:0.00} µs, p99 {times[(int)(times.Count * 0.99)] * 1000:0.00} µs, " +
                          $"max {times[^1] * 1000:0.00} µs a frame, {bytes / (double)(times.Count - 2 * WarmFrames):0.00} bytes allocated a frame once warm");
        foreach (var (name, run) in new[] { ("first-time player", first), ("fighter", second) })
        {
            double minutes = run.FrameCount / 60.0 / 60.0;
            int file = run.ToBytes().Length;
            Console.WriteLine($"{name}: {run.Outcome}; input {run.Frames.Length} B + path {run.Track.Length} B, file {file} B " +
                              $"= {file / minutes / 1024:0.0} KiB a minute of play");
        }

        // The ghost: the level again, with the fighter's best run racing.
        host.Scenes.LoadScene(Level);
        t.Step(2);
        var ghost = t.Scene.FindWithTag("GameController")!.GetComponent<GhostRunner>()!;
        if (ghost.Track is null) throw new InvalidOperationException("no ghost runs on the level");
        var placing = new List<double>(second.FrameCount);
        for (int i = 0; i < WarmFrames; i++) ghost.Place(i / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < second.FrameCount; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            ghost.Place(i / 60f);
            placing.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        placing.Sort();
        Console.WriteLine($"ghost: {ghost.Track.Count} path samples, median {placing[placing.Count / 2] * 1000:0.00} µs, " +
                          $"max {placing[^1] * 1000:0.00} µs a frame, {allocated / (double)placing.Count:0.00} bytes allocated a frame");

        if (Directory.Exists(KeptDir)) Directory.Delete(KeptDir, recursive: true);
        CopyTree(t.DataDir, KeptDir);
        Console.WriteLine($"kept the store in {KeptDir} (runs/{Level}.best.rrun, runs/{Level}.last.rrun)");
    }

    /// <summary>One playthrough from the level's load to its results, a second recorder timed beside the host's.</summary>
    static InputRecording Play(TestHost t, bool clumsy, List<double> times, ref long bytes)
    {
        var host = t.Host;
        host.Scenes.LoadScene(Level);
        t.Step();
        var probe = new InputRecorder();
        probe.Begin(host, t.Scene, host.SceneSeed);
        var bot = new LevelBot(t) { Clumsy = clumsy, UseSkills = !clumsy };
        var sink = new BotFrames(t, probe, times);
        if (!bot.Play(5 * 60 * 60, sink.BeforeStep)) throw new InvalidOperationException($"the bot did not finish {Level}: {bot.Describe()}");
        bytes += sink.Bytes;
        Console.WriteLine($"  with a window's jittering frame clock the same input takes {probe.ByteCount} B " +
                          $"= {probe.ByteCount / (probe.FrameCount / 3600.0) / 1024:0.0} KiB a minute");
        string path = new RunStore(t.DataDir, host.Log).LastPath(Level);
        if (!ReplayFile.TryRead(path, out var run, out string error)) throw new InvalidOperationException(error);
        return run!;
    }

    /// <summary>Times and weighs the probe's capture of each frame just before the bot's frame runs.</summary>
    sealed class BotFrames(TestHost t, InputRecorder probe, List<double> times)
    {
        // The probe is given a window's frame clock (60 Hz with up to 0.3 ms of jitter), so its size is a player's.
        readonly Random _clock = new(1);

        public long Bytes { get; private set; }

        public void BeforeStep()
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            probe.Capture(t.Host, TestHost.Dt + (float)(_clock.NextDouble() - 0.5) * 0.0006f);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // The first frames compile the code: bytes are counted once it is warm.
            if (times.Count >= WarmFrames) Bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            times.Add(ms);
        }
    }

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
