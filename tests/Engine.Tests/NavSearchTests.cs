/*
 * Bakes small levels of floors and boxes into a navigation mesh and checks the mesh, the paths
 * found on it and the work done per frame. Levels are built first, then baked, and only then
 * queried, since the mesh reflects what stood there at the bake. Random layouts and points come
 * from fixed seeds, so a failure repeats. The agent tests share one walled level and step the host
 * to let waiting searches run.
 */
namespace Rankrunner.Engine.Tests;

/// <summary>The search over the mesh's rectangles: islands, path quality, budgets and the bake's bounds.</summary>
public class NavSearchTests
{
    /// <summary>A seeded field of boxes of every height: walls, kerbs and crates whose tops are islands.</summary>
    static void BoxField(TestHost t, int seed, int count, float size, bool kerbs = true)
    {
        NavLevel.Floor(t, size);
        var rng = new Random(seed);
        // Centres stay 2 from the edge and a box reaches at most 1.75 from its centre, so none
        // hangs over the floor's side.
        float half = size / 2 - 2;
        for (int i = 0; i < count; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * half, z = (float)(rng.NextDouble() * 2 - 1) * half;
            // Keeps box centres out of the middle, so the field may hold fewer boxes than count.
            if (MathF.Abs(x) < 2 && MathF.Abs(z) < 2) continue;
            float sx = 0.5f + (float)rng.NextDouble() * 3, sz = 0.5f + (float)rng.NextDouble() * 3;
            // Each third box is a kerb of 0.3, or a crate of 1.2 when kerbs are off; the rest are
            // 2 high. Without kerbs no box is low enough to walk over, which the floor-only path
            // test relies on.
            float h = kerbs && i % 3 == 0 ? 0.3f : i % 3 == 0 ? 1.2f : 2f;
            NavLevel.Block(t, "Box" + i, x - sx / 2, z - sz / 2, x + sx / 2, z + sz / 2, h);
        }
    }

    [Fact]
    public void Islands_AreEachOneConnectedPiece_AndLinksNeverCrossThem()
    {
        using var t = new TestHost();
        BoxField(t, 3, 120, 40);
        NavLevel.Bake(t);
        var m = t.Host.Navigation.Mesh;
        Assert.True(m.IslandCount > 1, "the crate tops should be islands of their own");

        // Flood each island from one of its cells over the links: it must cover every cell the island claims.
        var seen = new bool[m.CellCount];
        var firstOf = new Dictionary<int, int>();
        for (int c = 0; c < m.CellCount; c++)
        {
            for (int d = 0; d < 8; d++)
            {
                // A negative link means there is no neighbour in that direction.
                int n = m.Link(c, d);
                if (n >= 0) Assert.Equal(m.CellIsland(c), m.CellIsland(n));
            }
            firstOf.TryAdd(m.CellIsland(c), c);
        }
        var stack = new Stack<int>();
        // One seen array serves all the floods, because the loop above has shown that no link
        // leaves its island.
        foreach (var (_, first) in firstOf)
        {
            stack.Push(first);
            seen[first] = true;
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                for (int d = 0; d < 8; d++)
                {
                    int n = m.Link(c, d);
                    if (n >= 0 && !seen[n]) { seen[n] = true; stack.Push(n); }
                }
            }
        }
        // A cell still unseen would belong to an island that is in two pieces, since each flood
        // began from a single cell.
        int unreached = 0;
        for (int c = 0; c < m.CellCount; c++) if (!seen[c]) unreached++;
        Assert.Equal(0, unreached);
    }

    [Fact]
    public void Paths_AcrossABoxField_StayOnTheFloor_AndAreNearlyStraightWhereTheWayIsOpen()
    {
        using var t = new TestHost();
        BoxField(t, 5, 80, 40, kerbs: false);
        NavLevel.Bake(t);
        var nav = t.Host.Navigation;
        var m = nav.Mesh;
        Assert.True(m.PolygonCount > 0 && m.PolygonCount < m.CellCount / 10, $"{m.PolygonCount} rectangles for {m.CellCount} cells");
        var rng = new Random(9);
        var path = new NavPath();
        int checkedPaths = 0;
        for (int i = 0; i < 150; i++)
        {
            var a = new Vector3((float)rng.NextDouble() * 36 - 18, 0, (float)rng.NextDouble() * 36 - 18);
            var b = new Vector3((float)rng.NextDouble() * 36 - 18, 0, (float)rng.NextDouble() * 36 - 18);
            // Skips pairs where either end falls inside a box or on top of one, so a complete path
            // along the floor is expected for the others.
            if (!nav.SamplePosition(a, 0.1f, 1, out var ha) || !nav.SamplePosition(b, 0.1f, 1, out var hb) || ha.Position.Y > 0.01f || hb.Position.Y > 0.01f) continue;
            Assert.True(nav.CalculatePath(a, b, 1, path));
            Assert.Equal(NavPathStatus.Complete, path.Status);
            // No path is shorter than the straight line; the small allowance is for rounding.
            Assert.True(path.Length >= Vector3.Distance(a, b) - 1e-3f);
            // Every point along the way is on the mesh: on the floor, never on or in a box.
            foreach (var p in NavLevel.Walk(path.Corners, 0.1f))
            {
                Assert.True(nav.SamplePosition(p, 0.05f, 1, out var on) && Vec.Flat(on.Position - p).Length() < 1e-3f,
                    $"{p} on the way from {a} to {b} is off the mesh: {string.Join(" ", path.Corners)}");
                Assert.True(on.Position.Y < 0.01f, $"{p} climbs onto a box");
            }
            checkedPaths++;
        }
        // Guards against the loop passing because nearly all pairs were skipped.
        Assert.True(checkedPaths > 20);
    }

    [Fact]
    public void Partial_TowardACrateTop_EndsBesideTheCrate_AsCheaplyAsAFullPath()
    {
        using var t = new TestHost();
        NavLevel.Floor(t, 30);
        NavLevel.Block(t, "Crate", 6, 6, 9, 9, 1.5f);
        NavLevel.Bake(t);
        var nav = t.Host.Navigation;
        Assert.True(nav.SamplePosition(new Vector3(7.5f, 1.6f, 7.5f), 0.2f, 1, out var top));
        Assert.Equal(1.5f, top.Position.Y, 3);
        var path = new NavPath();

        // The call returns true for a partial path as well, so a caller has to read Status to
        // learn whether the goal was reached.
        Assert.True(nav.CalculatePath(new Vector3(-10, 0, -10), top.Position, 1, path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        var end = path.Corners[^1];
        Assert.Equal(0f, end.Y, 3);
        Assert.InRange(NavLevel.FlatDistanceToBox(end, 6, 6, 9, 9), 0.35f, 1f);
    }

    /// <summary>
    /// Agents on the floor of a box field, all in front of a long wall across it, placed after the bake and after
    /// the search budget is set (when given).
    /// </summary>
    static List<NavAgent> AgentsBeforeAWall(TestHost t, int count, int seed, int? searchBudget = null)
    {
        BoxField(t, 7, 60, 40);
        // The wall stops at x = -15 and 15 on a floor 40 wide, which leaves a way round at each
        // end.
        NavLevel.Block(t, "Wall", -15, 3, 15, 3.5f, 2f);
        NavLevel.Bake(t);
        var nav = t.Host.Navigation;
        if (searchBudget is { } budget) nav.SearchBudgetPerFrame = budget;
        var agents = new List<NavAgent>();
        var rng = new Random(seed);
        // Draws again until a spot is on the floor, beyond the wall at z 6 to 18. The loop ends
        // only when enough spots are found.
        while (agents.Count < count)
        {
            var p = new Vector3((float)rng.NextDouble() * 36 - 18, 0, 6 + (float)rng.NextDouble() * 12);
            if (!nav.SamplePosition(p, 0.1f, 1, out var hit) || hit.Position.Y > 0.01f) continue;
            agents.Add(NavLevel.Agent(t, "Agent" + agents.Count, hit.Position, stopping: 0.5f));
        }
        return agents;
    }

    [Fact]
    public void FirstSearches_ShareTheFrameBudget_AndWalkStraightOnWhileTheyWait()
    {
        using var t = new TestHost();
        var nav = t.Host.Navigation;
        var agents = AgentsBeforeAWall(t, 30, seed: 4, searchBudget: 40);
        // Each agent is sent to its own point across the wall, so no two can share a distance map.
        for (int i = 0; i < agents.Count; i++)
        {
            var goal = new Vector3(-17 + i * 1.1f, 0, -17);
            nav.SamplePosition(goal, 3f, 1, out var g);
            Assert.True(agents[i].SetDestination(g.Position));
            // A path is there at once even if the search has to wait: until its turn comes the
            // agent heads straight for the goal.
            Assert.True(agents[i].HasPath);
            Assert.True(agents[i].RemainingDistance >= Vec.Flat(g.Position - agents[i].Transform.Position).Length() - 0.6f,
                "a waiting agent's remaining distance is at least the way straight there");
        }
        for (int f = 0; f < 120; f++)
        {
            t.Step();
            // The budget may be overrun, but by no more than 384 rectangles, which makes 424 the
            // most for any frame.
            Assert.True(nav.LastFrame.CellsExpanded <= 40 + 384, $"frame {f} searched {nav.LastFrame.CellsExpanded} rectangles");
        }
        foreach (var a in agents)
        {
            Assert.Equal(NavPathStatus.Complete, a.PathStatus);
            Assert.True(a.PathCorners.Count >= 3, "the way goes round the wall");
        }
    }

    [Fact]
    public void AHordeGivenItsFirstDestinationsAtOnce_PlansOverAFewFrames()
    {
        using var t = new TestHost();
        var nav = t.Host.Navigation;
        var agents = AgentsBeforeAWall(t, 200, seed: 9);
        // The budget of rectangles is ample: only the count of searches holds the horde back.
        int searched = 0;
        for (int i = 0; i < agents.Count; i++)
        {
            // Thirty goals to a row, each row 0.3 further on, so agent 31 gets (-15.9, 0, -16.7).
            var goal = new Vector3(-17 + (i % 30) * 1.1f, 0, -17 + (i / 30) * 0.3f);
            nav.SamplePosition(goal, 3f, 1, out var g);
            Assert.True(agents[i].SetDestination(g.Position));
            // SetDestination searches at once while the frame's count allows it; after that the
            // plan is left pending.
            if (!agents[i].PlanPending) searched++;
        }
        Assert.InRange(searched, 1, 64);
        for (int f = 0; f < 30; f++)
        {
            t.Step();
            // Searches includes the deferred ones, so they are taken off to get those that ran. At
            // 64 a frame, 200 agents need at least four turns, and 30 frames leave ample room.
            Assert.True(nav.LastFrame.Searches - nav.LastFrame.Deferred <= 64, $"frame {f} ran {nav.LastFrame.Searches - nav.LastFrame.Deferred} searches");
        }
        foreach (var a in agents)
        {
            Assert.Equal(NavPathStatus.Complete, a.PathStatus);
            Assert.False(a.PlanPending);
        }
    }

    [Fact]
    public void Bake_LeavesOutWhatLiesBeyondItsReach_WithAWarning()
    {
        using var t = new TestHost();
        NavLevel.Floor(t);
        var stray = t.Create("Stray").At(new Vector3(-2_147_483_649f, 0, 0));
        stray.AddComponent<BoxCollider>().Size = Vector3.One;
        var warnings = new List<string>();
        t.Host.Log.Written += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        // Counts this thread's allocations only, so tests running in parallel do not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        NavLevel.Bake(t);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        var m = t.Host.Navigation.Mesh;
        // The limit is 64 MiB. A grid stretched out to Stray would go far beyond it.
        Assert.True(used < 64L << 20, $"the bake took {used >> 20} MiB");
        Assert.InRange(m.Width, 80, 90); // the floor alone
        Assert.Contains(warnings, w => w.Contains("'Stray'"));
        Assert.True(t.Host.Navigation.SamplePosition(Vector3.Zero, 0.1f, 1, out _));
    }

    /// <summary>
    /// Area alone does not settle the size. For the corridor it suggests about 0.87, but rounding
    /// up and the 3 extra cells per side make that 5 cells across by 3.46 million, over 17 million.
    /// Roughly 3 is needed, giving 4 across by a million.
    /// </summary>
    [Theory]
    [InlineData(3_000_000f, 1f)] // a long thin corridor
    [InlineData(12_000f, 9_000f)] // a huge square
    public void CellSize_KeepsAnyExtentWithinTheCellCap(float spanX, float spanZ)
    {
        const int cap = 4_000_000;
        float cs = NavMeshBuilder.CellSizeFor(spanX, spanZ, 0.25f, cap);
        double cells = (Math.Ceiling(spanX / cs) + 3) * (Math.Ceiling(spanZ / cs) + 3);
        Assert.True(cells <= cap, $"{cells} cells of {cs}");
        // The lower limit stops an answer that meets the cap merely by making the cells very
        // large.
        Assert.True(cells > cap * 0.8, $"only {cells} cells of {cs}: coarser than needed");
    }
}
