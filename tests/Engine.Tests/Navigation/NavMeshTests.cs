/*
 * Checks what a bake makes of colliders and what position and path queries answer from the result.
 * A test usually places its geometry, calls Bake and then queries; two tests leave the Bake call
 * out, to cover the first query and a scene load. CalculatePath fills a NavPath given by the
 * caller and returns true for a partial path too, so Status tells whether the goal was reached.
 * Area masks are bit sets in which bit n admits area n: 1 admits area 0, 1 << 3 admits area 3.
 */
namespace Rankrunner.Engine.Tests;

public class NavMeshTests
{
    [Fact]
    public void SamplePosition_FindsTheNearestFloorPointWithinTheDistance()
    {
        using var t = new TestHost();
        NavLevel.Floor(t);
        NavLevel.Bake(t);
        var nav = t.Host.Navigation;

        // The probe hangs 2 above the floor with a reach of 3, so the hit is straight below it and
        // its distance is 2.
        Assert.True(nav.SamplePosition(new Vector3(1, 2, 1), 3f, 1, out var hit));
        Assert.Equal(1f, hit.Position.X, 3);
        Assert.Equal(0f, hit.Position.Y, 3);
        Assert.Equal(1f, hit.Position.Z, 3);
        Assert.Equal(2f, hit.Distance, 3);
        // Floor without a NavArea counts as area 0, which is bit 0 of the mask.
        Assert.Equal(0, hit.Area);

        // Beside the floor: the nearest point is on the floor's eroded rim, half a unit in from its edge.
        Assert.True(nav.SamplePosition(new Vector3(12, 0, 0), 5f, 1, out var rim));
        // The floor's edge is at x = 10, so half a unit of clearance puts the rim at about 9.5.
        Assert.InRange(rim.Position.X, 9.3f, 9.6f);
    }

    [Theory]
    [InlineData(1.9f, 2f, true)]   // just within reach
    [InlineData(2.1f, 2f, false)]  // just out of reach
    [InlineData(0f, 50f, false)]   // an area the mask excludes
    public void SamplePosition_ReportsNotFound(float height, float maxDistance, bool found)
    {
        using var t = new TestHost();
        NavLevel.Floor(t);
        NavLevel.Bake(t);
        // The row with height 0 is the mask case. Mask 2 admits area 1 alone, so a point right on
        // the area 0 floor isn't found even with a reach of 50.
        int mask = height == 0f ? 2 : 1;
        Assert.Equal(found, t.Host.Navigation.SamplePosition(new Vector3(0, height, 0), maxDistance, mask, out var hit));
        // A miss must leave the hit at its default and not hold the nearest point that was turned
        // down.
        if (!found) Assert.Equal(default, hit);
    }

    [Fact]
    public void SamplePosition_FarFromAnyMesh_IsNotFound()
    {
        using var t = new TestHost();
        // With no colliders in the scene the query has to answer false, and the bake below must
        // still take effect after it.
        Assert.False(t.Host.Navigation.SamplePosition(Vector3.Zero, 10f, 1, out _)); // nothing baked
        NavLevel.Floor(t);
        NavLevel.Bake(t);
        // The floor ends at 10 on both axes, so the nearest mesh is over 120 units away against a
        // reach of 10.
        Assert.False(t.Host.Navigation.SamplePosition(new Vector3(100, 0, 100), 10f, 1, out _));
    }

    [Theory]
    [InlineData(2f)]   // a solid wall
    [InlineData(0.1f)] // thinner than a cell: must still block
    public void Path_GoesAroundAWall_NeverThroughIt(float thickness)
    {
        using var t = new TestHost();
        NavLevel.Floor(t);
        // Half the thickness on each side of z = 0: the thin wall runs from -0.05 to 0.05.
        float h = thickness / 2;
        NavLevel.Block(t, "Wall", -5, -h, 5, h, 2f);
        NavLevel.Bake(t);
        var path = new NavPath();

        Assert.True(t.Host.Navigation.CalculatePath(new Vector3(0, 0, -3), new Vector3(0, 0, 3), 1, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        // A start, an end and at least one bend between them.
        Assert.True(path.Corners.Count >= 3);
        // By way of the wall's end at x = 5 each half is at least sqrt(25 + 9), about 5.83, so the
        // limit is about 11.2. A straight line through would be 6.
        Assert.True(path.Length > 2 * MathF.Sqrt(25 + 9) - 0.5f, $"length {path.Length}");
        // Samples the segments between the corners as well, because two corners can both be clear
        // of the wall while the line joining them cuts it.
        foreach (var p in NavLevel.Walk(path.Corners))
            Assert.True(NavLevel.FlatDistanceToBox(p, -5, -h, 5, h) >= 0.35f, $"{p} is inside the wall's clearance");
        Assert.True(Vector3.Distance(new Vector3(0, 0, 3), path.Corners[^1]) < 1e-3f);
    }

    [Fact]
    public void Box_OnOpenFloor_KeepsItsShape_SoTheFloorRoundItIsAFewRectangles()
    {
        using var t = new TestHost();
        NavLevel.Floor(t, 12);
        NavLevel.Block(t, "Crate", -1, -1, 1, 1, 2);
        NavLevel.Bake(t);
        var mesh = t.Host.Navigation.Mesh;

        // The floor round the crate is four rectangles, and its top one more: corners rounded into steps would
        // cut the floor into strips one cell thin, which every path then crosses one by one.
        Assert.Equal(5, mesh.PolygonCount);
        // The count alone doesn't show where the rectangles lie, so this makes sure the open floor
        // 2 units from the crate is one of the covered places.
        Assert.True(t.Host.Navigation.SamplePosition(new Vector3(0, 0, 3), 0.1f, 1, out _));
        // Past the corner along both sides the clearance holds, so agents never graze it.
        Assert.False(t.Host.Navigation.SamplePosition(new Vector3(1.3f, 0, 1.3f), 0.05f, 1, out _));
    }

    [Theory]
    [InlineData("box45")]   // a crate turned 45 degrees
    [InlineData("sphere")]  // a boulder
    [InlineData("capsule")] // a pillar
    public void Path_GoesAroundRoundAndTurnedObstacles(string kind)
    {
        using var t = new TestHost();
        NavLevel.Floor(t);
        var obstacle = t.Create("Obstacle");
        // Each shape supplies its own distance from a point to its footprint, and the one check at
        // the end uses it for all of them.
        Func<Vector3, float> clearance;
        switch (kind)
        {
            case "box45":
                obstacle.At(new Vector3(0, 1, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
                obstacle.AddComponent<BoxCollider>().Size = new Vector3(3, 2, 3);
                // In the crate's frame the footprint is the square |x|, |z| <= 1.5.
                clearance = p =>
                {
                    // Turns the point back by the crate's angle. A rotation keeps distances, so
                    // the plain box distance then holds: the crate's corner, 2.12 out along an
                    // axis, comes back to a corner of the square at 0.
                    var local = Vector3.Transform(p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4));
                    return NavLevel.FlatDistanceToBox(local, -1.5f, -1.5f, 1.5f, 1.5f);
                };
                break;
            case "sphere":
                // Centred at floor height, so the boulder is at its widest, radius 1.5, right
                // where agents walk.
                obstacle.At(new Vector3(0, 0, 0)).AddComponent<SphereCollider>().Radius = 1.5f;
                clearance = p => new Vector2(p.X, p.Z).Length() - 1.5f;
                break;
            default:
                obstacle.At(new Vector3(0, 1, 0)).AddComponent<CapsuleCollider>().Radius = 1.5f;
                obstacle.GetComponent<CapsuleCollider>()!.Height = 4f;
                clearance = p => new Vector2(p.X, p.Z).Length() - 1.5f;
                break;
        }
        NavLevel.Bake(t);
        var path = new NavPath();

        // The straight line between these points runs through the middle of the obstacle, so a
        // direct path can't pass the check.
        Assert.True(t.Host.Navigation.CalculatePath(new Vector3(0.1f, 0, -4), new Vector3(-0.1f, 0, 4), 1, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.Corners.Count >= 3);
        foreach (var p in NavLevel.Walk(path.Corners))
            Assert.True(clearance(p) >= 0.35f, $"{p} is within {clearance(p)} of the {kind}");
    }

    [Fact]
    public void Bridge_HasAFloorAboveAndAFloorBelow()
    {
        using var t = new TestHost();
        NavLevel.Floor(t);
        // The deck is 0.3 thick round y = 3.15, so its underside is at 3.0 and its top at 3.3.
        var bridge = t.Create("Bridge").At(new Vector3(0, 3.15f, 0));
        bridge.AddComponent<BoxCollider>().Size = new Vector3(4, 0.3f, 12);
        NavLevel.Bake(t);
        var nav = t.Host.Navigation;

        // From y = 4 a reach of 1 gets to the deck's top, 0.7 below, but not to the floor.
        Assert.True(nav.SamplePosition(new Vector3(0, 4, 0), 1f, 1, out var top));
        Assert.Equal(3.3f, top.Position.Y, 3);
        // From y = 0.5 the floor is 0.5 away and the deck's top 2.8, so only the lower level is in
        // reach.
        Assert.True(nav.SamplePosition(new Vector3(0, 0.5f, 0), 1f, 1, out var under));
        Assert.Equal(0f, under.Position.Y, 3);
        var path = new NavPath();
        Assert.True(nav.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), 1, path));
        Assert.Equal(2, path.Corners.Count); // straight under the bridge
    }

    [Fact]
    public void Path_IntoAClosedRoom_IsPartialAndEndsAsCloseAsItCan()
    {
        using var t = new TestHost();
        NavLevel.Floor(t);
        // The four walls overlap no gap at the corners: west and east run from z = 1.5 to 6.5 and
        // so cover the ends of north and south. The room inside is x 2 to 8, z 2 to 6.
        NavLevel.Block(t, "North", 2, 6, 8, 6.5f, 2);
        NavLevel.Block(t, "South", 2, 1.5f, 8, 2, 2);
        NavLevel.Block(t, "West", 1.5f, 1.5f, 2, 6.5f, 2);
        NavLevel.Block(t, "East", 8, 1.5f, 8.5f, 6.5f, 2);
        NavLevel.Bake(t);
        var path = new NavPath();

        // True although the goal is shut in: a path that gets part of the way still counts as a
        // path.
        Assert.True(t.Host.Navigation.CalculatePath(new Vector3(-6, 0, -6), new Vector3(5, 0, 4), 1, path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        var end = path.Corners[^1];
        // The nearest outer faces, z = 1.5 and z = 6.5, are 2.5 from the goal. Half a unit of
        // clearance makes it about 3, within the 3.5 allowed.
        Assert.True(Vector3.Distance(end, new Vector3(5, 0, 4)) < 3.5f, $"ends at {end}");
        Assert.False(end.X > 1.5f && end.X < 8.5f && end.Z > 1.5f && end.Z < 6.5f, $"ends at {end}, inside the room");
        foreach (var p in NavLevel.Walk(path.Corners))
            Assert.False(p.X > 2 && p.X < 8 && p.Z > 2 && p.Z < 6, $"{p} is inside the room");
    }

    [Theory]
    [InlineData(0.3f, true)]  // a kerb: stepped onto
    [InlineData(0.6f, false)] // a ledge too high to step up
    public void Step_LowerThanTheStepHeight_IsWalkedOnto(float height, bool reachable)
    {
        using var t = new TestHost();
        NavLevel.Floor(t);
        NavLevel.Block(t, "Platform", 2, -3, 6, 3, height);
        NavLevel.Bake(t);
        var path = new NavPath();

        // The goal lies on the platform's top, so it is reached only if the mesh joins the two
        // levels across the edge.
        Assert.True(t.Host.Navigation.CalculatePath(new Vector3(-4, 0, 0), new Vector3(4, height, 0), 1, path));

        Assert.Equal(reachable ? NavPathStatus.Complete : NavPathStatus.Partial, path.Status);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)] // steeper than the 45 degrees an agent can climb
    public void Ramp_SteeperThanTheMaximumSlope_IsNotWalkable(float degrees, bool reachable)
    {
        using var t = new TestHost();
        NavLevel.Floor(t);
        const float rise = 1.5f;
        NavLevel.Block(t, "Platform", 4, -2, 8, 2, rise);
        float angle = degrees * MathF.PI / 180f;
        // Horizontal length of the slope: about 2.6 at 30 degrees and 0.87 at 60.
        float run = rise / MathF.Tan(angle);
        // A slab whose top runs from the floor at x = 4 - run up to the platform's edge, reaching a little under the floor.
        float extra = 0.5f;
        // Length along the slope plus the part below the floor: 1.5 / sin 30 + 0.5 = 3.5. The
        // buried end keeps a gap from opening at the foot.
        float length = rise / MathF.Sin(angle) + extra;
        var up = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
        var normal = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0);
        Vector3 topEnd = new(4, rise, 0);
        // Goes half the length down the slope from the platform's edge, then half the slab's 0.2
        // thickness inwards, so that the top face and not the centre line meets the edge. At 30
        // degrees this gives about (2.53, 0.54).
        Vector3 mid = topEnd - up * (length / 2) - normal * 0.1f;
        var ramp = t.Create("Ramp").At(mid, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
        ramp.AddComponent<BoxCollider>().Size = new Vector3(length, 0.2f, 3);
        NavLevel.Bake(t);
        var path = new NavPath();

        // Starts 3 units before the foot of the ramp, at about x = -1.6 for 30 degrees, so the
        // start is on flat floor at either slope.
        Assert.True(t.Host.Navigation.CalculatePath(new Vector3(4 - run - 3, 0, 0), new Vector3(6, rise, 0), 1, path));

        Assert.Equal(reachable ? NavPathStatus.Complete : NavPathStatus.Partial, path.Status);
        if (reachable) Assert.Equal(rise, path.Corners[^1].Y, 2);
    }

    [Fact]
    public void Bake_IgnoresTriggersBodiesThatMoveAndWalkers()
    {
        using var t = new TestHost();
        NavLevel.Floor(t);
        var crate = NavLevel.Block(t, "Crate", -5, -0.5f, 5, 0.5f, 2f);
        // Having a rigid body is enough to keep the crate out of the bake, even a kinematic one
        // that physics doesn't push.
        crate.AddComponent<RigidBody>().IsKinematic = true;
        var volume = NavLevel.Block(t, "Volume", -5, 2, 5, 3, 2f);
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        var pet = NavLevel.Block(t, "Pet", -5, -2.5f, 5, -1.5f, 1f); // a walker's own body, even with no rigid body
        pet.AddComponent<NavAgent>();
        NavLevel.Bake(t);
        var path = new NavPath();

        Assert.True(t.Host.Navigation.CalculatePath(new Vector3(0, 0, -4), new Vector3(0, 0, 4), 1, path));

        // Start and end only. The line x = 0 crosses all three boxes, so any one of them left in
        // the bake would add a bend or stop the path short.
        Assert.Equal(2, path.Corners.Count); // straight through all three
    }

    [Fact]
    public void Area_MarkedUnwalkable_IsAvoided_AndOtherAreasNeedTheirMaskBit()
    {
        using var t = new TestHost();
        NavLevel.Floor(t);
        // Spans the floor's full width and is only 0.2 high, low enough to step onto, so it is the
        // Walkable flag that closes it and not its height.
        var hedge = NavLevel.Block(t, "Hedge", -10, -1, 10, 1, 0.2f);
        hedge.AddComponent<NavArea>().Walkable = false;
        var sand = NavLevel.Block(t, "Sand", -10, 5, 10, 9, 0.01f);
        sand.AddComponent<NavArea>().Area = 3;
        NavLevel.Bake(t);
        var nav = t.Host.Navigation;

        // Mask -1 has every bit set, so no area is filtered out. The hedge's top still isn't
        // found, and the floor beyond it is more than 0.5 away.
        Assert.False(nav.SamplePosition(new Vector3(0, 0.2f, 0), 0.5f, -1, out _));
        Assert.True(nav.SamplePosition(new Vector3(0, 0, 7), 0.1f, 1 << 3, out var onSand));
        Assert.Equal(3, onSand.Area);
        // The same point with area 0 only: the sand reaches 2 units to either side in z, so no
        // plain floor lies within 1.
        Assert.False(nav.SamplePosition(new Vector3(0, 0, 7), 1f, 1, out _));
        var path = new NavPath();
        Assert.True(nav.CalculatePath(new Vector3(0, 0, -4), new Vector3(0, 0, 3), 1, path));
        // The hedge cuts the floor in two with no way round, so the path stops on the near side.
        Assert.Equal(NavPathStatus.Partial, path.Status);
    }

    [Fact]
    public void SceneBuiltInCode_GetsItsMeshFromTheFirstQuery()
    {
        using var t = new TestHost();
        NavLevel.Floor(t);
        var agent = NavLevel.Agent(t, "Pet", new Vector3(-3, 0, 0));
        t.Step();

        // There is no Bake call in this test, so the mesh has to be made by the time this order is
        // planned.
        Assert.True(agent.SetDestination(new Vector3(3, 0, 0)));
        // A start and an end, a straight line over open floor; on failure the corners are printed.
        Assert.True(agent.PathCorners.Count == 2, string.Join(" ", agent.PathCorners));
        Assert.Equal(6f, agent.RemainingDistance, 3);
    }

    [Fact]
    public void Bake_RunsWhenASceneLoads()
    {
        using var t = new TestHost();
        var scene = new Scene(t.Host, "Level");
        var floor = new SceneObject("Floor").At(new Vector3(0, -0.5f, 0));
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        // The floor gets its collider before it is staged, and is staged before the load, so the
        // loaded scene already holds the geometry to bake.
        scene.Stage(floor);
        t.Host.Scenes.LoadBuilt(scene);
        t.Step();

        Assert.True(t.Host.Navigation.SamplePosition(Vector3.Zero, 0.1f, 1, out _));
        Assert.True(t.Host.Navigation.Mesh.CellCount > 0);
    }
}
