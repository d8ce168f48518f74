/*
 * Times navigation on one level in a single process: repeated mesh bakes, point-to-point path
 * queries, a full replan for the whole group each frame, and a live crowd chasing a moving target.
 * Run parses the options, reads the points, builds the level into a scene and bakes before the
 * other phases, which work on the mesh the last bake left. Each phase gathers milliseconds that
 * Stats condenses and F prints. The naive and crowd phases share the agent starts and the target's
 * circular route, so both answer to the same motion.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Rankrunner.Bench;

/// <summary>
/// Our side of the navigation side-by-side: reads the same level (a JSON list of boxes) and the same points file
/// as the reference harness and prints the same figures in the same shape, each line starting with "ours".
/// Usage: nav-peer LEVEL.json POINTS.txt [--agents 200] [--frames 600] [--target fast|slow] [--bakes 6]
/// [--only bake,query,naive,crowd]. With NAV_SPIKES set, every crowd frame over 4 ms is printed with what planning did;
/// with MESH_HASH set, a checksum of the baked cells (a faster bake must print the same one).
/// </summary>
public static class NavPeerBench
{
    /// <summary>
    /// Sends its object's agent to wherever Target points, once per Update, which is what makes the
    /// crowd re-target every frame. It needs a NavAgent on the same object by the time Start runs,
    /// so the crowd phase adds the agent first.
    /// </summary>
    sealed class Chaser : Component
    {
        public Func<Vector3> Target = () => Vector3.Zero;
        NavAgent _agent = null!;
        protected override void Start() => _agent = GetComponent<NavAgent>()!;
        protected override void Update() => _agent.SetDestination(Target());
    }

    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: nav-peer LEVEL.json POINTS.txt [--agents N] [--frames N] [--target fast|slow] [--bakes N] [--only bake,query,naive,crowd]");
            return 2;
        }
        int agents = 200, frames = 600, bakes = 6;
        string target = "fast", only = "bake,query,naive,crowd";
        // Options come in name and value pairs after the two file names; the bound on i + 1 keeps
        // the value's index in range.
        for (int i = 2; i + 1 < args.Length; i += 2)
        {
            string k = args[i], v = args[i + 1];
            switch (k)
            {
                case "--agents": agents = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--bakes": bakes = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--target": target = v; break;
                case "--only": only = v; break;
                default: Console.Error.WriteLine($"unknown option {k}"); return 2;
            }
        }
        var (pairs, starts) = ReadPoints(args[1]);
        // The naive and crowd loops index starts up to the agent count, so a short list ends the
        // run here, before a host exists.
        if (starts.Count < agents) { Console.Error.WriteLine($"only {starts.Count} agent starts"); return 2; }

        using var host = new GameHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "rankrunner-bench") });
        var scene = host.Scenes.CreateAndActivate("NavPeer");
        BuildLevel(scene, args[0]);
        var nav = host.Navigation;
        nav.BakeWhenEmpty = false;

        var bakeMs = new List<double>();
        // At least one bake runs even with --bakes 0 or without "bake" in --only, because the
        // later phases need a mesh.
        for (int i = 0; i < Math.Max(1, bakes); i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            nav.Bake(scene);
            bakeMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        var mesh = nav.Mesh;
        if (Environment.GetEnvironmentVariable("MESH_HASH") is not null)
        {
            ulong h = 14695981039346656037UL;
            // An FNV-1a style step that takes a whole 32-bit word instead of a byte. It hashes the
            // float's exact bits, so the smallest rounding difference changes the sum, and the
            // uint cast stops a negative value's sign from spreading into the upper half of h.
            void Mix(float v) { h = (h ^ (uint)BitConverter.SingleToInt32Bits(v)) * 1099511628211UL; }
            void MixV(Vector3 v) { Mix(v.X); Mix(v.Y); Mix(v.Z); }
            // The hash depends on order: the same cells numbered differently give another value.
            for (int c = 0; c < mesh.CellCount; c++) { MixV(mesh.CellCenter(c)); Mix(mesh.CellArea(c)); Mix(mesh.CellIsland(c)); mesh.CellQuad(c, out var qa, out var qb, out var qc, out var qd); MixV(qa); MixV(qb); MixV(qc); MixV(qd); }
            Console.WriteLine($"mesh hash {h} cells {mesh.CellCount} polys {mesh.PolygonCount} islands {mesh.IslandCount}");
        }
        if (only.Contains("bake"))
        {
            // The first bake is reported apart and left out of the median, unless it is the sole
            // one; then it serves as both.
            var warm = bakeMs.Skip(bakeMs.Count > 1 ? 1 : 0).ToList();
            var s = Stats(warm);
            Console.WriteLine(F($"ours bake: first {bakeMs[0]:0.00} ms, then median {s.Median:0.00} ms (min {warm.Min():0.00}) over {warm.Count}, {mesh.PolygonCount} polys, grid {mesh.Width}x{mesh.Depth}, cs {mesh.CellSize:0.00}, radius {nav.BakeSettings.AgentRadius:0.00} ({mesh.CellCount} cells)"));
        }

        var path = new NavPath();
        if (only.Contains("query"))
        {
            var times = new List<double>();
            int complete = 0, partial = 0, failed = 0;
            double lenSum = 0;
            // Pass 0 runs up to 50 pairs and drops their times, so first-call costs stay out of
            // the figures; pass 1 runs and records the full list.
            for (int pass = 0; pass < 2; pass++)
            {
                int n = pass == 0 ? Math.Min(50, pairs.Count) : pairs.Count;
                for (int i = 0; i < n; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    bool ok = nav.CalculatePath(pairs[i].A, pairs[i].B, -1, path);
                    double d = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    if (pass == 0) continue;
                    times.Add(d);
                    // The path object is reused, so its status and length must be read before the
                    // next query. Just complete paths add to the length sum, as a partial one
                    // stops short and would pull the mean down.
                    if (!ok || path.Status == NavPathStatus.Invalid) failed++;
                    else if (path.Status == NavPathStatus.Partial) partial++;
                    else { complete++; lenSum += path.Length; }
                }
            }
            var s = Stats(times);
            Console.WriteLine(F($"ours path query: mean {s.Mean:0.0000} ms, median {s.Median:0.0000} ms, p99 {s.P99:0.0000} ms, worst {s.Max:0.0000} ms over {times.Count} pairs ({complete} complete, {partial} partial, {failed} failed; mean length of complete {(complete > 0 ? lenSum / complete : 0):0.00})"));
        }

        // The target's place follows from the frame number alone, so runs repeat exactly. At 60
        // frames a second the slow circle moves 20 * 0.0025 = 0.05 m a frame, or 3 m/s, under the
        // agents' speed of 3.5; the other moves 0.4 m a frame, or 24 m/s, far beyond it. Any value
        // but "slow" gets the fast one.
        Vector3 TargetAt(int f) => target == "slow"
            ? new Vector3(20 * MathF.Cos(f * 0.0025f), 0, 20 * MathF.Sin(f * 0.0025f))
            : new Vector3(40 * MathF.Cos(f * 0.01f), 0, 40 * MathF.Sin(f * 0.01f));

        if (only.Contains("naive"))
        {
            var per = new List<double>(frames);
            int noTarget = 0;
            for (int f = 0; f < frames; f++)
            {
                Vector3 t = TargetAt(f);
                long t0 = Stopwatch.GetTimestamp();
                // A target with no mesh within reach is looked up once and the replans are
                // skipped; that frame's time still enters the statistics, which is why such frames
                // are counted in the output.
                if (!nav.SamplePosition(t, 4f, -1, out _)) noTarget++;
                else
                    for (int i = 0; i < agents; i++) nav.CalculatePath(starts[i], t, -1, path);
                per.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            var s = Stats(per);
            Console.WriteLine(F($"ours naive replan: mean {s.Mean:0.000} ms, median {s.Median:0.000} ms, p99 {s.P99:0.000} ms, max {s.Max:0.000} ms per frame for {agents} agents, target {target} ({noTarget} frames without a target poly)"));
        }

        if (only.Contains("crowd"))
        {
            int frame = 0;
            // The engine's own first frames (its first physics step, first routines) are not the crowd's cost.
            for (int i = 0; i < 3; i++) host.Frame(1f / 60f);
            var list = new List<NavAgent>();
            for (int i = 0; i < agents; i++)
            {
                var obj = scene.CreateObject("Agent" + i).At(starts[i]);
                var agent = obj.AddComponent<NavAgent>();
                agent.Speed = 3.5f;
                agent.Acceleration = 8f;
                agent.Radius = nav.BakeSettings.AgentRadius;
                // The lambda captures the variable, not its value, so setting frame once before
                // host.Frame moves the target for the whole crowd.
                obj.AddComponent<Chaser>().Target = () => TargetAt(frame);
                list.Add(agent);
            }
            var per = new double[frames];
            int gc0 = GC.CollectionCount(0), gc2 = GC.CollectionCount(2);
            long bytesAfterFirst = 0;
            for (int f = 0; f < frames; f++)
            {
                frame = f;
                long t0 = Stopwatch.GetTimestamp();
                host.Frame(1f / 60f);
                per[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if ((per[f] > 4 || f == 0) && Environment.GetEnvironmentVariable("NAV_SPIKES") is not null)
                {
                    Console.WriteLine(F($"  frame {f}: {per[f]:0.00} ms, collections so far {GC.CollectionCount(0) - gc0}/{GC.CollectionCount(2) - gc2}, searches {nav.LastFrame.Searches}, expanded {nav.LastFrame.CellsExpanded}, shared {nav.LastFrame.SharedSearches}, deferred {nav.LastFrame.Deferred}, maps {nav.LastFrame.MapsStarted}"));
                    for (int st = 0; st < FrameTimer.StageCount; st++)
                        Console.WriteLine(F($"    {FrameTimer.NameOf((FrameStage)st)} {host.Timer.LastMs((FrameStage)st):0.000} ms"));
                }
                // Taken after frame index 299, so the difference covers frames 300 onwards: with
                // 600 frames, the last 300. The counter sees this thread's allocations only.
                if (f == 299) bytesAfterFirst = GC.GetAllocatedBytesForCurrentThread();
            }
            long warmBytes = GC.GetAllocatedBytesForCurrentThread() - bytesAfterFirst;
            if (Environment.GetEnvironmentVariable("NAV_SPIKES") is not null)
                for (int st = 0; st < FrameTimer.StageCount; st++)
                    Console.WriteLine(F($"  mean {FrameTimer.NameOf((FrameStage)st)} {host.Timer.MeanMs((FrameStage)st):0.000} ms"));
            // The variable still holds the last frame's index, so distances are measured to the
            // target the agents were last given.
            Vector3 last = TargetAt(frame);
            int near = 0;
            double dsum = 0;
            foreach (var a in list)
            {
                float d = Vec.Flat(a.Transform.Position - last).Length();
                if (d < 4) near++;
                dsum += d;
            }
            var s = Stats(per.ToList());
            Console.WriteLine(F($"ours crowd: mean {s.Mean:0.000} ms, median {s.Median:0.000} ms, p99 {s.P99:0.000} ms, max {s.Max:0.000} ms per frame for {agents} agents ({list.Count} added) re-targeted every frame, target {target}, {frames} frames; at the end {near} within 4 m of the target, mean distance {dsum / agents:0.0} (first frame {per[0]:0.000} ms, {(double)warmBytes / Math.Max(1, frames - 300):0.0} bytes/frame after 300)"));
        }
        return 0;
    }

    /// <summary>
    /// Taking a FormattableString delays formatting until the invariant culture is applied, so
    /// decimals print with a point on any machine.
    /// </summary>
    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    readonly record struct Summary(double Mean, double Median, double P99, double Max);

    /// <summary>
    /// Sorts a copy, leaving the caller's order alone, and gives zeros for an empty list. With five
    /// values the median is sorted[2] and p99 is index (int)4.95 = 4, the maximum; with an even
    /// count the median is the upper of the middle two.
    /// </summary>
    static Summary Stats(List<double> v)
    {
        if (v.Count == 0) return default;
        var sorted = v.ToArray();
        Array.Sort(sorted);
        return new Summary(v.Average(), sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))], sorted[^1]);
    }

    /// <summary>
    /// Reads whitespace-separated words through one shared cursor: a label, n, six numbers per
    /// pair, a label, m, three numbers per start. Labels are skipped unchecked and line breaks mean
    /// nothing. "pairs 1 0 0 0 5 0 5 agents 1 2 0 2" gives one pair and one start at (2, 0, 2).
    /// Next relies on C# evaluating arguments left to right.
    /// </summary>
    static (List<(Vector3 A, Vector3 B)> Pairs, List<Vector3> Starts) ReadPoints(string file)
    {
        var words = File.ReadAllText(file).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        int at = 0;
        float Next() => float.Parse(words[at++], CultureInfo.InvariantCulture);
        at++; // "pairs"
        int n = int.Parse(words[at++], CultureInfo.InvariantCulture);
        var pairs = new List<(Vector3, Vector3)>(n);
        for (int i = 0; i < n; i++) pairs.Add((new Vector3(Next(), Next(), Next()), new Vector3(Next(), Next(), Next())));
        at++; // "agents"
        int m = int.Parse(words[at++], CultureInfo.InvariantCulture);
        var starts = new List<Vector3>(m);
        for (int i = 0; i < m; i++) starts.Add(new Vector3(Next(), Next(), Next()));
        return (pairs, starts);
    }

    /// <summary>
    /// Turns each JSON box into an object at its center with a collider of its size; it must run
    /// before the first bake, which works on this scene.
    /// </summary>
    static void BuildLevel(Scene scene, string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        int i = 0;
        foreach (var box in doc.RootElement.EnumerateArray())
        {
            var c = box.GetProperty("center");
            var s = box.GetProperty("size");
            var obj = scene.CreateObject("Box" + i++).At(new Vector3(c[0].GetSingle(), c[1].GetSingle(), c[2].GetSingle()));
            obj.AddComponent<BoxCollider>().Size = new Vector3(s[0].GetSingle(), s[1].GetSingle(), s[2].GetSingle());
        }
    }
}
