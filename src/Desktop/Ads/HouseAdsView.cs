/*
 * Paints whichever full-window ad HouseAds reports as showing and only reads that state; closing
 * and rewards are decided in HouseAds. Draw picks one of two scenes, and each paints back to
 * front, because a later shape simply covers an earlier one. Sizes and places are worked out again
 * each frame from the window size, so nothing here needs telling about a resize. Two clocks drive
 * the motion: the ad's own time moves what must finish with it (scenery, finish gate, bars), while
 * Raylib.GetTime runs the endless loops (legs, bobbing coins). Draw needs an open Raylib window
 * with drawing begun.
 */
using System.Globalization;
using System.Numerics;
using Rankrunner.Desktop.Text;
using Rankrunner.Engine;
using Raylib_cs;

namespace Rankrunner.Desktop.Ads;

/// <summary>
/// Draws the house ads over everything else: call <see cref="Draw"/> once a frame after the UI. The tip card and
/// the rescue clip are drawn with shapes, the hero and the zombies as the game's little figures; their words come
/// in the player's language from <see cref="HouseAdTexts"/>, laid out once and reused while they do not change.
/// </summary>
public sealed class HouseAdsView
{
    static readonly Color Night = new(18, 22, 48, 255);
    static readonly Color Violet = new(92, 46, 160, 255);
    static readonly Color Gold = new(250, 196, 40, 255);
    static readonly Color Shade = new(0, 0, 0, 200);
    static readonly Color CardShade = new(0, 0, 0, 175);
    static readonly Color Light = new(245, 245, 255, 255);
    static readonly Color Dim = new(190, 195, 225, 255);

    readonly HouseAds _ads;
    readonly TextDrawer _text;
    readonly HouseAdTexts _words;
    /// <summary>
    /// The countdown's numbers 0 to 99, made once so the clip's counter creates no string per
    /// frame.
    /// </summary>
    readonly string[] _digits = new string[100];
    // Each drawn text keeps its own laid-out block, so a frame rebuilds none.
    readonly object _headingSlot = new(), _tipSlot = new(), _hintSlot = new(), _titleSlot = new(), _captionSlot = new(), _noteSlot = new();

    /// <summary>
    /// Without words the view falls back to HouseAdTexts.None, whose texts all come out as "", so
    /// only the pictures are drawn.
    /// </summary>
    public HouseAdsView(HouseAds ads, TextDrawer text, HouseAdTexts? words = null)
    {
        _ads = ads;
        _text = text;
        _words = words ?? HouseAdTexts.None;
        for (int i = 0; i < _digits.Length; i++) _digits[i] = i.ToString(CultureInfo.InvariantCulture);
    }

    public void Draw(int screenWidth, int screenHeight)
    {
        // The clip wins when both ads are showing, the same order HouseAds uses for clicks and
        // keys, so what is seen is what a click reaches.
        if (_ads.RewardedVideo == HouseAds.Slot.Showing) DrawRescue(screenWidth, screenHeight);
        else if (_ads.Interstitial == HouseAds.Slot.Showing) DrawTipCard(screenWidth, screenHeight);
    }

    // ---- the tip card between levels -----------------------------------------------------------

    void DrawTipCard(int w, int h)
    {
        // Translucent, so the screen beneath stays faintly visible around the card.
        Raylib.DrawRectangle(0, 0, w, h, CardShade);
        // The card takes a share of the window up to a fixed cap: 1280 x 720 gives 896 x 360, and
        // larger windows stop at 900 x 380.
        float cw = MathF.Min(w * 0.7f, 900f), ch = MathF.Min(h * 0.5f, 380f);
        var card = new UiBox((w - cw) / 2f, (h - ch) / 2f, cw, ch);
        float border = MathF.Max(3f, h * 0.004f);
        // The border is a larger gold panel that the dark one then covers except for its rim, so
        // the order of these two matters.
        Panel(new UiBox(card.X - border, card.Y - border, card.Width + 2 * border, card.Height + 2 * border), Gold);
        Panel(card, Night);

        // Left: the hero running on the spot in a round window, coins bobbing over him.
        float t = (float)Raylib.GetTime();
        // The smaller of the two limits keeps the round window inside the card whatever its shape:
        // on an 896 x 360 card, 134 by width and 130 by height give 130.
        float r = MathF.Min(card.Width * 0.15f, card.Height * 0.36f);
        var centre = new Vector2(card.X + card.Width * 0.18f, card.Y + card.Height * 0.47f);
        Raylib.DrawCircleV(centre, r, Violet);
        // Angles run clockwise from the right because y grows downwards, so 0 to 180 fills the
        // lower half as ground.
        Raylib.DrawCircleSector(centre, r, 0f, 180f, 32, new Color(60, 130, 70, 255));
        for (int i = 0; i < 2; i++)
        {
            float x = centre.X + (i == 0 ? -0.55f : 0.55f) * r;
            // The absolute sine makes the coins bounce up from a lowest point instead of swinging
            // through it; the 1.3 offset keeps the two out of step.
            float y = centre.Y - r * 0.35f - MathF.Abs(MathF.Sin(t * 3f + i * 1.3f)) * r * 0.15f;
            Coin(new Vector2(x, y), r * 0.1f);
        }
        float s = r * 0.7f;
        // The figure leans right from its hip, so the hip is set a little left to look centred.
        // With s at 0.7 r the crown is about 0.76 r above the centre and the feet at most 0.71 r
        // below, inside the circle.
        Figure(new Vector2(centre.X - s * 0.12f, centre.Y + r * 0.08f), s, t * 9f, Hero);

        // Right: the heading, the tip, and how to go on.
        float left = card.X + card.Width * 0.36f, width = card.X + card.Width - left - card.Width * 0.05f;
        string heading = HouseAdTexts.Say(_words.TipHeading);
        // TipsShown goes up when a card is shown, not when it is drawn, so the tip stays the same
        // for as long as this card is up.
        string tip = HouseAdTexts.Say(_words.Tip(_ads.TipsShown));
        string hint = HouseAdTexts.Say(_words.CardHint);
        // The three boxes stack without overlap, at 6 to 26, 26 to 76 and 76 to 90 percent of the
        // card's height; keep the sums in step when moving one.
        Words(_headingSlot, heading, h * 0.055f, new UiBox(left, card.Y + card.Height * 0.06f, width, card.Height * 0.2f), Gold, 0f);
        Words(_tipSlot, tip, h * 0.034f, new UiBox(left, card.Y + card.Height * 0.26f, width, card.Height * 0.5f), Light, width);
        Words(_hintSlot, hint, h * 0.024f, new UiBox(left, card.Y + card.Height * 0.76f, width, card.Height * 0.14f), Dim, width);

        // The card's time, running out along its bottom edge.
        float left01 = _ads.CardSeconds > 0f ? Math.Clamp(_ads.CardSecondsLeft / _ads.CardSeconds, 0f, 1f) : 0f;
        float barH = MathF.Max(4f, h * 0.008f);
        // The left end is fixed and the width shrinks: 1.5 of 6 seconds left gives a quarter of
        // the full bar. A card time of zero gives an empty bar rather than a division by zero.
        Raylib.DrawRectangleRec(new Rectangle(card.X + card.Width * 0.05f, card.Y + card.Height - barH * 2.2f, card.Width * 0.9f * left01, barH), Gold);
        // The button sits in the window's corner, not the card's; for the tip card it is only a
        // sign, as a click anywhere closes it.
        DrawClose(w, h);
    }

    // ---- the rescue clip -----------------------------------------------------------------------

    void DrawRescue(int w, int h)
    {
        float p = _ads.RewardedProgress;
        // Taken back from the progress so the scenery keeps the clip's time: 0.6 of a 10 second
        // clip is 6 seconds, which scrolls 2.1 window widths.
        float elapsed = p * _ads.VideoSeconds;
        float t = (float)Raylib.GetTime();
        float ground = h * 0.74f;
        float scroll = elapsed * w * 0.35f;

        // Evening sky, the sun and far hills that drift slowly.
        Raylib.DrawRectangleGradientV(0, 0, w, (int)ground, new Color(36, 52, 120, 255), new Color(250, 170, 110, 255));
        Raylib.DrawCircleV(new Vector2(w * 0.78f, ground - h * 0.2f), h * 0.08f, new Color(255, 226, 140, 255));
        for (int i = 0; i < 5; i++)
        {
            // Five hills 0.32 w apart fill the 1.6 w span exactly, so the spacing stays even when
            // one wraps. The 0.3 w shift puts the jump beyond the window's edges, provided the
            // hill's radius is smaller than that.
            float x = Wrap(i * w * 0.32f - scroll * 0.15f, w * 1.6f) - w * 0.3f;
            Raylib.DrawCircleV(new Vector2(x, ground + h * 0.05f), h * 0.2f, new Color(70, 110, 120, 255));
        }
        // Drawn after the hills to hide their lower parts, leaving only the tops above the
        // horizon.
        Raylib.DrawRectangle(0, (int)ground, w, h - (int)ground, new Color(88, 160, 78, 255));
        Raylib.DrawRectangle(0, (int)(ground + h * 0.035f), w, (int)(h * 0.09f), new Color(222, 200, 150, 255));

        // Trees pass behind the path.
        for (int i = 0; i < 4; i++)
        {
            // The same scheme as the hills, four trees 0.36 w apart over 1.44 w, but at full
            // scroll speed, so they seem nearer.
            float x = Wrap(i * w * 0.36f + w * 0.1f - scroll, w * 1.44f) - w * 0.2f;
            Tree(new Vector2(x, ground + h * 0.01f), h * 0.2f);
        }

        float s = h * 0.2f;
        // A leg is two parts of 0.45 s, so a hip 0.9 s above the path line keeps the feet from
        // stepping below it. With s at 0.2 h the hip is at 0.63 h.
        float heroX = w * 0.42f, hip = ground + h * 0.07f - s * 0.9f;

        // Coins ahead of the hero; the ones he has reached are his.
        for (int i = 0; i < 6; i++)
        {
            float x = Wrap(i * w * 0.21f + w * 0.6f - scroll, w * 1.26f) - w * 0.1f;
            // A coin is left out from the moment it touches the hero until it wraps round to the
            // right edge, so no record of collected coins is needed.
            if (x < heroX + s * 0.25f) continue;
            Coin(new Vector2(x, hip - s * 0.35f - MathF.Abs(MathF.Sin(t * 4f + i)) * s * 0.15f), s * 0.12f);
        }

        // The finish comes into sight for the last stretch and the hero runs into it at the end.
        if (p > 0.5f)
        {
            // Turns the second half of the clip into 0 to 1. At p = 0.75, e is 0.5 and the gate is
            // still 0.375 w short of its final place; at p = 1 the hero stands between its posts.
            float e = SmoothStep((p - 0.5f) / 0.5f);
            Finish(new Vector2(heroX + s * 0.35f + (1f - e) * w * 0.75f, ground + h * 0.07f), s * 1.5f);
        }

        // Two zombies give chase and fall behind.
        Figure(new Vector2(heroX - w * 0.2f - p * w * 0.3f, hip + s * 0.02f), s * 0.95f, t * 6f + 1.5f, Zombie);
        // The gap grows with progress, from 0.33 w to 0.73 w here, which carries this zombie past
        // the left edge before the end.
        Figure(new Vector2(heroX - w * 0.33f - p * w * 0.4f, hip + s * 0.04f), s * 0.9f, t * 5.5f, Zombie);
        Figure(new Vector2(heroX, hip), s, t * 10f, Hero);

        // Words: what the clip is, what watching it gives, what closing it costs.
        string title = HouseAdTexts.Say(_words.RescueTitle);
        string caption = HouseAdTexts.Say(_words.RescueCaption);
        string note = HouseAdTexts.Say(_words.RescueCloseNote);
        Words(_titleSlot, title, h * 0.06f, new UiBox(w * 0.15f, h * 0.06f, w * 0.7f, h * 0.09f), Gold, 0f, outline: true);
        Words(_captionSlot, caption, h * 0.032f, new UiBox(w * 0.12f, h * 0.16f, w * 0.76f, h * 0.07f), Light, w * 0.76f, outline: true);
        var close = HouseAds.CloseRect(w, h);
        float noteW = MathF.Min(w * 0.3f, 360f);
        // The box ends at the button's right edge and the text is aligned right, so the note hangs
        // under the button and grows to the left.
        Words(_noteSlot, note, h * 0.022f, new UiBox(close.X + close.Width - noteW, close.Y + close.Height + h * 0.01f, noteW, h * 0.06f), Light, noteW, outline: true, align: TextAlign.Right);

        // How much is left: a bar along the bottom and the seconds in a ring, top left.
        float barH = MathF.Max(6f, h * 0.012f);
        Raylib.DrawRectangle(0, (int)(h - barH), (int)(w * p), (int)barH, Gold);
        float rad = MathF.Max(20f, MathF.Min(w, h) * 0.05f);
        var centre = new Vector2(rad * 1.5f, rad * 1.5f);
        Raylib.DrawCircleV(centre, rad, Shade);
        // Starts at the top and fills clockwise as the clip plays: a quarter played reaches from
        // -90 to 0 degrees, the right-hand side.
        Raylib.DrawRing(centre, rad * 0.8f, rad, -90f, -90f + 360f * p, 36, Gold);
        // Rounded up, so 0.2 seconds left still reads 1 and 0 appears only when the time is out.
        // Above 99 it stays at 99, the last prepared text.
        int seconds = Math.Clamp((int)MathF.Ceiling(_ads.RewardedSecondsLeft), 0, _digits.Length - 1);
        string digits = _digits[seconds];
        // The prepared string is its own slot as well as the text, so each number keeps a separate
        // block.
        Words(digits, digits, rad * 0.9f, new UiBox(centre.X - rad, centre.Y - rad, rad * 2f, rad * 2f), Light, 0f);
        DrawClose(w, h);
    }

    // ---- pieces ---------------------------------------------------------------------------------

    void DrawClose(int w, int h)
    {
        // The same rectangle HouseAds.HitTest uses, so the button is drawn where it is clicked;
        // the square's corners outside the circle count too.
        var r = HouseAds.CloseRect(w, h);
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        // Opaque, so nothing of the screen beneath (the pause button sits in that corner) shows through it.
        Raylib.DrawCircleV(c, r.Width / 2f, Light);
        Raylib.DrawCircleV(c, r.Width / 2f - MathF.Max(2f, r.Width * 0.05f), Night);
        float arm = r.Width * 0.22f, thick = MathF.Max(2f, r.Width * 0.08f);
        Raylib.DrawLineEx(c - new Vector2(arm, arm), c + new Vector2(arm, arm), thick, Light);
        Raylib.DrawLineEx(c - new Vector2(arm, -arm), c + new Vector2(arm, -arm), thick, Light);
    }

    /// <summary>
    /// The slot is what the laid-out block is kept under, so texts drawn in the same frame need
    /// different slots.
    /// </summary>
    void Words(object slot, string text, float size, UiBox box, Color color, float wrap, bool outline = false, TextAlign align = TextAlign.Center)
    {
        if (text.Length == 0) return;
        // Whole-pixel sizes keep a small window resize from asking for a new layout: heights of
        // 720 and 725 both give the tip size 24 or 25, not endless fractions.
        var block = _text.Block(slot, text, MathF.Round(size), wrap);
        _text.Draw(block, box, align, color, outline);
    }

    static void Panel(UiBox box, Color color) =>
        Raylib.DrawRectangleRounded(new Rectangle(box.X, box.Y, box.Width, box.Height), 0.12f, 8, color);

    /// <summary>
    /// Brings x into 0 up to but not including span, also for negative x, where % alone stays
    /// negative: -30 over 100 gives -30, then 70. The span must be above zero.
    /// </summary>
    static float Wrap(float x, float span) => ((x % span) + span) % span;

    /// <summary>
    /// Eases in and out, with no speed at either end: 0.25 gives about 0.16 and 0.5 gives 0.5.
    /// Input outside 0 to 1 is clamped.
    /// </summary>
    static float SmoothStep(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    static void Coin(Vector2 at, float r)
    {
        Raylib.DrawCircleV(at, r, new Color(214, 150, 20, 255));
        Raylib.DrawCircleV(at, r * 0.78f, Gold);
        Raylib.DrawRectangleRec(new Rectangle(at.X - r * 0.12f, at.Y - r * 0.45f, r * 0.24f, r * 0.9f), new Color(214, 150, 20, 255));
    }

    static void Tree(Vector2 foot, float size)
    {
        Raylib.DrawRectangleRec(new Rectangle(foot.X - size * 0.06f, foot.Y - size * 0.55f, size * 0.12f, size * 0.55f), new Color(110, 74, 46, 255));
        Raylib.DrawCircleV(new Vector2(foot.X, foot.Y - size * 0.75f), size * 0.3f, new Color(50, 130, 70, 255));
        Raylib.DrawCircleV(new Vector2(foot.X - size * 0.12f, foot.Y - size * 0.62f), size * 0.22f, new Color(60, 150, 80, 255));
    }

    /// <summary>A finish gate: two posts, a chequered band across them and a flag on top.</summary>
    static void Finish(Vector2 foot, float size)
    {
        float half = size * 0.35f, post = size * 0.07f, top = foot.Y - size;
        var postColor = new Color(235, 235, 240, 255);
        Raylib.DrawRectangleRec(new Rectangle(foot.X - half - post, top, post, size), postColor);
        Raylib.DrawRectangleRec(new Rectangle(foot.X + half, top, post, size), postColor);
        float band = size * 0.12f, cell = band / 2f;
        // Rounded up so the band always reaches the outer edge of the right post; about 0.84 size
        // over cells of 0.06 size makes some 14 columns.
        int cells = (int)MathF.Ceiling((2f * half + 2f * post) / cell);
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < 2; j++)
            {
                var color = (i + j) % 2 == 0 ? new Color(20, 20, 24, 255) : Light;
                Raylib.DrawRectangleRec(new Rectangle(foot.X - half - post + i * cell, top + j * cell, cell, cell), color);
            }
        float pole = foot.X + half + post * 0.5f;
        Raylib.DrawLineEx(new Vector2(pole, top), new Vector2(pole, top - size * 0.3f), MathF.Max(2f, post * 0.4f), postColor);
        // Raylib wants the corners counter-clockwise on screen, here top, bottom, then tip; in the
        // other order the flag would not be drawn.
        Raylib.DrawTriangle(new Vector2(pole, top - size * 0.3f), new Vector2(pole, top - size * 0.16f), new Vector2(pole + size * 0.2f, top - size * 0.23f), Gold);
    }

    /// <summary>
    /// ArmsOut selects the reaching pose in Arm and bares the front arm in the skin colour; Sword
    /// puts a blade in the front hand.
    /// </summary>
    readonly record struct Look(Color Skin, Color Hair, Color Body, Color Legs, bool Sword, bool ArmsOut);

    static readonly Look Hero = new(new Color(240, 200, 160, 255), new Color(105, 66, 38, 255), new Color(44, 96, 200, 255), new Color(36, 38, 58, 255), true, false);
    static readonly Look Zombie = new(new Color(128, 176, 96, 255), new Color(60, 84, 48, 255), new Color(112, 84, 62, 255), new Color(58, 60, 72, 255), false, true);

    /// <summary>A running figure seen from the side, facing right: <paramref name="size"/> is hip to crown, <paramref name="phase"/> swings the legs.</summary>
    static void Figure(Vector2 hip, float size, float phase, in Look look)
    {
        float thick = MathF.Max(3f, size * 0.14f);
        var backLegs = Darker(look.Legs);
        // Far limbs come first and darker, then the body, then the near ones, which gives the flat
        // figure depth. The legs are half a cycle apart.
        Leg(hip, size, phase + MathF.PI, thick, backLegs);
        var neck = hip + new Vector2(size * 0.14f, -size * 0.72f);
        var shoulder = hip + (neck - hip) * 0.85f;
        Arm(shoulder, size, phase, thick * 0.8f, Darker(look.Body), look.ArmsOut, false);
        Raylib.DrawLineEx(hip, neck, size * 0.3f, look.Body);
        Raylib.DrawCircleV(hip, size * 0.15f, look.Body);
        Raylib.DrawCircleV(neck, size * 0.15f, look.Body);
        Leg(hip, size, phase, thick, look.Legs);
        var head = neck + new Vector2(size * 0.06f, -size * 0.24f);
        Raylib.DrawCircleV(head + new Vector2(-size * 0.03f, -size * 0.04f), size * 0.2f, look.Hair);
        // Smaller than the hair circle and set forward and down, so hair remains visible at the
        // back and top of the head.
        Raylib.DrawCircleV(head + new Vector2(size * 0.03f, size * 0.02f), size * 0.17f, look.Skin);
        Raylib.DrawCircleV(head + new Vector2(size * 0.11f, -size * 0.01f), MathF.Max(1.5f, size * 0.025f), new Color(20, 20, 30, 255));
        // Each arm runs half a cycle off the leg on its side, as in a natural run. The returned
        // hand is where the sword is held.
        var hand = Arm(shoulder, size, phase + MathF.PI, thick * 0.8f, look.ArmsOut ? look.Skin : look.Body, look.ArmsOut, true);
        if (look.Sword)
        {
            var tip = hand + new Vector2(size * 0.32f, -size * 0.5f);
            Raylib.DrawLineEx(hand, tip, MathF.Max(2f, size * 0.05f), new Color(215, 220, 230, 255));
            Raylib.DrawLineEx(hand + new Vector2(-size * 0.07f, -size * 0.03f), hand + new Vector2(size * 0.07f, size * 0.03f), MathF.Max(2f, size * 0.05f), Gold);
        }
    }

    static void Leg(Vector2 hip, float size, float phase, float thick, Color color)
    {
        // Angles are measured from straight down, positive towards the right, hence sine for x and
        // cosine for y.
        float swing = MathF.Sin(phase) * 0.75f;
        var knee = hip + new Vector2(MathF.Sin(swing), MathF.Cos(swing)) * size * 0.45f;
        // The shin always trails the thigh, by 0.35 to 0.9 radians, so the knee never bends the
        // wrong way. The extra bend comes while the leg swings forward (cosine above zero) and
        // lifts the foot.
        float bend = swing - 0.35f - 0.55f * MathF.Max(0f, MathF.Cos(phase));
        var foot = knee + new Vector2(MathF.Sin(bend), MathF.Cos(bend)) * size * 0.45f;
        Raylib.DrawLineEx(hip, knee, thick, color);
        Raylib.DrawLineEx(knee, foot, thick, color);
        Raylib.DrawCircleV(knee, thick * 0.5f, color);
        Raylib.DrawLineEx(foot, foot + new Vector2(size * 0.1f, 0f), thick, new Color(40, 28, 20, 255));
    }

    /// <summary>
    /// Draws one arm and returns its hand position; front matters only when reaching, where the far
    /// arm sits slightly lower so both can be seen.
    /// </summary>
    static Vector2 Arm(Vector2 shoulder, float size, float phase, float thick, Color color, bool reaching, bool front)
    {
        Vector2 elbow, hand;
        if (reaching)
        {
            float bob = MathF.Sin(phase) * size * 0.04f;
            elbow = shoulder + new Vector2(size * 0.25f, bob + (front ? 0f : size * 0.05f));
            hand = elbow + new Vector2(size * 0.25f, bob);
        }
        else
        {
            float swing = MathF.Sin(phase) * 0.9f;
            elbow = shoulder + new Vector2(MathF.Sin(swing), MathF.Cos(swing)) * size * 0.3f;
            // The forearm stays 1.2 radians ahead of the upper arm, which keeps the elbow bent
            // forward through the whole swing.
            float fore = swing + 1.2f;
            hand = elbow + new Vector2(MathF.Sin(fore), MathF.Cos(fore)) * size * 0.26f;
        }
        Raylib.DrawLineEx(shoulder, elbow, thick, color);
        Raylib.DrawLineEx(elbow, hand, thick, color);
        Raylib.DrawCircleV(elbow, thick * 0.5f, color);
        return hand;
    }

    /// <summary>
    /// Scales each channel to 70 percent, dropping the fraction (96 becomes 67), and leaves the
    /// alpha alone.
    /// </summary>
    static Color Darker(Color c) => new((byte)(c.R * 0.7f), (byte)(c.G * 0.7f), (byte)(c.B * 0.7f), c.A);
}
