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

    sealed class Launcher : Component
    {
        public Template? Shot;
    }

    [Fact]
    public void ALoadedScene_MakesRoomForItsOwnColliders_SoItsSpawnsKeepTheirs()
    {
        using var t = new TestHost();
        for (int i = 0; i < 3; i++) Box(t, "Wall" + i, new Vector3(i * 3, 1, 5), new Vector3(1, 2, 1));
        var shot = new SceneObject("Shot");
        shot.AddComponent(new RigidBody { IsKinematic = true });
        shot.AddComponent<BoxCollider>();
        t.Create("Launcher").AddComponent(new Launcher { Shot = new Template("Shot", shot) });
        t.Host.MakeSpawnsAhead(t.Scene);
        StepPhysics(t);
        // The walls took what was made for them; the shots' bodies and boxes are all still there.
        Assert.True(t.Host.Physics.SpareBodyCount >= GameHost.CopiesAhead);
        Assert.True(t.Host.Physics.SparePartCount >= GameHost.CopiesAhead);
    }

    /// <summary>
    /// Crates made ahead drop one by one onto the ground, after a scene change kept what the world holds for all
    /// bodies but none of the bodies: their first contacts, and the ground's, find room.
    /// </summary>
    [Fact]
    public void FirstContacts_OfBodiesMadeAhead_AllocateNothing()
    {
        Assert.True(ContactRoom.Known, "the physics package no longer keeps a body's contacts where room is made for them");
        using var t = new TestHost();
        Floor(t);
        const int crates = 8;
        var earlier = new SceneObject[crates];
        for (int i = 0; i < crates; i++) earlier[i] = Crate(t, i).SceneObject;
        StepPhysics(t, 30);
        foreach (var crate in earlier) t.Host.Destroy(crate);
        StepPhysics(t, 2);
        t.Host.Physics.DropSpares();

        var dropped = new SceneObject[crates];
        for (int i = 0; i < crates; i++)
        {
            var box = Crate(t, i);
            box.SceneObject.SetActive(false);
            dropped[i] = box.SceneObject;
            t.Host.Physics.CountAhead(box, 1);
            t.Host.Physics.CountAhead(box.SceneObject.GetComponent<RigidBody>()!, 1);
        }
        t.Host.Physics.MakeSparesAhead();
        int next = 0;
        AllocationRounds.AssertNone(crates, () => t.Step(12), () => dropped[next++].SetActive(true));
        Assert.All(dropped, d => Assert.InRange(d.Transform.Position.Y, 0.4f, 0.6f));
    }

    /// <summary>
    /// Rows of crates made ahead drop one row at a time onto a fresh world's floor, each crate against its
    /// neighbours, inside a volume: more bodies touch at once than the world ever had, the rows' groups of touching
    /// bodies grow as each crate joins, the floor holds more contacts than a wall would and the volume more pairs
    /// than ever. The scene's load made room for it all.
    /// </summary>
    [Fact]
    public void AHeapBiggerThanAnyBefore_LandsWithoutAllocating()
    {
        using var t = new TestHost();
        Floor(t);
        var zone = Box(t, "Zone", new Vector3(0, 1, 0), new Vector3(30, 2, 30), trigger: true);
        var entered = zone.SceneObject.AddComponent<EntryCount>();
        StepPhysics(t);
        const int rows = 6, perRow = 8;
        var dropped = new SceneObject[rows][];
        for (int r = 0; r < rows; r++)
        {
            dropped[r] = new SceneObject[perRow];
            for (int i = 0; i < perRow; i++)
            {
                var box = Box(t, $"Crate{r}.{i}", new Vector3(i * 0.98f - 4, 0.6f, r * 3 - 8), Vector3.One);
                var rb = Body(box.SceneObject);
                box.SceneObject.SetActive(false);
                dropped[r][i] = box.SceneObject;
                t.Host.Physics.CountAhead(box, 1);
                t.Host.Physics.CountAhead(rb, 1);
            }
        }
        t.Host.Physics.MakeSparesAhead();
        int next = 0;
        AllocationRounds.AssertNone(rows, () => t.Step(12), () => { foreach (var crate in dropped[next++]) crate.SetActive(true); });
        Assert.All(dropped, row => Assert.All(row, d => Assert.InRange(d.Transform.Position.Y, 0.4f, 0.6f)));
        Assert.Equal(rows * perRow, entered.Entries);
    }

    sealed class EntryCount : Component
    {
        public int Entries;
        protected internal override void OnTriggerEnter(Collider other) => Entries++;
    }

    static BoxCollider Crate(TestHost t, int i)
    {
        var box = Box(t, "Crate" + i, new Vector3(i * 2 - 8, 0.6f, 0), Vector3.One);
        Body(box.SceneObject);
        return box;
    }
}
