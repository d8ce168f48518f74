using Rankrunner.Game.Hero;

namespace Rankrunner.Game.Tests.Input;

/// <summary>The shipped HUD driven through the window's input path, from each device.</summary>
public class HudInputTests
{
    [Fact]
    public void Escape_PausesDuringPlay_ThenTheMenuTakesIt_AndResumes()
    {
        using var p = new ShippedScreen("Level1");
        var panel = p.Hud("PausePanel");
        p.Key(Engine.Key.Escape);
        p.Frame();
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, p.T.Host.Time.TimeScale);
        Assert.Equal("PausePanel", p.Router.Menu?.SceneObject.Name);
        Assert.Equal("Resume", p.Router.Focused?.SceneObject.Name);
        p.Key(Engine.Key.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, p.T.Host.Time.TimeScale);
    }

    /// <summary>Next and previous weapon, from keys, pad and wheel, go round the opened weapons and skip a closed one.</summary>
    [Fact]
    public void NextAndPreviousWeapon_GoRoundTheOpenedWeapons()
    {
        using var p = new ShippedScreen("Sandbox");
        var hero = p.T.Scene.FindWithTag("Player")!.GetComponent<PlayerMotor>()!;
        p.Hud("Arsenal/ShotGun").GetComponent<UiButton>()!.Interactable = false;
        Assert.Equal(1, hero.typeAttack);
        var seen = new List<int>();
        void Step(Action press, Action release)
        {
            press();
            p.Frame();
            release();
            p.Frame();
            seen.Add(hero.typeAttack);
        }
        Step(() => p.Dev.KeyDown(Engine.Key.Tab), () => p.Dev.KeyUp(Engine.Key.Tab));
        Step(() => p.Dev.PadDown(PadButton.RightBumper), () => p.Dev.PadUp(PadButton.RightBumper));
        Step(() => p.Dev.MouseWheel = -1f, () => { });
        Step(() => p.Dev.PadDown(PadButton.LeftBumper), () => p.Dev.PadUp(PadButton.LeftBumper));
        Step(() => p.Dev.MouseWheel = 1f, () => { });
        // Bow, rifle (the shotgun is closed), round to the sword; back to the rifle, then the bow.
        Assert.Equal(new[] { 2, 4, 1, 4, 2 }, seen);
    }

    public enum Device { Keyboard, Gamepad, Mouse }

    /// <summary>
    /// Every action the HUD offers, with every weapon, skill and purchase available: each device reaches it — a key
    /// and a pad button (weapons on a pad come by cycling through them), and the mouse clicks the button itself.
    /// </summary>
    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    [InlineData(Device.Mouse)]
    public void EveryHudAction_IsReachable_FromEachDevice(Device device)
    {
        using var p = new ShippedScreen("Level1");
        var gc = p.Gc;
        for (int w = 1; w < 4; w++) gc.AddArsenalNewWeapon(w, 5);
        gc.coin = 1000;
        gc.ShopUpdate();
        gc.PlimLvl(2);
        p.Frame();
        var bindings = p.T.Host.Input.Bindings;
        var buttons = new List<UiButton>();
        foreach (var e in p.Layout.Elements)
            if (e.Object.GetComponent<UiButton>() is { Action: not InputAction.None and not InputAction.ScopeClose } b) buttons.Add(b);
        Assert.True(buttons.Count >= 12, $"only {buttons.Count} action buttons on the HUD");
        Assert.Contains(buttons, b => b.Action == InputAction.Pause);

        // Pause last: it stops the level for the rest.
        buttons.Sort((a, b) => (a.Action == InputAction.Pause).CompareTo(b.Action == InputAction.Pause));
        foreach (var button in buttons)
        {
            var action = button.Action;
            foreach (var skill in new[] { gc.skill1, gc.skill2, gc.skill3 }) skill!.skillImg!.FillAmount = 1f;
            p.Frame();
            Assert.True(button.Interactable, $"{button.SceneObject.Name} is not available");
            var binding = bindings[action];
            switch (device)
            {
                case Device.Keyboard:
                    Assert.NotEqual(Engine.Key.None, binding.Key);
                    p.Dev.KeyDown(binding.Key);
                    p.Frame();
                    Assert.True(button.IsPressed, $"{binding.Key} does not press {button.SceneObject.Name}");
                    p.Dev.KeyUp(binding.Key);
                    p.Frame();
                    break;
                case Device.Gamepad:
                    // A pad has no button per weapon: it goes round them (NextAndPreviousWeapon_GoRoundTheOpenedWeapons).
                    if (action is >= InputAction.Weapon1 and <= InputAction.Weapon4)
                    {
                        Assert.NotEqual(PadButton.None, bindings[InputAction.NextWeapon].Pad);
                        continue;
                    }
                    var pad = binding.Pad != PadButton.None ? binding.Pad : bindings.SecondPad(action);
                    Assert.NotEqual(PadButton.None, pad);
                    p.Dev.PadDown(pad);
                    p.Frame();
                    Assert.True(button.IsPressed, $"{pad} does not press {button.SceneObject.Name}");
                    p.Dev.PadUp(pad);
                    p.Frame();
                    break;
                default:
                    Assert.True(p.Layout.TryGetElement(button.SceneObject, out var e));
                    Assert.Same(button, p.Layout.ButtonAt(e.Box.CenterX, e.Box.CenterY));
                    break;
            }
        }
    }
}
