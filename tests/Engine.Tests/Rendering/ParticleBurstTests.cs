/*
 * Steps particle bursts in exact eighths of a second to check when one removes its object and when
 * it starts over.
 */
namespace Rankrunner.Engine.Tests;

public class ParticleBurstTests
{
    const float Dt = 0.125f; // exact in binary, so a second is eight frames on the dot

    static ParticleBurst Burst(TestHost t, float repeatEvery)
    {
        var obj = new SceneObject("Confetti");
        var burst = obj.AddComponent<ParticleBurst>();
        burst.Count = 8;
        burst.Lifetime = 0.5f;
        burst.Gravity = 0f;
        burst.RepeatEvery = repeatEvery;
        t.Scene.Add(obj);
        return burst;
    }

    [Fact]
    public void SingleBurst_RemovesItsObjectOnceOver()
    {
        using var t = new TestHost();
        var burst = Burst(t, repeatEvery: 0f);
        // Three frames make 0.375 s, short of the 0.5 s lifetime; the fourth reaches it and the
        // object goes.
        t.Step(3, Dt);
        Assert.False(burst.SceneObject.IsDestroyed);
        t.Step(1, Dt);
        Assert.True(burst.SceneObject.IsDestroyed);
    }

    [Fact]
    public void RepeatingBurst_StaysAndBurstsAgainFromWhereItsObjectIsThen()
    {
        using var t = new TestHost();
        var burst = Burst(t, repeatEvery: 1f);
        // Seven frames make 0.875 s, so the next one completes the 1 s period, with age 0 and the
        // particles gathered at the moved object.
        t.Step(7, Dt);
        Assert.True(burst.Positions[0].Length() > 0.5f); // flown out, faded, waiting
        var moved = new Vector3(5f, 2f, 0f);
        burst.Transform.Position = moved;
        t.Step(1, Dt);
        Assert.False(burst.SceneObject.IsDestroyPending);
        Assert.Equal(0f, burst.Age);
        foreach (var p in burst.Positions) Assert.Equal(moved, p);
        // Several more periods pass without the object being removed.
        t.Step(30, Dt);
        Assert.False(burst.SceneObject.IsDestroyed);
    }
}
