using Rankrunner.Game.Enemies;

namespace Rankrunner.Game.Tests;

/// <summary>
/// While the game is paused (time scale 0) frame steps still run with no time passing: nothing in the
/// enemies' world moves, ages or turns smoothly, but what needs no time (noticing the hero, aiming a look)
/// still happens; physics steps do not run at all.
/// </summary>
public class EnemiesPauseTests
{
    [Fact]
    public void Paused_NothingMovesOrAges_ButFrameStepsStillRun()
    {
        using var f = new EnemiesFixture();
        f.Floor();
        f.Hero.Transform.Position = new Vector3(0, 0, 0);

        var burger = EnemiesCreaturesTests.Burger(f, speed: 5, life: 0.5f);

        var walker = new EnemyWaypointsMove { points = new[] { f.T.Create("P0").At(new Vector3(-30, 0, 10)).Transform } };
        f.T.Create("Walker").At(new Vector3(-30, 0, 0)).AddComponent(walker);

        var head = new EvilHeadLookAt { timer = 0.5f };
        f.T.Create("Head").At(new Vector3(20, 5, 0)).AddComponent(head);

        var chicken = new ChickenMotor();
        f.T.Create("Chicken").At(new Vector3(0, 3, 40)).AddComponent(chicken);

        var inReach = f.MakeEnemy(new Vector3(0, 0, -0.5f), aggressive: true);
        var wanderer = f.MakeEnemy(new Vector3(30, 0, -30));

        f.T.Step();
        chicken.fly = true;
        inReach.Obj.Transform.Rotation = Rotation3.Euler(0, 90, 0);
        var turned = inReach.Obj.Transform.Rotation;
        var burgerAt = burger.Transform.Position;
        var walkerAt = walker.Transform.Position;
        var chickenAt = chicken.Transform.Position;

        f.T.Host.Time.TimeScale = 0f;
        wanderer.Obj.Transform.Position = new Vector3(4, 0, 0);
        f.T.Step(120);
        Assert.Equal(burgerAt, burger.Transform.Position);
        Assert.True(burger.SceneObject.Exists()); // its life does not run out
        Assert.Equal(walkerAt, walker.Transform.Position);
        Assert.Equal(chickenAt, chicken.Transform.Position);
        Assert.False(head.active);
        Assert.True(Vector3.Dot(head.Transform.Forward, Vec.Normalized(f.Hero.Transform.Position - head.Transform.Position)) > 0.999f);
        Assert.True(Rotation3.Angle(turned, inReach.Obj.Transform.Rotation) < 0.01f);
        Assert.True(inReach.Attack);
        Assert.True(wanderer.Motor.agressiveMode);

        f.T.Host.Time.TimeScale = 1f;
        f.T.Step(60);
        Assert.False(burger.SceneObject.Exists());
        Assert.True(walker.Transform.Position.Z > walkerAt.Z + 0.9f);
        Assert.True(chicken.Transform.Position.Y > chickenAt.Y + 0.9f);
        Assert.True(head.active);
        Assert.True(Rotation3.Angle(turned, inReach.Obj.Transform.Rotation) > 10f);
    }
}
