/*
 * Turns the command line into one job and hands it on: checking content, writing a starter level,
 * judging a screenshot, replaying a run, benchmarking or playing. Run declares the options and
 * gives the root command one action, which does its work only when the parsed arguments are
 * invoked. Inside that action the order matters: settings come first, because they help choose the
 * content folder, then the jobs that need only that folder or a file, then the checks on the
 * remaining arguments, and last the options record for the replay, the benches or the game. The
 * first job that applies returns, and its number becomes the exit code.
 */
using System.CommandLine;
using System.Globalization;
using Rankrunner.Engine;
using Rankrunner.Game;

namespace Rankrunner.Desktop;

/// <summary>The rankrunner command: play the game in a window, or check the content with --validate.</summary>
public static class CommandLine
{
    /// <summary>
    /// Returns the process's exit code. An argument refused by the checks in the action gives 2
    /// with the reason on the error stream; the other codes come from the job that ran.
    /// </summary>
    public static int Run(string[] args)
    {
        // Each option object is also the key the action reads its value by, so a new option needs
        // three places: a declaration here, an entry in the root command's list, and a GetValue in
        // the action.
        var validate = new Option<bool>("--validate") { Description = "Check all content and exit (non-zero on any fault) without opening a window." };
        var content = new Option<string?>("--content") { Description = "Content folder (default: the one next to the executable)." };
        var scene = new Option<string?>("--scene") { Description = "Scene to start in, by name or build index (default: the main menu, build index 0; Demo is the drawing test bed)." };
        // Not nullable, so leaving it out reads as 0, the same as --frames 0; the screenshot and
        // start-bench defaults further down rely on that to tell that no count was asked for.
        var frames = new Option<int>("--frames") { Description = "Quit after this many frames (each a fixed 1/60 s)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame to this file." };
        var windowed = new Option<string?>("--windowed") { Description = "Window size as WxH (default 1280x720; at least 800x450)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 switches)." };
        var lang = new Option<string?>("--lang") { Description = "Language code instead of the system's (en, ru, tr, ar...)." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for stored progress (default: $XDG_DATA_HOME/rankrunner)." };
        // Nullable so that --seed 0 stays a real seed; only a missing option falls back to the
        // clock's tick count.
        var seed = new Option<int?>("--seed") { Description = "Seed for the game's random numbers." };
        var script = new Option<string?>("--script") { Description = "File of scripted input (see docs/ARCHITECTURE.md)." };
        // One value per --set: in "--set a=1 b=2" the second pair is not taken as a setting; it
        // needs its own --set.
        var set = new Option<string[]>("--set") { Description = "Override a setting: --set name=value (repeatable).", AllowMultipleArgumentsPerToken = false };
        var bench = new Option<bool>("--bench") { Description = "Measure frame times, allocations and start-up with 1,000 shapes, and compare with a bare drawing loop." };
        var benchLevels = new Option<bool>("--bench-levels") { Description = "Measure the main menu and every level in the window: load time, frame time and allocations with the hero running." };
        var font = new Option<string?>("--font") { Description = "TTF font for all texts (default: DejaVu Sans)." };
        var check = new Option<string?>("--check-screenshot") { Description = "Report whether a PNG holds a real picture (not blank or one colour) and exit." };
        var replay = new Option<string?>("--replay") { Description = "Play a kept run (a .rrun file from the data folder's runs/) back to its end." };
        var headless = new Option<bool>("--headless") { Description = "With --replay: play it without a window and say whether it reached the recorded end." };
        var watch = new Option<bool>("--watch") { Description = "Live reload: watch content/ and reload the running scene when a file changes; content faults show in the window (also the setting watch=true)." };
        var newLevel = new Option<string?>("--new-level") { HelpName = "NAME", Description = "Write a starter level to content/scenes/NAME.json, list it in build.json after the last level, and exit (never overwrites)." };
        var debugViews = new Option<string?>("--debug-views") { HelpName = "LIST", Description = "Debug views on at start: nav, colliders, sniper, hero or all, comma-separated (also the setting debugViews). Keys in play: " + Debug.DebugKeys.Help + "." };
        var version = new Option<bool>("--version") { Description = "Print the game's version and the commit it was built from, and exit." };
        var benchStart = new Option<bool>("--bench-start") { Description = "Print the start's timeline, from the process's start to the first frame shown (content read, window open, first scene built...), and quit after the first frame unless --frames says more." };
        var realtime = new Option<bool>("--realtime") { Description = "Play --frames and --script runs at 60 frames a second of wall time, not as fast as the machine goes, so their sound plays as a player hears it." };
        var root = new RootCommand("Rankrunner: a hero runs through levels, fights, collects coins and climbs ranks. In play: F3 frame figures (time by stage, draw calls, bytes); debug views F4 navigation, F5 colliders and triggers, F6 sniper ray, F7 hero state (see --debug-views).")
        {
            validate, content, scene, frames, screenshot, windowed, fullscreen, lang, dataDir, seed, script, set, bench, benchLevels, font, check,
            watch, newLevel, debugViews, replay, headless, realtime, benchStart,
        };
        // Ours prints the commit too; the library's own prints only the assembly's stamp.
        foreach (var builtIn in root.Options.OfType<VersionOption>().ToList()) root.Options.Remove(builtIn);
        // Added only after the library's option is gone, since both answer to --version; that is
        // why it is not in the list above.
        root.Options.Add(version);
        root.SetAction(result =>
        {
            // Answered before any config or content folder is looked at, so the version does not
            // depend on either.
            if (result.GetValue(version))
            {
                Console.Out.WriteLine(BuildVersion.Describe());
                return 0;
            }
            var settings = new List<KeyValuePair<string, string>>();
            // Holds the first malformed pair only. It is reported further down, so the jobs that
            // return earlier run in spite of it.
            string? badSet = null;
            foreach (var pair in result.GetValue(set) ?? Array.Empty<string>())
            {
                int eq = pair.IndexOf('=');
                // Splits at the first '=', so "a=b=c" sets a to "b=c" and "a=" sets a to an empty
                // value. "=x" has no name (eq is 0) and "abc" has no sign (eq is -1); both are
                // refused.
                if (eq > 0) settings.Add(new(pair[..eq], pair[(eq + 1)..]));
                else badSet ??= pair;
            }
            // Read once: whether to watch (config.json, then RANKRUNNER_watch, then --set watch=) and the views.
            var shippedConfig = GameHostFactory.LoadConfig(ContentPaths.Default(), settings);
            // The setting has to come from the default folder's config: the folder to use is
            // chosen from this answer, so its own config cannot be asked yet.
            bool watching = result.GetValue(watch) || GameSettings.Watch.Get(shippedConfig);
            // The level maker's commands work on the folder they edit, not on a build's copy of it.
            string dir = result.GetValue(content) ?? (watching || result.GetValue(newLevel) is not null ? ContentPaths.Source() : ContentPaths.Default());
            // These three return before the size, --set, views and frame count are checked. When
            // several are given the first in this order wins: --validate with --new-level writes
            // no level.
            if (result.GetValue(validate)) return Validator.Run(dir, Console.Out, Console.Error);
            if (result.GetValue(newLevel) is { } levelName) return NewLevel(dir, levelName);
            if (result.GetValue(check) is { } png) return ScreenshotCheck.Run(png, Console.Out, Console.Error);

            // The defaults survive only without --windowed: the && then skips the parse, which
            // would otherwise overwrite both through its out parameters.
            int w = 1280, h = 720;
            if (result.GetValue(windowed) is { } size && !TryParseSize(size, out w, out h))
            {
                Console.Error.WriteLine(SizeProblem(size));
                return 2;
            }
            if (badSet is not null)
            {
                Console.Error.WriteLine($"--set: '{badSet}' is not name=value.");
                return 2;
            }
            var views = Game.Debug.DebugView.None;
            // The option beats the setting. Unlike the watch setting, this one follows the chosen
            // folder, so the config is read again when that is not the default. An empty list
            // parses to no views.
            string viewList = result.GetValue(debugViews) ?? GameSettings.DebugViews.Get(dir == ContentPaths.Default() ? shippedConfig : GameHostFactory.LoadConfig(dir, settings));
            if (!Debug.DebugKeys.TryParse(viewList, out views, out string unknownView))
            {
                Console.Error.WriteLine($"--debug-views: '{unknownView}' is not a view (nav, colliders, sniper, hero, all).");
                return 2;
            }
            int frameCount = result.GetValue(frames);
            if (frameCount < 0)
            {
                Console.Error.WriteLine("--frames: must be 0 or more.");
                return 2;
            }
            var options = new DesktopOptions
            {
                ContentDir = dir,
                Scene = result.GetValue(scene),
                Frames = frameCount,
                Screenshot = result.GetValue(screenshot),
                Width = w,
                Height = h,
                Fullscreen = result.GetValue(fullscreen),
                Language = result.GetValue(lang),
                DataDir = result.GetValue(dataDir),
                Seed = result.GetValue(seed) ?? Environment.TickCount,
                ScriptFile = result.GetValue(script),
                Settings = settings,
                Bench = result.GetValue(bench),
                FontPath = result.GetValue(font),
                Watch = watching,
                DebugViews = views,
                ReplayFile = result.GetValue(replay),
                Headless = result.GetValue(headless),
                Realtime = result.GetValue(realtime),
                BenchStart = result.GetValue(benchStart),
            };
            // A replay takes precedence over both benches, whose branches come after this block.
            if (options.ReplayFile is { } replayFile)
            {
                if (ReplayRun.Load(replayFile, dir, Console.Error) is not { } run) return ReplayRun.Refused;
                // Must replace the options before the try: the finally removes the data folder
                // named by the options For returns, whether the run ends, returns early or throws.
                options = ReplayRun.For(options, run);
                try
                {
                    if (options.Headless) return ReplayRun.Headless(options, run, Console.Out);
                    // Without a frame count the picture is of the run's end; a run of no frames
                    // still plays one so there is something to write.
                    if (options.Screenshot is not null && options.Frames == 0) options = options with { Frames = Math.Max(1, run.FrameCount) };
                    return DesktopApp.Run(options, run);
                }
                finally
                {
                    ReplayRun.RemoveDataDir(options.DataDir!);
                }
            }
            // A picture alone needs just one frame. With a script the count stays 0, so the script
            // is not cut off after its first frame.
            if (options.Screenshot is not null && options.Frames == 0 && options.ScriptFile is null) options = options with { Frames = 1 };
            if (options.BenchStart && options.Frames == 0 && options.ScriptFile is null) options = options with { Frames = 1 };
            // With both bench options given, the level bench runs and the shape bench does not.
            if (result.GetValue(benchLevels)) return LevelRenderBench.Run(options, Console.Out);
            return options.Bench ? RenderBench.Run(options, Console.Out) : DesktopApp.Run(options);
        });
        return root.Parse(args).Invoke();
    }

    /// <summary>What is wrong with a --windowed size that <see cref="TryParseSize"/> refused.</summary>
    public static string SizeProblem(string text)
    {
        // Tells a wrong shape from a wrong size by repeating the parse without the limits:
        // "640x480" is shaped but too small, "1280" is not shaped. A number too large for an int
        // fails to parse, so it too is reported as badly shaped.
        var parts = text.ToLowerInvariant().Split('x');
        bool shaped = parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out _)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out _);
        return shaped
            ? $"--windowed: '{text}' is outside the sizes the window takes: at least 800x450, at most 16384x16384."
            : $"--windowed: '{text}' is not WIDTHxHEIGHT (for example 1280x720).";
    }

    static int NewLevel(string contentDir, string name)
    {
        // Create returns null on success or the reason it refused, which gives exit code 1 here;
        // its progress lines go to standard output.
        string? refused = Game.Authoring.StarterLevel.Create(contentDir, name, Console.Out.WriteLine);
        if (refused is not null)
        {
            Console.Error.WriteLine($"--new-level: {refused}");
            return 1;
        }
        Console.Out.WriteLine($"Open it with:  rankrunner --scene {name} --watch");
        Console.Out.WriteLine("Check it with: rankrunner --validate   (its card on the main menu's levels page is yours to add)");
        return 0;
    }

    /// <summary>
    /// True only for two whole numbers within the limits, both ends included. On false the out
    /// values are not to be used: "640x480" leaves 640 and 480 in them, "abcx720" leaves zeros.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.ToLowerInvariant().Split('x');
        // NumberStyles.None takes digits only, so signs and spaces are refused: "-1280x720" and
        // "1280 x 720" both fail. Lower-casing first lets "1280X720" pass, and the length test
        // turns away "1280x720x2".
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width >= 800 && height >= 450 && width <= 16384 && height <= 16384;
    }
}
