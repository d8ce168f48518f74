namespace Rankrunner.Game.Tests;

/// <summary>
/// The Horde played twice in fresh hosts from the same seed, the hero running to and fro among the zombies and
/// cutting them down several at a swing: a replay of a crowded fight ends where the first run ended, to the last
/// bit of every object's placement and the random numbers drawn. The physics package orders its broad phase by a
/// hash seeded anew in every process, so within one process the second run has its tree reshuffled every frame,
/// as another process would have built it, and walks its crowd on the worker pool, as a larger crowd would.
/// </summary>
public class EnemiesHordeReplayTests
{
    const int Frames = 420;

    [Fact]
    public void CrowdedFight_PlaysTheSameInAFreshHost()
    {
        string first = Play(reshuffle: false, out int fallen);
        // Zombies falling in numbers, some to the same swing, is what used to play out differently.
        Assert.True(fallen >= 5, $"only {fallen} zombies fell: the fight is not crowded enough to tell");
        Assert.Equal(first, Play(reshuffle: true, out int again));
        Assert.Equal(fallen, again);
    }

    static string Play(bool reshuffle, out int fallen)
    {
        using var t = ShippedContent.Load("Horde");
        if (reshuffle) t.Host.Navigation.SplitCrowdFrom = 1;
        var scene = t.Host.Scenes.Active!;
        int start = scene.CountWithTag("Enemy");
        for (int frame = 0; frame < Frames; frame++)
        {
            t.Axes((frame / 90) % 2 == 0 ? 1f : -1f, (frame / 150) % 2 == 0 ? 0.4f : -0.4f);
            if (reshuffle) t.Host.Physics.Jitter.DynamicTree.Optimize(sweeps: 1);
            t.Step();
        }
        fallen = start - scene.CountWithTag("Enemy");
        var hash = new GoldenHash();
        scene.ForEachObject(o =>
        {
            var p = o.Transform.Position;
            var r = o.Transform.Rotation;
            foreach (float f in new[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W }) hash.Add(BitConverter.SingleToInt32Bits(f));
            hash.Add(o.Name.GetHashCode(StringComparison.Ordinal));
        });
        hash.Add(t.Host.Random.Range(0, int.MaxValue));
        return hash.Value;
    }
}
