/*
 * Walks the side routes of Level4 and checks what each one gives or costs the hero. Keep loads the
 * level with its tagged enemies deactivated, so they do not disturb the walks or the health
 * readings. Most tests set the hero down near the goal, run a step and then use the stick or a
 * wait with a frame limit. The target test instead enables the target's Animator directly and
 * needs no hero.
 */
using Rankrunner.Game.Level;
using static Rankrunner.Game.Tests.Playthrough.StickWalk;

namespace Rankrunner.Game.Tests.Playthrough;

/// <summary>Level 4's side routes and its watcher: the code-locked vault, the targets, the secret key, the laser head.</summary>
public class Level4KeepTests
{
    /// <summary>
    /// The enemies are switched off before the hero moves. The caller owns the host and disposes
    /// it.
    /// </summary>
    static TestHost Keep(out GameController gc, out SceneObject hero)
    {
        var t = LevelPlaythroughTests.LoadLevel("Level4");
        foreach (var enemy in t.Scene.FindAllWithTag("Enemy")) enemy.SetActive(false);
        gc = t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        hero = t.Scene.FindWithTag("Player")!;
        return t;
    }

    [Fact]
    public void Vault_OpensToTheCodeOnThePlaque_TypedOnItsKeypad()
    {
        using var t = Keep(out var gc, out var hero);
        string plaque = t.Scene.Find("Plaque")!.Transform.Find("Text")!.SceneObject.GetComponent<Text3D>()!.Text;
        // The code is taken from the plaque's text, so changing it in the content needs no change
        // here. A text such as "A12-34" would give "1234".
        string code = new(plaque.Where(char.IsDigit).ToArray());
        Assert.Equal(4, code.Length);

        var keypad = t.Scene.Find("Keypad")!;
        var door = t.Scene.Find("CodeLock")!.Transform.Find("Door")!.SceneObject.GetComponent<Animator>()!;
        var approach = t.Scene.Find("CodeLock")!.Transform.Find("Approach")!.Position;
        // Starts level with the door in X but at Z 0, so the hero still has to walk up to it.
        hero.Transform.Position = new Vector3(approach.X, 0f, 0f);
        t.Step();
        Assert.True(WalkTo(t, hero, approach), $"the hero did not reach the vault door: at {hero.Transform.Position}");
        t.Step(2);
        Assert.True(keypad.ActiveSelf, "the keypad shows at the door");

        foreach (char digit in code)
        {
            // Appending the char gives the button's name: the digit 7 taps "Key7".
            t.Tap("Key" + digit);
            t.Step();
        }
        // An enabled Animator is what marks the door as opening.
        Assert.True(door.Enabled, "the right code opens the door");
        Assert.True(keypad.IsDestroyed, "the keypad is gone");

        // Inside: the vault's coins, past the door on the far side of the hall.
        int coins = gc.levelCoins;
        // The coin count is read before this wait for the door, so coins collected from here on
        // are included.
        t.Step(100);
        var lockAt = t.Scene.Find("CodeLock")!.Transform.Position;
        Vector3? coin = null;
        t.Scene.ForEachObject(o =>
        {
            // Keeps the first coin lying more than 1 beyond the lock in Z, which rules out coins
            // on the hall's side.
            if (coin is null && o.Name == "Coin" && o.Transform.Position.Z > lockAt.Z + 1f) coin = o.Transform.Position;
        });
        Assert.NotNull(coin);
        // Goes straight through the doorway first and only then turns to the coin; a direct line
        // could run into the wall.
        Assert.True(WalkTo(t, hero, new Vector3(lockAt.X, 0f, lockAt.Z + 1.5f), frames: 300), $"the hero did not pass the door: at {hero.Transform.Position}");
        Assert.True(WalkTo(t, hero, coin!.Value, frames: 300), $"the hero did not get to the vault's coin: at {hero.Transform.Position}");
        t.Step(30);
        Assert.True(gc.levelCoins > coins, "the vault holds coins");
    }

    [Fact]
    public void Target_HitByTheRifle_FallsAndDropsItsReward()
    {
        using var t = Keep(out _, out _);
        var target = t.Scene.Find("Target0")!;
        Assert.Equal("AimPoint", target.Tag);
        var reaction = target.GetComponent<Animator>()!;
        Assert.False(reaction.Enabled);
        // What the sniper rifle does to an "AimPoint" it hits.
        reaction.Enabled = true;
        t.Step(60);
        var drop = t.Scene.Find("TargetDrop0")!.Transform.Position;
        bool dropped = false;
        t.Scene.ForEachObject(o =>
        {
            // A parentless coin within 0.1 of the marker counts as the drop; coins placed under a
            // parent object are ignored.
            if (o.Name == "Coin" && o.Transform.Parent is null && Vector3.Distance(o.Transform.Position, drop) < 0.1f) dropped = true;
        });
        Assert.True(dropped, "a coin lies under the target");
    }

    [Fact]
    public void SecretKey_OnTheAcidIsland_OpensTheNicheInTheLabWall()
    {
        using var t = Keep(out var gc, out var hero);
        var wall = t.Scene.Find("SecretWall")!.Transform.Find("Wall")!.SceneObject;
        var key = t.Scene.Find("SecretKey")!.Transform.Position;
        Assert.True(wall.ActiveSelf);
        t.Step(200); // the bridge over the acid firms up after 3 seconds
        // The 200 frames above are about 3.3 seconds, so the bridge is firm before the hero is set
        // down in line with the key.
        hero.Transform.Position = new Vector3(key.X, 0f, 0.5f);
        t.Step();
        Assert.True(WalkTo(t, hero, key, near: 0.3f), $"the hero did not reach the key: at {hero.Transform.Position}");
        Assert.True(t.RunUntil(() => !wall.ActiveSelf, 120), "the key did not open the wall");
        Assert.True(gc.sliderHP!.Value > 0f, "the bridge carried the hero over the acid");
    }

    [Fact]
    public void LaserHead_BurnsAHeroWhoStandsStillInTheHall()
    {
        using var t = Keep(out var gc, out var hero);
        hero.Transform.Position = new Vector3(40f, 0f, 7.5f);
        float health = gc.sliderHP!.Value;
        // Seven seconds without input. The tagged enemies are inactive, so they cannot be the
        // cause of the lost health.
        t.Step(60 * 7);
        Assert.True(gc.sliderHP.Value < health, "the head's scorch never burnt the hero");
    }
}
