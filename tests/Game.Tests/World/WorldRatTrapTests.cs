/*
 * Checks a trap that catches actors only once bait has armed it. Make builds a level with two
 * enemies, a rat and the trap, then steps once so that everything has started. From there a
 * collider tagged Cheez arms the trap and sets the rat's target, and a collider tagged Actor is
 * destroyed, replaced by a DeadRat and taken off enemyCont. The tests feed those entries by hand
 * and step after them, because destroyed objects go at the end of a frame.
 */
using Rankrunner.Game.Enemies;
using Rankrunner.Game.World;

namespace Rankrunner.Game.Tests;

public class WorldRatTrapTests
{
    sealed class Fixture
    {
        public required TrapRat Trap;
        public required Animator Anim;
        public required SceneObject Bait;
        public required RatMotor Rat;
        public required Level.GameController Gc;
    }

    static Fixture Make(TestHost t)
    {
        var gc = t.Level();
        t.Hero();
        // Two enemies left in the level, so a catch shows in the count.
        t.Enemy(new Vector3(20, 0, 0));
        t.Enemy(new Vector3(-20, 0, 0));
        var rat = t.Add<RatMotor>("Rat");
        rat.cheez = t.Create("CheeseOnTheFloor");
        var trapObj = t.Create("RatTrap");
        // The controller is built by hand because the catch is read from CurrentState, which needs
        // named states. It starts in Set, so Trap can only come from a catch.
        var controller = new AnimatorController("RatTrapSnap");
        controller.States.Add(new AnimationState { Name = "Set" });
        controller.States.Add(new AnimationState { Name = "Trap" });
        controller.DefaultState = "Set";
        var anim = trapObj.AddComponent<Animator>();
        anim.Controller = controller;
        var bait = t.Create("BaitShown", trapObj);
        bait.SetActive(false);
        var trap = trapObj.AddComponent<TrapRat>();
        trap.activeObj = bait;
        trap.ratPF = LevelKit.Template("DeadRat");
        trap.rm = rat;
        t.Step();
        return new Fixture { Trap = trap, Anim = anim, Bait = bait, Rat = rat, Gc = gc };
    }

    [Fact]
    public void UnarmedTrap_IgnoresActors()
    {
        using var t = new TestHost();
        var f = Make(t);
        var actor = t.Body("Actor", "Actor");
        t.Enter(f.Trap, actor);
        t.Step();
        Assert.True(actor.SceneObject.Exists());
        Assert.Equal(2, f.Gc.enemyCont);
    }

    [Fact]
    public void Bait_ArmsTheTrapAndLuresTheRat_ThenEveryActorIsKilledAndCounted()
    {
        using var t = new TestHost();
        var f = Make(t);
        var bait = t.Body("Cheese", "Cheez");
        t.Enter(f.Trap, bait);
        Assert.True(f.Bait.ActiveSelf);
        // The rat is sent to its own cheez object, not to the bait that entered the trap.
        Assert.Same(f.Rat.cheez, f.Rat.targetPlayer);
        t.Step();
        Assert.False(bait.SceneObject.Exists());

        // Bait again: armed already, the bait is eaten all the same.
        var more = t.Body("Cheese", "Cheez");
        t.Enter(f.Trap, more);
        t.Step();
        Assert.False(more.SceneObject.Exists());

        f.Gc.sliderExp!.MaxValue = 1000f; // no rank-up in between
        float exp = f.Gc.sliderExp.Value;
        for (int i = 0; i < 2; i++)
        {
            // The x position differs per actor, so the bodies can be told apart: the first lies at
            // (0, 0, 1), the second at (1, 0, 1).
            var actor = t.Body("Actor", "Actor", new Vector3(i, 0, 1));
            actor.Transform.Rotation = Rotation3.Euler(0, 40, 0);
            t.Enter(f.Trap, actor);
            t.Step();
            Assert.False(actor.SceneObject.Exists());
            Assert.Equal("Trap", f.Anim.CurrentState);
        }
        Assert.Equal(2, t.CountAlive("DeadRat"));
        // FindAlive returns the first match among the root objects, here the body of the first
        // catch. The actor was turned by 40 degrees, but only the position is checked.
        Assert.Equal(new Vector3(0, 0, 1), t.FindAlive("DeadRat")!.Transform.Position);
        Assert.Equal(0, f.Gc.enemyCont);
        Assert.Equal(exp + 100f, f.Gc.sliderExp.Value);
    }

    [Fact]
    public void ActorWithTwoColliders_IsCaughtOnce()
    {
        using var t = new TestHost();
        var f = Make(t);
        t.Enter(f.Trap, t.Body("Cheese", "Cheez"));
        var actor = t.Body("Actor", "Actor");
        var second = actor.SceneObject.AddComponent<SphereCollider>();
        t.Enter(f.Trap, actor);
        // No step comes between the two entries, so the actor is still in the scene when its
        // second collider arrives. A double catch would leave enemyCont at 0 and two bodies.
        t.Enter(f.Trap, second);
        t.Step();
        Assert.Equal(1, t.CountAlive("DeadRat"));
        Assert.Equal(1, f.Gc.enemyCont);
    }
}
