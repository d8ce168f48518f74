/*
 * Follows an enemy's health from the first hit to what its death leaves behind: the text over its
 * head, hit effects, the body, the coins and the controller's count. Hits enter either through the
 * motor's DamageToEnemy, which also makes the enemy aggressive, or directly through the health
 * component. Text, effects and the dead flag change inside the call, while the enemy's object
 * disappears with the next step, and the tests check on both sides of that step. The hero is kept
 * far away so that fighting does not disturb the results.
 */
using System.Globalization;
using Rankrunner.Game.Enemies;

namespace Rankrunner.Game.Tests;

public class EnemiesHealthTests
{
    [Fact]
    public void Hits_ShowTheHealthText_AndAHitEffectOnEveryHit()
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(100, 0, 0);
        var e = f.MakeEnemy(new Vector3(2, 0, 3), hp: 30);
        f.T.Step();
        Assert.False(e.TextHolder.ActiveSelf);

        e.Motor.DamageToEnemy(25); // an ice shot
        Assert.True(e.TextHolder.ActiveSelf);
        Assert.Equal("5\u2665", e.Text.Text);
        var effect = f.T.Scene.RootObjects.Single(o => o.Name == "HitEffect");
        // One unit above the enemy's own position. Single works here because this is still the
        // first hit.
        Assert.Equal(new Vector3(2, 1, 3), effect.Transform.Position);

        // A hit of zero leaves the health and its text alone but still shows an effect.
        e.Hp.DamageToEnemy(0);
        Assert.Equal("5\u2665", e.Text.Text);
        Assert.Equal(2, f.Count("HitEffect"));
        Assert.False(e.Hp.alreadydead);
    }

    [Fact]
    public void HitBeforeTheStartHook_KeepsTheHealthShown_AndAKillStillCounts()
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(100, 0, 0);
        var e = f.MakeEnemy(Vector3.Zero, hp: 100);
        var weak = f.MakeEnemy(new Vector3(5, 0, 0), hp: 10);
        int count = f.Gc.enemyCont;
        // The start hook runs in the step below. It must not hide the text again or reset the
        // health: 100 - 30 = 70.
        e.Motor.DamageToEnemy(30); // woken, not started yet
        weak.Motor.DamageToEnemy(30);
        Assert.True(e.Motor.agressiveMode);
        f.T.Step();
        Assert.True(e.TextHolder.ActiveSelf);
        Assert.Equal("70\u2665", e.Text.Text);
        Assert.False(weak.Obj.Exists());
        // The weak enemy was dead before it started, yet it must leave the controller's count
        // exactly once.
        Assert.Equal(count - 1, f.Gc.enemyCont);
    }

    /// <summary>
    /// The text is not held at zero: 10 - 50 shows as -40. Fractions keep a decimal point, and
    /// exactly zero already kills.
    /// </summary>
    [Theory]
    [InlineData(150f, 50f, "100\u2665", false)]
    [InlineData(50f, 50f, "0\u2665", true)]
    [InlineData(10f, 50f, "-40\u2665", true)]
    [InlineData(10f, 2.5f, "7.5\u2665", false)]
    [InlineData(4000f, 5000f, "-1000\u2665", true)] // the death area
    public void Hit_WritesTheHealthInGeneralFormat_AndKillsAtZeroOrBelow(float hp, float damage, string text, bool dies)
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(100, 0, 0);
        var e = f.MakeEnemy(Vector3.Zero, hp: hp);
        f.T.Step();
        e.Hp.DamageToEnemy(damage);
        Assert.Equal(text, e.Text.Text);
        Assert.Equal(dies, e.Hp.alreadydead);
        // The dead flag is set by the hit itself; the object goes with this step.
        f.T.Step();
        Assert.Equal(dies, !e.Obj.Exists());
        Assert.Equal(dies ? 1 : 0, f.Count("DeadBody"));
    }

    [Fact]
    public void Hits_ToHealthNeverShownBefore_WriteItWithoutMakingAString()
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(100, 0, 0);
        var e = f.MakeEnemy(Vector3.Zero, hp: 100000f);
        // Creating the effect would allocate memory and spoil the measurement.
        e.Hp.prefDamagePS = null;
        f.T.Step();
        float damage = 1.25f, left = 100000f;
        // The assignment works from the right: damage grows by 0.5, then left falls by the new
        // value. The totals therefore agree only when this action runs before each hit. All values
        // are multiples of 0.25, which a float holds exactly at this size.
        AllocationRounds.AssertNone(8, () => e.Hp.DamageToEnemy(damage), () => left -= damage += 0.5f);
        Assert.Equal(left.ToString(CultureInfo.InvariantCulture) + "\u2665", e.Text.Shown.ToString());
        Assert.Equal(e.Text.Shown.ToString(), e.Text.Text);
    }

    [Fact]
    public void Death_LeavesTheBodyWhereTheEnemyStood_WithItsRotation()
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(100, 0, 0);
        var e = f.MakeEnemy(new Vector3(4, 0, -2), hp: 10);
        e.Obj.Transform.Rotation = Rotation3.Euler(0, 135, 0);
        f.T.Step();
        // Read after the step, in case the enemy turned during it.
        var rot = e.Obj.Transform.Rotation;
        e.Hp.DamageToEnemy(10);
        var body = f.T.Scene.RootObjects.Single(o => o.Name == "DeadBody");
        Assert.Equal(new Vector3(4, 0, -2), body.Transform.Position);
        Assert.True(Rotation3.Angle(rot, body.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void TwoKillingHitsInOneFrame_OneDeathOneBodyAtMostOneCoinDrop()
    {
        // Coin drops are random, so several seeds are tried to cover deaths with and without one.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var f = new EnemiesFixture(seed);
            f.Hero.Transform.Position = new Vector3(100, 0, 0);
            var e = f.MakeEnemy(Vector3.Zero, hp: 60);
            f.T.Step();
            e.Motor.DamageToEnemy(50);
            e.Motor.DamageToEnemy(50);
            e.Motor.WindSpell();
            // 60 - 3 × 50 = -90: hits on a dead enemy still lower the number and show an effect,
            // but do not kill it again.
            Assert.Equal("-90\u2665", e.Text.Text);
            Assert.Equal(3, f.Count("HitEffect"));
            f.T.Step();
            Assert.False(e.Obj.Exists());
            Assert.Equal(1, f.Count("DeadBody"));
            Assert.True(f.Count("Coins") <= 1);
            // A weapon still holding the enemy after it is gone hits nothing.
            e.Motor.DamageToEnemy(50);
            e.Hp.DamageToEnemy(50);
            Assert.Equal(1, f.Count("DeadBody"));
        }
    }

    [Fact]
    public void CoinDrops_AboutOneDeathInThree_HalfAUnitUp()
    {
        using var f = new EnemiesFixture(seed: 7);
        f.Hero.Transform.Position = new Vector3(1000, 0, 0);
        int deaths = 300;
        for (int i = 0; i < deaths; i++) f.MakeEnemy(new Vector3(i, 0, 0), hp: 1);
        f.T.Step();
        // Copied to an array first, because the kills add bodies and coins to the scene while the
        // loop runs.
        foreach (var hp in f.T.Scene.RootObjects.Select(o => o.GetComponent<EnemyHp>()).Where(h => h is not null).ToArray())
            hp!.DamageToEnemy(1);
        var coins = f.T.Scene.RootObjects.Where(o => o.Name == "Coins").ToArray();
        // One in three of 300 is 100. The margin of 30 is more than three standard deviations of
        // about 8, and the seed is fixed.
        Assert.InRange(coins.Length, 70, 130);
        Assert.All(coins, c => Assert.Equal(0.5f, c.Transform.Position.Y));
    }

    [Fact]
    public void HealthText_TurnsTowardTheCamera()
    {
        using var f = new EnemiesFixture();
        var cam = f.T.Add<Camera>("Camera");
        cam.SceneObject.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 10, -10);
        var look = f.T.Add<EnemyHpLookCamera>("HpText");
        look.Transform.Position = new Vector3(0, 0, 0);
        f.T.Step();
        var expected = Vec.Normalized(new Vector3(0, 10, -10));
        Assert.True(Vector3.Distance(expected, look.Transform.Forward) < 1e-4f);
        // Facing the camera alone would also allow a text that is upside down.
        Assert.True(look.Transform.Up.Y > 0f);
    }
}
