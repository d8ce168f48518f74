/*
 * Tests two traps: a turret that attacks enemies in its range, and a grabber that holds whoever
 * enters it. Turret tests feed entries and exits into TrapArcher's SpawnedEnemies queue, whose
 * front is the target, then step so that the attack flag and the facing catch up. Grab tests build
 * the hero, the hold point and the trap through MakeGrabTrap, feed one entry and check what the
 * trap changed at once and what it keeps up on later steps. Death and walking out take different
 * paths, because destroyed objects leave the queue during frames and not through an exit.
 */
using Rankrunner.Game.Hero;
using Rankrunner.Game.World;

namespace Rankrunner.Game.Tests;

public class WorldTrapTests
{
    sealed class Turret
    {
        public required TrapArcher Trap;
        public required Animator Anim;
        public bool Attacking => Anim.GetBool("Attack");
        public Vector3 Facing => Trap.Transform.Forward;
    }

    /// <summary>
    /// The turret stands at the origin, so an enemy's position is also the direction the turret
    /// must face.
    /// </summary>
    static Turret MakeTurret(TestHost t)
    {
        var obj = t.Create("Turret");
        var anim = obj.Animator("Attack");
        var trap = obj.AddComponent<TrapArcher>();
        t.Step();
        return new Turret { Trap = trap, Anim = anim };
    }

    /// <summary>
    /// The expected vector is normalised here, so callers can pass an enemy's position as it is.
    /// </summary>
    static void AssertFacing(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(Vector3.Normalize(expected), actual) < 1e-3f, $"facing {actual}, expected {expected}");

    [Fact]
    public void Turret_IdleWithoutEnemies_AttacksAndFacesTheFirstOne_AndIgnoresOtherTags()
    {
        using var t = new TestHost();
        var turret = MakeTurret(t);
        t.Enter(turret.Trap, t.Body("Hero", "Player", new Vector3(0, 0, -5)));
        t.Step();
        Assert.False(turret.Attacking);
        // The hero is not even listed, so the tag is checked on entry and not when a target is
        // picked.
        Assert.Empty(turret.Trap.SpawnedEnemies);

        var a = t.Body("A", "Enemy", new Vector3(0, 3, 5));
        var b = t.Body("B", "Enemy", new Vector3(5, 0, 0));
        t.Enter(turret.Trap, a);
        t.Enter(turret.Trap, b);
        t.Step();
        Assert.True(turret.Attacking);
        // The second enemy came later, so it waits in the queue while the first stays the target.
        Assert.Same(a.SceneObject, turret.Trap.target);
        // A full look-at: the turret pitches up towards the enemy as well.
        AssertFacing(new Vector3(0, 3, 5), turret.Facing);
    }

    [Fact]
    public void FirstEnemyLeaves_TurretRetargetsAtOnce_AndLastExitStopsTheAttack()
    {
        using var t = new TestHost();
        var turret = MakeTurret(t);
        var a = t.Body("A", "Enemy", new Vector3(0, 0, 5));
        var b = t.Body("B", "Enemy", new Vector3(5, 0, 0));
        t.Enter(turret.Trap, a);
        t.Enter(turret.Trap, b);
        t.Step();
        t.Exit(turret.Trap, a);
        // The target changes inside the exit itself, before any step. Attack flag and facing are
        // read after the next step.
        Assert.Same(b.SceneObject, turret.Trap.target);
        t.Step();
        Assert.True(turret.Attacking);
        AssertFacing(Vector3.UnitX, turret.Facing);

        t.Exit(turret.Trap, b);
        Assert.Null(turret.Trap.target);
        t.Step();
        Assert.False(turret.Attacking);
    }

    [Fact]
    public void EnemyWithTwoColliders_IsListedTwice_AndLeavesOncePerCollider()
    {
        using var t = new TestHost();
        var turret = MakeTurret(t);
        var body = t.Body("Ogre", "Enemy", new Vector3(0, 0, 5));
        // The second collider sits on the same object, so both entries list the same enemy.
        var arm = body.SceneObject.AddComponent<BoxCollider>();
        t.Enter(turret.Trap, body);
        t.Enter(turret.Trap, arm);
        Assert.Equal(2, turret.Trap.SpawnedEnemies.Count);
        t.Exit(turret.Trap, body);
        Assert.Single(turret.Trap.SpawnedEnemies);
        // One of the two entries is left and names the same object, so the turret still has its
        // target until the arm leaves too.
        Assert.Same(body.SceneObject, turret.Trap.target);
        t.Exit(turret.Trap, arm);
        Assert.Empty(turret.Trap.SpawnedEnemies);
    }

    [Fact]
    public void EnemiesKilledInRange_LeaveTheQueueFromTheFront_OnePerFrame()
    {
        using var t = new TestHost();
        var turret = MakeTurret(t);
        var a = t.Body("A", "Enemy", new Vector3(0, 0, 5));
        var b = t.Body("B", "Enemy", new Vector3(0, 0, -5));
        var c = t.Body("C", "Enemy", new Vector3(5, 0, 0));
        foreach (var e in new[] { a, b, c }) t.Enter(turret.Trap, e);
        t.Step();
        AssertFacing(Vector3.UnitZ, turret.Facing);

        t.Host.Destroy(a.SceneObject);
        t.Host.Destroy(b.SceneObject);
        t.Step(); // the two die at the end of this frame
        // A death is no walk out: a late exit for the dead changes nothing.
        t.Exit(turret.Trap, b);
        // The queue is still a, b, c: the exit did not take the dead b out.
        Assert.Equal(3, turret.Trap.SpawnedEnemies.Count);

        t.Step();
        // The dead a has gone from the front and b, dead too, is next. The turret keeps attacking
        // and does not turn towards b's old place at -Z.
        Assert.Equal(2, turret.Trap.SpawnedEnemies.Count);
        Assert.True(turret.Attacking);
        AssertFacing(Vector3.UnitZ, turret.Facing);
        t.Step();
        // Now b has gone and only c is left, but the facing is unchanged: the frame that drops a
        // dead entry does not yet turn to the next enemy.
        Assert.Single(turret.Trap.SpawnedEnemies);
        AssertFacing(Vector3.UnitZ, turret.Facing);
        t.Step();
        Assert.Same(c.SceneObject, turret.Trap.target);
        AssertFacing(Vector3.UnitX, turret.Facing);

        t.Host.Destroy(c.SceneObject);
        // The first step ends with the death itself. The others give the queue time to drop the
        // entry and the attack flag time to fall.
        t.Step(3);
        Assert.Empty(turret.Trap.SpawnedEnemies);
        Assert.False(turret.Attacking);
    }

    [Fact]
    public void Turret_ShootsFromItsPoint_AndIsReplacedByItsWreck()
    {
        using var t = new TestHost();
        var turret = MakeTurret(t);
        var point = t.Create("Muzzle", turret.Trap.SceneObject);
        point.Transform.Position = new Vector3(1, 2, 3);
        point.Transform.Rotation = Rotation3.Euler(0, 90, 0);
        turret.Trap.shootPoint = point;
        turret.Trap.arrowPref = LevelKit.Template("TurretArrow");
        turret.Trap.deadPref = LevelKit.Template("Wreck");
        // The muzzle is a child, so moving the turret takes it from (1, 2, 3) to (5, 2, 7). An
        // arrow placed from the older position would fail the check.
        turret.Trap.Transform.Position = new Vector3(4, 0, 4);

        turret.Trap.Shoot();
        turret.Trap.Shoot();
        var arrow = t.FindAlive("TurretArrow")!;
        Assert.Equal(2, t.CountAlive("TurretArrow"));
        Assert.True(Vector3.Distance(point.Transform.Position, arrow.Transform.Position) < 1e-4f);
        Assert.True(Rotation3.Angle(point.Transform.Rotation, arrow.Transform.Rotation) < 0.01f);

        turret.Trap.DeadTurret();
        t.Step();
        Assert.False(turret.Trap.SceneObject.Exists());
        // The wreck takes the turret's own position, not that of the muzzle.
        Assert.Equal(new Vector3(4, 0, 4), t.FindAlive("Wreck")!.Transform.Position);
    }

    sealed class GrabTrap
    {
        public required TrapBornakl Trap;
        public required Animator Anim;
        public required BoxCollider Box;
        public required SceneObject Hold;
        public required SceneObject Hero;
        public required PlayerMotor Motor;
        public required Collider HeroCollider;
    }

    /// <summary>
    /// The trap stands at z = 2 with the hold point 2 above it, so a captive belongs at (0, 2, 2).
    /// The hero starts 6 units away at z = -4, so being held there cannot be chance.
    /// </summary>
    static GrabTrap MakeGrabTrap(TestHost t)
    {
        var heroCollider = t.Body("Hero", "Player", new Vector3(0, 0, -4));
        var motor = heroCollider.SceneObject.AddComponent<PlayerMotor>();
        var obj = t.Create("Grabber");
        obj.Transform.Position = new Vector3(0, 0, 2);
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var anim = obj.Animator("Active");
        var hold = t.Create("Hold", obj);
        hold.Transform.LocalPosition = new Vector3(0, 2, 0);
        var trap = obj.AddComponent<TrapBornakl>();
        trap.bc = box;
        trap.pickPoint = hold;
        t.Step();
        return new GrabTrap { Trap = trap, Anim = anim, Box = box, Hold = hold, Hero = heroCollider.SceneObject, Motor = motor, HeroCollider = heroCollider };
    }

    [Fact]
    public void GrabbedHero_IsHeldAtTheHoldPoint_WithoutControls_AndGravityIsOffForTheLevel()
    {
        using var t = new TestHost();
        var g = MakeGrabTrap(t);
        // The normal gravity is checked first, so the zero read after the grab must come from the
        // trap.
        Assert.Equal(new Vector3(0, -9.8f, 0), t.Host.Physics.Gravity);

        t.Enter(g.Trap, g.HeroCollider);
        Assert.True(g.Anim.GetBool("Active"));
        Assert.False(g.Motor.Enabled);
        Assert.False(g.Box.Enabled);
        Assert.Equal(Vector3.Zero, t.Host.Physics.Gravity);
        // No step has run since the entry, so the whole grab, the move included, happens inside
        // the trigger call.
        Assert.Equal(g.Hold.Transform.Position, g.Hero.Transform.Position);

        // The hold point moves (the trap's animation lifts it): the captive follows at every physics step.
        g.Hold.Transform.LocalPosition = new Vector3(1, 3, 0);
        // The hero is put back at the origin while the hold point goes to (1, 3, 2), so only a
        // trap that keeps placing its captive can bring the two together.
        g.Hero.Transform.Position = Vector3.Zero;
        t.Step(5);
        Assert.Equal(g.Hold.Transform.Position, g.Hero.Transform.Position);
        Assert.Equal(Vector3.Zero, t.Host.Physics.Gravity);
        Assert.False(g.Motor.Enabled);
    }

    [Fact]
    public void GrabbedActor_BecomesKinematicAndHeld_GravityStays()
    {
        using var t = new TestHost();
        var g = MakeGrabTrap(t);
        var actor = t.Body("Actor", "Actor", new Vector3(3, 0, 0));
        var body = actor.SceneObject.AddComponent<RigidBody>();
        t.Enter(g.Trap, actor);
        Assert.True(body.IsKinematic);
        Assert.True(g.Anim.GetBool("Active"));
        Assert.False(g.Box.Enabled);
        Assert.Same(actor.SceneObject, g.Trap.player);
        // The captive is not the hero, so the hero's controls and the level's gravity stay as they
        // were. The actor is held by making its own body kinematic.
        Assert.True(g.Motor.Enabled);
        Assert.Equal(new Vector3(0, -9.8f, 0), t.Host.Physics.Gravity);
        t.Step(2);
        Assert.Equal(g.Hold.Transform.Position, actor.Transform.Position);
        Assert.Equal(new Vector3(0, 0, -4), g.Hero.Transform.Position);
    }

    [Fact]
    public void CaptiveDestroyed_TheTrapKeepsHoldingNothingWithoutFailing()
    {
        using var t = new TestHost();
        var g = MakeGrabTrap(t);
        var actor = t.Body("Actor", "Actor");
        actor.SceneObject.AddComponent<RigidBody>();
        t.Enter(g.Trap, actor);
        t.Host.Destroy(actor.SceneObject);
        // The captive goes at the end of the first of these steps, so the later ones run with a
        // dead captive. An exception there would fail the test, and active staying true shows that
        // the trap does not let go.
        t.Step(5);
        Assert.True(g.Trap.active);
    }
}
