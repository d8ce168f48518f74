namespace Rankrunner.Engine.Tests;

/// <summary>
/// The nearest-point search reads buckets of rectangles; these hold it to the plain walk over rings of columns
/// it replaced (kept here as the reference): the same floor, the same point and the same distance, to the bit.
/// </summary>
public class NavNearestTests
{
    [Fact]
    public void Nearest_MatchesTheColumnRingWalk_OnRandomQueries()
    {
        using var t = new TestHost();
        NavLevel.Floor(t, 40f);
        NavLevel.Block(t, "Wall", -12, -2, 6, -1, 2.5f);
        NavLevel.Block(t, "Step", 4, 4, 8, 8, 0.3f);
        NavLevel.Block(t, "Crate", -8, 6, -5, 9, 1.2f);
        var bridge = t.Create("Bridge").At(new Vector3(-2, 3.15f, 10));
        bridge.AddComponent<BoxCollider>().Size = new Vector3(3, 0.3f, 14);
        var ramp = t.Create("Ramp").At(new Vector3(12, 0.6f, -10), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f));
        ramp.AddComponent<BoxCollider>().Size = new Vector3(8, 0.4f, 4);
        NavLevel.Block(t, "Sand", -18, -18, -8, -12, 0.01f).AddComponent<NavArea>().Area = 3;
        NavLevel.Block(t, "Tower", 14, 12, 18, 16, 6f); // its top is an island of its own
        NavLevel.Bake(t);
        var mesh = t.Host.Navigation.Mesh;
        Assert.True(mesh.IslandCount >= 2);

        var rng = new Random(5);
        float[] reaches = { 0f, 0.05f, 0.4f, 1.5f, 4f, 10f, 60f, float.PositiveInfinity };
        int[] masks = { -1, 1, 1 << 3, 1 | 1 << 3, 0 };
        int found = 0;
        for (int i = 0; i < 6000; i++)
        {
            // Mostly over the level, some beyond its edges; some exactly on a floor, on column lines, or midway
            // between the ground and the bridge, where two floors are equally near.
            float x = (float)rng.NextDouble() * 56 - 28, z = (float)rng.NextDouble() * 56 - 28;
            float y = (i % 5) switch
            {
                0 => 0f,
                1 => 1.65f,
                _ => (float)rng.NextDouble() * 12 - 4,
            };
            if (i % 7 == 0) { x = MathF.Round(x * 4) / 4; z = MathF.Round(z * 4) / 4; }
            // Inside the wall on a diagonal from a corner, as far from the floor beside it as from the one in front.
            if (i % 11 == 0)
            {
                float s = (i / 11 % 8) / 16f;
                (x, z) = (i / 11 % 4) switch { 0 => (-12 + s, -2 + s), 1 => (6 - s, -2 + s), 2 => (-12 + s, -1 - s), _ => (6 - s, -1 - s) };
            }
            var p = new Vector3(x, y, z);
            float reach = reaches[i % reaches.Length];
            int mask = masks[i / reaches.Length % masks.Length];
            int island = i % 3 == 0 ? i % 2 : -1;

            int want = RingWalk(mesh, p, reach, mask, island, out var wantPoint, out float wantDistance);
            int got = mesh.Nearest(p, reach, mask, island, out var gotPoint, out float gotDistance);
            Assert.True(want == got && wantPoint == gotPoint && wantDistance == gotDistance,
                $"{p} within {reach}, mask {mask}, island {island}: floor {got} at {gotPoint} ({gotDistance}), want {want} at {wantPoint} ({wantDistance})");
            if (got >= 0) found++;
        }
        Assert.InRange(found, 1000, 5000); // both answers, found and not found, are exercised
    }

    [Theory]
    [InlineData(float.NaN, 5f)]
    [InlineData(0f, -1f)]
    [InlineData(0f, float.NaN)]
    public void Nearest_BadQuery_FindsNothing(float x, float reach)
    {
        using var t = new TestHost();
        NavLevel.Floor(t);
        NavLevel.Bake(t);
        Assert.Equal(-1, t.Host.Navigation.Mesh.Nearest(new Vector3(x, 0, 0), reach, -1, -1, out _, out _));
    }

    /// <summary>Rings of columns around the point, stopping once a ring cannot hold anything closer.</summary>
    static int RingWalk(NavMesh m, Vector3 p, float maxDistance, int areaMask, int island, out Vector3 point, out float distance)
    {
        point = default;
        distance = 0f;
        if (m.CellCount == 0 || !(maxDistance >= 0f) || !float.IsFinite(p.X + p.Y + p.Z)) return -1;
        float cs = m.CellSize;
        int cx = (int)MathF.Floor((p.X - m.OriginX) / cs), cz = (int)MathF.Floor((p.Z - m.OriginZ) / cs);
        float best = maxDistance * maxDistance;
        int bestNode = -1;
        float inset = cs * 1e-3f;
        int maxRing = (int)(long)MathF.Min(MathF.Ceiling(maxDistance / cs) + 1f, 1e7f);
        for (int r = 0; r <= maxRing; r++)
        {
            float ringMin = (r - 1) * cs;
            if (ringMin > 0f && ringMin * ringMin > best) break;
            for (int z = cz - r; z <= cz + r; z++)
            {
                if (z < 0 || z >= m.Depth) continue;
                int xStep = z == cz - r || z == cz + r || r == 0 ? 1 : 2 * r;
                for (int x = cx - r; x <= cx + r; x += xStep)
                {
                    if (x < 0 || x >= m.Width) continue;
                    int col = z * m.Width + x;
                    float x0 = m.OriginX + x * cs, z0 = m.OriginZ + z * cs;
                    float qx = Math.Clamp(p.X, x0, x0 + cs - inset);
                    float qz = Math.Clamp(p.Z, z0, z0 + cs - inset);
                    for (int n = m.ColumnStart[col]; n < m.ColumnStart[col + 1]; n++)
                    {
                        if (!NavMesh.InMask(areaMask, m.Area[n]) || (island >= 0 && m.Region[n] != island)) continue;
                        float qy = m.HeightAt(n, qx, qz);
                        float d = (qx - p.X) * (qx - p.X) + (qy - p.Y) * (qy - p.Y) + (qz - p.Z) * (qz - p.Z);
                        if (d < best || (bestNode < 0 && d <= best))
                        {
                            best = d;
                            bestNode = n;
                            point = new Vector3(qx, qy, qz);
                        }
                    }
                }
            }
            if (best <= 0f && bestNode >= 0) break;
            if (cx - r <= 0 && cx + r >= m.Width - 1 && cz - r <= 0 && cz + r >= m.Depth - 1) break;
        }
        if (bestNode >= 0) distance = MathF.Sqrt(best);
        return bestNode;
    }
}
