using System.Numerics;
using System.Runtime.InteropServices;
using Rankrunner.Engine;
using Raylib_cs;
using Camera = Rankrunner.Engine.Camera;

namespace Rankrunner.Desktop.Text;

/// <summary>
/// Draws the world's texts (signs, hints, enemy health) over the scene at their places: at least reading size
/// however far (<see cref="WorldTextSize"/>), fading out in the distance, hidden behind walls, kept off the HUD's
/// controls (<see cref="HudClearance"/>) and ringed in a colour that stands out from their own, so they read on
/// bright ground and dark walls alike. Each text's layout (shaped, right to left for Arabic, as on the HUD) is the
/// text drawer's cached block, built again only when its string changes.
/// </summary>
public sealed class WorldTextDrawer
{
    /// <summary>Font size the blocks are laid out at; drawing scales them to the size on screen.</summary>
    const float LayoutSize = 32f;

    /// <summary>How far short of a world text the line of sight to it stops, so the sign it stands on never hides it.</summary>
    const float OcclusionMargin = 0.3f;

    /// <summary>Arabic letters sit small in the font for its size: far off they keep a quarter more height than Latin.</summary>
    const float ArabicMinScale = 1.25f;

    static readonly Vector2[] RingDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    readonly List<UiBox> _controls = new(64);

    /// <summary>Draws the texts the scene renderer collected this frame, seen from <paramref name="camera"/>.</summary>
    public void Draw(TextDrawer text, IReadOnlyList<Text3D> texts, Camera camera, PhysicsWorld physics, UiLayout layout,
                     SceneLook look, int width, int height, float topInset)
    {
        if (texts.Count == 0) return;
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * Rotation3.Deg2Rad);
        var camPos = camera.Transform.Position;
        var camForward = camera.Transform.Forward;
        float hiding = WorldTextSize.HidingDistance(look.FogEnd);
        var view = new UiBox(0, topInset, width, height - topInset);
        bool controlsKnown = false;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (t.Shown.Length == 0) continue;
            var pos = t.Transform.Position;
            var toText = pos - camPos;
            float depth = Vector3.Dot(toText, camForward);
            if (depth <= camera.NearClip || !camera.WorldToScreen(pos, width, height, out var screen)) continue; // behind the camera
            float distance = toText.Length();
            float opacity = WorldTextSize.Opacity(distance, hiding) * (t.Color.A / 255f);
            if (opacity < 0.02f) continue;
            // A wall between the camera and a text hides it, so a sign in the next room does not show through.
            if (distance > OcclusionMargin && physics.Raycast(camPos, toText, distance - OcclusionMargin, out _)) continue;

            var block = text.Block(t, t.Shown, LayoutSize, 0f);
            if (block.LineCount == 0) continue;
            float px = WorldTextSize.Pixels(t.Size, depth, tan, height, block.HasArabic ? ArabicMinScale : 1f);
            float ring = RingWidth(px);
            float textWidth = block.Width * px / LayoutSize;
            float textHeight = px + px * TextDrawer.LineSpacing * (block.LineCount - 1);
            var box = new UiBox(screen.X - textWidth * 0.5f - ring, screen.Y - textHeight * 0.5f - ring, textWidth + 2f * ring, textHeight + 2f * ring);
            if (!controlsKnown)
            {
                HudClearance.CollectControls(layout, _controls);
                controlsKnown = true;
            }
            if (!HudClearance.Place(box, CollectionsMarshal.AsSpan(_controls), view, out var placed)) continue;
            DrawBlock(text.Font, block, placed, px, ring, t.Color, opacity);
        }
    }

    /// <summary>The ring's width: a pixel and a half at the smallest size, growing with the letters.</summary>
    static float RingWidth(float px) => MathF.Max(1.5f, px * 0.08f);

    static void DrawBlock(FontSet font, TextBlock block, UiBox box, float px, float ring, Rgba color, float opacity)
    {
        var fill = new Color(color.R, color.G, color.B, (byte)(255 * opacity));
        var edge = RingColor(color, opacity);
        float k = px / block.Size;
        float lineHeight = px * TextDrawer.LineSpacing;
        float y = box.Y + ring;
        for (int line = 0; line < block.LineCount; line++)
        {
            float w = block.LineWidth(line) * k;
            var p = new Vector2(MathF.Round(box.CenterX - w * 0.5f), MathF.Round(y));
            var cps = block.Line(line);
            for (int d = 0; d < RingDirections.Length; d++) font.Draw(cps, p + RingDirections[d] * ring, px, edge);
            font.Draw(cps, p, px, fill);
            y += lineHeight;
        }
    }

    /// <summary>
    /// Near-black round light letters, warm white round dark ones (a sign painted brown), so a text stands out
    /// from whatever lies behind it.
    /// </summary>
    public static Color RingColor(Rgba text, float opacity)
    {
        float luminance = (0.299f * text.R + 0.587f * text.G + 0.114f * text.B) / 255f;
        byte a = (byte)(225 * opacity);
        return luminance >= 0.45f ? new Color((byte)12, (byte)14, (byte)22, a) : new Color((byte)250, (byte)244, (byte)228, a);
    }
}
