using Rankrunner.Game.Enemies;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests;

/// <summary>
/// Every action of the shipped game is heard: each row drives one action in the sandbox as a player would (or
/// by the operation its button or rule calls) and names the clip that must have played.
/// </summary>
public class ActionSoundTests
{
    public static TheoryData<string, string> Actions => new()
    {
        { "sword", "swordSwing" },
        { "shotgun", "shotgunBlast" },
        { "rifle", "rifleShot" },
        { "switch", "weaponSwitch" },
        { "skillReady", "skillReady" },
        { "skillUsed", "skillUsed" },
        { "helperArrives", "helperSummon" },
        { "helperLeaves", "helperLeave" },
        { "refused", "refused" },
        { "pause", "pause" },
        { "resume", "resume" },
        { "door", "exitDoor" },
        { "rankUp", "rankUp" },
        { "death", "deathScreen" },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Action_PlaysItsClip(string action, string clip)
    {
        using var t = ShippedContent.Load("Sandbox");
        var gc = t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        var audio = t.Host.Audio;
        t.Step(2);
        int before = audio.CountPlayed(clip);

        switch (action)
        {
            case "sword":
                Hold(t, 40);
                break;
            case "shotgun":
                t.Tap("ShotGun");
                t.Step(2);
                Hold(t, 25);
                break;
            case "rifle":
                t.Tap("Awp");
                t.Step(2);
                Hold(t, 10); // the first press looks through the scope
                t.Step(5);
                Hold(t, 45);
                break;
            case "switch":
                t.Tap("Bow");
                t.Step(2);
                break;
            case "skillReady":
                Assert.True(t.RunUntil(() => audio.CountPlayed(clip) > before, maxFrames: 900));
                t.Step(60); // a ready skill stays quiet until it is used and fills again
                break;
            case "skillUsed":
                Assert.True(t.RunUntil(() => t.Button("Skill1").Interactable, maxFrames: 900));
                t.Tap("Skill1");
                t.Step(2);
                break;
            case "helperArrives":
            case "helperLeaves":
                var helper = t.Scene.Find("Helper")!;
                helper.SetActive(true);
                t.Step(2);
                if (action == "helperLeaves")
                {
                    helper.GetComponent<HelperScript>()!.timerint = 0;
                    t.Step(120);
                    Assert.True(helper.IsDestroyed);
                }
                break;
            case "refused":
                gc.coin = 0;
                gc.BuyAmmoSG();
                Assert.Equal(0, audio.CountPlayed("purchase"));
                break;
            case "pause":
            case "resume":
                t.Tap("Pause");
                t.Step(2);
                if (action == "resume")
                {
                    Assert.Equal(0, audio.CountPlayed(clip));
                    t.Tap("Pause");
                    t.Step(2);
                }
                break;
            case "door":
                gc.enemyCont = 1;
                gc.EnemyDead(0);
                Assert.Equal(before + 1, audio.CountPlayed(clip)); // with the last kill
                gc.EnemyDead(0); // the door opens once: a later kill does not open it again
                break;
            case "rankUp":
                gc.EnemyDead((int)gc.sliderExp!.MaxValue);
                break;
            case "death":
                gc.DamageToPlayer(1000);
                gc.DamageToPlayer(1000); // a blow after death does not start the screen's sound again
                t.Step();
                break;
        }

        Assert.Equal(1, Math.Min(1, audio.CountPlayed(clip) - before));
        if (action is "door" or "death" or "switch" or "refused" or "skillReady") Assert.Equal(before + 1, audio.CountPlayed(clip));
    }

    static void Hold(TestHost t, int frames)
    {
        t.Press("Attack");
        t.Step(frames);
        t.Release("Attack");
        t.Step();
    }

    /// <summary>The results are greeted by the music's fanfare alone, not by a second sting on top of it.</summary>
    [Fact]
    public void TheResults_PlayTheMusicsFanfare_Only()
    {
        using var t = ShippedContent.Load("Level1");
        var track = t.Scene.Find("Music")!.GetComponent<MusicTrack>()!;
        t.Step(2);
        int plays = t.Host.Audio.History.Count;
        t.Scene.Find("Finish")!.GetComponent<FinishTrigger>()!.CountMutagenStart();
        t.Step(2);
        Assert.Equal("results", track.Playing);
        var history = t.Host.Audio.History;
        for (int i = plays; i < history.Count; i++) Assert.True(history[i].Clip.Length < 1f, $"{history[i].Clip} plays over the fanfare");
    }

    [Fact]
    public void ChoosingTheWeaponInHand_StaysQuiet()
    {
        using var t = ShippedContent.Load("Sandbox");
        t.Tap("Sword");
        t.Step(2);
        Assert.Equal(0, t.Host.Audio.CountPlayed("weaponSwitch"));
    }
}
