using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rankrunner.Desktop.Ads;
using Rankrunner.Desktop.Audio;
using Rankrunner.Desktop.Diagnostics;
using Rankrunner.Desktop.Input;
using Rankrunner.Desktop.Rendering;
using Rankrunner.Desktop.Text;
using Rankrunner.Desktop.Ui;
using Rankrunner.Engine;

namespace Rankrunner.Desktop;

/// <summary>The game in a window: input, one engine frame, sound, then the scene, 3D texts and UI drawn on top.</summary>
public sealed class DesktopApp : IDisposable
{
    public const string DefaultFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string DefaultTitleFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>Headings are drawn large (the menu's title is over 100 pixels high in a full-HD window).</summary>
    const int TitleFontSize = 96;
    public const int ExitNoDisplay = 3;

    readonly DesktopOptions _options;
    readonly GameHost _host;
    readonly SceneRenderer _scene;
    readonly UiLayout _layout = new();
    readonly SceneLookFinder _looks = new();
    readonly CodepointSet _codepoints = new();
    readonly PictureCache _pictures;
    readonly SoundPlayer _sound;
    readonly MusicPlayer _music;
    readonly DesktopInput _input;
    readonly InputScript? _script;
    readonly HouseAds? _ads;
    readonly HouseAdTexts _adTexts;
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

    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    internal DesktopApp(DesktopOptions options, GameHost host, InputScript? script)
    {
        _options = options;
        _host = host;
        _script = script;
        _scene = new SceneRenderer();
        _pictures = new PictureCache(host.Log) { ContentRoot = options.ContentDir };
        host.Audio.KeepHistory = false;
        _sound = new SoundPlayer(host.Log, enabled: !options.Bench && host.Config.GetBool("sound", true));
        _sound.MasterVolume = Math.Clamp(host.Config.GetFloat("masterVolume", 1f), 0f, 1f);
        _music = new MusicPlayer(host.Log, _sound, options.ContentDir);
        // A scripted or counted run plays the same whatever window has the focus.
        _input = new DesktopInput(host, _layout) { WatchFocus = script is null && options.Frames == 0 };
        _modes = new WindowModes(host, keepVSyncOff: options.Bench);
        // --fullscreen asks for this run only; the stored choice changes when the player switches.
        if (options.Fullscreen) host.Options.Fullscreen = true;
        _font = LoadFont();
        _shownScene = host.Scenes.Active;
        _sound.Prepare(host.Content.Sounds.Values);
        _text = new TextDrawer(_font);
        _titleFont = LoadTitleFont();
        if (_titleFont is not null) _headings = new TextDrawer(_titleFont);
        _ui = new UiRenderer(_text, _pictures) { Headings = _headings };
        _ads = host.Ads as HouseAds;
        _adTexts = _ads is null ? HouseAdTexts.None : HouseAdTexts.From(host.Content, host.Log);
        if (_ads is not null) _adsView = new HouseAdsView(_ads, _text, _adTexts);
    }

    public GameHost Host => _host;
    public SceneRenderer SceneRenderer => _scene;

    /// <summary>Opens the window and plays until it closes (or the asked number of frames has run).</summary>
    public static int Run(DesktopOptions options)
    {
        if (!HasDisplay())
        {
            Console.Error.WriteLine("rankrunner: no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set). " +
                                    "Run it from a desktop session, or headless under xvfb-run; --validate needs no window.");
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
        OpenWindow(options);
        using var host = GameHostFactory.Create(options, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), out var loader);
        int code = 1;
        if (GameHostFactory.LoadFirstScene(host, loader, options.Scene))
        {
            using var app = new DesktopApp(options, host, script);
            code = app.Loop();
        }
        Raylib.CloseWindow();
        return code;
    }

    internal static void OpenWindow(DesktopOptions options, bool vsync = true)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync && !options.Bench) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(800, options.Width), Math.Max(450, options.Height), "Rankrunner");
        Raylib.SetWindowMinSize(800, 450);
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    FontSet LoadFont()
    {
        _codepoints.AddContent(_host.Content);
        _codepoints.AddScene(_host.Scenes.Active);
        string path = _options.FontPath ?? _host.Config.Get("font", DefaultFont);
        return new FontSet(path, _codepoints, _host.Log);
    }

    /// <summary>The bold face of headings, ASCII only; none (headings take the main face) when it cannot load.</summary>
    FontSet? LoadTitleFont()
    {
        string path = _host.Config.Get("titleFont", DefaultTitleFont);
        if (!File.Exists(path))
        {
            _host.Log.Warn($"Title font '{path}' not found; headings use the main font.");
            return null;
        }
        var font = new FontSet(path, CodepointSet.Ascii(), _host.Log, TitleFontSize);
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
        _font = new FontSet(_options.FontPath ?? _host.Config.Get("font", DefaultFont), _codepoints, _host.Log);
        _text = new TextDrawer(_font);
        _ui = new UiRenderer(_text, _pictures) { Headings = _headings };
        if (_ads is not null) _adsView = new HouseAdsView(_ads, _text, _adTexts);
        old.Dispose();
    }

    int Loop()
    {
        int frame = 0;
        bool firstShown = false;
        while (!Raylib.WindowShouldClose() && !_host.QuitRequested)
        {
            frame++;
            bool last = _options.Frames > 0 && frame >= _options.Frames;
            if (_script is not null)
                while (_script.TryNext(frame, out var step))
                {
                    if (step.Kind == InputScript.Kind.Quit) last = true;
                    else if (step is { Kind: InputScript.Kind.Key, Key: Key.F3 }) _overlay.Visible = !_overlay.Visible;
                    else _input.Apply(step);
                }
            float dt = _options.Frames > 0 || _script is not null ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
            Step(dt, last ? _options.Screenshot : null);
            if (!firstShown)
            {
                firstShown = true;
                _host.Log.Info($"First frame {SinceProcessStart():0} ms after start-up.");
            }
            if (last) break;
        }
        return _host.Log.ErrorCount > 0 && _options.Frames > 0 ? 1 : 0;
    }

    /// <summary>One frame of the window: input, the game's frame, sound, drawing (and a screenshot if asked).</summary>
    public void Step(float dt, string? screenshot = null)
    {
        long bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        // The whole window frame, from the start of the last step to this one's (presenting included).
        long stepStart = Stopwatch.GetTimestamp();
        double windowFrameMs = Ms(_stepStart, stepStart);
        _stepStart = stepStart;
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) _modes.ToggleFullscreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _overlay.Visible = !_overlay.Visible;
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
            _input.PollCovered();
            _ads.CloseByKeys(_host.Input.Actions);
            _host.PumpAds();
        }
        else
        {
            // The press that closed an ad must not also press the button beneath it.
            if (!adTookClick) _input.Poll(dt);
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
        long t2 = Stopwatch.GetTimestamp();
        DrawTexts3D(w, h, look);
        _ui.Draw(_layout, _host.Input);
        _adsView?.Draw(w, h);
        if (_overlay.Visible)
        {
            _overlay.Add(_host, LastTimes, windowFrameMs, _lastWindowBytes, _scene.DrawCalls, _scene.InstancesDrawn, _scene.Culled);
            _overlay.Draw(_font.Font);
        }
        if (screenshot is not null) Capture(screenshot);
        long t3 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t4 = Stopwatch.GetTimestamp();
        LastTimes = new FrameTimes(Ms(t0, t1), Ms(t1, t2), Ms(t2, t3), Ms(t3, t4));
        _lastWindowBytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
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
        _sound.Dispose();
        _sceneTarget.Dispose();
        _font.Dispose();
        _titleFont?.Dispose();
        _pictures.Dispose();
        _scene.Dispose();
    }
}
