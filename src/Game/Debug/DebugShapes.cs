using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.Debug;

/// <summary>
/// What the debug views draw this frame: lines and filled patches in the world, and a few lines of text. The
/// buffers grow to the largest frame seen and are reused, so gathering a running level allocates nothing.
/// </summary>
public sealed class DebugShapes
{
    DebugLine[] _lines = new DebugLine[512];
    DebugQuad[] _quads = Array.Empty<DebugQuad>();

    public int LineCount { get; private set; }
    public int QuadCount { get; private set; }

    public ReadOnlySpan<DebugLine> Lines => _lines.AsSpan(0, LineCount);

    /// <summary>The navigation cells; kept between frames while the mesh stays the same.</summary>
    public ReadOnlySpan<DebugQuad> Quads => _quads.AsSpan(0, QuadCount);

    /// <summary>Text lines of the views (the hero's state), each rebuilt only when what it shows changes.</summary>
    public List<string> Texts { get; } = new();

    public void ClearLines()
    {
        LineCount = 0;
        Texts.Clear();
    }

    public void ClearQuads() => QuadCount = 0;

    public void Line(Vector3 from, Vector3 to, Rgba color)
    {
        if (LineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[LineCount++] = new DebugLine(from, to, color);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color)
    {
        if (QuadCount == _quads.Length) Array.Resize(ref _quads, Math.Max(1024, _quads.Length * 2));
        _quads[QuadCount++] = new DebugQuad(a, b, c, d, color);
    }

    /// <summary>A box of <paramref name="size"/> round <paramref name="center"/> in an object's frame, as its twelve edges.</summary>
    public void Box(in Matrix4x4 world, Vector3 center, Vector3 size, Rgba color)
    {
        Vector3 h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            c[i] = Vector3.Transform(local, world);
        }
        for (int i = 0; i < 8; i++)
        {
            if ((i & 1) == 0) Line(c[i], c[i | 1], color);
            if ((i & 2) == 0) Line(c[i], c[i | 2], color);
            if ((i & 4) == 0) Line(c[i], c[i | 4], color);
        }
    }

    /// <summary>A circle of <paramref name="radius"/> in the plane of two unit axes.</summary>
    public void Circle(Vector3 center, Vector3 u, Vector3 v, float radius, Rgba color, int segments = 16)
    {
        Vector3 last = center + u * radius;
        for (int i = 1; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            Vector3 next = center + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
            Line(last, next, color);
            last = next;
        }
    }

    /// <summary>A small upright cross, marking a point (a target, where a round stopped).</summary>
    public void Cross(Vector3 at, float size, Rgba color)
    {
        Line(at - Vector3.UnitX * size, at + Vector3.UnitX * size, color);
        Line(at - Vector3.UnitZ * size, at + Vector3.UnitZ * size, color);
        Line(at, at + Vector3.UnitY * size * 2f, color);
    }
}
