/*
 * Pairs a short text name with the static method that runs that benchmark, as a delegate, so
 * building the list runs none of them. Two entries share one class: horde and crowd-scale both
 * point into HordeBench, at different methods.
 */
namespace Rankrunner.Bench;

/// <summary>The list of benchmarks; each area adds its own entry here.</summary>
public static class Benchmarks
{
    /// <summary>
    /// Builds a new list on each call, so a caller may filter or reorder its own without changing
    /// another's.
    /// </summary>
    public static List<(string Name, Action Run)> All() => new()
    {
        ("frame", FrameBench.Run),
        ("render", RenderBenchEntry.Run),
        ("physics", PhysicsBench.Run),
        ("content-load", ContentBench.Run),
        ("templates", TemplateBench.Run),
        ("levels", LevelBench.Run),
        ("enemies", EnemyBench.Run),
        ("menu", MenuBench.Run),
        ("hero", HeroBench.Run),
        ("nav", NavBench.Run),
        ("world", WorldBench.Run),
        ("climb", ClimbBench.Run),
        ("music", MusicBench.Run),
        ("mixer", MixerBench.Run),
        ("fight-mix", FightMixBench.Run),
        ("replay", ReplayBench.Run),
        ("loudness", LoudnessBench.Run),
        ("fight-script", FightScriptBench.Run),
        ("fuzz", FuzzBench.Run),
        ("soak", SoakBench.Run),
        ("horde", HordeBench.Run),
        ("crowd-scale", HordeBench.RunScale),
        ("start-content", StartContentBench.Run),
        ("alloc", AllocBench.Run),
    };
}
