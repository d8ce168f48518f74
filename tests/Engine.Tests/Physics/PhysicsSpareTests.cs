using static Rankrunner.Engine.Tests.PhysicsFixture;

namespace Rankrunner.Engine.Tests;

public class PhysicsSpareTests
{
    /// <summary>
    /// A wall, a volume and a crate that falls into the volume and is then thrown at the wall. With
    /// <paramref name="afterOthers"/> they come after a trigger zone and a crate of other sizes left the world, so the
    /// wall is built from the zone's spare body and part (a trigger before, solid now) and the crate from the old crate's.
    /// </summary>
    static (List<string> Volume, List<string> OldZone, Vector3 Landed, Vector3 Thrown) Play(bool afterOthers)
    {
        using var t = new TestHost();
        Floor(t);
        StepPhysics(t);
        var oldEvents = new List<string>();
        if (afterOthers)
        {
            var oldZone = Box(t, "OldZone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
            var oldLog = oldZone.SceneObject.AddComponent<TriggerLog>();
            var oldCrate = Box(t, "OldCrate", new Vector3(0, 0.5f, 0), Vector3.One);
            Body(oldCrate.SceneObject);
            StepPhysics(t, 10);
            t.Host.Destroy(oldCrate.SceneObject);
            t.Host.Destroy(oldZone.SceneObject);
            StepPhysics(t, 2);
            Assert.True(t.Host.Physics.SpareBodyCount >= 2);
            oldEvents = oldLog.Events;
        }
        int sparesBefore = t.Host.Physics.SpareBodyCount;

        Box(t, "Wall", new Vector3(0, 1, 0), new Vector3(0.5f, 2, 4));
        var volume = Box(t, "Volume", new Vector3(3, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var log = volume.SceneObject.AddComponent<TriggerLog>();
        var crate = Box(t, "Crate", new Vector3(3, 2, 0), new Vector3(0.6f, 0.6f, 0.6f));
        var rb = Body(crate.SceneObject);
        StepPhysics(t, 60);
        if (afterOthers) Assert.True(t.Host.Physics.SpareBodyCount < sparesBefore, "the wall and the crate took spares");
        var landed = crate.Transform.Position;
        int oldCount = oldEvents.Count;

        rb.Velocity = new Vector3(-6, 0, 0);
        StepPhysics(t, 60);
        // Nothing reaches the zone that went, whatever now stands where it was.
        Assert.Equal(oldCount, oldEvents.Count);
        return (log.Events, oldEvents, landed, crate.Transform.Position);
    }

    [Fact]
    public void ReusedBodiesAndParts_MeetTriggersAndContactsAsFreshOnes()
    {
        var fresh = Play(afterOthers: false);
        var reused = Play(afterOthers: true);

        Assert.Equal(new[] { "enter OldCrate" }, reused.OldZone);
        Assert.Equal(new[] { "enter Crate", "exit Crate" }, fresh.Volume);
        Assert.Equal(fresh.Volume, reused.Volume);
        // It rests on the floor and the wall stops it, as in a world that never had the others.
        Assert.InRange(fresh.Landed.Y, 0.27f, 0.33f);
        Assert.InRange(fresh.Thrown.X, 0.5f, 2f);
        Assert.True(Vector3.Distance(fresh.Landed, reused.Landed) < 1e-3f, $"landed at {reused.Landed}, fresh at {fresh.Landed}");
        Assert.True(Vector3.Distance(fresh.Thrown, reused.Thrown) < 1e-2f, $"stopped at {reused.Thrown}, fresh at {fresh.Thrown}");
    }
}
