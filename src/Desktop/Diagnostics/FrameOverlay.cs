using System.Numerics;
using System.Text.Unicode;
using Rankrunner.Engine;
using Raylib_cs;

namespace Rankrunner.Desktop.Diagnostics;

/// <summary>
/// F3's overlay: the frame's time by engine stage and by window step, the draw calls and the bytes allocated.
/// Figures are averaged over a quarter of a second so they can be read; the lines are written into fixed byte
/// buffers and drawn with the font's own drawing, so the overlay allocates nothing.
/// </summary>
public sealed unsafe class FrameOverlay
{
    const int LineBytes = 96;
    const double RefreshSeconds = 0.25;
    const float FontSize = 18f;
    const int StageLines = 9; // one per FrameStage
    const int LineCount = StageLines + 5;

    // Below the HUD's top row (health, coins, shop), so both stay readable.
    const int Top = 124;

    readonly byte[][] _lines = new byte[LineCount][];
    readonly double[] _stageSum = new double[StageLines];
    double _frameSum, _gameSum, _sceneSum, _overlaySum, _presentSum, _elapsed;
    long _maxBytes, _maxGameBytes;
    int _frames, _drawCalls, _instances, _triangles, _culled;

    public FrameOverlay()
    {
        for (int i = 0; i < LineCount; i++) _lines[i] = new byte[LineBytes];
        Done(0, Utf8.TryWrite(Line(0), Inv, $"F3: measuring...", out int w1), w1);
    }

    public bool Visible { get; set; }

    /// <summary>Adds one window frame's figures (its total, its window steps, the renderer's counts, bytes allocated).</summary>
    public void Add(GameHost host, DesktopApp.FrameTimes window, double frameMs, long windowBytes, int drawCalls, int instances, int triangles, int culled)
    {
        var timer = host.Timer;
        for (int i = 0; i < StageLines; i++) _stageSum[i] += timer.LastMs((FrameStage)i);
        _frameSum += frameMs;
        _gameSum += window.Game;
        _sceneSum += window.Scene;
        _overlaySum += window.Overlay;
        _presentSum += window.Present;
        _maxBytes = Math.Max(_maxBytes, windowBytes);
        _maxGameBytes = Math.Max(_maxGameBytes, timer.FrameBytes);
        _drawCalls = drawCalls;
        _instances = instances;
        _triangles = triangles;
        _culled = culled;
        _frames++;
        _elapsed += frameMs / 1000.0;
        if (_elapsed >= RefreshSeconds) Refresh();
    }

    void Refresh()
    {
        double n = _frames;
        Done(0, Utf8.TryWrite(Line(0), Inv, $"frame {_frameSum / n:0.00} ms ({1000.0 * n / Math.Max(_frameSum, 1e-6):0} fps), mean of {_frames}", out int w2), w2);
        Done(1, Utf8.TryWrite(Line(1), Inv, $"  game + input + layout {_gameSum / n:0.00}, 3D {_sceneSum / n:0.00}", out int w3), w3);
        Done(2, Utf8.TryWrite(Line(2), Inv, $"  texts + UI {_overlaySum / n:0.00}, present {_presentSum / n:0.00}", out int w4), w4);
        for (int i = 0; i < StageLines; i++)
        {
            var name = FrameTimer.NameOf((FrameStage)i);
            Done(3 + i, Utf8.TryWrite(Line(3 + i), Inv, $"    {name,-13}{_stageSum[i] / n,7:0.000} ms", out int w5), w5);
        }
        Done(3 + StageLines, Utf8.TryWrite(Line(3 + StageLines), Inv, $"draw calls {_drawCalls}, instances {_instances}, triangles {_triangles}, culled {_culled}", out int w6), w6);
        Done(4 + StageLines, Utf8.TryWrite(Line(4 + StageLines), Inv, $"bytes/frame (max) window {_maxBytes}, game {_maxGameBytes}", out int w7), w7);
        Array.Clear(_stageSum);
        _frameSum = _gameSum = _sceneSum = _overlaySum = _presentSum = _elapsed = 0;
        _maxBytes = _maxGameBytes = 0;
        _frames = 0;
    }

    static readonly System.Globalization.CultureInfo Inv = System.Globalization.CultureInfo.InvariantCulture;

    // One byte stays free for the terminating zero.
    Span<byte> Line(int line) => _lines[line].AsSpan(0, LineBytes - 1);

    /// <summary>Ends a written line with its zero; a line that did not fit is left empty.</summary>
    void Done(int line, bool fitted, int written) => _lines[line][fitted ? written : 0] = 0;

    /// <summary>Where the panel ends on screen, so the debug views' captions start below it.</summary>
    public float Bottom => Visible ? Top - 6 + LineCount * FontSize * 1.15f + 12 : 0f;

    public void Draw(Font font)
    {
        if (!Visible) return;
        float lineHeight = FontSize * 1.15f;
        Raylib.DrawRectangle(8, Top - 6, 440, (int)(LineCount * lineHeight + 12), new Color(0, 0, 0, 170));
        for (int i = 0; i < LineCount; i++)
            fixed (byte* p = _lines[i])
                Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(16, Top + i * lineHeight), FontSize, 1f, Color.White);
    }
}
