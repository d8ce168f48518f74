using static Rankrunner.Engine.Tests.PhysicsFixture;

namespace Rankrunner.Engine.Tests;

/// <summary>Kinematic walkers: pairs the world does not keep for them, and turns it does not pass to the solver.</summary>
public class PhysicsCrowdTests
{
    static RigidBody Walker(TestHost t, string name, Vector3 at, Vector3 centre)
    {
        var obj = t.Create(name);
        obj.Transform.Position = at;
        var rb = Body(obj, kinematic: true);
        rb.FreezeRotation = false;
        obj.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = centre });
        return rb;
    }

    [Fact]
    public void KinematicCapsulesOnTheFloor_KeepNoContactPairs_ButADynamicBoxAmongThemDoes()
    {
        using var t = new TestHost();
        Floor(t);
        for (int i = 0; i < 4; i++) Walker(t, "W" + i, new Vector3(i * 0.5f, 0, 0), new Vector3(0, 0.9f, 0));
        StepPhysics(t, 2);
        var pairs = t.Host.Physics.Jitter.DynamicTree.HashSetInfo.Item2;
        Assert.Equal(0, pairs);

        var crate = Box(t, "Crate", new Vector3(0.7f, 2.5f, 0), Vector3.One);
        Body(crate.SceneObject);
        StepPhysics(t, 30);
        // It landed on the walkers or the floor and stays above the ground.
        Assert.True(crate.Transform.Position.Y > 0.45f, $"crate at {crate.Transform.Position}");
        Assert.True(t.Host.Physics.Jitter.DynamicTree.HashSetInfo.Item2 > 0);
    }

    [Fact]
    public void AWalkerMadeDynamicOnTheFloor_StandsOnIt()
    {
        using var t = new TestHost();
        Floor(t);
        var rb = Walker(t, "W", Vector3.Zero, new Vector3(0, 0.9f, 0));
        StepPhysics(t, 3);
        rb.IsKinematic = false;
        for (int i = 0; i < 3; i++) StepPhysics(t, 50);
        Assert.InRange(rb.Transform.Position.Y, -0.05f, 0.1f);
    }

    [Theory]
    // A capsule on the walker's vertical axis turns without its body; one set off that axis turns the body.
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void AWalkerTurnedAboutTheVertical_KeepsThatTurnWhenItBecomesDynamic(float offAxis)
    {
        using var t = new TestHost();
        Floor(t);
        var rb = Walker(t, "W", Vector3.Zero, new Vector3(offAxis, 0.9f, 0));
        rb.FreezeRotation = true;
        StepPhysics(t, 2);
        for (int i = 1; i <= 9; i++)
        {
            rb.Transform.Rotation = Rotation3.Euler(0, i * 10f, 0);
            StepPhysics(t);
        }
        rb.IsKinematic = false;
        StepPhysics(t, 5);
        Assert.True(Rotation3.Angle(Rotation3.Euler(0, 90, 0), rb.Transform.Rotation) < 1f, $"turned to {rb.Transform.EulerAngles}");
        // Where the body says its capsule is: a ray from the side meets it where the turn put it.
        var centre = rb.Transform.TransformPoint(new Vector3(offAxis, 0.9f, 0));
        Assert.True(t.Host.Physics.Raycast(centre + new Vector3(-3, 0, 0), Vector3.UnitX, 5f, out var hit));
        Assert.InRange(hit.Point.X, centre.X - 0.45f, centre.X - 0.35f);
    }

    [Fact]
    public void AWalkerGrownAfterWalking_GrowsItsCapsule()
    {
        using var t = new TestHost();
        Floor(t);
        var rb = Walker(t, "W", Vector3.Zero, new Vector3(0, 0.9f, 0));
        for (int i = 1; i <= 5; i++)
        {
            rb.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            StepPhysics(t);
        }
        Assert.False(t.Host.Physics.Raycast(new Vector3(-3, 2.5f, 0), Vector3.UnitX, 6f, out _));
        rb.Transform.LocalScale = new Vector3(2, 2, 2);
        StepPhysics(t);
        Assert.True(t.Host.Physics.Raycast(new Vector3(-3, 2.5f, 0), Vector3.UnitX, 6f, out var hit));
        Assert.True(hit.Point.X < 0.5f - 0.6f, $"met at {hit.Point}"); // wider than the 0.4 it had
    }
}
