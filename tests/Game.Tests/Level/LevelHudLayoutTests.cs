using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests;

/// <summary>
/// The shipped HUD laid out at the reference size and at resized windows, with the touch controls and in the compact
/// desktop form: nothing covers anything else.
/// </summary>
public class LevelHudLayoutTests
{
    static readonly (int W, int H)[] Sizes = { (1280, 720), (1000, 700), (1600, 900), (800, 450), (800, 800) };

    public static readonly TheoryData<int, int> Windows = new() { { 1280, 720 }, { 1000, 700 }, { 1600, 900 }, { 800, 450 }, { 800, 800 } };

    public static TheoryData<int, int, bool> WindowsAndForms()
    {
        var data = new TheoryData<int, int, bool>();
        foreach (var (w, h) in Sizes)
        {
            data.Add(w, h, true);
            data.Add(w, h, false);
        }
        return data;
    }

    static (TestHost t, GameController gc) LoadSandbox()
    {
        var t = ShippedContent.Load("Sandbox");
        return (t, t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!);
    }

    static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var tr = obj.Transform; tr is not null; tr = tr.Parent)
            if (tr.SceneObject == root) return true;
        return false;
    }

    // A fully transparent image (the hurt flash at rest) shows nothing and covers nothing.
    static bool IsDrawn(SceneObject obj) =>
        obj.GetComponent<UiImage>() is { Color.A: > 0 } || obj.GetComponent<UiText>() is not null ||
        obj.GetComponent<Joystick>() is not null || obj.GetComponent<UiSlider>() is not null;

    /// <summary>The outermost drawn object below the root that holds this one: a button with its picture and words.</summary>
    static SceneObject Widget(SceneObject obj, SceneObject root)
    {
        var widget = obj;
        for (var tr = obj.Transform.Parent; tr is not null && tr.SceneObject != root; tr = tr.Parent)
            if (IsDrawn(tr.SceneObject)) widget = tr.SceneObject;
        return widget;
    }

    /// <summary>
    /// Pairs of drawn parts of different widgets under <paramref name="root"/> whose boxes overlap, leaving out a
    /// backdrop the controls are meant to draw over (the sniper scope).
    /// </summary>
    static List<string> Overlaps(UiLayout layout, SceneObject root, SceneObject? backdrop = null)
    {
        var drawn = layout.Elements
            .Where(e => e.Shown && e.Object != root && IsUnder(e.Object, root) && IsDrawn(e.Object))
            .Where(e => backdrop is null || !IsUnder(e.Object, backdrop))
            .Where(e => e.Box.Width > 0f && e.Box.Height > 0f)
            .ToList();
        var faults = new List<string>();
        for (int i = 0; i < drawn.Count; i++)
            for (int j = i + 1; j < drawn.Count; j++)
            {
                var (a, b) = (drawn[i], drawn[j]);
                if (Widget(a.Object, root) == Widget(b.Object, root)) continue;
                float w = MathF.Min(a.Box.X + a.Box.Width, b.Box.X + b.Box.Width) - MathF.Max(a.Box.X, b.Box.X);
                float h = MathF.Min(a.Box.Y + a.Box.Height, b.Box.Y + b.Box.Height) - MathF.Max(a.Box.Y, b.Box.Y);
                if (w > 0.5f && h > 0.5f) faults.Add($"{a.Object.Path} {a.Box} over {b.Object.Path} {b.Box} in {layout.Width}x{layout.Height}");
            }
        return faults;
    }

    static void AssertClear(UiLayout layout, SceneObject root, SceneObject? backdrop = null)
    {
        var faults = Overlaps(layout, root, backdrop);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(WindowsAndForms))]
    public void PlayingHud_HasNoWidgetOverAnother_AndEveryButtonTakesItsPress(int width, int height, bool touch)
    {
        var (t, gc) = LoadSandbox();
        using var _ = t;
        var layout = new UiLayout();
        // Also below the advertising banner's strip, which the HUD keeps clear of.
        foreach (float banner in new[] { 0f, 60f })
        {
            layout.Update(t.Scene, width, height, banner, touch);
            AssertClear(layout, gc.canvas!);
            var buttons = layout.Elements.Where(e => e.Shown && e.Object.GetComponent<UiButton>() is { Interactable: true }).ToList();
            Assert.True(buttons.Count >= 6, $"only {buttons.Count} buttons to press");
            foreach (var e in buttons)
                Assert.Same(e.Object.GetComponent<UiButton>(), layout.ButtonAt(e.Box.CenterX, e.Box.CenterY));
            // Every control of the other form is the same button moved, not a second one: none is hidden but the stick.
            var hidden = layout.Elements.Where(e => !e.Shown && IsUnder(e.Object, gc.canvas!)).Select(e => e.Object.Name).ToList();
            Assert.Equal(touch ? Array.Empty<string>() : new[] { "Joystick" }, hidden);
        }
    }

    /// <summary>
    /// Without the touch controls the play controls (attack, skills, weapons) shrink into the bottom-right corner,
    /// clear of the middle of the view where the hero runs and the pickups lie, and cover little of the window.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void DesktopForm_IsCompact_AndKeepsOutOfTheHerosWay(int width, int height)
    {
        var (t, gc) = LoadSandbox();
        using var _ = t;
        var hud = gc.canvas!.Transform;
        var controls = new[] { "Attack", "Skills/Skill1", "Skills/Skill2", "Skills/Skill3", "Arsenal/Sword", "Arsenal/Bow", "Arsenal/ShotGun", "Arsenal/Awp" }
            .Select(name => hud.Find(name)!.SceneObject).ToArray();
        var layout = new UiLayout();
        float Area(bool touch)
        {
            layout.Update(t.Scene, width, height, 0f, touch);
            float area = 0f;
            foreach (var c in controls)
            {
                Assert.True(layout.TryGetElement(c, out var e) && e.Shown, $"{c.Name} is not shown");
                area += e.Box.Width * e.Box.Height;
                if (touch) continue;
                // The hero's ground: the middle of the view, well above the bottom edge.
                bool clear = e.Box.X >= width * 0.72f || e.Box.Y >= height * 0.85f || e.Box.X + e.Box.Width <= width * 0.15f;
                Assert.True(clear, $"{c.Name} {e.Box} stands in the hero's way in {width}x{height}");
            }
            return area / (width * height);
        }
        float touchArea = Area(true), desktopArea = Area(false);
        Assert.True(desktopArea < 0.04f && desktopArea < touchArea / 2f, $"the desktop controls cover {desktopArea:P1} of the window (touch {touchArea:P1})");
    }

    /// <summary>Notices go first on the HUD, under every control, so they must show where no control is.</summary>
    [Theory]
    [InlineData("HudNotice")]
    [InlineData("HudNoAmmo")]
    [InlineData("HudLevelUp")]
    [InlineData("HudHoldHint")]
    [InlineData("HudNotice", "HudNoAmmo", "HudLevelUp", "HudHoldHint")]
    public void Notices_ShowWhereNoControlIs_WhileTheyRise(params string[] notices)
    {
        var (t, gc) = LoadSandbox();
        using var _ = t;
        foreach (var notice in notices)
        {
            switch (notice)
            {
                case "HudNotice": gc.CoinAdd(); break;
                case "HudNoAmmo": gc.NoAmmo(); break;
                case "HudHoldHint": t.Host.Instantiate(t.Host.Content.Templates[notice], gc.canvas!.Transform).Transform.SetAsFirstSibling(); break;
                default: gc.sliderExp!.Value = gc.sliderExp.MaxValue; gc.EnemyDead(0); break;
            }
            Assert.Equal(notice, gc.canvas!.Transform.GetChild(0).SceneObject.Name);
        }
        var layout = new UiLayout();
        for (int frame = 0; frame < 55; frame += 18)
        {
            foreach (var (width, height) in new[] { (1280, 720), (1000, 700), (800, 450), (800, 800) })
                foreach (bool touch in new[] { true, false })
                {
                    layout.Update(t.Scene, width, height, 0f, touch);
                    AssertClear(layout, gc.canvas!);
                }
            t.Step(18);
        }
    }

    /// <summary>Every word on the HUD, its screens and notices comes in all seven languages; rank names are the game's own.</summary>
    [Fact]
    public void EveryWord_IsLocalisedInSevenLanguages()
    {
        var (t, gc) = LoadSandbox();
        using var _ = t;
        foreach (var notice in new[] { "HudNotice", "HudNoAmmo", "HudLevelUp", "HudHoldHint" })
            t.Host.Instantiate(t.Host.Content.Templates[notice], gc.canvas!.Transform);
        var rankNames = new[] { gc.sliderExpText, gc.canvas!.Transform.Find("Results/RankName")!.SceneObject.GetComponent<UiText>() };

        var faults = new List<string>();
        int words = 0;
        void Visit(SceneObject obj)
        {
            if (obj.GetComponent<UiText>() is { } text && text.Text.Any(char.IsLetter) && !rankNames.Contains(text))
            {
                words++;
                var tr = obj.GetComponent<Rankrunner.Game.Services.LocalizationText>();
                string[] versions = tr is null ? Array.Empty<string>()
                    : new[] { tr.engVers, tr.rusVers, tr.arabic, tr.italian, tr.spanish, tr.turkish, tr.indonesian };
                if (versions.Length == 0 || versions.Any(string.IsNullOrWhiteSpace) || tr!.engVers != text.Text)
                    faults.Add(obj.Path);
            }
            foreach (var child in obj.Transform.Children) Visit(child.SceneObject);
        }
        Visit(gc.canvas);
        Assert.True(words >= 15, $"only {words} words found");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData("DeathScreen")]
    [InlineData("Results")]
    [InlineData("PausePanel")]
    public void Screens_KeepTheirWordsAndButtonsApart(string screenName)
    {
        var (t, gc) = LoadSandbox();
        using var _ = t;
        var screen = gc.canvas!.Transform.Find(screenName)!.SceneObject;
        screen.SetActive(true);
        var layout = new UiLayout();
        foreach (var (width, height) in new[] { (1280, 720), (1000, 700), (800, 450) })
        {
            layout.Update(t.Scene, width, height);
            AssertClear(layout, screen);
        }
    }

    /// <summary>
    /// The options panel over a paused level, each of its pages: nothing overlaps, and every part stays inside the
    /// window down to the smallest one, so no row of options or bindings is cut off.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void OptionsPanel_PagesKeepTheirRowsApart_AndInsideTheWindow(int page)
    {
        var (t, gc) = LoadSandbox();
        using var _ = t;
        var panel = gc.canvas!.Transform.Find("OptionsPanel")!.SceneObject;
        panel.GetComponent<Rankrunner.Game.Services.OptionsPanel>()!.Open();
        panel.GetComponent<Rankrunner.Game.Services.MenuPanel>()!.Show(page);
        t.Step();
        var shown = panel.Transform.GetChild(page + 1).SceneObject;
        Assert.True(shown.ActiveInHierarchy);
        var layout = new UiLayout();
        foreach (var (width, height) in new[] { (1280, 720), (1000, 700), (800, 450), (800, 800) })
        {
            layout.Update(t.Scene, width, height);
            AssertClear(layout, shown);
            int parts = 0;
            foreach (var e in layout.Elements)
            {
                if (!IsUnder(e.Object, shown) || !IsDrawn(e.Object)) continue;
                parts++;
                var b = e.Box;
                Assert.True(b.X >= 0f && b.Y >= 0f && b.X + b.Width <= width && b.Y + b.Height <= height, $"{e.Object.Path} {b} leaves {width}x{height}");
            }
            Assert.True(parts >= 40, $"only {parts} parts on the page");
        }
    }

    /// <summary>
    /// The sniper view shows only what it needs: health, the weapon's rounds on the attack control (which fires the
    /// rifle), the close control, and the stick for touch players, who aim with it. The rest is laid out but hidden.
    /// The scope's dark outside covers the whole HUD at any shape of window, centred on the crosshair the rifle fires
    /// through, and lets a click through to the world (a click there is a shot).
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowsAndForms))]
    public void SniperView_ShowsHealthRoundsAndClose_ThroughAScopeOverTheWholeView(int width, int height, bool touch)
    {
        var (t, gc) = LoadSandbox();
        using var _ = t;
        gc.AimOn();
        var hud = gc.canvas!.Transform;
        var layout = new UiLayout();
        foreach (float banner in new[] { 0f, 60f })
        {
            layout.Update(t.Scene, width, height, banner, touch);
            AssertClear(layout, gc.canvas!, gc.aim);
            bool Shown(string name) => layout.TryGetElement(hud.Find(name)!.SceneObject, out var e) && e.Shown;
            foreach (var name in new[] { "HealthBar", "Attack", "Attack/WeaponCount", "AimClose", "Aim/Scope" })
                Assert.True(Shown(name), $"{name} is hidden in the sniper view");
            foreach (var name in new[] { "ExpBar", "RankText", "CoinText", "Pause", "Skills/Skill1", "Arsenal/Awp", "Shop/BuyAWP" })
                Assert.False(Shown(name), $"{name} shows in the sniper view");
            Assert.Equal(touch, Shown("Joystick"));
            foreach (var name in new[] { "Attack", "AimClose" })
            {
                var button = hud.Find(name)!.SceneObject;
                Assert.True(layout.TryGetElement(button, out var e));
                Assert.Same(button.GetComponent<UiButton>(), layout.ButtonAt(e.Box.CenterX, e.Box.CenterY));
            }

            Assert.True(layout.TryGetElement(hud.Find("Aim/Mask")!.SceneObject, out var mask));
            Assert.Equal(new UiBox(0, banner, width, height - banner), mask.Box);
            Assert.True(layout.TryGetElement(hud.Find("Aim/Scope")!.SceneObject, out var scope));
            Assert.Equal((width / 2f, banner + (height - banner) / 2f), (scope.Box.CenterX, scope.Box.CenterY));
            Assert.False(layout.IsOverUi(scope.Box.CenterX, scope.Box.CenterY));
        }
        gc.AimOff();
        layout.Update(t.Scene, width, height, 0f, touch);
        Assert.True(layout.TryGetElement(hud.Find("Skills/Skill1")!.SceneObject, out var skill) && skill.Shown);
    }
}
