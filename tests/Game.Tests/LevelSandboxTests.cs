using Rankrunner.Game.Hero;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests;

/// <summary>The sandbox level as shipped: it loads, its level core finds everything, and the hero plays in it.</summary>
public class LevelSandboxTests
{
    static TestHost LoadSandbox()
    {
        var t = new TestHost();
        new ContentLoader(Path.Combine(AppContext.BaseDirectory, "content"))
            .RegisterAssembly(typeof(GameController).Assembly)
            .Install(t.Host);
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Sandbox"));
        t.Step();
        return t;
    }

    [Fact]
    public void Sandbox_Starts_WithTheHudFilled_AndTheHeroRuns()
    {
        using var t = LoadSandbox();
        var gc = t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        var pm = t.Scene.FindWithTag("Player")!.GetComponent<PlayerMotor>()!;
        Assert.Same(pm, gc.pm);
        Assert.Equal("100❤", gc.sliderHpText!.Text);
        Assert.Equal("Plim", gc.sliderExpText!.Text);
        Assert.Equal(t.Host.Scenes.IndexOf("Sandbox"), t.Host.Settings.GetInt("SaveLvl"));
        Assert.False(gc.aim!.ActiveSelf);
        Assert.Null(t.Scene.FindWithTag("AwpCam"));

        t.Axes(0f, 1f);
        t.Step(60);
        Assert.InRange(pm.Transform.Position.Z, 4f, 5.5f);
        Assert.True(pm.anim!.GetBool("Run"));
        Assert.Equal("Run", pm.anim.CurrentState);
        Assert.True(t.Host.Audio.CountPlayed("footstep") >= 2);

        // The camera keeps its depth and follows sideways and in height.
        var cam = t.Host.MainCamera!;
        Assert.Equal(-9f, cam.Transform.Position.Z, 3);
    }

    [Fact]
    public void Sandbox_ArsenalShopAndAttackButtons_Work()
    {
        using var t = LoadSandbox();
        var gc = t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        var pm = t.Scene.FindWithTag("Player")!.GetComponent<PlayerMotor>()!;
        t.Step(10);
        Assert.Equal("10", gc.ammoText[1]!.Text);

        gc.AddArsenalNewWeapon(2, 0);
        t.Tap("ShotGun");
        t.Step();
        Assert.Equal(3, pm.typeAttack);
        Assert.Equal("5", gc.weaponBtnCount!.Text);

        gc.coin = 10;
        t.Tap("BuySG");
        t.Step();
        Assert.Equal(15, gc.ammoCount[2]);
        Assert.Equal("15", gc.weaponBtnCount.Text);

        t.Press("Attack");
        t.Step(5);
        Assert.True(pm.attackNow);
        Assert.Equal("ShotGunAttack", pm.anim!.CurrentState);
        t.Release("Attack");
        t.Step(2);
        Assert.False(pm.attackNow);
    }
}
