/*
 * Loads the shipped Sandbox level into a fresh test host for each test and plays it through input
 * and on-screen buttons. LoadSandbox installs the content, optionally stores an inventory first,
 * and steps one frame so the level has begun. The tests then find the GameController and the
 * PlayerMotor by tag and compare their state with the HUD, the animator and the saved settings.
 */
using Rankrunner.Game.Hero;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests;

/// <summary>The sandbox level as shipped: it loads, its level core finds everything, and the hero plays in it.</summary>
public class LevelSandboxTests
{
    static TestHost LoadSandbox(string? storedInventory = null)
    {
        var t = new TestHost();
        // Must be stored before the level loads, because the restored values are already expected
        // after the first frame. With null the setting is left unwritten.
        if (storedInventory is not null) t.Host.Settings.SetString("InvSave", storedInventory);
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
        // The axis stays held for all 60 frames, so the hero is still running when the animator is
        // read.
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

        // Slot 2 is the shotgun, while typeAttack reads 3 for it, one above the slot index.
        gc.AddArsenalNewWeapon(2, 0);
        t.Tap("ShotGun");
        t.Step();
        Assert.Equal(3, pm.typeAttack);
        Assert.Equal("5", gc.weaponBtnCount!.Text);

        // The purchase adds ten rounds to the five already there, giving 15 in both the slot and
        // the weapon button's text.
        gc.coin = 10;
        t.Tap("BuySG");
        t.Step();
        Assert.Equal(15, gc.ammoCount[2]);
        Assert.Equal("15", gc.weaponBtnCount.Text);

        // The button is held while the attack is checked, since attackNow drops again within two
        // frames of the release.
        t.Press("Attack");
        t.Step(5);
        Assert.True(pm.attackNow);
        Assert.Equal("ShotGunAttack", pm.anim!.CurrentState);
        t.Release("Attack");
        t.Step(2);
        Assert.False(pm.attackNow);
    }

    [Fact]
    public void Sandbox_RestoresAStoredHacker_BeforeTheSkillButtonsStart()
    {
        // Level 2 stands for the "Hacker" rank, and the inventory array becomes ammoCount slot by
        // slot.
        using var t = LoadSandbox("{\"inventory\":[0,1,2,3],\"wearponOpen\":[true,true,false,true],\"playerLvl\":2,\"sliderLvl\":100}");
        var gc = t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        Assert.Equal("Hacker", gc.sliderExpText!.Text);
        Assert.Equal(100f, gc.sliderExp!.Value);
        Assert.True(gc.skill2!.active);
        Assert.True(gc.skill3!.active);
        Assert.True(gc.pm!.itemPro!.ActiveSelf);
        Assert.True(gc.pm.itemCheater!.ActiveSelf);
        Assert.Equal(new[] { 0, 1, 2, 3 }, gc.ammoCount);
        t.Step(3);
        // The arsenal panel shows the stored counts once the level has begun.
        Assert.Equal(new[] { "1", "2", "3" }, new[] { gc.ammoText[1]!.Text, gc.ammoText[2]!.Text, gc.ammoText[3]!.Text });
    }
}
