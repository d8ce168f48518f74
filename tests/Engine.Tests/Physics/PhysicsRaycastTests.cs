/*
 * Checks what Physics.Raycast hits and the distance it reports. Rays start at the origin and run
 * along +z towards boxes from PhysicsFixture, so the expected distance is the z of a box's near
 * face. New boxes and changes to Enabled are queried without a step, while moved static geometry
 * is queried after StepPhysics.
 */
using static Rankrunner.Engine.Tests.PhysicsFixture;

namespace Rankrunner.Engine.Tests;

public class PhysicsRaycastTests
{
    [Theory]
    [InlineData(999f, true)]
    [InlineData(1001f, false)]
    public void Raycast_HitsOnlyWithinItsMaximumDistance(float wallDistance, bool hits)
    {
        using var t = new TestHost();
        // The wall's near face stands at wallDistance along +z.
        Box(t, "Wall", new Vector3(0, 0, wallDistance + 0.5f), new Vector3(10, 10, 1));

        // The direction is 5 long on purpose: range and distance must be in world units, whatever
        // its length. Otherwise the wall at 1001 could be hit, or the distance come out as a
        // fifth.
        bool hit = t.Host.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 5), 1000, out var result);

        Assert.Equal(hits, hit);
        if (!hits) return;
        Assert.Equal("Wall", result.SceneObject.Name);
        Assert.Equal(wallDistance, result.Distance, 2);
        Assert.Equal(wallDistance, result.Point.Z, 2);
        Assert.Equal(-Vector3.UnitZ, result.Normal);
    }

    [Fact]
    public void Raycast_PassesThroughTriggersAndDisabledColliders()
    {
        using var t = new TestHost();
        Box(t, "Volume", new Vector3(0, 0, 5), new Vector3(4, 4, 4), trigger: true);
        var door = Box(t, "Door", new Vector3(0, 0, 10), new Vector3(4, 4, 0.2f));
        Box(t, "Wall", new Vector3(0, 0, 20), new Vector3(4, 4, 1));
        door.Enabled = false;

        // The trigger fills z from 3 to 7 and the disabled door stands at 10, yet the ray must
        // reach the wall behind them.
        Assert.True(t.Host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out var hit));
        Assert.Equal("Wall", hit.SceneObject.Name);

        door.Enabled = true;
        Assert.True(t.Host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out hit));
        Assert.Equal("Door", hit.SceneObject.Name);
    }

    [Fact]
    public void Raycast_SeesTheObjectsWorldScale_AndItsChanges()
    {
        using var t = new TestHost();
        var parent = t.Create("Pillars");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // Box sets the world position, so the parent's scale enlarges the pillar but leaves it at
        // z = 10.
        var pillar = Box(t, "Pillar", new Vector3(0, 0, 10), Vector3.One, parent: parent);
        pillar.Transform.LocalScale = new Vector3(1, 1, 3); // 2 x 2 x 6 in the world, its near face at z = 7
        pillar.Center = new Vector3(0, 0, 0.5f);            // pushed back by half a local unit: 3 in the world

        Assert.True(t.Host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out var hit));
        Assert.Equal(10f, hit.Distance, 3);

        pillar.Transform.LocalScale = Vector3.One;
        StepPhysics(t);
        Assert.True(t.Host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out hit));
        Assert.Equal(10f, hit.Distance, 3); // 2 x 2 x 2 with its centre 1 unit back: near face at 10
    }

    [Fact]
    public void Raycast_FollowsStaticGeometryThatCodeMoved_AfterTheNextStep()
    {
        using var t = new TestHost();
        var wall = Box(t, "Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        // The wall has no body, so only its transform tells physics that it moved. A shape left
        // behind would be hit at 4.5 instead of 49.5.
        wall.Transform.Position = new Vector3(0, 0, 50);
        StepPhysics(t);

        Assert.True(t.Host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out var hit));
        Assert.Equal(49.5f, hit.Distance, 2);
        // A zero direction points nowhere, so the answer is a plain miss.
        Assert.False(t.Host.Physics.Raycast(Vector3.Zero, Vector3.Zero, 100, out _));
    }
}
