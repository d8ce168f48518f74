/*
 * Plays the real Sandbox scene through a test host, using the same taps, held buttons and axes a
 * player would. Each test loads its own copy, finds the controller and the hero by tag, steps
 * frames, and then reads the HUD, the ammunition, the animation state or the scene objects. Waits
 * on animation or physics go through RunUntil with a step limit, so a broken chain of events fails
 * instead of hanging. Several tests place the hero or an enemy directly, to reach a situation
 * without walking there.
 */
using Rankrunner.Game.Enemies;
using Rankrunner.Game.Hero;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests;

/// <summary>The sandbox level as shipped: it loads, its level core finds everything, and the hero plays in it.</summary>
public class LevelSandboxTests
{
    static TestHost LoadSandbox(string? storedInventory = null)
    {
        // With a null argument nothing is stored, so the level keeps its own arsenal; otherwise
        // the callback writes the record into the host's settings as part of loading.
        var t = ShippedContent.Load("Sandbox", h => { if (storedInventory is not null) h.Host.Settings.SetString("InvSave", storedInventory); });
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
        // Starting the level also stores its scene index as the saved level.
        Assert.Equal(t.Host.Scenes.IndexOf("Sandbox"), t.Host.Settings.GetInt("SaveLvl"));
        Assert.False(gc.aim!.ActiveSelf);
        Assert.Null(t.Scene.FindWithTag("AwpCam"));

        t.Axes(0f, 1f);
        t.Step(60);
        // Sixty steps are one second, so this range bounds the running speed as well as the
        // direction.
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
        // The bow starts with 10 arrows; the bow test below relies on the same number.
        Assert.Equal("10", gc.ammoText[1]!.Text);

        // Weapon slots count from 0 while typeAttack counts from 1, so the shotgun is slot 2 here
        // and attack type 3 below.
        gc.AddArsenalNewWeapon(2, 0);
        t.Tap("ShotGun");
        t.Step();
        Assert.Equal(3, pm.typeAttack);
        Assert.Equal("5", gc.weaponBtnCount!.Text);

        // Coins are handed over directly so that the purchase can go through. It takes the shells
        // from 5 to 15, and the count on the weapon button follows because the shotgun is in hand.
        gc.coin = 10;
        t.Tap("BuySG");
        t.Step();
        Assert.Equal(15, gc.ammoCount[2]);
        Assert.Equal("15", gc.weaponBtnCount.Text);

        t.Press("Attack");
        t.Step(5);
        Assert.True(pm.attackNow);
        Assert.Equal("ShotGunAttack", pm.anim!.CurrentState);
        // Let go before the shot: the tap still fires its one shell, then the attack ends.
        t.Release("Attack");
        t.Step(2);
        Assert.True(pm.attackNow);
        // The 30 steps are only a limit: the wait ends as soon as the attack does, and one shell
        // of the 15 must then be gone.
        Assert.True(t.RunUntil(() => !pm.attackNow, 30), "the tapped shotgun never let go");
        Assert.Equal(14, gc.ammoCount[2]);
    }

    [Fact]
    public void Sandbox_RestoresAStoredHacker_BeforeTheSkillButtonsStart()
    {
        // The third weapon is closed but has 2 shells stored, which checks that counts are
        // restored whether or not the weapon is open.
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

    /// <summary>
    /// Both lookups go by tag and assume that the loaded level has each object with its component;
    /// a missing one fails the test right here.
    /// </summary>
    static (GameController Gc, PlayerMotor Pm) Core(TestHost t) =>
        (t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!, t.Scene.FindWithTag("Player")!.GetComponent<PlayerMotor>()!);

    [Fact]
    public void Sandbox_TheSwordsSwingBreaksACrate()
    {
        using var t = LoadSandbox();
        var (_, pm) = Core(t);
        var crate = t.Scene.RootObjects.First(o => o.Name == "Crate");
        // The hero stands 1.1 units short of the crate and is pushed forward while the button is
        // held, so the blade can reach it during the swing.
        pm.Transform.Position = crate.Transform.Position - new Vector3(0f, 0f, 1.1f);
        t.Step(5);
        t.Press("Attack");
        t.Axes(0f, 1f);
        Assert.True(t.RunUntil(() => crate.IsDestroyed, 120), "the swung sword never broke the crate");
        t.Release("Attack");
    }

    [Fact]
    public void Sandbox_TheSwordInHand_HurtsAZombieThatWalksIntoIt_WithoutAnAttack()
    {
        using var t = LoadSandbox();
        var (_, pm) = Core(t);
        var blade = pm.Transform.Find("Sword/HitVolume")!.SceneObject;
        // The zombie appears 8 units ahead, away from the blade, so its full health can be read
        // before any contact.
        var zombie = t.Host.Instantiate(t.Host.Content.Templates["Enemy"], pm.Transform.Position + new Vector3(0f, 0f, 8f), Quaternion.Identity);
        var hp = zombie.GetComponent<EnemyHp>()!;
        float full = hp.hpEnemy;
        t.Step(3);
        Assert.True(blade.ActiveInHierarchy, "the sword's edge is out only while it swings");

        // Only the blade's sideways and forward position is used; the height stays the hero's, so
        // the zombie is not lifted to the level of the sword.
        zombie.Transform.Position = blade.Transform.Position with { Y = pm.Transform.Position.Y };
        t.Step(2);
        Assert.False(pm.attackNow);
        // Two steps of contact must cost exactly one SwordDamage, so a blade that hurt again on
        // each step would fail here.
        Assert.Equal(full - WeaponTrigger.SwordDamage, hp.hpEnemy);
    }

    [Fact]
    public void Sandbox_TheBowShootsArrowsThatCostAmmunition()
    {
        using var t = LoadSandbox();
        var (gc, pm) = Core(t);
        t.Tap("Bow");
        t.Step();
        t.Press("Attack");
        // The shot comes some time after the press, so the test waits for the count to fall below
        // the starting 10 and only then looks for the arrow.
        Assert.True(t.RunUntil(() => gc.ammoCount[1] < 10, 120), "the bow never fired");
        Assert.Contains(t.Scene.RootObjects, o => o.Name == "Arrow");
        // The label is compared with the current count rather than a fixed 9, since the held
        // button may have fired more than once.
        Assert.Equal(gc.ammoCount[1].ToString(System.Globalization.CultureInfo.InvariantCulture), gc.weaponBtnCount!.Text);
        t.Release("Attack");
        Assert.Equal(2, pm.typeAttack);
    }

    [Fact]
    public void Sandbox_TheSniperRifleOpensTheView_AndTheCloseControlPutsTheCameraBack()
    {
        using var t = LoadSandbox();
        var (gc, pm) = Core(t);
        var cam = t.Host.MainCamera!;
        t.Tap("Awp");
        t.Step(2);
        // The pose is taken after the rifle is chosen but before the attack, as this is what
        // closing the view has to bring back.
        Vector3 before = cam.Transform.Position;
        Quaternion turned = cam.Transform.Rotation;

        t.Press("Attack");
        Assert.True(t.RunUntil(() => pm.awpCam, 60), "the rifle's attack never opened the sniper view");
        t.Release("Attack");
        t.Step(5);
        Assert.True(gc.aim!.ActiveSelf);
        Assert.True(gc.aimCloseBtn!.ActiveSelf);
        // Opening the view ends the attack, so the hero is not left attacking behind the scope.
        Assert.False(pm.attackNow);

        t.Tap("AimClose");
        t.Step();
        Assert.False(pm.awpCam);
        Assert.False(gc.aim.ActiveSelf);
        // Depth is compared to four decimals and rotation exactly; sideways position and height
        // are not checked.
        Assert.Equal(before.Z, cam.Transform.Position.Z, 4);
        Assert.Equal(turned, cam.Transform.Rotation);
    }

    [Fact]
    public void Sandbox_SpikesHurt_UntilTheDeathScreenPauses()
    {
        using var t = LoadSandbox();
        var (gc, pm) = Core(t);
        var spikes = t.Scene.RootObjects.First(o => o.Name == "Spikes");
        // Each pass moves the hero 3 units off the spikes and back on, so each one is a new
        // contact. Four contacts must empty the bar and play the damage sound four times.
        for (int i = 0; i < 4; i++)
        {
            pm.Transform.Position = spikes.Transform.Position - new Vector3(0f, 0f, 3f);
            t.Step(3);
            pm.Transform.Position = spikes.Transform.Position;
            t.Step(3);
        }
        Assert.Equal(0f, gc.sliderHP!.Value);
        Assert.True(gc.deadScreen!.ActiveSelf);
        Assert.Equal(0f, t.Host.Time.TimeScale);
        Assert.Equal(4, t.Host.Audio.CountPlayed("hero_damage"));
    }

    [Fact]
    public void Sandbox_DefeatingEveryZombie_RanksTheHeroUp_AndOpensTheExitDoor()
    {
        using var t = LoadSandbox();
        var (gc, pm) = Core(t);
        var zombies = t.Scene.FindAllWithTag("Enemy");
        // The controller's score total must equal the number of tagged enemies, so adding a zombie
        // to the scene changes both this and the 4 below.
        Assert.Equal(zombies.Length, gc.enemyScore);
        Assert.Equal(4, zombies.Length);
        Assert.False(gc.finishDoor!.Enabled);

        // A blow of 1000 is meant to be far more than a zombie's health, so one call each defeats
        // them without a fight.
        foreach (var z in zombies) z.GetComponent<EnemyMotor>()!.DamageToEnemy(1000);
        t.Step();

        // The remaining count reaching zero goes together with the exit door being enabled, which
        // was off before the blows.
        Assert.Equal(0, gc.enemyCont);
        Assert.True(gc.finishDoor.Enabled);
        Assert.Equal(1, gc.plimlvl);
        Assert.Equal("Pro", gc.sliderExpText!.Text);
        Assert.True(pm.itemPro!.ActiveSelf);
        Assert.True(gc.skill2!.active);
        // The level-up notice is looked for one step after the blows, as a direct child of the
        // canvas.
        Assert.Contains(gc.canvas!.Transform.Children, c => c.SceneObject.Name == "HudLevelUp");
    }

    [Fact]
    public void Sandbox_TheRescue_PutsTheDeadHeroOnTheFinish_WhichShowsTheResults()
    {
        using var t = LoadSandbox();
        var (gc, _) = Core(t);
        gc.DamageToPlayer(1000);
        Assert.True(gc.deadScreen!.ActiveSelf);

        // What the rewarded video's reward does: time runs again and the controller sends the hero on.
        t.Host.Time.TimeScale = 1f;
        gc.GodMode();
        // Stopped time is the sign that the finish has taken the hero. It only works because time
        // was set running above; otherwise the condition would hold at once, left over from the
        // death screen.
        Assert.True(t.RunUntil(() => t.Host.Time.TimeScale == 0f, 30), "the finish volume never noticed the hero");
        Assert.False(gc.deadScreen.ActiveSelf);
        var results = t.Scene.FindWithTag("GameController")!.Transform.Find("Hud/Results")!.SceneObject;
        Assert.True(results.ActiveSelf);
        // This test defeats no zombie, yet the score line reads 4, the same number as the zombies
        // in the level.
        Assert.Equal("4", results.Transform.Find("Score")!.SceneObject.GetComponent<UiText>()!.Text);
        // The rescue leaves health at zero, so reaching the finish must not depend on the hero
        // having any.
        Assert.Equal(0f, gc.sliderHP!.Value);
    }
}
