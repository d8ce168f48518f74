/*
 * Passes each shape, texture, text and scissor call straight on to raylib, first writing it to
 * Recording when a list is set there. UiCallList.Draw later replays those calls from the same
 * fields. A new kind of call therefore needs a UiCallKind value, a method here that stores its
 * arguments and a matching case in UiCallList.Draw.
 */
using System.Numerics;
using Raylib_cs;

namespace Rankrunner.Desktop.Ui;

/// <summary>
/// Every drawing call of the UI and the texts goes through here to the drawing library, so one frame's calls can
/// be written down (<see cref="Recording"/>) and drawn again by a plain loop that knows nothing of the game.
/// </summary>
public static unsafe class UiDraw
{
    /// <summary>While set, each call is also written to this list (one frame, for the window's bench).</summary>
    public static UiCallList? Recording { get; set; }

    public static void Rectangle(Rectangle r, Color c)
    {
        // With no list set, the ?. also skips building the UiCall, so drawing without recording
        // costs only a null check.
        Recording?.Add(new UiCall { Kind = UiCallKind.Rectangle, Rect = r, Color = c });
        Raylib.DrawRectangleRec(r, c);
    }

    public static void Rounded(Rectangle r, float roundness, int segments, Color c)
    {
        Recording?.Add(new UiCall { Kind = UiCallKind.Rounded, Rect = r, A = roundness, Segments = segments, Color = c });
        Raylib.DrawRectangleRounded(r, roundness, segments, c);
    }

    public static void RoundedLines(Rectangle r, float roundness, int segments, float thick, Color c)
    {
        // A and B are roundness and thickness here; in other kinds the same fields hold other
        // values, such as a radius or an angle.
        Recording?.Add(new UiCall { Kind = UiCallKind.RoundedLines, Rect = r, A = roundness, B = thick, Segments = segments, Color = c });
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, segments, thick, c);
    }

    public static void Texture(Texture2D t, Rectangle source, Rectangle dest, Color c)
    {
        // The zero origin and rotation are not stored; the replay passes the same constants, so a
        // change to them must be made in both places.
        Recording?.Add(new UiCall { Kind = UiCallKind.Texture, Texture = t, Source = source, Rect = dest, Color = c });
        Raylib.DrawTexturePro(t, source, dest, Vector2.Zero, 0f, c);
    }

    public static void Circle(Vector2 centre, float radius, Color c)
    {
        Recording?.Add(new UiCall { Kind = UiCallKind.Circle, P0 = centre, A = radius, Color = c });
        Raylib.DrawCircleV(centre, radius, c);
    }

    /// <summary>
    /// Angles are in degrees, with -90 at the top: a cooldown at 0.5 is shaded from -90 + 180 = 90
    /// to 270, the left half.
    /// </summary>
    public static void Sector(Vector2 centre, float radius, float from, float to, int segments, Color c)
    {
        Recording?.Add(new UiCall { Kind = UiCallKind.Sector, P0 = centre, A = radius, B = from, D = to, Segments = segments, Color = c });
        Raylib.DrawCircleSector(centre, radius, from, to, segments, c);
    }

    public static void Ring(Vector2 centre, float inner, float outer, float from, float to, int segments, Color c)
    {
        Recording?.Add(new UiCall { Kind = UiCallKind.Ring, P0 = centre, A = inner, B = outer, D = from, E = to, Segments = segments, Color = c });
        Raylib.DrawRing(centre, inner, outer, from, to, segments, c);
    }

    /// <summary>
    /// raylib expects the corners counter-clockwise and may cull the other order, so the order
    /// given here is kept in the record too.
    /// </summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Recording?.Add(new UiCall { Kind = UiCallKind.Triangle, P0 = a, P1 = b, P2 = c, Color = color });
        Raylib.DrawTriangle(a, b, c, color);
    }

    public static void Line(Vector2 from, Vector2 to, float thick, Color c)
    {
        Recording?.Add(new UiCall { Kind = UiCallKind.Line, P0 = from, P1 = to, A = thick, Color = c });
        Raylib.DrawLineEx(from, to, thick, c);
    }

    public static void Text(Font font, ReadOnlySpan<int> codepoints, Vector2 position, float size, float spacing, Color c)
    {
        // A span cannot be kept in a UiCall and its memory may be reused before the replay, so the
        // code points are copied, but only while recording.
        Recording?.Add(new UiCall { Kind = UiCallKind.Text, Font = font, Codepoints = codepoints.ToArray(), P0 = position, A = size, B = spacing, Color = c });
        fixed (int* p = codepoints) Raylib.DrawTextCodepoints(font, p, codepoints.Length, position, size, spacing, c);
    }

    /// <summary>
    /// Clips what is drawn until EndScissor. Areas do not nest in raylib: a second call replaces
    /// the first, and one EndScissor turns clipping off.
    /// </summary>
    public static void BeginScissor(int x, int y, int width, int height)
    {
        Recording?.Add(new UiCall { Kind = UiCallKind.BeginScissor, Rect = new Rectangle(x, y, width, height) });
        Raylib.BeginScissorMode(x, y, width, height);
    }

    public static void EndScissor()
    {
        // Carries no arguments; its place in the list alone tells the replay which calls were
        // clipped.
        Recording?.Add(new UiCall { Kind = UiCallKind.EndScissor });
        Raylib.EndScissorMode();
    }
}
