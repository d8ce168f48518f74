using Rankrunner.Game.Hero;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests;

/// <summary>The hint that holding attack plants the hero, in the shipped sandbox: when it shows, and that it shows once.</summary>
public class HeroHoldHintTests
{
    static (TestHost T, GameController Gc, PlayerMotor Pm) Sandbox(Action<TestHost>? before = null)
    {
        var t = ShippedContent.Load("Sandbox", before);
        return (t, t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!,
            t.Scene.FindWithTag("Player")!.GetComponent<PlayerMotor>()!);
    }

    static int Hints(GameController gc) => gc.Notices("HudHoldHint");

    /// <summary>Attack held against the stick for <paramref name="frames"/>, then let go.</summary>
    static void HoldAgainstTheStick(TestHost t, int frames, float h = 1f)
    {
        t.Axes(h, 0f);
        t.Press("Attack");
        t.Step(frames);
        t.Release("Attack");
        t.Axes(0f, 0f);
        t.Step();
    }

    [Theory]
    [InlineData("Bow", 1f, 45, false, true)]
    [InlineData("Sword", 1f, 45, false, true)]
    [InlineData("Bow", 1f, 30, false, false)] // half a second: not yet noticed
    [InlineData("Bow", 0f, 120, false, false)] // the stick at rest: the player is not trying to run
    [InlineData("Awp", 1f, 120, false, false)] // the rifle's press opens the scope and lets the hero go
    [InlineData("Awp", 1f, 120, true, false)] // in the scope the stick aims
    public void Hint_ShowsWhenAttackIsHeldAgainstTheStick(string weapon, float stick, int frames, bool inScope, bool shows)
    {
        var (t, gc, pm) = Sandbox();
        using var _ = t;
        t.Tap(weapon);
        t.Step(2);
        if (inScope)
        {
            t.Tap("Attack");
            t.Step(30);
            Assert.True(pm.awpCam);
        }

        HoldAgainstTheStick(t, frames, stick);
        Assert.Equal(shows ? 1 : 0, Hints(gc));
        Assert.Equal(shows, t.Host.Settings.HasKey(GameSettings.HoldAttackHintShown.Key));
    }

    [Fact]
    public void Hint_ShowsOnce_UnderTheControls_AndNeverAgain_NotEvenAfterTheLevelReloads()
    {
        var (t, gc, _) = Sandbox();
        using var __ = t;
        t.Tap("Bow");
        t.Step(2);
        HoldAgainstTheStick(t, 45);
        Assert.Equal(1, Hints(gc));
        Assert.Equal("HudHoldHint", gc.canvas!.Transform.GetChild(0).SceneObject.Name);
        Assert.Equal(1, new StoredSettings(t.DataDir, t.Host.Log).GetInt(GameSettings.HoldAttackHintShown.Key));

        // It goes by itself after a few seconds, and holding again brings no other.
        t.Step(300);
        Assert.Equal(0, Hints(gc));
        HoldAgainstTheStick(t, 120);
        Assert.Equal(0, Hints(gc));

        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Sandbox"));
        t.Step();
        gc = t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        HoldAgainstTheStick(t, 120);
        Assert.Equal(0, Hints(gc));
    }

    [Fact]
    public void Hint_StoredAsSomethingElse_IsLogged_AndShowsOnceMore()
    {
        var warnings = new List<string>();
        var (t, gc, _) = Sandbox(h =>
        {
            h.Host.Settings.SetString(GameSettings.HoldAttackHintShown.Key, "yes");
            h.Host.Log.Written += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        });
        using var __ = t;
        Assert.Contains(warnings, w => w.Contains(GameSettings.HoldAttackHintShown.Key, StringComparison.Ordinal));
        HoldAgainstTheStick(t, 45);
        Assert.Equal(1, Hints(gc));
        Assert.Equal(1, t.Host.Settings.GetInt(GameSettings.HoldAttackHintShown.Key));
    }
}
