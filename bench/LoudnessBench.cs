using Rankrunner.Desktop.Audio;
using Rankrunner.Game;
using Rankrunner.Game.Tests.Playthrough;

namespace Rankrunner.Bench;

/// <summary>
/// Every shipped clip synthesised as the window does and measured: RMS over its sounding part from the layers'
/// own volumes (raw) and as shipped (with its recipe's loudness), its peak, and how far each clip sits from its
/// role's median, role by role, as heard: shipped RMS plus the mean volume the game plays it at while the
/// playthrough bot fights every level (for a clip the bot never plays, the volume its code or menu plays it at).
/// A clip's alternates are measured beside it.
/// </summary>
public static class LoudnessBench
{
    /// <summary>Which role each clip plays in the mix; a clip missing here is listed under "other".</summary>
    static readonly (string Role, string[] Clips)[] Roles =
    {
        ("footsteps", new[] { "footstep" }),
        ("weapons", new[] { "swordSwing", "shotgunBlast", "rifleShot", "arrowShot", "iceShot" }),
        ("hits", new[] { "enemyHit", "targetHit", "bone1", "bone2", "shatter", "splat", "boxBreak", "trapSnap", "hero_damage" }),
        ("blasts", new[] { "explosion", "flush", "laser", "laserCharge", "alarm", "siren" }),
        ("pickups", new[] { "coin", "pickup", "purchase", "sparkle", "secret", "chestOpen" }),
        ("world", new[] { "doorOpen", "cupboardDoor", "bombFuse", "flame", "wash", "poof", "chicken", "rat" }),
        ("stings", new[] { "skillReady", "skillUsed", "helperSummon", "helperLeave", "rankUp", "exitDoor", "deathScreen", "fanfare" }),
        ("ui", new[] { "uiFocus", "uiConfirm", "uiBack", "pause", "resume", "weaponSwitch", "refused", "errorBeep" }),
        ("calls", new[] { "birdChirp", "windGust", "cricketChirp", "waterDrip", "factoryClank", "neonBuzz" }),
        ("beds", new[] { "meadowBed", "forestBed", "farmBed", "keepBed", "factoryBed", "neonBed", "duskBed" }),
    };

    /// <summary>Volumes of the clips the bot's fights never play: the menus' 0.6, the cues' own, the intro's bed.</summary>
    static readonly Dictionary<string, float> Unplayed = new()
    {
        ["uiFocus"] = 0.6f, ["uiConfirm"] = 0.6f, ["uiBack"] = 0.6f, ["pause"] = 0.7f, ["resume"] = 0.7f,
        ["refused"] = 0.7f, ["weaponSwitch"] = 0.8f, ["skillReady"] = 0.7f, ["skillUsed"] = 0.8f,
        ["helperSummon"] = 0.8f, ["helperLeave"] = 0.8f, ["rankUp"] = 0.8f, ["exitDoor"] = 0.8f, ["duskBed"] = 0.6f,
    };

    public static void Run()
    {
        var loader = GameComponents.Loader(Path.Combine(AppContext.BaseDirectory, "content"));
        using var t = new TestHost();
        loader.Install(t.Host);
        var sounds = t.Host.Content.Sounds;
        var played = PlayedVolumes(loader);
        var seen = new HashSet<string>();
        double worst = 0;
        foreach (var (role, names) in Roles.Append(("other", sounds.Keys.Where(k => !Roles.Any(r => r.Clips.Contains(k))).ToArray())))
        {
            var rows = new List<(string Name, double Raw, double Shipped, double Peak, double Volume)>();
            foreach (var name in names)
            {
                if (!sounds.TryGetValue(name, out var clip)) continue;
                seen.Add(name);
                double volume = played.TryGetValue(name, out var v) ? 20 * Math.Log10(v.Sum / v.Count)
                    : Unplayed.TryGetValue(name, out var u) ? 20 * Math.Log10(u) : 0;
                rows.Add(Measure(name, clip.Recipe, volume));
                for (int a = 0; a < clip.Recipe.Alternates.Count; a++) rows.Add(Measure($"{name}.alt{a + 1}", clip.Recipe.Alternates[a], volume));
            }
            if (rows.Count == 0) continue;
            static List<double> Sorted(IEnumerable<double> v) => v.Order().ToList();
            var raw = Sorted(rows.Select(r => r.Raw + r.Volume));
            var heard = Sorted(rows.Select(r => r.Shipped + r.Volume));
            double median = heard[heard.Count / 2];
            Console.WriteLine($"{role}: heard raw {raw[0]:0.0}…{raw[^1]:0.0} dBFS ({raw[^1] - raw[0]:0.0} dB), shipped {heard[0]:0.0}…{heard[^1]:0.0} dBFS ({heard[^1] - heard[0]:0.0} dB), median {median:0.0}");
            foreach (var r in rows)
            {
                double h = r.Shipped + r.Volume;
                Console.WriteLine($"  {r.Name,-18} clip raw {r.Raw,6:0.0} shipped {r.Shipped,6:0.0} peak {r.Peak,5:0.0} | played at {r.Volume,5:0.0} dB: heard raw {r.Raw + r.Volume,6:0.0} shipped {h,6:0.0}, off the role {Math.Round(h - median, 1),5:+0.0;-0.0;0.0}");
                if (role != "other") worst = Math.Max(worst, Math.Abs(h - median));
            }
        }
        Console.WriteLine($"{seen.Count} of {sounds.Count} clips measured; the farthest from its role's median: {worst:0.0} dB");
    }

    /// <summary>Sum and count of the volumes each clip is played at while the bot fights every level.</summary>
    static Dictionary<string, (double Sum, int Count)> PlayedVolumes(ContentLoader loader)
    {
        var volumes = new Dictionary<string, (double Sum, int Count)>();
        for (int level = 0; ; level++)
        {
            using var t = new TestHost(1);
            loader.Install(t.Host);
            if (level >= t.Host.Scenes.BuildList.Count) break;
            if (!t.Host.Scenes.BuildList[level].Name.StartsWith("Level", StringComparison.Ordinal)) continue;
            t.Host.Scenes.LoadNow(level);
            t.Step();
            var bot = new LevelBot(t) { UseSkills = true };
            for (int f = 0; f < 3 * 60 * 60 && !bot.Finished && !bot.Dead; f++) bot.Play(bot.Frames + 1);
            foreach (var p in t.Host.Audio.History)
            {
                volumes.TryGetValue(p.Clip.Name, out var v);
                volumes[p.Clip.Name] = (v.Sum + p.Volume, v.Count + 1);
            }
        }
        return volumes;
    }

    static (string, double, double, double, double) Measure(string name, SoundRecipe recipe, double volume)
    {
        var raw = SoundSynth.Render(new SoundRecipe { Duration = recipe.Duration, Layers = recipe.Layers });
        var shipped = SoundSynth.Render(recipe);
        static double Db(float v) => v > 0 ? 20 * Math.Log10(v) : double.NegativeInfinity;
        return (name, Db(SoundSynth.Rms(raw)), Db(SoundSynth.Rms(shipped)), Db(shipped.Max(MathF.Abs)), volume);
    }
}
