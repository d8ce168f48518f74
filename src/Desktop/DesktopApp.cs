using System.Diagnostics;
using Rankrunner.Desktop.Ads;
using Rankrunner.Desktop.Audio;
using Rankrunner.Desktop.Debug;
using Rankrunner.Desktop.Diagnostics;
using Rankrunner.Desktop.Input;
using Rankrunner.Desktop.Rendering;
using Rankrunner.Desktop.Text;
using Rankrunner.Desktop.Ui;
using Rankrunner.Engine;
using Rankrunner.Game;
using Raylib_cs;

namespace Rankrunner.Desktop;

/// <summary>The game in a window: input, one engine frame, sound, then the scene, 3D texts and UI drawn on top.</summary>
public sealed class DesktopApp : IDisposable
{
    public static readonly string DefaultFont = FontFiles.Find(FontFiles.Regular);
    public static readonly string DefaultTitleFont = FontFiles.Find(FontFiles.Bold);

    public const int ExitNoDisplay = 3;

    readonly DesktopOptions _options;
    readonly GameHost _host;
    readonly SceneRenderer _scene;
    readonly UiLayout _layout = new();
    readonly SceneLookFinder _looks = new();
    readonly CodepointSet _codepoints;
    readonly PictureCache _pictures;
    readonly SoundPlayer _sound;
    readonly MusicPlayer _music;
    readonly DesktopInput _input;
    readonly InputScript? _script;
    readonly HouseAds? _ads;
    HouseAdTexts _adTexts;
    readonly WindowModes _modes;
    readonly ScaledSceneTarget _sceneTarget = new();
    readonly WorldTextDrawer _worldTexts = new();
    readonly FrameOverlay _overlay = new();
    long _stepStart = Stopwatch.GetTimestamp();
    long _lastWindowBytes;
    HouseAdsView? _adsView;
    FontSet _font;
    readonly FontSet? _titleFont;
    readonly TextDrawer? _headings;
    TextDrawer _text;
    UiRenderer _ui;
    Scene? _shownScene;
    readonly DebugOverlay _debug;
    readonly LiveReload? _reload;
    readonly ContentWatcher? _watcher;
    readonly FaultPanel? _faults;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    bool _replayTold;
    readonly BackgroundValidation? _validation;
    bool _validationTold;

    /// <summary>A display the window can open on answers (<see cref="DisplayCheck"/>).</summary>
    public static bool HasDisplay() => DisplayCheck.Problem() is null;

    internal DesktopApp(DesktopOptions options, GameHost host, InputScript? script, LiveReload? reload = null, StartLoad? start = null)
    {
        _options = options;
        _validation = start?.Validation;
        _codepoints = start?.Codepoints ?? new CodepointSet();
        _host = host;
        _script = script;
        _scene = new SceneRenderer();
        _pictures = new PictureCache(host.Log) { ContentRoot = options.ContentDir };
        host.Audio.KeepHistory = false;
        _sound = new SoundPlayer(host.Log, enabled: !options.Bench && GameSettings.Sound.Get(host.Config));
        _sound.MasterVolume = Math.Clamp(GameSettings.WindowVolume.Get(host.Config), 0f, 1f);
        _sound.Mixer.Solo = SoloBus(host);
        StartTimeline.Mark("sound device up");
        _music = new MusicPlayer(host.Log, _sound, options.ContentDir, start?.MusicPieces);
        // A scripted or counted run plays the same whatever window has the focus.
        _input = new DesktopInput(host, _layout) { WatchFocus = script is null && options.Frames == 0 };
        _modes = new WindowModes(host, keepVSyncOff: options.Bench);
        // --fullscreen asks for this run only; the stored choice changes when the player switches.
        if (options.Fullscreen) host.Options.Fullscreen = true;
        _font = start?.Font is { } atlas ? new FontSet(atlas, host.Log) : LoadFont();
        _shownScene = host.Scenes.Active;
        _sound.Prepare(host.Content.Sounds.Values);
        _text = new TextDrawer(_font);
        _titleFont = start?.Font is null ? LoadTitleFont() : TitleFontFrom(start.TitleFont);
        if (_titleFont is not null) _headings = new TextDrawer(_titleFont);
        _ui = new UiRenderer(_text, _pictures) { Headings = _headings };
        _ads = host.Ads as HouseAds;
        // Held on the faults at start, there is no content yet to take the ads' words from; the first good load brings them.
        _adTexts = _ads is null || reload is { HasGoodScene: false } ? HouseAdTexts.None : HouseAdTexts.From(host.Content, host.Log);
        if (_ads is not null) _adsView = new HouseAdsView(_ads, _text, _adTexts);
        _debug = new DebugOverlay(new Rankrunner.Game.Debug.DebugViews(host) { On = options.DebugViews });
        StartTimeline.Mark("fonts uploaded, UI made");
        if (reload is not null)
        {
            _reload = reload;
            _faults = new FaultPanel(reload);
            reload.Reloaded += OnReloaded;
            try
            {
                _watcher = new ContentWatcher(reload.Root);
                host.Log.Info($"Watching {reload.Root}: saved changes reload the running scene.");
            }
            catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
            {
                host.Log.Warn($"Cannot watch {reload.Root} ({e.Message}); live reload is off.");
            }
        }
    }

    /// <summary>New content is in place: its sounds are synthesised and its characters rasterised before they are needed.</summary>
    void OnReloaded()
    {
        _sound.Prepare(_host.Content.Sounds.Values);
        _pictures.Forget();
        if (_ads is not null)
        {
            _adTexts = HouseAdTexts.From(_host.Content, _host.Log);
            _adsView = new HouseAdsView(_ads, _text, _adTexts);
        }
        _codepoints.AddContent(_host.Content);
        _shownScene = null;
    }

    /// <summary>The "soloBus" setting: one bus of the mix heard alone (for measuring it), or none.</summary>
    static AudioChannel? SoloBus(GameHost host)
    {
        string name = GameSettings.SoloBus.Get(host.Config);
        if (name.Length == 0) return null;
        if (Enum.TryParse<AudioChannel>(name, ignoreCase: true, out var bus) && Enum.IsDefined(bus)) return bus;
        host.Log.Warn($"soloBus: '{name}' is not a bus (Music, Effects, Ambience, Ui); every bus is heard.");
        return null;
    }

    public GameHost Host => _host;
    public SceneRenderer SceneRenderer => _scene;

    /// <summary>Opens the window and plays until it closes (or the asked number of frames has run).</summary>
    public static int Run(DesktopOptions options, InputRecording? replay = null)
    {
        if (DisplayCheck.Problem() is { } noWindow)
        {
            Console.Error.WriteLine("rankrunner: " + noWindow);
            return ExitNoDisplay;
        }
        InputScript? script = null;
        if (options.ScriptFile is { } scriptFile)
        {
            try { script = InputScript.Parse(File.ReadAllText(scriptFile), scriptFile); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"rankrunner: {e.Message}");
                return 2;
            }
        }
        StartTimeline.Mark("display checked");
        // With live reload the content is read by the reload itself, so a fault at start opens on the fault panel.
        bool watch = options.Watch && options.Scene != Demo.DemoScene.Name;
        // The content, the first scene and the fonts are made on a worker while this thread opens the window.
        var windowSize = new TaskCompletionSource<(int, int)>(TaskCreationOptions.RunContinuationsAsynchronously);
        var starting = Task.Run(() => StartLoad.Run(options, replay, watch, windowSize.Task));
        if (!OpenWindow(options))
        {
            windowSize.SetCanceled();
            starting.GetAwaiter().GetResult().Host.Dispose();
            return ExitNoDisplay;
        }
        windowSize.SetResult((Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
        StartTimeline.Mark("window open");
        var start = starting.GetAwaiter().GetResult();
        using var host = start.Host;
        int code = 1;
        LiveReload? reload = null;
        if (watch)
        {
            reload = new LiveReload(host, () => GameHostFactory.NewLoader(options.ContentDir), () => GameHostFactory.LoadConfig(options.ContentDir, options.Settings));
            reload.Start(options.Scene);
        }
        if (reload is not null || start.SceneStarted)
        {
            using var app = new DesktopApp(options, host, script, reload, start);
            code = app.Loop();
        }
        Raylib.CloseWindow();
        return code;
    }

    /// <summary>
    /// Opens the window; false when the display refused it after all (it went away since it was checked): the
    /// drawing library has then no window, and any further call into it would crash.
    /// </summary>
    internal static bool OpenWindow(DesktopOptions options, bool vsync = true)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync && !options.Bench) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // Opened as "Rankrunner", the window's class is that (X11 takes it from the first title), so the desktop
        // matches it to the menu entry; the title then says the version.
        Raylib.InitWindow(Math.Max(800, options.Width), Math.Max(450, options.Height), "Rankrunner");
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine($"rankrunner: the display '{Environment.GetEnvironmentVariable("DISPLAY")}' did not open the window (it may have closed since it was checked).");
            return false;
        }
        Raylib.SetWindowTitle("Rankrunner " + BuildVersion.Version);
        Raylib.SetWindowMinSize(800, 450);
        Raylib.SetExitKey(KeyboardKey.Null);
        SetWindowIcon();
        return true;
    }

    /// <summary>The game's emblem on the window (task bar, window switcher), from the icons beside the executable.</summary>
    static void SetWindowIcon()
    {
        string file = Path.Combine(AppContext.BaseDirectory, "icons", "rankrunner-64.png");
        if (!File.Exists(file)) return;
        var icon = Raylib.LoadImage(file);
        if (icon.Width > 0) Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    string FontSetting(ConfigText setting, string shipped) => setting.Get(_host.Config) is { Length: > 0 } file ? file : shipped;

    FontSet LoadFont()
    {
        _codepoints.AddContent(_host.Content);
        _codepoints.AddScene(_host.Scenes.Active);
        string path = _options.FontPath ?? FontSetting(GameSettings.Font, DefaultFont);
        return new FontSet(path, _codepoints, _host.Log);
    }

    /// <summary>The bold face of headings, ASCII only; none (headings take the main face) when it cannot load.</summary>
    FontSet? LoadTitleFont()
    {
        string path = FontSetting(GameSettings.TitleFont, DefaultTitleFont);
        return TitleFontFrom(File.Exists(path) ? FontAtlas.Rasterise(path, CodepointSet.Ascii().ToArray(), StartLoad.TitleFontSize) : null);
    }

    FontSet? TitleFontFrom(FontAtlas? atlas)
    {
        if (atlas is null)
        {
            _host.Log.Warn($"Title font '{FontSetting(GameSettings.TitleFont, DefaultTitleFont)}' not found; headings use the main font.");
            return null;
        }
        var font = new FontSet(atlas, _host.Log);
        if (!font.IsFallback) return font;
        font.Dispose();
        return null;
    }

    /// <summary>A new scene may bring characters the font lacks: rasterise it again then (rare, at scene load).</summary>
    void OnSceneShown(Scene? scene)
    {
        _shownScene = scene;
        if (!_codepoints.AddScene(scene) || _font.IsFallback) return;
        var old = _font;
        _font = new FontSet(_options.FontPath ?? FontSetting(GameSettings.Font, DefaultFont), _codepoints, _host.Log);
        _text = new TextDrawer(_font);
        _ui = new UiRenderer(_text, _pictures) { Headings = _headings };
        if (_ads is not null) _adsView = new HouseAdsView(_ads, _text, _adTexts);
        old.Dispose();
    }

    int Loop()
    {
        int frame = 0;
        bool firstShown = false;
        bool fixedStep = _options.Frames > 0 || _script is not null;
        long started = Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose() && !_host.QuitRequested)
        {
            frame++;
            if (fixedStep && _options.Realtime && frame > 1) Pace(started, frame - 1);
            bool last = _options.Frames > 0 && frame >= _options.Frames;
            if (_script is not null)
                while (_script.TryNext(frame, out var step))
                {
                    if (step.Kind == InputScript.Kind.Quit) last = true;
                    else _input.Apply(step);
                }
            float dt = fixedStep ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
            Step(dt, last ? _options.Screenshot : null);
            if (_host.Replay.Ended && !_replayTold)
            {
                _replayTold = true;
                _host.Log.Info(ReplayRun.Verdict(_host.Replay.Recording!, _host));
            }
            if (!firstShown)
            {
                firstShown = true;
                // The pace counts from the end of the first frame, so loading is not made up by hurrying.
                started = Stopwatch.GetTimestamp();
                StartTimeline.Mark("first frame shown");
                _host.Log.Info($"First frame {SinceProcessStart():0} ms after start-up.");
                if (_options.BenchStart) Console.Out.Write(StartTimeline.Describe());
            }
            if (_validation is { IsDone: true } && !_validationTold && !ValidationPassed()) return 1;
            if (last) break;
        }
        // A run shorter than the check still ends with its verdict: faulty content fails it.
        if (_validation is not null && !_validationTold && !ValidationPassed()) return 1;
        return _host.Log.ErrorCount > 0 && _options.Frames > 0 ? 1 : 0;
    }

    /// <summary>
    /// The check of every content file, finished (waits for it): with any fault the game closes, every fault in
    /// the log, as a faulty content folder has always stopped the start.
    /// </summary>
    bool ValidationPassed()
    {
        _validationTold = true;
        var report = _validation!.Report;
        if (report.Ok) return true;
        _host.Log.Error(new ContentException(report.Faults).Message);
        return false;
    }

    /// <summary>
    /// Waits until <paramref name="frames"/> sixtieths of a second have passed since <paramref name="started"/>: a
    /// fixed-step run then keeps a player's pace, and its game time the sound device's. Sleeps most of the wait and
    /// spins the last moment, since a sleep may overshoot; a frame that ran late is made up by the next ones.
    /// </summary>
    static void Pace(long started, int frames)
    {
        double due = frames / 60.0;
        while (true)
        {
            double left = due - Stopwatch.GetElapsedTime(started).TotalSeconds;
            if (left <= 0) return;
            if (left > 0.002) Thread.Sleep((int)((left - 0.0015) * 1000));
            else Thread.SpinWait(200);
        }
    }

    /// <summary>One frame of the window: input, the game's frame, sound, drawing (and a screenshot if asked).</summary>
    public void Step(float dt, string? screenshot = null)
    {
        long bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        // The whole window frame, from the start of the last step to this one's (presenting included).
        long stepStart = Stopwatch.GetTimestamp();
        double windowFrameMs = Ms(_stepStart, stepStart);
        _stepStart = stepStart;
        if (_input.WindowKeyPressed(Key.F11)) _modes.ToggleFullscreen();
        if (_input.WindowKeyPressed(Key.F3)) _overlay.Visible = !_overlay.Visible;
        DebugKeys.Poll(_debug.Views, _input);
        if (_reload is not null) Watch();
        _modes.Apply();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        _host.Screen.Width = w;
        _host.Screen.Height = h;
        long t0 = Stopwatch.GetTimestamp();
        // A click on an ad is the ad's; a full-window ad holds the game still, as on a phone.
        bool adTookClick = false;
        // A captured cursor (the sniper view's mouse aim) is nowhere on screen: its clicks are shots, never the ad's.
        if (_ads is not null && !_input.CursorCaptured && Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            var at = Raylib.GetMousePosition();
            adTookClick = _ads.Click(at.X, at.Y, w, h);
        }
        if (_ads is { CoversWindow: true })
        {
            _host.Recorder.NoteInterruption();
            _input.PollCovered();
            _ads.CloseByKeys(_host.Input.Actions);
            _host.PumpAds();
        }
        else
        {
            // The press that closed an ad must not also press the button beneath it.
            // A replay gives the recorded input in place of the devices until it ends.
            if (!adTookClick && !_host.Replay.IsPlaying) _input.Poll(dt);
            _host.Frame(dt);
        }
        _sound.Update(_host.Audio, _host.MainCamera);
        _music.Update(_host);
        var scene = _host.Scenes.Active;
        if (scene != _shownScene) OnSceneShown(scene);
        _text.BeginFrame(scene);
        _headings?.BeginFrame(scene);
        // The house ads have no banner, so no strip is kept free at the top of the window.
        _layout.Update(scene, w, h, 0f, _host.Input.ShowTouchControls);

        long t1 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        // The options may draw the scene at a lower resolution; the 3D texts and the UI stay sharp.
        int renderScale = _options.Bench ? 100 : _host.Options.RenderScale;
        var look = SceneRenderer.LookOf(scene, _looks);
        if (renderScale < 100)
        {
            var (sw, sh) = _sceneTarget.Begin(w, h, renderScale);
            _scene.Draw(_host, look, sw, sh);
            _sceneTarget.End(w, h);
        }
        else _scene.Draw(_host, look, w, h);
        _debug.Views.Gather();
        if (_scene.Camera is not null) _debug.DrawWorld(_scene.LastCamera);
        long t2 = Stopwatch.GetTimestamp();
        DrawTexts3D(w, h, look);
        _ui.Draw(_layout, _host.Input);
        _adsView?.Draw(w, h);
        if (_overlay.Visible)
        {
            _overlay.Add(_host, LastTimes, windowFrameMs, _lastWindowBytes, _scene.DrawCalls, _scene.InstancesDrawn, _scene.TrianglesDrawn, _scene.Culled);
            _overlay.Draw(_font.Font);
        }
        _debug.DrawText(_text, w, h, below: _overlay.Bottom);
        _faults?.Draw(_text, w, h);
        if (screenshot is not null) Capture(screenshot);
        long t3 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t4 = Stopwatch.GetTimestamp();
        LastTimes = new FrameTimes(Ms(t0, t1), Ms(t1, t2), Ms(t2, t3), Ms(t3, t4));
        _lastWindowBytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
    }

    /// <summary>Hands the files changed since the last frame to the live reload, which swaps the scene once they settle.</summary>
    void Watch()
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (_watcher is not null)
            while (_watcher.TryTake(out var file)) _reload!.NotifyChanged(file, now);
        _reload!.Update(now);
    }

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Where the last frame's time went: game frame and layout, 3D submission, overlay, finishing and presenting.</summary>
    public readonly record struct FrameTimes(double Game, double Scene, double Overlay, double Present);

    public FrameTimes LastTimes { get; private set; }

    /// <summary>Bytes the last window frame allocated, the game's frame included.</summary>
    public long LastWindowBytes => _lastWindowBytes;

    /// <summary>F3's overlay of frame figures.</summary>
    public FrameOverlay Overlay => _overlay;

    // No banner strip: world texts may use the whole view down from the top edge.
    void DrawTexts3D(int w, int h, SceneLook look)
    {
        if (_scene.Camera is { } cam) _worldTexts.Draw(_text, _scene.Texts, cam, _host.Physics, _layout, look, w, h, 0f);
    }

    void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (!Raylib.ExportImage(image, full)) _host.Log.Error($"Screenshot could not be written to '{full}'.");
        Raylib.UnloadImage(image);
    }

    /// <summary>Milliseconds since the process began (the runtime's own start-up included).</summary>
    public static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public void Dispose()
    {
        _watcher?.Dispose();
        _sound.Dispose();
        _sceneTarget.Dispose();
        _font.Dispose();
        _titleFont?.Dispose();
        _pictures.Dispose();
        _scene.Dispose();
    }
}
