namespace Rankrunner.Engine.Tests;

/// <summary>World texts: their size on screen, their fading with distance, and their keeping off the HUD's controls.</summary>
public class WorldTextTests
{
    static readonly float Tan30 = MathF.Tan(30f * Rotation3.Deg2Rad);

    [Theory]
    // world size, depth, window height -> pixels
    [InlineData(0.35f, 3f, 720, 72.75f)]    // near: its own size in the world
    [InlineData(0.28f, 12f, 720, 16f)]      // a sign across the yard would be 14.5 px: held at the minimum
    [InlineData(0.28f, 100f, 720, 16f)]     // however far
    [InlineData(0.28f, 12f, 1080, 24f)]     // the minimum grows with the window
    [InlineData(0.28f, 12f, 450, 10f)]      // ... and shrinks with it
    [InlineData(0.35f, 0f, 720, 16f)]       // at the camera itself: no division by zero
    [InlineData(0f, 5f, 720, 16f)]          // a text of no size still reads
    public void Pixels_KeepTheTrueSize_ButNeverLessThanTheMinimum(float size, float depth, int height, float expected) =>
        Assert.Equal(expected, WorldTextSize.Pixels(size, depth, Tan30, height), 2);

    [Fact]
    public void Pixels_OfASmallScript_KeepAHigherMinimum_ButNearTextsTheirOwnSize()
    {
        Assert.Equal(20f, WorldTextSize.Pixels(0.28f, 12f, Tan30, 720, minScale: 1.25f), 2);
        Assert.Equal(72.75f, WorldTextSize.Pixels(0.35f, 3f, Tan30, 720, minScale: 1.25f), 2);
        // A scale below 1 never takes the minimum under its floor.
        Assert.Equal(16f, WorldTextSize.Pixels(0.28f, 12f, Tan30, 720, minScale: 0.5f), 2);
    }

    [Theory]
    // distance, fog end -> opacity
    [InlineData(5f, 150f, 1f)]
    [InlineData(30f, 150f, 1f)]    // full strength up to three quarters of the 40-unit hiding distance
    [InlineData(35f, 150f, 0.5f)]
    [InlineData(40f, 150f, 0f)]
    [InlineData(90f, 150f, 0f)]
    [InlineData(15f, 20f, 1f)]     // a fog that ends sooner hides texts sooner
    [InlineData(17.5f, 20f, 0.5f)]
    [InlineData(25f, 20f, 0f)]
    [InlineData(35f, 0f, 0.5f)]    // no fog: the hiding distance alone
    public void Opacity_FadesOverTheLastQuarterBeforeTheHidingDistance(float distance, float fogEnd, float expected) =>
        Assert.Equal(expected, WorldTextSize.Opacity(distance, WorldTextSize.HidingDistance(fogEnd)), 3);

    // A 1280 x 720 view with a bar along the top, coins and pause at the top right, a column of buttons under them
    // and a button at the bottom right.
    static readonly UiBox View = new(0, 0, 1280, 720);
    static readonly UiBox[] Controls =
    {
        new(24, 20, 900, 94), new(1050, 18, 150, 40), new(1210, 14, 52, 52), new(1176, 84, 84, 322), new(1080, 600, 180, 100),
    };

    [Theory]
    // label x, y, width, height -> placed x, y
    [InlineData(600f, 300f, 60f, 24f, 600f, 300f)]      // clear of everything: stays where it is
    [InlineData(400f, 80f, 60f, 24f, 400f, 118f)]       // under the top bar: just below it
    [InlineData(400f, 0f, 60f, 24f, 400f, 118f)]        // partly above the window and under the bar: below it too
    [InlineData(1190f, 250f, 60f, 24f, 1112f, 250f)]    // on the column: beside it, not under it
    [InlineData(1100f, 590f, 60f, 24f, 1100f, 572f)]    // on the bottom-right button: just above it
    [InlineData(1100f, 10f, 160f, 30f, 1012f, 62f)]     // over coins and pause: below them and beside the column
    public void Place_MovesALabelToTheNearestFreeSpot(float x, float y, float w, float h, float px, float py)
    {
        Assert.True(HudClearance.Place(new UiBox(x, y, w, h), Controls, View, out var placed));
        Assert.Equal(new UiBox(px, py, w, h), placed);
    }

    [Fact]
    public void Place_HidesALabel_WhenNoFreeSpotIsWithinReach()
    {
        // In the middle of a big panel every way out is farther than a label may move from its thing.
        var panel = new UiBox(400, 160, 400, 380);
        var label = new UiBox(570, 340, 60, 24);
        Assert.False(HudClearance.Place(label, new[] { panel }, View, out var placed));
        Assert.Equal(label, placed);
        // Beside the right edge of the window the only way out would leave the view.
        Assert.False(HudClearance.Place(new UiBox(1230, 200, 50, 24), new[] { new UiBox(1100, 40, 180, 400) }, View, out _));
    }

    /// <summary>Wherever a label stands, where it is drawn covers no control and lies inside the view.</summary>
    [Fact]
    public void Place_NeverLeavesALabelOverAControl_OrOutsideTheView()
    {
        var view = new UiBox(0, 60, 1280, 660); // below a banner
        int drawn = 0, moved = 0;
        for (float y = -40; y < 760; y += 13)
            for (float x = -40; x < 1320; x += 17)
            {
                var label = new UiBox(x, y, 72, 26);
                if (!HudClearance.Place(label, Controls, view, out var placed)) continue;
                drawn++;
                if (placed != label) moved++;
                foreach (var c in Controls) Assert.False(HudClearance.Overlaps(placed, c), $"{label} placed at {placed} over {c}");
                bool wasInside = label.Y >= view.Y && label.X >= 0 && label.X + label.Width <= 1280 && label.Y + label.Height <= 720;
                if (placed != label || wasInside)
                    Assert.True(placed.X >= 0 && placed.Y >= view.Y && placed.X + placed.Width <= 1280 && placed.Y + placed.Height <= 720, $"{placed}");
            }
        Assert.True(drawn > 3000 && moved > 200, $"{drawn} drawn, {moved} moved");
    }

    [Fact]
    public void CollectControls_TakesShownDrawnWidgets_NotBackdropsHiddenOnesOrTheirInnerParts()
    {
        using var t = new TestHost();
        var canvas = t.Create("Hud");
        canvas.AddComponent<UiCanvas>();
        SceneObject Widget(string name, SceneObject parent, Vector2 min, Vector2 max)
        {
            var obj = t.Create(name, parent);
            var r = obj.AddComponent<UiRect>();
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.OffsetMin = min;
            r.OffsetMax = max;
            return obj;
        }
        var bar = Widget("Bar", canvas, new(20, 20), new(320, 50));
        bar.AddComponent<UiSlider>();
        var pause = Widget("Pause", canvas, new(1200, 10), new(1260, 70));
        pause.AddComponent<UiButton>();
        Widget("Icon", pause, new(10, 10), new(50, 50)).AddComponent<UiImage>(); // inside the pause button
        var shade = Widget("Shade", canvas, new(0, 0), new(1280, 720));
        shade.AddComponent<UiImage>().Color = new Rgba(0, 0, 0, 200);               // a backdrop, not a control
        var clear = Widget("Flash", canvas, new(500, 300), new(700, 400));
        clear.AddComponent<UiImage>().Color = new Rgba(255, 0, 0, 0);               // at rest: draws nothing
        Widget("Empty", canvas, new(500, 500), new(700, 540)).AddComponent<UiText>(); // no words yet
        var hidden = Widget("TouchOnly", canvas, new(50, 500), new(250, 700));
        hidden.AddComponent<UiButton>();
        hidden.AddComponent<UiVisibility>().Form = UiForm.Touch;

        var layout = new UiLayout();
        layout.Update(t.Scene, 1280, 720, 0f, touchControls: false);
        var boxes = new List<UiBox>();
        HudClearance.CollectControls(layout, boxes);
        Assert.Equal(new[] { new UiBox(20, 20, 300, 30), new UiBox(1200, 10, 60, 60) }, boxes);

        layout.Update(t.Scene, 1280, 720, 0f, touchControls: true);
        HudClearance.CollectControls(layout, boxes);
        Assert.Equal(3, boxes.Count);
    }
}
