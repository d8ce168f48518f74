using System.Numerics;
using Rankrunner.Desktop.Rendering;
using Rankrunner.Desktop.Text;
using Rankrunner.Engine;
using Rankrunner.Game.Debug;
using Raylib_cs;

namespace Rankrunner.Desktop.Debug;

/// <summary>
/// Draws the debug views' shapes over the scene (lines and walkable cells in the world, the hero's state as text)
/// and a line naming the views that are on. With every view off it draws nothing.
/// </summary>
public sealed class DebugOverlay
{
    /// <summary>Walkable cells farther than this from the camera are not drawn: a long level holds tens of thousands.</summary>
    const float CellReach = 45f;

    readonly DebugViews _views;
    readonly object _heroOwner = new(), _legendOwner = new();
    DebugView _legendFor = (DebugView)(-1);
    int _legendIslands = -1;
    string _legend = "";

    public DebugOverlay(DebugViews views) => _views = views;

    public DebugViews Views => _views;

    /// <summary>The world part, inside the scene's camera, after the scene is drawn.</summary>
    public void DrawWorld(Camera3D camera)
    {
        if (_views.On == DebugView.None) return;
        var shapes = _views.Shapes;
        Raylib.BeginMode3D(camera);
        if (shapes.QuadCount > 0)
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            Vector3 eye = camera.Position;
            var quads = shapes.Quads;
            // One run of quads: the batch flushes itself when full, far cheaper than a call per triangle.
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < quads.Length; i++)
            {
                ref readonly var q = ref quads[i];
                var a = WindowFrame.Point(q.A);
                if (MathF.Abs(a.X - eye.X) > CellReach || MathF.Abs(a.Z - eye.Z) > CellReach) continue;
                Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
                var b = WindowFrame.Point(q.B);
                var c = WindowFrame.Point(q.C);
                var d = WindowFrame.Point(q.D);
                Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.Vertex3f(c.X, c.Y, c.Z);
                Rlgl.Vertex3f(d.X, d.Y, d.Z);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        var lines = shapes.Lines;
        for (int i = 0; i < lines.Length; i++)
            Raylib.DrawLine3D(WindowFrame.Point(lines[i].From), WindowFrame.Point(lines[i].To), SceneRenderer.ToColor(lines[i].Color));
        Raylib.EndMode3D();
    }

    /// <summary>The text part: which views are on, and the hero's state.</summary>
    /// <summary>The captions, from a fifth of the way down or, when the frame overlay is up, <paramref name="below"/> it.</summary>
    public void DrawText(TextDrawer text, int width, int height, float below = 0f)
    {
        if (_views.On == DebugView.None) return;
        float size = MathF.Max(14f, height / 48f);
        float x = size, y = MathF.Max(height * 0.22f, below + 12f);
        var legend = text.Block(_legendOwner, Legend(), size * 0.85f, width * 0.5f);
        float lh = legend.LineCount * legend.Size * TextDrawer.LineSpacing;
        Raylib.DrawRectangleRec(new Rectangle(x - 6, y - 4, legend.Width + 12, lh + 8), new Color(10, 14, 24, 170));
        text.Draw(legend, new UiBox(x, y, legend.Width, lh), TextAlign.Left, new Color(255, 236, 150, 255), outline: false);
        y += lh + 12;
        var texts = _views.Shapes.Texts;
        for (int i = 0; i < texts.Count; i++)
        {
            var block = text.Block(_heroOwner, texts[i], size, width * 0.4f);
            float bh = block.LineCount * block.Size * TextDrawer.LineSpacing;
            Raylib.DrawRectangleRec(new Rectangle(x - 6, y - 4, block.Width + 12, bh + 8), new Color(10, 14, 24, 190));
            text.Draw(block, new UiBox(x, y, block.Width, bh), TextAlign.Left, Color.White, outline: false);
            y += bh + 12;
        }
    }

    string Legend()
    {
        int islands = _views.IsOn(DebugView.Navigation) ? _views.Islands : 0;
        if (_views.On == _legendFor && islands == _legendIslands) return _legend;
        _legendFor = _views.On;
        _legendIslands = islands;
        var parts = new List<string>();
        foreach (var k in DebugKeys.All)
            if (_views.IsOn(k.View))
                parts.Add(k.View == DebugView.Navigation ? $"{k.Key} {k.What} ({islands} island{(islands == 1 ? "" : "s")})" : $"{k.Key} {k.What}");
        _legend = string.Join("\n", parts);
        return _legend;
    }
}
