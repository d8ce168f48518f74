namespace Rankrunner.Desktop.Tests;

/// <summary>
/// Damaged copies of the shipped content never crash or hang the validator or the game's start: each is a
/// named fault, or the game loads it and plays 60 frames without an error. The long run is bench `fuzz`.
/// </summary>
public class ContentFuzzTests
{
    /// <summary>Mutants per run: a few seconds of every core.</summary>
    const int Mutants = 300;

    /// <summary>
    /// Seeds that once found a fault, on the content as it was then (each fault is also pinned by a loader test on
    /// a small folder): lone surrogate escapes in keys and strings (1, 66, 110, 179), control characters breaking
    /// fault lines (33, 56), a weapon array longer than the arsenal (869).
    /// </summary>
    static readonly int[] Found = { 1, 33, 56, 66, 110, 179, 869 };

    [Fact]
    public void DamagedContent_IsANamedFault_OrPlaysCleanly()
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        var seeds = Found.Concat(Enumerable.Range(10_000, Mutants)).ToArray();
        var totals = new ContentFuzzer(content).Run(seeds, Math.Max(2, Environment.ProcessorCount), TimeSpan.FromSeconds(30));
        Assert.True(totals.Findings.Count == 0, totals + ":\n" + string.Join("\n", totals.Findings));
        Assert.Equal(seeds.Length, totals.Tried);
        // The mutations reach both ends: most are faults, some still play.
        Assert.True(totals.Faults > seeds.Length / 3 && totals.Accepted > 0, totals.ToString());
    }
}
