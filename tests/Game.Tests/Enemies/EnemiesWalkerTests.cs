/*
 * Checks how EnemyWaypointsMove walks from one waypoint to the next: the order it visits them, its
 * default speed, how near counts as arriving, and where it faces. The Walker helper builds a host
 * with one walker and its points. The tests then step that host, 60 frames to the second, and read
 * back wavepointIndex, direction or the transform. Results depend on the number of steps taken, so
 * a changed speed or arrival distance needs new frame counts.
 */
using Rankrunner.Game.Enemies;

namespace Rankrunner.Game.Tests;

public class EnemiesWalkerTests
{
    /// <summary>
    /// The points are assigned before the component joins its object, so they are there from its
    /// first frame. The caller owns the returned host and disposes it.
    /// </summary>
    static (TestHost T, EnemyWaypointsMove W) Walker(Vector3 start, params Vector3[] points)
    {
        var t = new TestHost();
        var w = new EnemyWaypointsMove();
        var obj = t.Create("Walker");
        obj.Transform.Position = start;
        w.points = points.Select((p, i) => t.Create("P" + i).At(p).Transform).ToArray();
        obj.AddComponent(w);
        return (t, w);
    }

    [Fact]
    public void Walker_LoopsThroughItsWaypoints_ForEver_AtOneUnitPerSecondByDefault()
    {
        var (t, w) = Walker(Vector3.Zero, new Vector3(0, 0, 2), new Vector3(2, 0, 2), new Vector3(2, 0, 0));
        using var _ = t;
        Assert.Equal(1f, w.speed);
        var visits = new List<int>();
        int last = 0;
        // 25 seconds leave room for six changes: each leg is shorter than 3 units, so six take
        // under 18 seconds at one unit per second.
        for (int i = 0; i < 60 * 25; i++)
        {
            t.Step();
            // Records changes of target only. The walker starts out aiming at index 0, so the
            // first entry is 1.
            if (w.wavepointIndex != last) visits.Add(last = w.wavepointIndex);
        }
        Assert.Equal(new[] { 1, 2, 0, 1, 2, 0 }, visits.Take(6));
        // 1.8 units to the first point at 1 unit/s.
        var (t3, w3) = Walker(Vector3.Zero, new Vector3(0, 0, 2), new Vector3(5, 0, 2));
        using var __ = t3;
        t3.Step(60);
        Assert.Equal(1f, w3.Transform.Position.Z, 2);
    }

    /// <summary>
    /// Arrival is judged after the move and includes the limit: from z = -0.3 a step of 0.1 leaves
    /// 0.2 and the index moves on, while from -0.31 it leaves 0.21 and the index stays.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.21f, 0)]
    public void Walker_ArrivesAtPointTwoUnits(float gapAfterStep, int indexAfter)
    {
        // A speed of 6 covers 0.1 per frame: start 0.1 + gap short of the waypoint.
        var (t, w) = Walker(new Vector3(0, 0, -(0.1f + gapAfterStep)), Vector3.Zero, new Vector3(9, 0, 9));
        using var _ = t;
        w.speed = 6f;
        t.Step();
        Assert.Equal(indexAfter, w.wavepointIndex);
    }

    [Fact]
    public void Walker_StandingOnItsWaypoint_MovesOnAtTheFirstStep()
    {
        var (t, w) = Walker(Vector3.Zero, Vector3.Zero, new Vector3(4, 0, 0));
        using var _ = t;
        t.Step();
        Assert.Equal(1, w.wavepointIndex);
        // The direction is still that of the step just taken, not towards (4, 0, 0). Over no
        // distance it must be zero, and a NaN from normalising would fail here.
        Assert.Equal(Vector3.Zero, w.direction);
    }

    [Fact]
    public void Walker_WithOneWaypoint_StaysWithinAStepOfIt()
    {
        var (t, w) = Walker(new Vector3(0, 0, -1), Vector3.Zero);
        using var _ = t;
        t.Step(240);
        Assert.Equal(0, w.wavepointIndex);
        // The bound is the arrival distance of 0.2 plus one frame's travel at the default speed.
        Assert.True(w.Transform.Position.Length() <= 0.2f + 1f / 60f);
    }

    [Fact]
    public void Walker_ClimbsAStraightLine_WhileItsFacingStaysLevel()
    {
        var (t, w) = Walker(Vector3.Zero, new Vector3(3, 4, 0), new Vector3(20, 4, 0));
        using var _ = t;
        t.Step(120); // 2 s along a 5-unit slope
        // Two units along a 3-4-5 slope: 3 × 2/5 = 1.2 across and 4 × 2/5 = 1.6 up.
        Assert.True(Vector3.Distance(new Vector3(1.2f, 1.6f, 0), w.Transform.Position) < 1e-3f);
        var fwd = w.Transform.Forward;
        Assert.Equal(0f, fwd.Y, 4);
        Assert.True(fwd.X > 0.99f);
    }
}
