/*
 * Checks the amounts that enemies and creatures add to or take from the level's bars and enemy
 * count. Each test builds a fixture, steps once so the components have started, reads the bar if
 * it needs a baseline, then calls the damage method or dispatches the trigger itself. The expected
 * values are exact, so a blow or a death counted twice fails.
 */
using Rankrunner.Game.Enemies;

namespace Rankrunner.Game.Tests;

/// <summary>What enemies and creatures do to the level's state: the hero's health, the enemy count, experience.</summary>
public class EnemiesLevelTests
{
    [Theory]
    [InlineData(1.2f, false)]
    [InlineData(1.19f, true)]
    public void DamagePlayer_HurtsOnlyBelowTheReach(float distance, bool hurts)
    {
        using var f = new EnemiesFixture();
        var e = f.MakeEnemy(Vector3.Zero);
        f.Hero.Transform.Position = new Vector3(0, 0, distance);
        // The baseline is read after this step, so nothing that happens during it is counted as
        // part of the blow.
        f.T.Step();
        float before = f.HpBar.Value;
        e.Motor.DamagePlayer();
        Assert.Equal(hurts ? before - e.Motor.enemyDamage : before, f.HpBar.Value);
    }

    [Fact]
    public void FrozenEnemy_BlowStillHurtsWithinReach()
    {
        using var f = new EnemiesFixture();
        var e = f.MakeEnemy(Vector3.Zero, aggressive: true);
        f.Hero.Transform.Position = new Vector3(0, 0, 1f);
        f.T.Step();
        e.Motor.DamageToEnemy(25);
        e.Motor.IceSpell();
        float before = f.HpBar.Value;
        e.Motor.DamagePlayer();
        Assert.Equal(before - e.Motor.enemyDamage, f.HpBar.Value);
    }

    [Fact]
    public void Death_CountsOnce_AndCreditsTheExperience_AlsoFromTheDeathArea()
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(100, 0, 0);
        // With 60 health the first blow of 50 leaves 10 and the second kills. The third lands on
        // an enemy already dead, through its health component, and must not count again.
        var a = f.MakeEnemy(Vector3.Zero, hp: 60);
        var b = f.MakeEnemy(new Vector3(20, 0, 0), hp: 5000);
        f.T.Step();
        a.Motor.DamageToEnemy(50);
        a.Motor.DamageToEnemy(50);
        a.Hp.DamageToEnemy(5000);
        Assert.Equal(99, f.Gc.enemyCont);
        Assert.Equal(a.Hp.expReward, f.ExpBar.Value);
        b.Hp.DamageToEnemy(5000); // the death area
        Assert.Equal(98, f.Gc.enemyCont);
        Assert.Equal(a.Hp.expReward + b.Hp.expReward, f.ExpBar.Value);
        // The killing hit went straight to the health component, which does not start a chase as a
        // hit through the motor does, and the hero is 80 units away, too far to be noticed.
        Assert.False(b.Motor.agressiveMode);
    }

    [Fact]
    public void EnemyMinus_CountsOneEnemyFewer_WithoutExperience()
    {
        using var f = new EnemiesFixture();
        var minus = f.T.Add<EnemyCountMinus>("Minus");
        f.T.Step();
        minus.EnemyMinus();
        minus.EnemyMinus();
        Assert.Equal(98, f.Gc.enemyCont);
        Assert.Equal(0f, f.ExpBar.Value);
    }

    [Fact]
    public void Hamburger_HurtsTheHeroByExactly20_Once()
    {
        using var f = new EnemiesFixture();
        var b = EnemiesCreaturesTests.Burger(f, 1, 10);
        var body = EnemiesCreaturesTests.ColliderOn(f, "HeroBody", "Player", new Vector3(70, 0.5f, 3));
        f.T.Step();
        float before = f.HpBar.Value;
        f.T.Scene.DispatchTrigger(b.SceneObject, body, true);
        // The same contact is sent again with no step between, so the burger itself has to ignore
        // the second one rather than rely on being gone.
        f.T.Scene.DispatchTrigger(b.SceneObject, body, true);
        Assert.Equal(before - 20f, f.HpBar.Value);
    }

    [Fact]
    public void Rat_TouchedWhileAsleep_Costs1000()
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(90, 0, 90);
        var r = EnemiesCreaturesTests.MakeRat(f);
        f.T.Step();
        float before = f.HpBar.Value;
        f.T.Scene.DispatchTrigger(r.Motor.SceneObject, EnemiesCreaturesTests.ColliderOn(f, "HeroBody", "Player", new Vector3(60, 0, 60)), true);
        Assert.Equal(0f, r.Agent.Speed);
        // The exact difference holds only if the bar takes the full 1000 without stopping at a
        // lower limit.
        Assert.Equal(before - 1000f, f.HpBar.Value);
    }
}
