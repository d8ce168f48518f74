/*
 * Plays three side events of Level3 by steering the hero with the stick and watching what changes
 * in the scene. Each test loads its own level, looks objects up by name or tag, walks the hero
 * with StickWalk, then polls with RunUntil under a frame limit. The results are read from physics
 * gravity, object positions and the GameController's counters. The chicken and chest tests first
 * deactivate the enemies; the rat test leaves them active.
 */
using Rankrunner.Game.Level;
using static Rankrunner.Game.Tests.Playthrough.StickWalk;

namespace Rankrunner.Game.Tests.Playthrough;

/// <summary>Level 3's creatures and chest, played with the stick: the chicken and the scarecrow, the rat and its trap.</summary>
public class Level3FarmTests
{
    /// <summary>
    /// The gravity expected before the chicken perches and again once it has left; in between, Y is
    /// -2, about a fifth of this.
    /// </summary>
    static readonly Vector3 NormalGravity = new(0f, -9.8f, 0f);

    /// <summary>
    /// Deactivates the enemies instead of killing them, so they cannot fight the hero during a long
    /// walk.
    /// </summary>
    static void SendEnemiesAway(TestHost t)
    {
        foreach (var enemy in t.Scene.FindAllWithTag("Enemy")) enemy.SetActive(false);
    }

    [Fact]
    public void Chicken_PerchedOnTheHero_SlowsTheFarmsFall_UntilItMeetsTheScarecrow()
    {
        using var t = LevelPlaythroughTests.LoadLevel("Level3");
        SendEnemiesAway(t);
        var hero = t.Scene.FindWithTag("Player")!;
        var chicken = t.Scene.Find("Chicken")!;
        var scarecrow = t.Scene.Find("Scarecrow")!;
        Assert.Equal(NormalGravity, t.Host.Physics.Gravity);

        Assert.True(WalkTo(t, hero, chicken.Transform.Position, near: 0.2f), $"the hero never reached the chicken: at {hero.Transform.Position}");
        // The world's gravity is the signal for perching, so the test needs no access to the
        // chicken's own state.
        Assert.True(t.RunUntil(() => t.Host.Physics.Gravity.Y == -2f, 60), "the chicken did not perch");
        t.Step(5);
        // The last argument is decimal places: the chicken must ride 1.5 above the hero's origin
        // to two decimals.
        Assert.Equal(hero.Transform.Position.Y + 1.5f, chicken.Transform.Position.Y, 2);

        // Past the scarecrow, through the run's gate beside it.
        var gate = scarecrow.Transform.Position + new Vector3(0f, 0f, -1.6f);
        Assert.True(WalkTo(t, hero, gate), $"the hero never reached the scarecrow: at {hero.Transform.Position}");
        Assert.True(t.RunUntil(() => t.Host.Physics.Gravity == NormalGravity, 60), "the chicken stayed on the hero");
        float y = chicken.Transform.Position.Y;
        t.Step(30);
        Assert.True(chicken.Transform.Position.Y > y + 0.3f, "the chicken flies off upward");
    }

    [Fact]
    public void Rat_WokenInTheShed_IsLuredIntoTheTrapByTheBait_AndCountsAsDefeated()
    {
        using var t = LevelPlaythroughTests.LoadLevel("Level3");
        var gc = t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        var hero = t.Scene.FindWithTag("Player")!;
        var rat = t.Scene.Find("Rat")!;
        var trap = t.Scene.Find("RatTrap")!.Transform.Position;
        int enemies = gc.enemyCont;

        // Through the shed along the path, and on to the pond.
        hero.Transform.Position = new Vector3(44f, 0f, -2f);
        t.Step();
        Assert.True(WalkTo(t, hero, new Vector3(63f, 0f, -1f)), $"the hero did not cross the shed: at {hero.Transform.Position}");
        // The message is built even when the wait succeeds, so the Transform of the destroyed rat
        // has to stay readable.
        Assert.True(t.RunUntil(() => rat.IsDestroyed, 60 * 10), $"the rat is still about, at {rat.Transform.Position}");
        t.Step();

        var dead = t.Scene.Find("DeadRat");
        Assert.NotNull(dead);
        // Only X and Z are compared, so a height difference between body and trap does not matter.
        Assert.True(Vector2.Distance(new(dead!.Transform.Position.X, dead.Transform.Position.Z), new(trap.X, trap.Z)) < 1.5f, "the rat died in the trap");
        // Exactly one less: a rat counted twice, or another enemy dying on the way, would fail
        // here.
        Assert.Equal(enemies - 1, gc.enemyCont);
        Assert.True(gc.sliderHP!.Value > 0f, "the rat never reached the hero");
    }

    [Fact]
    public void ShotgunChest_InTheYard_OpensTheShotgunWithItsShells()
    {
        using var t = LevelPlaythroughTests.LoadLevel("Level3");
        SendEnemiesAway(t);
        var gc = t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        var hero = t.Scene.FindWithTag("Player")!;
        Assert.False(gc.arsenalOpenItem[2]);
        var chest = t.Scene.Find("Chest")!.Transform.Position;
        Assert.True(t.RunUntil(() =>
        {
            // Walks one frame per poll and ignores the result, because the weapon slot opening
            // ends the wait, not arrival at the chest.
            WalkTo(t, hero, chest, frames: 1);
            return gc.arsenalOpenItem[2];
        }, 600), $"the chest was not reached: hero at {hero.Transform.Position}");
        t.Step(2);
        Assert.True(gc.arsBtn[2]!.Interactable);
        Assert.True(gc.ammoCount[2] >= 8, $"shells: {gc.ammoCount[2]}");
    }
}
