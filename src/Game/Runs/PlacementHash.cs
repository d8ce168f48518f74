using Rankrunner.Engine;

namespace Rankrunner.Game.Runs;

/// <summary>
/// A hash of where the hero and every enemy stand and face, bit for bit: two runs that end on the same hash
/// ended in the same places, so a replay that drifted by a hair shows.
/// </summary>
public static class PlacementHash
{
    public static ulong Of(Scene scene)
    {
        ulong h = 14695981039346656037;
        if (scene.FindWithTag("Player") is { } hero) h = Mix(h, hero.Transform);
        foreach (var enemy in scene.FindAllWithTag("Enemy")) h = Mix(h, enemy.Transform);
        return h;
    }

    static ulong Mix(ulong h, Transform t)
    {
        var p = t.Position;
        var r = t.Rotation;
        h = Mix(h, p.X);
        h = Mix(h, p.Y);
        h = Mix(h, p.Z);
        h = Mix(h, r.X);
        h = Mix(h, r.Y);
        h = Mix(h, r.Z);
        return Mix(h, r.W);
    }

    static ulong Mix(ulong h, float value) => (h ^ BitConverter.SingleToUInt32Bits(value)) * 1099511628211;
}
