/*
 * Calls the hero's firing methods directly, without waiting for an animation clip, and checks what
 * each does to the ammunition, the weapon in hand, the attack and the notices. Armed builds the
 * level and the hero, then puts a weapon in hand with an attack under way. A weapon's index in
 * ammoCount is one less than its typeAttack, and typeAttack 0 means that the weapon was dropped.
 */
using Rankrunner.Game.Hero;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests;

public class WeaponsAmmoTests
{
    /// <summary>The hero holding weapon <paramref name="weapon"/> with <paramref name="rounds"/> of its ammunition.</summary>
    static (GameController Gc, PlayerMotor Pm) Armed(TestHost t, int weapon, int rounds)
    {
        // The other slots stay at 0, so a method that charged the wrong weapon would not change
        // the expected count correctly.
        var ammo = new int[4];
        ammo[weapon] = rounds;
        var gc = t.Level(ammo);
        var pm = t.Hero();
        var point = t.Create("ShootPoint", pm.SceneObject);
        point.Transform.LocalPosition = new Vector3(0, 1.1f, 0.8f);
        pm.shootPoint = point;
        pm.arrowPref = LevelKit.Template("Arrow");
        t.Step();
        // Set after the step, so nothing that runs during it can overwrite the weapon or the
        // attack. For the bow, index 1 gives typeAttack 2.
        pm.typeAttack = weapon + 1;
        pm.attackNow = true;
        return (gc, pm);
    }

    [Fact]
    public void Bow_WithOneArrow_ShootsIt_AndTheNextDrawFindsItEmpty()
    {
        using var t = new TestHost();
        var (gc, pm) = Armed(t, weapon: 1, rounds: 1);
        // Turned away from the default, so that an arrow left unrotated would fail the angle
        // check.
        pm.Transform.Rotation = Rotation3.Euler(0, 90, 0);

        pm.BowShoot();
        var arrow = t.FindAlive("Arrow")!;
        Assert.True(Vector3.Distance(pm.shootPoint!.Transform.Position, arrow.Transform.Position) < 1e-4f);
        Assert.True(Rotation3.Angle(pm.Transform.Rotation, arrow.Transform.Rotation) < 0.01f);
        Assert.Equal(0, gc.ammoCount[1]);
        Assert.Equal("0", gc.weaponBtnCount!.Text);
        Assert.True(pm.attackNow);

        // Shooting the last arrow leaves the bow in hand and the attack on; only this second draw
        // finds 0. It must shoot nothing, keep the count from going negative, and drop the weapon
        // with one notice.
        pm.BowShoot();
        Assert.Equal(1, t.CountAlive("Arrow"));
        Assert.Equal(0, gc.ammoCount[1]);
        Assert.Equal(1, gc.Notices("NoAmmoNotice"));
        Assert.Equal(0, pm.typeAttack);
        Assert.False(pm.attackNow);
    }

    /// <summary>
    /// One shell is enough: 1 goes to 0 with no notice and the shotgun (typeAttack 3) stays in
    /// hand. Only a shot begun at 0 gives the notice, ends the attack and sets typeAttack to 0.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, 1)]
    public void Shotgun_PaysOneShellPerShot_AndAnEmptyOneDropsTheWeapon(int shells, int left, int notices)
    {
        using var t = new TestHost();
        var (gc, pm) = Armed(t, weapon: 2, rounds: shells);
        pm.ShotGunShot();
        Assert.Equal(left, gc.ammoCount[2]);
        Assert.Equal(notices, gc.Notices("NoAmmoNotice"));
        Assert.Equal(notices == 0 ? 3 : 0, pm.typeAttack);
        Assert.Equal(notices == 0, pm.attackNow);
        // The template for arrows is set in Armed, so this shows that the shotgun does not use it.
        Assert.Equal(0, t.CountAlive("Arrow"));
    }

    [Fact]
    public void Sniper_Empty_OpensTheViewAnyway_AndTheFirstCheckInsideClosesItWithTheNotice()
    {
        using var t = new TestHost();
        var (gc, pm) = Armed(t, weapon: 3, rounds: 0);
        gc.aim = t.Create("Crosshair");
        gc.aimCloseBtn = t.Create("AimClose");
        // AwpCam has two roles. Outside the view it opens it whatever the count and ends the
        // attack; inside it checks the ammunition and closes the view at 0. That is why the notice
        // comes from the second call and not from the first or from AwpShoot.
        pm.AwpCam();
        gc.AimOn();
        Assert.True(pm.awpCam);
        Assert.False(pm.attackNow);
        Assert.Equal(0, gc.Notices("NoAmmoNotice"));

        pm.attackNow = true;
        pm.AwpShoot(); // empty: silent
        Assert.Equal(0, gc.Notices("NoAmmoNotice"));
        pm.AwpCam();
        Assert.False(pm.awpCam);
        Assert.False(pm.attackNow);
        Assert.Equal(0, pm.typeAttack);
        Assert.Equal(1, gc.Notices("NoAmmoNotice"));
        // The crosshair and its close button leave with the view, or they would float over the normal game.
        Assert.False(gc.aim.ActiveSelf);
        Assert.False(gc.aimCloseBtn.ActiveSelf);
    }

    [Fact]
    public void Sniper_Loaded_CheckInsideTheViewKeepsItOpen_AndEachShotCostsARound()
    {
        using var t = new TestHost();
        var (gc, pm) = Armed(t, weapon: 3, rounds: 2);
        pm.AwpCam();
        // The first call opened the view; this one is the check inside, which passes with 2 rounds
        // and must not act as a toggle.
        pm.AwpCam();
        Assert.True(pm.awpCam);
        Assert.Equal(4, pm.typeAttack);
        pm.AwpShoot(); // at nothing: the round is spent all the same
        Assert.Equal(1, gc.ammoCount[3]);
        Assert.Equal("1", gc.weaponBtnCount!.Text);
        pm.AwpShoot();
        // A third shot from two rounds: the count must stay at 0, not fall to -1.
        pm.AwpShoot();
        Assert.Equal(0, gc.ammoCount[3]);
    }
}
