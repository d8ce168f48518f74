using System.Diagnostics;

namespace Rankrunner.Bench;

/// <summary>
/// The content fuzzer's long run: FUZZ_COUNT mutants (20,000 unless set) from seed FUZZ_FROM (1,000,000 unless
/// set, clear of the test suite's seeds), on every core. Prints the totals, the count by kind and each finding
/// with its seed, which the fuzz test then keeps as a regression case.
/// </summary>
public static class FuzzBench
{
    public static void Run()
    {
        int count = int.TryParse(Environment.GetEnvironmentVariable("FUZZ_COUNT"), out int c) ? c : 20_000;
        int from = int.TryParse(Environment.GetEnvironmentVariable("FUZZ_FROM"), out int f) ? f : 1_000_000;
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        var fuzzer = new ContentFuzzer(content);
        var seeds = Enumerable.Range(from, count).ToArray();
        var clock = Stopwatch.StartNew();
        int done = 0;
        int threads = int.TryParse(Environment.GetEnvironmentVariable("FUZZ_THREADS"), out int t) ? t : Environment.ProcessorCount;
        var totals = fuzzer.Run(seeds, threads, TimeSpan.FromSeconds(60), r =>
        {
            if (r.IsFinding) Console.WriteLine("  finding: " + r);
            if (++done % 1000 == 0) Console.WriteLine($"  {done} mutants, {clock.Elapsed.TotalSeconds:0} s");
        });
        Console.WriteLine($"fuzz: {totals} in {clock.Elapsed.TotalSeconds:0.0} s on {threads} threads");
        foreach (var (kind, n) in totals.ByKind.OrderBy(k => k.Key, StringComparer.Ordinal)) Console.WriteLine($"  {kind}: {n}");
    }
}
