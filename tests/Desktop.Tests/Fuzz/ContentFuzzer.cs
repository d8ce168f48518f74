/*
 * Runs seeded mutants on several threads and tallies how each one ends. Run gives every worker a
 * private copy of the content and a shared counter to draw seeds from. RunOne writes one damaged
 * file, lets Judge validate the folder and, if it passes, Play start the game, then restores the
 * file for the next seed. Meanwhile the calling thread watches the clock and counts overrunning
 * workers as hung. Two locks guard the shared state: running for what each worker is on, totals
 * for the counts and findings.
 */
using System.Diagnostics;
using Rankrunner.Desktop;

namespace Rankrunner.Testing;

/// <summary>
/// Puts damaged copies of the shipped content through the validator and the window's own start (config,
/// library, build list, first scene) without a window. Each mutant must end as a named fault (every fault
/// line names its file) or as a game that loads the scene and runs 60 frames with no error logged; a thrown
/// exception, an unnamed fault, an error in play or a mutant still running at its deadline is a finding.
/// </summary>
public sealed class ContentFuzzer
{
    public enum Outcome { Fault, Accepted, Crash, Hang }

    public readonly record struct Result(int Seed, string Kind, string File, string What, Outcome Outcome, string Detail)
    {
        public bool IsFinding => Outcome is Outcome.Crash or Outcome.Hang;
        public override string ToString() => $"seed {Seed} ({Kind} on {File}: {What}): {Outcome}{(Detail.Length > 0 ? " — " + Detail : "")}";
    }

    public sealed class Totals
    {
        /// <summary>
        /// Count raises Tried and exactly one of the other four together, so Tried is their sum.
        /// </summary>
        public int Tried, Faults, Accepted, Crashes, Hangs;
        public readonly List<Result> Findings = new();
        public readonly Dictionary<string, int> ByKind = new(StringComparer.Ordinal);
        public override string ToString() => $"{Tried} mutants: {Faults} named faults, {Accepted} accepted, {Crashes} crashes, {Hangs} hangs";
    }

    /// <summary>Frames each accepted mutant runs.</summary>
    public const int Frames = 60;

    /// <summary>
    /// Passed to LoadConfig as overrides that point these settings at the local machine, so playing
    /// a mutant does not call the outside services.
    /// </summary>
    static readonly KeyValuePair<string, string>[] Offline =
    {
        new("connectivityCheckUrl", "http://127.0.0.1:1/"), new("commentsCountUrl", "http://127.0.0.1:1/"), new("commentNamesUrl", "http://127.0.0.1:1/"),
    };

    readonly string _source;
    readonly ContentMutator _mutator;

    public ContentFuzzer(string contentDir)
    {
        _source = contentDir;
        _mutator = new ContentMutator(contentDir);
    }

    /// <summary>Runs the seeds on <paramref name="workers"/> threads, each in its own copy of the content.</summary>
    public Totals Run(IReadOnlyList<int> seeds, int workers, TimeSpan perMutant, Action<Result>? seen = null)
    {
        var totals = new Totals();
        // Interlocked.Increment returns the raised value, so starting at -1 hands out index 0
        // first, and no two workers get the same index.
        int next = -1;
        var running = new (int Seed, long Since)[workers];
        var threads = new Thread[workers];
        string scratch = Path.Combine(Path.GetTempPath(), "rankrunner-fuzz", Guid.NewGuid().ToString("N"));
        for (int w = 0; w < workers; w++)
        {
            // The lambda would otherwise capture the loop variable itself, which may have moved on
            // by the time the thread reads it.
            int worker = w;
            string dir = Path.Combine(scratch, worker.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Copy(_source, dir);
            // A stack overflow cannot be caught and would end the whole process instead of
            // becoming a Crash result, so the thread gets a 256 MB stack for deep recursion.
            threads[w] = new Thread(() =>
            {
                while (true)
                {
                    int i = Interlocked.Increment(ref next);
                    if (i >= seeds.Count) break;
                    // Seed and start time are set under one lock so the watcher reads a matching
                    // pair; a start time of 0 means the worker has nothing to time.
                    lock (running) running[worker] = (seeds[i], Stopwatch.GetTimestamp());
                    var result = RunOne(seeds[i], dir);
                    lock (running) running[worker] = (0, 0);
                    lock (totals) Count(totals, result, seen);
                }
            }, 256 * 1024 * 1024)
            { IsBackground = true, Name = $"fuzz {worker}" };
            threads[w].Start();
        }
        // A mutant past its deadline is a hang: noted, and its worker left behind (it dies with the process).
        var hung = new HashSet<int>();
        while (threads.Any(t => t.IsAlive && !hung.Contains(Array.IndexOf(threads, t))))
        {
            Thread.Sleep(50);
            lock (running)
            {
                for (int w = 0; w < workers; w++)
                {
                    // Skips workers already written off, idle ones and those within their
                    // deadline. The loop polls every 50 ms, so a hang is noted slightly late.
                    if (hung.Contains(w) || running[w].Since == 0 || Stopwatch.GetElapsedTime(running[w].Since) < perMutant) continue;
                    hung.Add(w);
                    // The stuck worker has no result to hand over, so the mutant is made again
                    // from its seed to describe it.
                    var m = _mutator.Make(running[w].Seed);
                    // This takes totals while holding running. Workers release one lock before
                    // they take the other, so the nesting cannot deadlock with them.
                    lock (totals) Count(totals, new Result(m.Seed, m.Kind, m.File, m.What, Outcome.Hang, $"still running after {perMutant.TotalSeconds:0} s"), seen);
                }
            }
            if (hung.Count == workers) break;
        }
        // After a hang the scratch folder stays, because the abandoned worker may still be using
        // its copy.
        if (hung.Count == 0)
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return totals;
    }

    /// <summary>
    /// Callers must hold the lock on totals. The seen callback runs inside it too, so calls come
    /// one at a time and a slow callback holds up the other workers.
    /// </summary>
    static void Count(Totals totals, Result result, Action<Result>? seen)
    {
        totals.Tried++;
        totals.ByKind[result.Kind] = totals.ByKind.GetValueOrDefault(result.Kind) + 1;
        switch (result.Outcome)
        {
            case Outcome.Fault: totals.Faults++; break;
            case Outcome.Accepted: totals.Accepted++; break;
            case Outcome.Crash: totals.Crashes++; break;
            case Outcome.Hang: totals.Hangs++; break;
        }
        if (result.IsFinding) totals.Findings.Add(result);
        seen?.Invoke(result);
    }

    /// <summary>One mutant in a folder holding a copy of the content; the folder is put back afterwards.</summary>
    public Result RunOne(int seed, string dir)
    {
        var m = _mutator.Make(seed);
        string path = Path.Combine(dir, m.File);
        try
        {
            // Null bytes stand for a mutant that removes the file.
            if (m.Bytes is null) File.Delete(path);
            else File.WriteAllBytes(path, m.Bytes);
            var (outcome, detail) = Judge(dir, m.File, seed);
            return new Result(seed, m.Kind, m.File, m.What, outcome, detail);
        }
        catch (Exception e)
        {
            return new Result(seed, m.Kind, m.File, m.What, Outcome.Crash, Describe(e));
        }
        finally
        {
            // Runs after a verdict and after an exception alike, and recreates a deleted file;
            // otherwise the next seed would be judged with this damage still in place.
            File.WriteAllBytes(path, _mutator.Original(m.File));
        }
    }

    static (Outcome, string) Judge(string dir, string file, int seed)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Validator.Run(dir, output, errors);
        var faults = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (code != 0)
        {
            // A single line that Named does not recognise turns the refusal into a finding;
            // otherwise the first line becomes the detail.
            foreach (var line in faults)
                if (!Named(line, dir)) return (Outcome.Crash, "a fault that names no file: " + line);
            return (Outcome.Fault, faults.Length > 0 ? faults[0] : "");
        }
        return Play(dir, file, seed);
    }

    /// <summary>Every fault line starts with the file it is about, or is the closing count.</summary>
    static bool Named(string line, string dir) =>
        line.Contains(".json: ", StringComparison.Ordinal) || line.Contains(".png", StringComparison.Ordinal) ||
        line.Contains("content fault", StringComparison.Ordinal) || line.Contains(dir, StringComparison.Ordinal);

    /// <summary>The window's start without a window: its config, its install, its first scene, then frames.</summary>
    static (Outcome, string) Play(string dir, string file, int seed)
    {
        var configFaults = new List<string>();
        var config = GameHostFactory.LoadConfig(dir, Offline, configFaults);
        // The validator has already accepted this folder, so a refusal here means the two
        // disagree, which counts as a crash.
        if (configFaults.Count > 0) return (Outcome.Crash, "the validator passed a config the window refuses: " + configFaults[0]);
        string data = Path.Combine(Path.GetTempPath(), "rankrunner-fuzz-data", Guid.NewGuid().ToString("N"));
        var errors = new List<string>();
        try
        {
            using var host = new GameHost(new HostOptions { DataDir = data, Seed = seed, Config = config, Platform = new FakePlatform() });
            // Attached before the install, so errors logged there can be quoted if it returns
            // null.
            host.Log.Written += (level, line) => { if (level == LogLevel.Error) errors.Add(line); };
            host.Content.Root = dir;
            var loader = GameHostFactory.InstallContent(host, dir);
            if (loader is null) return (Outcome.Crash, "the validator passed content the window refuses: " + string.Join(" | ", errors));
            string? scene = null;
            if (file.StartsWith("scenes/", StringComparison.Ordinal))
            {
                // A damaged scene is the one to play, since another might not touch the damage. A
                // file missing from the build list leaves scene null and falls through to the
                // choice by seed.
                foreach (var entry in host.Scenes.BuildList)
                    if (entry.File == file) scene = entry.Name;
            }
            // The casts to uint keep the index from going negative: with three scenes, seed 10000
            // picks index 1 and seed -1 picks index 0.
            if (scene is null && host.Scenes.BuildList.Count > 0)
                scene = host.Scenes.BuildList[(int)((uint)seed % (uint)host.Scenes.BuildList.Count)].Name;
            if (scene is null) return (Outcome.Accepted, "no scene to play");
            if (!GameHostFactory.LoadFirstScene(host, loader, scene)) return (Outcome.Crash, $"scene '{scene}' did not start: " + string.Join(" | ", errors));
            // Up to 60 steps of 1/60 s, one second of game time, ending at the first logged error.
            for (int f = 0; f < Frames && errors.Count == 0; f++) host.Frame(1f / 60f);
            if (errors.Count > 0) return (Outcome.Crash, $"'{scene}' logged: {errors[0]}");
            return (Outcome.Accepted, scene);
        }
        finally
        {
            // The host is disposed before this runs, and a failed delete is ignored so that it
            // cannot change the verdict.
            try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static string Describe(Exception e)
    {
        // Takes the innermost frame in a Rankrunner namespace, so an exception thrown inside a
        // library is reported against the game code that led to it.
        var frame = new StackTrace(e, false).GetFrames().FirstOrDefault(f => f.GetMethod()?.DeclaringType?.Namespace?.StartsWith("Rankrunner", StringComparison.Ordinal) == true);
        string where = frame?.GetMethod() is { } m ? $" in {m.DeclaringType?.Name}.{m.Name}" : "";
        string text = $"{e.GetType().Name}{where}: {e.Message}";
        return text.Length > 300 ? text[..300] : text;
    }

    static void Copy(string from, string to)
    {
        // Folders are created as files need them, so empty ones are not copied.
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target, overwrite: true);
        }
    }
}
