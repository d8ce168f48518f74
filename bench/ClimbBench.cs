using Rankrunner.Game.Tests.Playthrough;

namespace Rankrunner.Bench;

/// <summary>
/// The climb through the ranks over the whole game: the playthrough bot plays Level 1 to the last level as one
/// player, carrying the stored inventory through the results' next button, on several seeds; the table gives the
/// rank and experience at the end of each level, and where "Pro" and "Hacker" were first reached.
/// </summary>
public static class ClimbBench
{
    static readonly int[] Seeds = { 1, 2, 3, 4, 5 };

    public static void Run()
    {
        foreach (bool clumsy in new[] { false, true })
        {
            var climbs = new List<ClimbRun.Climb>();
            foreach (int seed in Seeds) climbs.Add(ClimbRun.Play(seed, clumsy));
            Console.WriteLine(clumsy ? "a clumsy player (sword only, idles in reach every other second):" : "a player who fights everything (sword and skills):");
            Console.Write(ClimbRun.Table(climbs));
        }
    }
}
