/*
 * Checks the frame timer's accounting: stage times against the frame time, frame counts across a
 * reset, and allocated bytes charged to the right frame. The Allocates component supplies a known
 * allocation on demand.
 */
namespace Rankrunner.Engine.Tests;

public class FrameTimerTests
{
    sealed class Allocates : Component
    {
        public int Bytes;
        public object? Kept;
        protected internal override void Update()
        {
            if (Bytes > 0) Kept = new byte[Bytes];
            // Cleared so that one request allocates in one frame only.
            Bytes = 0;
        }
    }

    [Fact]
    public void TheStagesAddUpToTheFrame_AndTheTotalsCountEveryFrame()
    {
        using var t = new TestHost();
        t.Add<Allocates>("A");
        t.Create("Body").AddComponent<RigidBody>();
        t.Step(3);
        var timer = t.Host.Timer;
        double sum = 0;
        for (int i = 0; i < FrameTimer.StageCount; i++)
        {
            Assert.True(timer.LastMs((FrameStage)i) >= 0);
            sum += timer.LastMs((FrameStage)i);
        }
        // Both sides describe the last frame only, not the three steps together.
        Assert.Equal(timer.FrameMs, sum, 6);
        Assert.True(timer.FrameMs > 0);
        Assert.Equal(3, timer.TotalFrames);
        timer.ResetTotals();
        t.Step(2);
        Assert.Equal(2, timer.TotalFrames);
        Assert.Equal("fixed steps", FrameTimer.NameOf(FrameStage.FixedSteps));
    }

    [Fact]
    public void BytesAreChargedToTheFrameThatAllocatedThem()
    {
        using var t = new TestHost();
        var a = t.Add<Allocates>("A");
        // Lets the allocations of the first frames pass before the totals are reset. The upper
        // bound of 11,000 then leaves room for the array's header and little else.
        t.Step(30);
        t.Host.Timer.ResetTotals();
        a.Bytes = 10_000;
        t.Step();
        Assert.InRange(t.Host.Timer.FrameBytes, 10_000, 11_000);
        t.Step();
        Assert.Equal(0, t.Host.Timer.FrameBytes);
        Assert.InRange(t.Host.Timer.TotalBytes, 10_000, 11_000);
    }
}
