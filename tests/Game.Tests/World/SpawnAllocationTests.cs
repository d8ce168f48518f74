namespace Rankrunner.Game.Tests;

/// <summary>
/// What play keeps spawning comes back from its pool whole: its physics bodies and shapes, its animators'
/// bindings, its sounds. Once a few cycles have warmed it, spawning, playing out and going again allocates nothing,
/// so a level that keeps shooting, killing and collecting makes no garbage for it.
/// </summary>
public class SpawnAllocationTests
{
    const int WarmCycles = 3, CountedCycles = 12;

    /// <summary>Each spawn with the frames it is given before it goes (by itself, or destroyed by the test).</summary>
    [Theory]
    [InlineData("Arrow", 30)]
    [InlineData("EnemyHit", 90)]
    [InlineData("EnemyCoins", 60)]
    [InlineData("IceShot", 60)]
    [InlineData("Hamburger", 60)]
    public void SpawnCycles_OnceWarm_AllocateNothing(string name, int lived)
    {
        using var t = Arena();
        var hero = t.Scene.FindWithTag("Player")!;
        var template = t.Host.Content.Templates[name];
        // In front of the hero, where a kill leaves it; coins are dropped right onto the hero, who walks in.
        var at = hero.Transform.Position + (name == "EnemyCoins" ? Vector3.Zero : new Vector3(0, 0.5f, 3));
        SceneObject? first = null;
        void Cycle()
        {
            var copy = t.Host.Instantiate(template, at, Quaternion.Identity);
            first ??= copy;
            Assert.Same(first, copy);
            for (int i = 0; i < lived && !copy.IsDestroyed; i++)
            {
                // The hero shuffles on the spot, as a player does, so the coins see him come in.
                hero.Transform.Position += new Vector3(i % 2 == 0 ? 0.01f : -0.01f, 0, 0);
                t.Step();
            }
            if (!copy.IsDestroyed && !copy.IsDestroyPending) t.Host.Destroy(copy);
            t.Step(TemplatePool.RestFrames + 1);
        }
        for (int i = 0; i < WarmCycles; i++) Cycle();
        AllocationRounds.AssertNone(CountedCycles, Cycle);
    }

    /// <summary>The game's content on a floor with a hero who can walk into coins, and nothing else that moves.</summary>
    static TestHost Arena() => ShippedContent.Arena(seed: 5, floorSize: 60, hero =>
    {
        hero.AddComponent(new RigidBody { IsKinematic = true });
        hero.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
    },
    // As the window has it: the sounds are played, not kept.
    before: t => t.Host.Audio.KeepHistory = false);
}
