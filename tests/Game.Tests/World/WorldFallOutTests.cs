/*
 * Checks that FallOutGuard deals with bodies below its outBelow height: an enemy dies and is
 * counted, the hero dies, a body that was there from the start is put back, and one spawned later
 * is removed. The first test uses a shipped level with its controller, the second a bare floor and
 * two loose bodies. Both place objects under the level directly and then step to let the guard
 * find them.
 */
using Rankrunner.Game.Enemies;
using Rankrunner.Game.Level;
using Rankrunner.Game.World;

namespace Rankrunner.Game.Tests;

/// <summary>Whatever falls out of a level is dealt with, so nothing under the world can hold the level up.</summary>
public class WorldFallOutTests
{
    [Fact]
    public void AnEnemyUnderTheLevel_DiesAndCounts_AndTheHeroThereDies()
    {
        using var t = ShippedContent.Load("Level5");
        var gc = t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        var guard = gc.GetComponent<FallOutGuard>()!;
        Assert.True(guard.outBelow is > -20f and < 0f, $"out below {guard.outBelow}");

        var enemy = t.Scene.FindWithTag("Enemy")!;
        int left = gc.enemyCont;
        // Stuck where no navigation or motor brings it back, as once happened in play.
        foreach (var c in enemy.Components) if (c is NavAgent or EnemyMotor) c.Enabled = false;
        enemy.Transform.Position = new Vector3(enemy.Transform.Position.X, -40f, enemy.Transform.Position.Z);
        t.Step(30);
        Assert.True(enemy.IsDestroyed);
        Assert.Equal(left - 1, gc.enemyCont);

        var hero = t.Scene.FindWithTag("Player")!;
        // Measured from the guard's own limit, so the hero is certain to be 5 units below it
        // whatever the level's shape.
        hero.Transform.Position = new Vector3(0f, guard.outBelow - 5f, 0f);
        t.Step(30);
        Assert.True(gc.deadScreen!.ActiveSelf);
    }

    [Fact]
    public void ALooseBodyUnderTheLevel_ReturnsWhereTheLevelPutIt_OrVanishesWhenSpawned()
    {
        using var t = new TestHost();
        t.Create("Ground").AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var crate = t.Create("Crate");
        crate.Transform.Position = new Vector3(2f, 1f, 3f);
        crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>();
        var guard = t.Add<FallOutGuard>("Guard");
        t.Step();
        // The ground is 1 high and centred at 0, so its underside is at -0.5 and the limit lies
        // ten units below that.
        Assert.Equal(-10.5f, guard.outBelow, 3);

        crate.Transform.Position = new Vector3(2f, -30f, 3f);
        // Created after the guard's first step, so unlike the crate it has no starting place to
        // return to.
        var spawned = t.Create("Dropped");
        spawned.Transform.Position = new Vector3(0f, -30f, 0f);
        spawned.AddComponent<RigidBody>();
        spawned.AddComponent<SphereCollider>();
        t.Step(30);
        // Only a lower bound is checked, since the returned crate is subject to gravity again.
        Assert.True(crate.Transform.Position.Y > -1f, $"crate at {crate.Transform.Position}");
        Assert.True(spawned.IsDestroyed);
    }
}
