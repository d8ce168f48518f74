/*
 * Checks how RigidBody behaves in the running world: switching between kinematic and dynamic,
 * waking, mass, explosion forces, and which colliders make up a body. Scenes are built with the
 * PhysicsFixture helpers, whose floor has its top at y = 0, so a unit box rests with its centre at
 * 0.5. TestHost.Step advances frames, while StepPhysics runs until a given number of physics steps
 * has passed, for tests that depend on single steps. Where the solver's own state matters, Jitter
 * fetches the underlying Jitter2 body.
 */
using Jitter2.Dynamics;
using static Rankrunner.Engine.Tests.PhysicsFixture;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rankrunner.Engine.Tests;

public class PhysicsBodyTests
{
    /// <summary>
    /// Fetches the solver's body to read its activity, mass and motion type. IsType also fails on
    /// null, so call it only once the engine body has its handle.
    /// </summary>
    static JBody Jitter(RigidBody rb) => Assert.IsType<JBody>(rb.PhysicsHandle);

    [Fact]
    public void KnockBack_KinematicMadeDynamicPushedAndMadeKinematicAgain_StaysWhereItWasPushed()
    {
        using var t = new TestHost();
        Floor(t);
        var enemy = Box(t, "Enemy", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = Body(enemy.SceneObject, kinematic: true, mass: 2f);
        // Without rotation the box cannot tip while it slides, so its height must still be about
        // 0.5 at the end.
        rb.FreezeRotation = true;
        t.Step(30);
        Assert.Equal(new Vector3(0, 0.5f, 0), enemy.Transform.Position);

        // The switch has to work at once: the impulse and the velocity checks follow with no step
        // in between.
        rb.IsKinematic = false;
        rb.AddImpulse(new Vector3(12, 4, 0));
        Assert.Equal(6f, rb.Velocity.X, 3); // impulse / mass, at once
        Assert.Equal(2f, rb.Velocity.Y, 3);
        t.Step(60);
        rb.IsKinematic = true;
        Vector3 pushedTo = enemy.Transform.Position;
        t.Step(120);

        Assert.True(pushedTo.X > 1.5f, $"pushed only to {pushedTo}");
        Assert.InRange(pushedTo.Y, 0.45f, 0.55f);
        Assert.Equal(pushedTo, enemy.Transform.Position);
        // Going back to kinematic must also drop the leftover velocity, or the body would still
        // report motion while standing still.
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void KinematicBody_FollowsItsTransform_AndPushesDynamicBodies()
    {
        using var t = new TestHost();
        Floor(t);
        var pusher = Box(t, "Pusher", new Vector3(-2, 0.5f, 0), Vector3.One);
        Body(pusher.SceneObject, kinematic: true);
        var crate = Box(t, "Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Body(crate.SceneObject);
        t.Step(30);

        // The pusher travels 6 units (120 × 0.05), from x = -2 to 4, and closes a gap of 1 before
        // it touches. Its front face ends at 4.5, which puts the crate's centre near 5.
        for (int i = 0; i < 120; i++)
        {
            pusher.Transform.Position += new Vector3(3f / 60f, 0, 0);
            t.Step();
        }

        Assert.True(crate.Transform.Position.X > 4f, $"crate only at {crate.Transform.Position}");
        Assert.Equal(0.5f, pusher.Transform.Position.Y); // physics never moves a kinematic body's object
    }

    [Fact]
    public void GravityChange_WakesARestingBody()
    {
        using var t = new TestHost();
        Floor(t);
        var crate = Box(t, "Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = Body(crate.SceneObject);
        // The test needs a sleeping body, since the solver does not move one until something wakes
        // it. An awake crate would rise even if the gravity change woke nothing.
        Assert.True(t.RunUntil(() => !Jitter(rb).IsActive, 600), "the crate never fell asleep");
        float restY = crate.Transform.Position.Y;

        // Upward gravity of 2 lifts a free body by 1 unit in a second (½ × 2 × 1²), so half a unit
        // is a loose bound.
        t.Host.Physics.Gravity = new Vector3(0, 2f, 0);
        t.Step(60);

        Assert.True(crate.Transform.Position.Y > restY + 0.5f, $"still at {crate.Transform.Position}");
    }

    [Fact]
    public void SettingVelocity_WakesARestingBody_AndUseGravityOffFloats()
    {
        using var t = new TestHost();
        Floor(t);
        var crate = Box(t, "Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = Body(crate.SceneObject);
        var balloon = Box(t, "Balloon", new Vector3(5, 3, 0), Vector3.One);
        Body(balloon.SceneObject, gravity: false);
        // The balloon hangs in the air through this whole wait, so even a slight pull would show
        // in its height at the end.
        Assert.True(t.RunUntil(() => !Jitter(rb).IsActive, 600), "the crate never fell asleep");

        rb.Velocity = new Vector3(0, 0, 4);
        t.Step(15);

        Assert.True(crate.Transform.Position.Z > 0.5f, $"still at {crate.Transform.Position}");
        Assert.Equal(3f, balloon.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(true)]  // a body that has been in the world for a while
    [InlineData(false)] // a body added this frame, its shape not built yet
    public void NewMass_IsSeenByAnImpulseRightAfter_AndTheNextStepKeepsIt(bool settled)
    {
        using var t = new TestHost();
        var piece = Box(t, "Piece", new Vector3(0, 5, 0), Vector3.One);
        // In the settled case the box spends five frames as a bare collider and five more with its
        // body before the mass changes. In the other case body, mass and impulse all come before
        // any step.
        if (settled) t.Step(5);
        var rb = Body(piece.SceneObject, gravity: false, mass: 1f);
        if (settled) t.Step(5);

        rb.Mass = 4f;
        rb.AddImpulse(new Vector3(8, 0, 0));
        // The impulse must use the new mass: 8 / 4 = 2, where the old mass of 1 would give 8.
        Assert.Equal(2f, rb.Velocity.X, 3);
        StepPhysics(t);
        // Weighing the body again at the step keeps the new mass: the velocity stays.
        Assert.InRange(rb.Velocity.X, 1.98f, 2f);
        Assert.Equal(4f, Jitter(rb).Mass, 3);
    }

    [Fact]
    public void ExplosionForce_PushesAwayWithinTheRadiusOnly()
    {
        using var t = new TestHost();
        var near = Box(t, "Near", new Vector3(4, 0, 0), Vector3.One);
        var nearRb = Body(near.SceneObject, gravity: false);
        var far = Box(t, "Far", new Vector3(0, 0, 11), Vector3.One);
        var farRb = Body(far.SceneObject, gravity: false);
        var piece = Box(t, "Piece", new Vector3(0, 20, 0), Vector3.One);
        var pieceRb = Body(piece.SceneObject, gravity: false, mass: 0.02f);
        // Lets the bodies enter the world before forces are applied to them.
        t.Step();

        // The push weakens linearly with distance and ends at the radius: at 4 of 10 it keeps 0.6
        // of its strength, and at 11 nothing is left.
        nearRb.AddExplosionForce(10, Vector3.Zero, 10);
        farRb.AddExplosionForce(10, Vector3.Zero, 10);
        pieceRb.AddExplosionForce(10, piece.Transform.Position, 10); // centred on itself: thrown upward
        StepPhysics(t, 1);

        // A force for the one step that follows: 10 × (1 − 4/10) over a mass of 1, and 10 over 0.02, for 1/50 s.
        Assert.InRange(nearRb.Velocity.X, 0.12f * 0.99f, 0.12f);
        Assert.True(MathF.Abs(nearRb.Velocity.Y) < 1e-4f, $"near: {nearRb.Velocity}");
        Assert.Equal(Vector3.Zero, farRb.Velocity);
        Assert.InRange(pieceRb.Velocity.Y, 10f * 0.99f, 10f);
        // If the force stayed on, two more steps would bring the speed to about 0.36 instead of
        // leaving it near 0.12.
        Vector3 after = nearRb.Velocity;
        StepPhysics(t, 2);
        Assert.InRange(nearRb.Velocity.X, after.X * 0.99f, after.X); // and then no more
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ChildCollider_BelongsToTheParentsBody_AndMovesWithIt(bool bodyFirst)
    {
        using var t = new TestHost();
        Floor(t);
        var cart = t.Create("Cart");
        cart.Transform.Position = new Vector3(0, 3, 0);
        // The body is added either before or after the child's collider; both orders must give the
        // same compound.
        RigidBody? rb = bodyFirst ? Body(cart) : null;
        // Box places the wheel in world space, so it sits 2 units along z from the cart's origin.
        // Mass centred on the cart instead of the wheel would tip the body over.
        var wheel = Box(t, "Wheel", new Vector3(0, 3, 2), Vector3.One, parent: cart);
        rb ??= Body(cart);

        Assert.Same(rb, wheel.AttachedRigidBody);
        t.Step(180);

        // The compound (no collider on the cart itself) has its mass in the wheel and rests on it, upright.
        Assert.InRange(wheel.Transform.Position.Y, 0.4f, 0.6f);
        Assert.InRange(cart.Transform.Position.Y, 0.4f, 0.6f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, cart.Transform.Rotation) > 0.999f, $"tipped over: {cart.Transform.EulerAngles}");
        Assert.True(t.Host.Physics.Raycast(new Vector3(0, 5, 2), -Vector3.UnitY, 10, out var hit));
        Assert.Same(wheel, hit.Collider);
        Assert.Same(rb, hit.Collider.AttachedRigidBody);
        Assert.Equal(MotionType.Dynamic, Jitter(rb).MotionType);
    }

    [Fact]
    public void TriggerVolumeOnABody_WeighsNothing()
    {
        using var t = new TestHost();
        Floor(t);
        var companion = Box(t, "Companion", new Vector3(0, 2, 0), Vector3.One);
        var rb = Body(companion.SceneObject, mass: 3f);
        // The trigger hangs 4 units to one side. If it had weight it would pull the body over and
        // raise the mass above 3; if it were solid, its radius of 2 would hold the box off the
        // floor.
        var sight = companion.SceneObject.AddComponent<SphereCollider>();
        sight.Radius = 2f;
        sight.Center = new Vector3(0, 0, 4);
        sight.IsTrigger = true;
        t.Step(180);

        Assert.InRange(companion.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, companion.Transform.Rotation) > 0.999f, $"tipped over: {companion.Transform.EulerAngles}");
        Assert.Equal(3f, Jitter(rb).Mass, 3);
    }

    [Fact]
    public void ColliderReparentedUnderABody_RidesOnIt()
    {
        using var t = new TestHost();
        var cart = t.Create("Cart");
        var rb = Body(cart, gravity: false);
        var crate = Box(t, "Crate", new Vector3(0, 0, 2), Vector3.One);
        Assert.Null(crate.AttachedRigidBody);

        // Until now the crate was static level geometry; the new parent must make its collider
        // part of the cart's body.
        crate.Transform.SetParent(cart.Transform);
        rb.Velocity = new Vector3(1, 0, 0);
        t.Step(60);

        Assert.Same(rb, crate.AttachedRigidBody);
        Assert.True(crate.Transform.Position.X > 0.8f);
        // The ray checks the physics shape and not just the transform: at x above 0.8 it would
        // miss a box left at the start, which ends at 0.5.
        Assert.True(t.Host.Physics.Raycast(new Vector3(crate.Transform.Position.X, 5, 2), -Vector3.UnitY, 10, out var hit));
        Assert.Same(crate, hit.Collider);
    }
}
