/*
 * Checks that DebugViews.Gather turns the chosen views into lines, quads and texts in Shapes, and
 * what that costs. The allocation test moves through off, on and off again, with the game stepping
 * between rounds. The other two switch on a single view and compare its lines with known colliders
 * or a known shot.
 */
using Rankrunner.Game.Debug;
using Rankrunner.Game.Hero;

namespace Rankrunner.Game.Tests;

/// <summary>The debug views gather what the window draws; off they gather and allocate nothing.</summary>
public class DebugViewsTests
{
    static void AllocatesNothing(DebugViews views, TestHost t, int frames) =>
        AllocationRounds.AssertNone(frames, views.Gather, between: () => t.Step());

    [Fact]
    public void Off_TheyGatherNothing_AndAllocateNothing_On_NothingOnceWarm()
    {
        using var t = ShippedContent.Load("Level1");
        var views = new DebugViews(t.Host);
        AllocatesNothing(views, t, 30);
        Assert.Equal(0, views.Shapes.LineCount + views.Shapes.QuadCount);

        views.On = DebugView.Navigation | DebugView.Colliders | DebugView.SniperRay | DebugView.HeroState;
        // Five uncounted rounds come first, so that allocations made on first use do not count
        // against the measured thirty.
        AllocationRounds.Count(5, views.Gather, between: () => t.Step());
        AllocatesNothing(views, t, 30);
        // One quad is expected per navigation cell; the floor of 1000 keeps an empty mesh from
        // passing.
        Assert.True(views.Shapes.QuadCount == t.Host.Navigation.Mesh.CellCount && views.Shapes.QuadCount > 1000);
        Assert.True(views.Shapes.LineCount > 100);
        Assert.Contains("typeAttack 1 (sword)", Assert.Single(views.Shapes.Texts));

        views.On = DebugView.None;
        // One gather after switching off comes before measuring, so the change itself is not
        // measured.
        views.Gather();
        t.Step();
        AllocatesNothing(views, t, 30);
    }

    [Fact]
    public void Colliders_SolidAndTriggerTakeDifferentColours()
    {
        using var t = new TestHost();
        var wall = t.Add<BoxCollider>("Wall");
        wall.Size = new Vector3(2, 1, 1);
        var volume = t.Add<BoxCollider>("Volume");
        volume.IsTrigger = true;
        var views = new DebugViews(t.Host) { On = DebugView.Colliders };
        t.Step();
        views.Gather();
        var lines = views.Shapes.Lines.ToArray();
        // Two boxes of 12 edges each make 24 lines, and the two colours separate solid from
        // trigger.
        Assert.Equal(24, lines.Length);
        Assert.Equal(2, lines.Select(l => l.Color).Distinct().Count());
        // The wall's edges span its size.
        Assert.Contains(lines, l => Vector3.Distance(l.From, l.To) is > 1.99f and < 2.01f);
    }

    [Fact]
    public void SniperRay_ShowsTheLastRound_FromTheScopeToWhereItStopped()
    {
        using var t = ShippedContent.Load("Level1");
        var views = new DebugViews(t.Host) { On = DebugView.SniperRay };
        var motor = t.Scene.FindWithTag("Player")!.GetComponent<PlayerMotor>()!;
        views.Gather();
        Assert.Equal(0, views.Shapes.LineCount);
        // The shot is written straight into the motor, stamped with the current frame, so no
        // aiming or firing is needed.
        motor.lastShot = new SniperShot(new Vector3(0, 2, -5), new Vector3(10, 1, 3), true, t.Host.Time.FrameCount);
        views.Gather();
        Assert.Contains(views.Shapes.Lines.ToArray(), l => l.From == new Vector3(0, 2, -5) && l.To == new Vector3(10, 1, 3));
    }
}
