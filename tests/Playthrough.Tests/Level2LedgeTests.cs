using Rankrunner.Game.Hero;
using Rankrunner.Game.Level;
using Xunit.Abstractions;

namespace Rankrunner.Game.Tests.Playthrough;

/// <summary>Level 2's side route: up the ladder to the ledge, where the chest opens the bow, and the bow shoots.</summary>
public class Level2LedgeTests(ITestOutputHelper output)
{
    [Fact]
    public void Watchtower_Ladder_LeadsUpToItsArrows()
    {
        using var t = LevelPlaythroughTests.LoadLevel("Level2");
        var gc = t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        var hero = t.Scene.FindWithTag("Player")!;
        var tower = t.Scene.Find("Watchtower")!.Transform.Position;
        Assert.True(new LevelBot(t).WalkTo(new Vector3(tower.X, 0f, tower.Z - 3.2f), 0.3f, 1800), $"the tower was not reached: hero at {hero.Transform.Position}");
        t.Axes(0f, 1f);
        Assert.True(t.RunUntil(() => gc.ammoCount[1] > 0, 300), $"the tower's arrows were not reached: hero at {hero.Transform.Position}");
        Assert.True(hero.Transform.Position.Y > 3.9f);
    }

    [Fact]
    public void Ladder_LeadsToTheLedge_WhereTheChestOpensTheBow_ThatThenShoots()
    {
        using var t = LevelPlaythroughTests.LoadLevel("Level2");
        var gc = t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        var hero = t.Scene.FindWithTag("Player")!;
        var pm = hero.GetComponent<PlayerMotor>()!;
        var ladder = t.Scene.Find("Ladder")!;
        Assert.False(gc.arsenalOpenItem[1]);
        Assert.False(gc.arsBtn[1]!.Interactable);

        // Run to the ladder's foot, then push the stick up it.
        Assert.True(new LevelBot(t).WalkTo(ladder.Transform.Position + new Vector3(0f, 0f, -0.9f), 0.3f, 600), $"the ladder was not reached: hero at {hero.Transform.Position}");
        t.Axes(0f, 1f);
        Assert.True(t.RunUntil(() => hero.Transform.Position.Y > 3.9f && hero.Transform.Position.Z > ladder.Transform.Position.Z + 1f, 300),
            $"the hero did not climb onto the ledge: at {hero.Transform.Position}");
        Assert.True(t.Scene.Find("LedgeCoin0")!.ActiveSelf, "reaching the ledge shows its coins");

        var chest = t.Scene.Find("Chest")!.Transform;
        Assert.True(t.RunUntil(() =>
        {
            var d = chest.Position - hero.Transform.Position;
            var flat = Vector2.Normalize(new Vector2(d.X, d.Z));
            t.Axes(flat.X, flat.Y);
            return gc.arsenalOpenItem[1];
        }, 300), $"the chest was not reached: hero at {hero.Transform.Position}");
        t.Axes(0f, 0f);
        t.Step(5);
        Assert.True(gc.arsBtn[1]!.Interactable);
        Assert.True(hero.Transform.Position.Y > 3.9f, "the hero is still up on the ledge");
        int arrows = gc.ammoCount[1];
        Assert.True(arrows >= 10, $"the chest gives arrows: {arrows}");

        t.Tap("Bow");
        t.Step();
        Assert.Equal(2, pm.typeAttack);
        t.Press("Attack");
        t.Step(60);
        t.Release("Attack");
        t.Step();
        Assert.True(gc.ammoCount[1] < arrows, "holding the attack button with the bow shoots arrows");

        // Down again, the rest of the level falls to the bow where the sword cannot reach.
        var bot = new LevelBot(t) { UseBow = true, UseSkills = true };
        bool finished = bot.Play(5 * 3600);
        output.WriteLine($"with the bow: {bot.Describe()}");
        Assert.True(finished, $"Level2 was not finished with the bow: {bot.Describe()}");
        Assert.True(bot.ArrowsShot > 0, $"the bow was not used on the way: {bot.Describe()}");
    }

    [Fact]
    public void Ledge_KeepsTheHero_WhoRunsOnPastItsBackEdge()
    {
        using var t = LevelPlaythroughTests.LoadLevel("Level2");
        var hero = t.Scene.FindWithTag("Player")!;
        var ladder = t.Scene.Find("Ladder")!;
        Assert.True(new LevelBot(t).WalkTo(ladder.Transform.Position + new Vector3(0f, 0f, -0.9f), 0.3f, 600), $"the ladder was not reached: hero at {hero.Transform.Position}");

        // Up the ladder and on towards the level's back: the hero must neither drop into the gap behind the cliff,
        // hidden from the camera, nor be squeezed out through the level's back edge.
        t.Axes(0f, 1f);
        t.Step(300);
        var at = hero.Transform.Position;
        Assert.True(at.Y > 3.9f && at.Z < 10.5f, $"the hero left the ledge: at {at}");
    }
}
