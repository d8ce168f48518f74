/*
 * Checks the wash bay of Level3 by walking the hero into it, once with the muddy zombie alive and
 * once after killing it. Farm loads the level and leaves that zombie as the only active enemy,
 * WalkIn drives the hero, and CleanFarmhands counts what came out.
 */
using Rankrunner.Game.Enemies;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests.Playthrough;

/// <summary>Level 3's wash bay: a muddy zombie stuck in it comes out a clean, harmless farmhand.</summary>
public class Level3WashTests
{
    /// <summary>
    /// Picks the zombie by its parent's name; Single throws unless exactly one matches. The caller
    /// owns the returned host and must dispose it.
    /// </summary>
    static TestHost Farm(out GameController gc, out SceneObject hero, out SceneObject zombie)
    {
        var t = LevelPlaythroughTests.LoadLevel("Level3");
        zombie = t.Scene.FindAllWithTag("Enemy").Single(e => e.Transform.Parent?.SceneObject.Name == "ZombieWash");
        foreach (var enemy in t.Scene.FindAllWithTag("Enemy")) if (enemy != zombie) enemy.SetActive(false);
        gc = t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        hero = t.Scene.FindWithTag("Player")!;
        return t;
    }

    /// <summary>Puts the hero just off the path and walks it into the bay's entrance for a few seconds.</summary>
    static void WalkIn(TestHost t, SceneObject hero, Vector3 bay, Vector3 outward)
    {
        var entrance = bay + outward * 4f;
        hero.Transform.Position = entrance;
        t.Step();
        var d = bay - entrance;
        var flat = Vector2.Normalize(new Vector2(d.X, d.Z));
        t.Axes(flat.X, flat.Y);
        // The stick is held for 40 frames, then the scene runs for 240 more, four seconds, so the
        // wash can finish.
        t.Step(40);
        t.Axes(0f, 0f);
        t.Step(240);
    }

    static int CleanFarmhands(TestHost t)
    {
        int n = 0;
        t.Scene.ForEachObject(o => { if (o.Name == "CleanZombie") n++; });
        return n;
    }

    [Fact]
    public void MuddyZombie_Washed_ComesOutClean_CountedWithoutExperience()
    {
        using var t = Farm(out var gc, out var hero, out var zombie);
        int before = gc.enemyCont;
        float exp = gc.sliderExp!.Value;
        WalkIn(t, hero, zombie.Transform.Position, zombie.Transform.Forward);
        Assert.False(zombie.ActiveInHierarchy);
        Assert.Equal(before - 1, gc.enemyCont);
        // Exact equality is intended: the enemy count drops, but the experience bar must not move
        // at all.
        Assert.Equal(exp, gc.sliderExp.Value);
        Assert.Equal(1, CleanFarmhands(t));
    }

    [Fact]
    public void MuddyZombie_KilledInTheBay_IsNeitherWashedNorCountedTwice()
    {
        using var t = Farm(out var gc, out var hero, out var zombie);
        int before = gc.enemyCont;
        // Read before the kill, so the walk does not depend on the transform of a dead zombie.
        var (bay, outward) = (zombie.Transform.Position, zombie.Transform.Forward);
        zombie.GetComponent<EnemyMotor>()!.DamageToEnemy(10000);
        t.Step();
        WalkIn(t, hero, bay, outward);
        // The kill already took one off; walking into the bay afterwards must not take off a
        // second.
        Assert.Equal(before - 1, gc.enemyCont);
        Assert.Equal(0, CleanFarmhands(t));
    }
}
