/*
 * Plays two climbs in the second level through stick and button input, after placing the hero at
 * the foot of a ladder. Progress is read from the hero's position and from slot 1 of the
 * controller's arrays, which holds the bow's unlock flag, button and arrow count. Each wait is
 * capped at 300 frames, and its failure message tells where the hero got stuck.
 */
using Rankrunner.Game.Hero;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests.Playthrough;

/// <summary>Level 2's side route: up the ladder to the ledge, where the chest opens the bow, and the bow shoots.</summary>
public class Level2LedgeTests
{
    [Fact]
    public void Watchtower_Ladder_LeadsUpToItsArrows()
    {
        using var t = LevelPlaythroughTests.LoadLevel("Level2");
        var gc = t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        var hero = t.Scene.FindWithTag("Player")!;
        var ladder = t.Scene.Find("Watchtower")!.Transform.Position;
        hero.Transform.Position = new Vector3(ladder.X, 0f, ladder.Z - 3.2f);
        t.Step();
        t.Axes(0f, 1f);
        // The count has to start at 0, or the wait would end at once with the hero still on the
        // ground and the height check below would fail.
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

        // Put the hero at the ladder's foot; from here on it is the stick alone.
        hero.Transform.Position = ladder.Transform.Position + new Vector3(0f, 0f, -1.2f);
        t.Step();
        t.Axes(0f, 1f);
        // Height alone could be met while still on the ladder, so the hero must also stand more
        // than 1 unit beyond it.
        Assert.True(t.RunUntil(() => hero.Transform.Position.Y > 3.9f && hero.Transform.Position.Z > ladder.Transform.Position.Z + 1f, 300),
            $"the hero did not climb onto the ledge: at {hero.Transform.Position}");
        Assert.True(t.Scene.Find("LedgeCoin0")!.ActiveSelf, "reaching the ledge shows its coins");

        var chest = t.Scene.Find("Chest")!.Transform;
        Assert.True(t.RunUntil(() =>
        {
            // The condition also steers: each time it is evaluated it points the stick at the
            // chest, ignoring height. An offset of (3, 1, 4) gives the stick (0.6, 0.8).
            var d = chest.Position - hero.Transform.Position;
            var flat = Vector2.Normalize(new Vector2(d.X, d.Z));
            t.Axes(flat.X, flat.Y);
            return gc.arsenalOpenItem[1];
        }, 300), $"the chest was not reached: hero at {hero.Transform.Position}");
        // Centre the stick, or the hero would keep walking during the frames below.
        t.Axes(0f, 0f);
        t.Step(5);
        Assert.True(gc.arsBtn[1]!.Interactable);
        Assert.True(hero.Transform.Position.Y > 3.9f, "the hero is still up on the ledge");
        int arrows = gc.ammoCount[1];
        Assert.True(arrows >= 10, $"the chest gives arrows: {arrows}");

        t.Tap("Bow");
        t.Step();
        // The attack type is 2 for the bow, while its index in the controller's arrays is 1.
        Assert.Equal(2, pm.typeAttack);
        t.Press("Attack");
        t.Step(60);
        t.Release("Attack");
        t.Step();
        Assert.True(gc.ammoCount[1] < arrows, "holding the attack button with the bow shoots arrows");
    }
}
