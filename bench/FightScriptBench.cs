using Rankrunner.Game;
using Rankrunner.Game.Tests.Playthrough;

namespace Rankrunner.Bench;

/// <summary>
/// Writes the playthrough bot's fights of Level 1 and Level 5 (its boss among them) as input scripts for the window
/// (`--script`), so a recording of the real game plays the same fight: the bot plays headless with the window's
/// seed, and every change of the stick and of each HUD button it makes is written on the frame it made it. The
/// scripts go to the folder in RANKRUNNER_FIGHT_SCRIPTS (default: the temp folder), one per level, ending a few
/// seconds into the results so their fanfare is heard, with the results' focus moved right and back by keys (the
/// menu's sounds; the bot never meets a menu).
/// </summary>
public static class FightScriptBench
{
    /// <summary>The seed the window is started with when it replays a script.</summary>
    public const int Seed = 1;

    const int Frames = 3 * 60 * 60;
    const int AfterResults = 4 * 60;

    public static void Run()
    {
        string dir = Environment.GetEnvironmentVariable("RANKRUNNER_FIGHT_SCRIPTS") is { Length: > 0 } d ? d : Path.GetTempPath();
        Directory.CreateDirectory(dir);
        foreach (var level in new[] { "Level1", "Level5" }) Write(level, Path.Combine(dir, $"fight-{level}.txt"));
    }

    static void Write(string levelName, string path)
    {
        using var t = new TestHost(Seed);
        var loader = GameComponents.Loader(Path.Combine(AppContext.BaseDirectory, "content"));
        loader.LoadConfig();
        loader.Install(t.Host);
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf(levelName));
        t.Host.Audio.KeepHistory = false;

        // Every button of the level, by the name a script calls it; a name two buttons share is left out.
        var buttons = new Dictionary<string, UiButton>();
        var shared = new HashSet<string>();
        var clicks = new Dictionary<UiButton, int>();
        var all = new List<UiButton>();
        foreach (var root in t.Host.Scenes.Active!.RootObjects) root.GetComponentsInChildren(all, true);
        foreach (var b in all)
        {
            string name = b.SceneObject.Name;
            if (!buttons.TryAdd(name, b)) shared.Add(name);
            clicks[b] = 0;
            b.Clicked += () => clicks[b]++;
        }
        foreach (var name in shared) buttons.Remove(name);
        var pressed = new Dictionary<UiButton, bool>();
        foreach (var b in buttons.Values) pressed[b] = false;
        var lines = new List<string> { $"# {levelName} fought by the playthrough bot; replay with --scene {levelName} --seed {Seed}" };
        float h = 0, v = 0;
        int frame = 1;

        void Note()
        {
            var input = t.Host.Input;
            if (input.Horizontal != h || input.Vertical != v)
            {
                (h, v) = (input.Horizontal, input.Vertical);
                lines.Add(FormattableString.Invariant($"frame {frame} axes {h:R} {v:R}")); // exact, so the window moves as the bot did
            }
            foreach (var (name, b) in buttons)
            {
                bool was = pressed[b], now = b.IsPressed;
                int clicked = clicks[b];
                clicks[b] = 0;
                if (!was && now) lines.Add($"frame {frame} press {name}");
                else if (was && !now) lines.Add($"frame {frame} release {name}");
                else if (clicked > 0) lines.Add($"frame {frame} tap {name}");
                pressed[b] = now;
            }
        }

        t.Step();
        Note();
        var bot = new LevelBot(t) { UseSkills = true };
        var track = t.Scene.Find("Music")?.GetComponent<MusicTrack>();
        var heard = new Dictionary<string, int>();
        int end = -1;
        while (frame < Frames && !bot.Dead && (end < 0 || frame < end))
        {
            frame++;
            if (end < 0) bot.Play(bot.Frames + 1);
            else t.Step();
            Note();
            if (track is not null)
            {
                heard.TryGetValue(track.Playing, out int n);
                heard[track.Playing] = n + 1;
            }
            if (end < 0 && bot.Finished)
            {
                end = frame + AfterResults;
                lines.Add($"frame {frame + 100} key Right");
                lines.Add($"frame {frame + 160} key Left");
            }
        }
        lines.Add($"frame {frame + 1} quit");
        // A script's commands go by frame; the focus moves were written ahead of the frames after them.
        var ordered = lines.Skip(1).OrderBy(l => int.Parse(l.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture)).Prepend(lines[0]);
        File.WriteAllLines(path, ordered);
        Console.WriteLine($"{levelName}: {frame} frames ({frame / 60f:0.0} s, {(bot.Finished ? "to the results" : bot.Dead ? "the hero died" : "unfinished")}), {lines.Count - 2} input changes: {path}");
        Console.WriteLine("  music: " + string.Join(", ", heard.Select(p => $"{p.Key} {p.Value / 60f:0.0} s")));
    }
}
