/*
 * Keeps drawing calls in the order they were added and replays them through raylib in that same
 * order. UiDraw fills the list while it is set as its Recording. The fields of a UiCall change
 * meaning with its Kind, so each case in Draw must read them just as the UiDraw method for that
 * kind stored them.
 */
using System.Numerics;
using Raylib_cs;

namespace Rankrunner.Desktop.Ui;

/// <summary>
/// One frame's UI and text drawing calls, drawn again straight through the drawing library's own functions: the
/// picture the window drew, as a plain program would draw it.
/// </summary>
public sealed unsafe class UiCallList
{
    readonly List<UiCall> _calls = [];

    public int Count => _calls.Count;

    public void Add(in UiCall call) => _calls.Add(call);

    /// <summary>
    /// Leaves the list as it was, so the same frame can be drawn again and again.
    /// </summary>
    public void Draw()
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            switch (c.Kind)
            {
                case UiCallKind.Rectangle: Raylib.DrawRectangleRec(c.Rect, c.Color); break;
                case UiCallKind.Rounded: Raylib.DrawRectangleRounded(c.Rect, c.A, c.Segments, c.Color); break;
                case UiCallKind.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(c.Rect, c.A, c.Segments, c.B, c.Color); break;
                case UiCallKind.Texture: Raylib.DrawTexturePro(c.Texture, c.Source, c.Rect, Vector2.Zero, 0f, c.Color); break;
                case UiCallKind.Circle: Raylib.DrawCircleV(c.P0, c.A, c.Color); break;
                case UiCallKind.Sector: Raylib.DrawCircleSector(c.P0, c.A, c.B, c.D, c.Segments, c.Color); break;
                case UiCallKind.Ring: Raylib.DrawRing(c.P0, c.A, c.B, c.D, c.E, c.Segments, c.Color); break;
                case UiCallKind.Triangle: Raylib.DrawTriangle(c.P0, c.P1, c.P2, c.Color); break;
                case UiCallKind.Line: Raylib.DrawLineEx(c.P0, c.P1, c.A, c.Color); break;
                case UiCallKind.Text:
                    // raylib takes a raw pointer, so the array is pinned for the call; A holds the
                    // size and B the spacing.
                    fixed (int* p = c.Codepoints) Raylib.DrawTextCodepoints(c.Font, p, c.Codepoints!.Length, c.P0, c.A, c.B, c.Color);
                    break;
                // The area was stored from whole pixels as floats, so the casts give the pixels
                // back.
                case UiCallKind.BeginScissor: Raylib.BeginScissorMode((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.Width, (int)c.Rect.Height); break;
                case UiCallKind.EndScissor: Raylib.EndScissorMode(); break;
            }
        }
    }
}
