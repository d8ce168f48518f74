/*
 * Checks that WorkerPool.For covers a range exactly once, and that a failing part reaches the
 * caller without spoiling the shared pool for later calls.
 */
namespace Rankrunner.Engine.Tests;

public class WorkerPoolTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(1_001)]
    [InlineData(20_000)]
    public void For_VisitsEveryItemOnce(int count)
    {
        var hits = new int[count];
        for (int round = 0; round < 50; round++)
            WorkerPool.Shared.For(count, (from, to) =>
            {
                // Parts may overlap in time, so the increment is atomic and no hit is lost.
                for (int i = from; i < to; i++) Interlocked.Increment(ref hits[i]);
            });
        Assert.All(hits, h => Assert.Equal(50, h));
    }

    [Fact]
    public void For_HandsAPartsFailureToTheCaller_AndKeepsWorking()
    {
        Assert.Throws<InvalidOperationException>(() => WorkerPool.Shared.For(4_000, (from, to) =>
        {
            // Only a part holding item 3,000 throws. Assert.Throws wants this exact type, so a
            // wrapping exception would fail.
            if (from <= 3_000 && 3_000 < to) throw new InvalidOperationException("bad part");
        }));
        int sum = 0;
        WorkerPool.Shared.For(4_000, (from, to) => Interlocked.Add(ref sum, to - from));
        Assert.Equal(4_000, sum);
    }
}
