using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Rankrunner.Desktop.Ads;

/// <summary>
/// Draws the house ads over everything else: call <see cref="Draw"/> once a frame after the UI. Only the
/// game's own name and digits are written, so the ads read the same in every language.
/// </summary>
public sealed class HouseAdsView
{
    const string Title = "Rankrunner";

    static readonly Color Night = new(18, 22, 48, 255);
    static readonly Color Violet = new(92, 46, 160, 255);
    static readonly Color Gold = new(250, 196, 40, 255);
    static readonly Color Shade = new(0, 0, 0, 200);
    static readonly Color Light = new(245, 245, 255, 255);

    readonly HouseAds _ads;
    readonly Font? _font;
    readonly string[] _digits = new string[100];

    /// <param name="font">The window's font; the built-in one when none is given.</param>
    public HouseAdsView(HouseAds ads, Font? font = null)
    {
        _ads = ads;
        _font = font;
        for (int i = 0; i < _digits.Length; i++) _digits[i] = i.ToString(CultureInfo.InvariantCulture);
    }

    public void Draw(int screenWidth, int screenHeight)
    {
        if (_ads.BannerVisible) DrawBanner(_ads.BannerRect(screenWidth, screenHeight));
        if (_ads.Interstitial == HouseAds.Slot.Showing) DrawInterstitial(screenWidth, screenHeight);
        if (_ads.RewardedVideo == HouseAds.Slot.Showing) DrawRewarded(screenWidth, screenHeight);
    }

    void DrawBanner(AdRect r)
    {
        Raylib.DrawRectangleGradientH((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, Night, Violet);
        float size = r.Height * 0.5f;
        DrawRunner(new Vector2(r.X + r.Height * 0.6f, r.Y + r.Height * 0.55f), r.Height * 0.3f, 0.2f);
        DrawText(Title, new Vector2(r.X + r.Height * 1.2f, r.Y + (r.Height - size) / 2f), size, Gold);
        // A play badge at the right end invites a click.
        float cx = r.X + r.Width - r.Height * 0.7f, cy = r.Y + r.Height / 2f, rad = r.Height * 0.3f;
        Raylib.DrawCircleV(new Vector2(cx, cy), rad, Gold);
        Raylib.DrawTriangle(new Vector2(cx - rad * 0.35f, cy - rad * 0.5f), new Vector2(cx - rad * 0.35f, cy + rad * 0.5f),
            new Vector2(cx + rad * 0.55f, cy), Night);
    }

    void DrawInterstitial(int w, int h)
    {
        Raylib.DrawRectangle(0, 0, w, h, Shade);
        float pw = w * 0.8f, ph = h * 0.8f, px = (w - pw) / 2f, py = (h - ph) / 2f;
        Raylib.DrawRectangleGradientV((int)px, (int)py, (int)pw, (int)ph, Violet, Night);
        float t = (float)Raylib.GetTime();
        DrawRunner(new Vector2(w / 2f, py + ph * 0.45f), ph * 0.18f, t);
        float size = ph * 0.12f;
        DrawCentred(Title, w / 2f, py + ph * 0.72f, size, Gold);
        DrawClose(w, h);
    }

    void DrawRewarded(int w, int h)
    {
        Raylib.DrawRectangle(0, 0, w, h, Night);
        float t = (float)Raylib.GetTime();
        // Coins bounce while the "video" plays.
        for (int i = 0; i < 5; i++)
        {
            float x = w * (0.2f + 0.15f * i);
            float y = h * 0.5f - MathF.Abs(MathF.Sin(t * 3f + i)) * h * 0.15f;
            Raylib.DrawCircleV(new Vector2(x, y), h * 0.04f, Gold);
        }
        DrawRunner(new Vector2(w / 2f, h * 0.72f), h * 0.1f, t);
        float left = _ads.RewardedSecondsLeft;
        float done = _ads.VideoSeconds > 0f ? 1f - left / _ads.VideoSeconds : 1f;
        float barH = MathF.Max(6f, h * 0.012f);
        Raylib.DrawRectangle(0, (int)(h - barH), (int)(w * Math.Clamp(done, 0f, 1f)), (int)barH, Gold);
        // The countdown, top left, in whole seconds still to watch.
        float rad = MathF.Max(20f, MathF.Min(w, h) * 0.05f);
        var centre = new Vector2(rad * 1.5f, rad * 1.5f);
        Raylib.DrawCircleV(centre, rad, Shade);
        Raylib.DrawRing(centre, rad * 0.8f, rad, -90f, -90f + 360f * Math.Clamp(done, 0f, 1f), 36, Gold);
        int seconds = Math.Clamp((int)MathF.Ceiling(left), 0, _digits.Length - 1);
        DrawCentred(_digits[seconds], centre.X, centre.Y - rad * 0.45f, rad * 0.9f, Light);
        DrawClose(w, h);
    }

    void DrawClose(int w, int h)
    {
        var r = HouseAds.CloseRect(w, h);
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Raylib.DrawCircleV(c, r.Width / 2f, Shade);
        float arm = r.Width * 0.22f, thick = MathF.Max(2f, r.Width * 0.08f);
        Raylib.DrawLineEx(c - new Vector2(arm, arm), c + new Vector2(arm, arm), thick, Light);
        Raylib.DrawLineEx(c - new Vector2(arm, -arm), c + new Vector2(arm, -arm), thick, Light);
    }

    /// <summary>The game's hero as a stick figure in mid-stride; <paramref name="t"/> swings the legs.</summary>
    static void DrawRunner(Vector2 hip, float size, float t)
    {
        float swing = MathF.Sin(t * 8f) * 0.6f;
        float thick = MathF.Max(2f, size * 0.12f);
        var neck = hip + new Vector2(size * 0.15f, -size * 0.8f);
        Raylib.DrawLineEx(hip, neck, thick, Light);
        Raylib.DrawCircleV(neck + new Vector2(size * 0.05f, -size * 0.25f), size * 0.22f, Light);
        Raylib.DrawLineEx(hip, hip + new Vector2(MathF.Sin(swing) * size * 0.6f, MathF.Cos(swing) * size * 0.7f), thick, Light);
        Raylib.DrawLineEx(hip, hip + new Vector2(-MathF.Sin(swing) * size * 0.6f, MathF.Cos(swing) * size * 0.7f), thick, Light);
        var shoulder = hip + (neck - hip) * 0.8f;
        Raylib.DrawLineEx(shoulder, shoulder + new Vector2(-MathF.Sin(swing) * size * 0.5f, size * 0.4f), thick, Light);
        Raylib.DrawLineEx(shoulder, shoulder + new Vector2(MathF.Sin(swing) * size * 0.5f, size * 0.4f), thick, Light);
    }

    void DrawCentred(string text, float cx, float y, float size, Color color)
    {
        float width = Measure(text, size);
        DrawText(text, new Vector2(cx - width / 2f, y), size, color);
    }

    float Measure(string text, float size) =>
        _font is { } font ? Raylib.MeasureTextEx(font, text, size, size / 10f).X : Raylib.MeasureText(text, (int)size);

    void DrawText(string text, Vector2 at, float size, Color color)
    {
        if (_font is { } font) Raylib.DrawTextEx(font, text, at, size, size / 10f, color);
        else Raylib.DrawText(text, (int)at.X, (int)at.Y, (int)size, color);
    }
}
