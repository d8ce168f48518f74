using Rankrunner.Desktop.Diagnostics;
using Rankrunner.Desktop.Text;
using Rankrunner.Engine;
using Rankrunner.Game;

namespace Rankrunner.Desktop;

/// <summary>
/// The window's start that needs no window, done on a worker while the window opens: the host with its settings,
/// the content read, the first scene built, the fonts rasterised; and, beside it on a thread of its own, every
/// content file checked (<see cref="BackgroundValidation"/>). The window's thread then only uploads and draws.
/// </summary>
public sealed class StartLoad
{
    /// <summary>Headings are drawn large (the menu's title is over 100 pixels high in a full-HD window).</summary>
    public const int TitleFontSize = 96;

    StartLoad(GameHost host) => Host = host;

    public GameHost Host { get; }

    /// <summary>The first scene is active (its faults, or the content's, are in the log when not).</summary>
    public bool SceneStarted { get; private set; }

    /// <summary>The check of every content file, under way; none with live reload, which checks its own.</summary>
    public BackgroundValidation? Validation { get; private set; }

    /// <summary>The characters of the content and the first scene, and both faces rasterised for them.</summary>
    public CodepointSet? Codepoints { get; private set; }
    public FontAtlas? Font { get; private set; }
    public FontAtlas? TitleFont { get; private set; }

    /// <summary>The music pieces, read beside the fonts (the window's sound device plays them).</summary>
    public List<Engine.MusicPiece>? MusicPieces { get; private set; }

    /// <summary>
    /// Runs the start; <paramref name="windowSize"/> gives the opened window's size before the first scene is built
    /// (a recording keeps it), or is cancelled when the window did not open.
    /// </summary>
    public static StartLoad Run(DesktopOptions options, InputRecording? replay, bool watch, Task<(int Width, int Height)> windowSize)
    {
        var host = GameHostFactory.Create(options, options.Width, options.Height, out var loader, installContent: !watch, validate: false);
        var start = new StartLoad(host);
        try
        {
            if (replay is not null) host.Replay.Start(replay);
            // With live reload the content is read by the reload itself, on the window's thread.
            if (watch) return start;
            var recorder = host.Recorder;
            start.Validation = BackgroundValidation.Begin(options.ContentDir, () => _ = recorder.ContentVersion);
            if (loader is null) return start;
            // The content's characters are rasterised beside the first scene's build.
            var fonts = Task.Run(() => start.RasteriseFonts(options));
            var (width, height) = windowSize.GetAwaiter().GetResult();
            host.Screen.Width = width;
            host.Screen.Height = height;
            start.SceneStarted = GameHostFactory.LoadFirstScene(host, loader, options.Scene);
            StartTimeline.Mark("first scene built");
            fonts.GetAwaiter().GetResult();
            if (!start.SceneStarted) return start;
            // Loads after the first wait for the check, and a faulty level is refused.
            start.Validation.Guard(host);
            // A scene whose own texts bring new characters has the main face made again (the shipped ones do not).
            if (start.Codepoints!.AddScene(host.Scenes.Active))
                start.Font = FontAtlas.Rasterise(start.MainFontPath(options), start.Codepoints.ToArray(), FontSet.BaseSize);
            StartTimeline.Mark("fonts rasterised");
            return start;
        }
        catch (OperationCanceledException)
        {
            return start; // no window: nothing to start
        }
    }

    void RasteriseFonts(DesktopOptions options)
    {
        var codepoints = new CodepointSet();
        codepoints.AddContent(Host.Content);
        Codepoints = codepoints;
        // The two faces are independent: the title face is made beside the main one.
        string titlePath = FontPath(GameSettings.TitleFont, DesktopApp.DefaultTitleFont);
        var title = File.Exists(titlePath) ? Task.Run(() => FontAtlas.Rasterise(titlePath, CodepointSet.Ascii().ToArray(), TitleFontSize)) : null;
        Font = FontAtlas.Rasterise(MainFontPath(options), codepoints.ToArray(), FontSet.BaseSize);
        MusicPieces = Audio.MusicPlayer.LoadPieces(Host.Log, options.ContentDir);
        TitleFont = title?.GetAwaiter().GetResult();
    }

    string MainFontPath(DesktopOptions options) => options.FontPath ?? FontPath(GameSettings.Font, DesktopApp.DefaultFont);

    string FontPath(ConfigText setting, string shipped) => setting.Get(Host.Config) is { Length: > 0 } file ? file : shipped;
}
