/*
 * Loads the shipped first level, lays out its HUD at several window sizes, with and without a
 * banner 90 high, and checks HudClearance against it. CollectControls has to cover the named
 * controls, and Place must not put a label over any collected box.
 */
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests;

/// <summary>World labels (signs, enemy health) against the shipped HUD: they keep off its top row and its play controls.</summary>
public class LevelWorldTextTests
{
    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(1280, 720, false)]
    [InlineData(800, 450, true)]
    [InlineData(1600, 900, false)]
    public void Labels_AreNeverDrawnOverTheHud_WithOrWithoutABanner(int width, int height, bool touch)
    {
        using var t = ShippedContent.Load("Level1");
        var hud = t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!.canvas!.Transform;
        var layout = new UiLayout();
        var controls = new List<UiBox>();
        foreach (float banner in new[] { 0f, 90f })
        {
            layout.Update(t.Scene, width, height, banner, touch);
            HudClearance.CollectControls(layout, controls);
            // The top row and the play controls are all there to keep off.
            var named = new List<string> { "HealthBar", "CoinText", "Pause", "Shop/BuyBow", "Attack", "Skills/Skill1", "Arsenal/Awp" };
            if (touch) named.Add("Joystick");
            foreach (var name in named)
            {
                Assert.True(layout.TryGetElement(hud.Find(name)!.SceneObject, out var e));
                Assert.True(controls.Exists(c => Covers(c, e.Box)), $"{name} {e.Box} is not kept clear in {width}x{height}");
            }
            var view = new UiBox(0, banner, width, height - banner);
            // Label height scales with the window: 26 at 720, 32.5 at 900, 16.25 at 450.
            float label = 26f * height / 720f;
            int drawn = 0;
            // A grid of 40 rows by 50 columns gives the 2000 of the message, less the positions
            // that would stick out. At 1280x720 that leaves 39 x 47 = 1833 without a banner and 34
            // x 47 = 1598 under one.
            for (float y = banner; y + label <= height; y += height / 40f)
                for (float x = 0; x + 3 * label <= width; x += width / 50f)
                {
                    // Place may refuse a label, which is skipped, or return another box, so the
                    // check uses placed and not the requested box.
                    if (!HudClearance.Place(new UiBox(x, y, 3 * label, label), controls.ToArray(), view, out var placed)) continue;
                    drawn++;
                    foreach (var c in controls) Assert.False(HudClearance.Overlaps(placed, c), $"a label at {placed} covers {c}");
                }
            // Without a minimum, a Place that refused everything would pass.
            Assert.True(drawn > 1200, $"only {drawn} of 2000 labels drawn");
        }
    }

    /// <summary>
    /// Full containment, with shared edges counted as inside.
    /// </summary>
    static bool Covers(UiBox outer, UiBox inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;
}
