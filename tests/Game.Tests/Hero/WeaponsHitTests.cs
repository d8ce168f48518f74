/*
 * Checks what each weapon does to an enemy, reading the damage from its health, which starts at
 * 1000. Sword, arrow, bomb and shotgun take 50, ice 25 and the sniper 100. Contacts are reported
 * by hand with Enter and their damage is asserted at once, while spent projectiles are looked for
 * after another step. The sniper test instead casts a real ray, so it needs a main camera and an
 * enemy at a measured distance.
 */
using Rankrunner.Game.Hero;

namespace Rankrunner.Game.Tests;

public class WeaponsHitTests
{
    [Fact]
    public void ArrowSwordAndIce_HitAnEnemyOncePerEntry()
    {
        using var t = new TestHost();
        t.Level();
        t.Hero(new Vector3(0, 0, -20));
        var enemy = t.Enemy();
        var sword = t.Add<WeaponTrigger>("Sword");
        var arrow = t.Add<BulletMotor>("Arrow");
        // Long enough that the arrow cannot expire during the test, so its disappearance at the
        // end comes from the hit. The same goes for the ice.
        arrow.lifeTimer = 5f;
        var ice = t.Add<IceBulletMotor>("Ice");
        ice.lifeTimer = 5f;
        t.Step();

        // The sword does not ask whether it is swinging.
        t.Enter(sword, enemy.Collider());
        Assert.Equal(950f, enemy.Hp());
        Assert.True(enemy.agressiveMode);
        // No exit is reported in between: each Enter call counts as a hit of its own, 950 to 900.
        t.Enter(sword, enemy.Collider());
        Assert.Equal(900f, enemy.Hp());

        t.Enter(arrow, enemy.Collider());
        Assert.Equal(850f, enemy.Hp());

        // Ice takes 25, from 850 to 825, and also freezes: the spell flag is set and the ice cube
        // shown.
        t.Enter(ice, enemy.Collider());
        Assert.Equal(825f, enemy.Hp());
        Assert.True(enemy.spell);
        Assert.True(enemy.iceCube!.ActiveSelf);
        t.Step();
        Assert.False(arrow.SceneObject.Exists());
        Assert.False(ice.SceneObject.Exists());
    }

    /// <summary>
    /// The boss loses the same 25 as an ordinary enemy, 1000 to 975, but its ice cube stays hidden.
    /// The shot is used up all the same.
    /// </summary>
    [Fact]
    public void IceShot_OnABoss_HurtsButDoesNotFreeze()
    {
        using var t = new TestHost();
        t.Level();
        t.Hero();
        var boss = t.Enemy(boss: true);
        var ice = t.Add<IceBulletMotor>("Ice");
        ice.lifeTimer = 5f;
        t.Step();
        t.Enter(ice, boss.Collider());
        t.Step();
        Assert.Equal(975f, boss.Hp());
        Assert.False(boss.iceCube!.ActiveSelf);
        Assert.False(ice.SceneObject.Exists());
    }

    [Fact]
    public void Blasts_KnockBackEveryEnemyThatEnters_AgainOnReentry()
    {
        using var t = new TestHost();
        t.Level();
        t.Hero(new Vector3(0, 0, -3));
        var a = t.Enemy(new Vector3(-1, 0, 0));
        var b = t.Enemy(new Vector3(1, 0, 0));
        var bomb = t.Add<BombSkillTrigger>("BombBlast");
        var shotgun = t.Add<ShotGunTrigger>("ShotgunBlast");
        t.Step();

        t.Enter(bomb, a.Collider());
        t.Enter(bomb, b.Collider());
        Assert.Equal(950f, a.Hp());
        Assert.Equal(950f, b.Hp());
        Assert.False(a.GetComponent<RigidBody>()!.IsKinematic, "knocked down into the physics world");

        // Out of the blast and back in after the first moments of the knock-back: knocked back again.
        t.Exit(bomb, a.Collider());
        // These steps let the first moments of the knock-back pass before the second entry.
        t.Step(30);
        t.Enter(bomb, a.Collider());
        Assert.Equal(900f, a.Hp());

        t.Step(30);
        // A different weapon on an enemy the bomb has already hit, 60 steps after that hit: its
        // damage adds up, 950 to 900.
        t.Enter(shotgun, b.Collider());
        Assert.Equal(900f, b.Hp());
    }

    [Theory]
    [InlineData(999f, 900f)]
    [InlineData(1001f, 1000f)]
    public void SniperShot_At999Hurts_At1001Misses_TheRoundIsSpentEitherWay(float distance, float hpAfter)
    {
        // The camera stands at the origin, so the ray meets the capsule at exactly the given
        // distance. At 999 the health falls from 1000 to 900, at 1001 it stays at 1000, and the
        // rounds go from 2 to 1 in both rows.
        using var t = new TestHost();
        var gc = t.Level(0, 0, 0, 2);
        var cam = t.Create("Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var pm = t.Hero(new Vector3(0, 0, -3));
        // A capsule of radius 0.5 (the default) faces the ray half a unit before its axis.
        var enemy = t.Enemy(new Vector3(0, -1, distance + 0.5f));
        t.Step(2);
        // AwpShoot does nothing outside the sniper view, so the rifle and the view are set by hand
        // here, without going through AwpCam.
        pm.typeAttack = 4;
        pm.awpCam = true;
        pm.AwpShoot();
        Assert.Equal(hpAfter, enemy.Hp());
        Assert.Equal(1, gc.ammoCount[3]);
    }
}
