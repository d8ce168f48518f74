using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests.Playthrough;

/// <summary>
/// One player's whole game: the bot plays every level of the build list in play order on one store, finishing
/// each through the results screen's next button (which stores the inventory), so rank, experience and coins
/// carry from level to level as they do for a player. It notes where each level ends and where each rank was
/// first reached.
/// </summary>
public static class ClimbRun
{
    /// <summary>
    /// Where the hero stands when a level begins (after the stored inventory loaded) and when its results show,
    /// after <paramref name="Tries"/> tries (a death retries the level); <paramref name="SkillsFollowRank"/>: at every
    /// start and at the end the second skill was on from "Pro" and the third at "Hacker", and a retry began where the
    /// first try did.
    /// </summary>
    public sealed record LevelEnd(
        string Level, bool Finished, int Tries, int StartRank, float StartExperience,
        int Rank, float Experience, float ExperienceMax, int HealthLost, int SkillsUsed, int Frames, bool SkillsFollowRank);

    public sealed record Climb(int Seed, bool Clumsy, IReadOnlyList<LevelEnd> Levels, int FirstProLevel, int FirstHackerLevel)
    {
        /// <summary>Every level was played to its results screen.</summary>
        public bool Finished => Levels.Count > 0 && Levels.All(l => l.Finished);
    }

    /// <summary>Budget per try of a level, in frames at 60 a second: above the playthrough tests' own budgets.</summary>
    const int LevelFrames = 6 * 60 * 60;

    /// <summary>Tries of one level before the climb gives up on it.</summary>
    const int MaxTries = 3;

    public static Climb Play(int seed, bool clumsy = false)
    {
        using var t = new TestHost(seed);
        var loader = GameComponents.Loader(Path.Combine(AppContext.BaseDirectory, "content"));
        loader.LoadConfig();
        loader.Install(t.Host);

        var levels = new List<int>();
        for (int i = 0; i < t.Host.Scenes.BuildList.Count; i++)
            if (t.Host.Scenes.BuildList[i].Name.StartsWith("Level", StringComparison.Ordinal)) levels.Add(i);

        var ends = new List<LevelEnd>();
        int firstPro = 0, firstHacker = 0;
        if (levels.Count == 0) return new Climb(seed, clumsy, ends, 0, 0);

        t.Host.Scenes.LoadNow(levels[0]);
        t.Step();
        for (int n = 0; n < levels.Count; n++)
        {
            if (t.Host.Scenes.ActiveBuildIndex != levels[n]) break;
            var gc = Controller(t);
            int startRank = gc.plimlvl;
            float startExp = gc.sliderExp?.Value ?? 0f;
            bool skillsFollow = SkillsFollowRank(gc);

            LevelBot bot;
            int tries = 0;
            while (true)
            {
                tries++;
                bot = new LevelBot(t) { Clumsy = clumsy, UseSkills = !clumsy };
                gc = bot.Controller;
                while (bot.Frames < LevelFrames && !bot.Finished && !bot.Dead)
                {
                    bot.Play(bot.Frames + 1);
                    if (gc.plimlvl >= 1 && firstPro == 0) firstPro = n + 1;
                    if (gc.plimlvl >= 2 && firstHacker == 0) firstHacker = n + 1;
                }
                if (!bot.Dead || tries == MaxTries) break;

                // A dead hero tries again, as a player does: the level reloads with the inventory stored when the last one ended.
                var retry = gc.deadScreen?.Transform.Find("Restart")?.SceneObject.GetComponent<UiButton>();
                if (retry is null) break;
                t.Host.Ui.QueueTap(retry);
                t.Step(2);
                var again = Controller(t);
                skillsFollow &= again.plimlvl == startRank && again.sliderExp?.Value == startExp && SkillsFollowRank(again);
            }

            float health = gc.sliderHP?.Value ?? 0f, healthMax = gc.sliderHP?.MaxValue ?? 0f;
            ends.Add(new LevelEnd(t.Scene.Name, bot.Finished, tries, startRank, startExp, gc.plimlvl,
                                  gc.sliderExp?.Value ?? 0f, gc.sliderExp?.MaxValue ?? 0f, (int)MathF.Round(healthMax - health),
                                  bot.SkillsUsed, bot.Frames, skillsFollow && SkillsFollowRank(gc)));
            if (!bot.Finished) break;

            // On, as a player goes on: the results' next button stores the inventory, then loads what follows.
            var next = bot.Finish.finishScreen?.Transform.Find("Next")?.SceneObject.GetComponent<UiButton>();
            if (next is null) break;
            t.Host.Ui.QueueTap(next);
            t.Step(2);
        }
        return new Climb(seed, clumsy, ends, firstPro, firstHacker);
    }

    static GameController Controller(TestHost t) =>
        t.Scene.FindWithTag("GameController")?.GetComponent<GameController>() ?? throw new InvalidOperationException($"{t.Scene.Name} has no GameController");

    static bool SkillsFollowRank(GameController gc) =>
        gc.skill2 is { } two && gc.skill3 is { } three && two.active == gc.plimlvl >= 1 && three.active == gc.plimlvl >= 2;

    /// <summary>The climb as a table: one row per level, one column per run, each "rank experience/maximum".</summary>
    public static string Table(IReadOnlyList<Climb> climbs)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("level   ");
        foreach (var c in climbs) sb.Append(Invariant, $"| seed {c.Seed,-10}");
        sb.AppendLine("| median");
        int rows = climbs.Count == 0 ? 0 : climbs.Max(c => c.Levels.Count);
        for (int r = 0; r < rows; r++)
        {
            string name = climbs.First(c => c.Levels.Count > r).Levels[r].Level;
            sb.Append(Invariant, $"{name,-8}");
            var here = new List<LevelEnd>();
            foreach (var c in climbs)
            {
                if (r < c.Levels.Count)
                {
                    var l = c.Levels[r];
                    here.Add(l);
                    sb.Append(Invariant, $"| {Cell(l.Rank, l.Experience, l.ExperienceMax) + (l.Finished ? "" : " (unfinished)"),-15}");
                }
                else sb.Append(Invariant, $"| {"-",-15}");
            }
            // The median end of a level: ranks and experience ordered together, as the climb's height.
            here.Sort((a, b) => (a.Rank * 1e6f + a.Experience).CompareTo(b.Rank * 1e6f + b.Experience));
            var mid = here[here.Count / 2];
            sb.AppendLine(Invariant, $"| {Cell(mid.Rank, mid.Experience, mid.ExperienceMax)}");
        }
        sb.Append("first Pro");
        foreach (var c in climbs) sb.Append(Invariant, $" | L{c.FirstProLevel}");
        sb.AppendLine();
        sb.Append("first Hacker");
        foreach (var c in climbs) sb.Append(Invariant, $" | L{c.FirstHackerLevel}");
        sb.AppendLine();
        sb.Append("health lost");
        foreach (var c in climbs) sb.Append(" | " + string.Join(" ", c.Levels.Select(l => l.HealthLost)));
        sb.AppendLine();
        sb.Append("tries");
        foreach (var c in climbs) sb.Append(" | " + string.Join(" ", c.Levels.Select(l => l.Tries)));
        sb.AppendLine();
        sb.Append("skills used");
        foreach (var c in climbs) sb.Append(" | " + string.Join(" ", c.Levels.Select(l => l.SkillsUsed)));
        sb.AppendLine();
        return sb.ToString();
    }

    static readonly string[] RankNames = { "Plim", "Pro", "Hacker" };

    static string Cell(int rank, float experience, float max) => string.Create(Invariant,
        $"{(rank >= 0 && rank < RankNames.Length ? RankNames[rank] : rank.ToString(Invariant))} {experience:0}/{max:0}");

    static readonly IFormatProvider Invariant = System.Globalization.CultureInfo.InvariantCulture;
}
