using System.Numerics;
using Raylib_cs;

namespace Rankrunner.Desktop.Ui;

/// <summary>One written-down drawing call with its arguments; which fields count depends on <see cref="Kind"/>.</summary>
public struct UiCall
{
    public UiCallKind Kind;
    public Rectangle Rect, Source;
    public Vector2 P0, P1, P2;
    public float A, B, D, E;
    public int Segments;
    public Color Color;
    public Texture2D Texture;
    public Font Font;
    public int[]? Codepoints;
}
