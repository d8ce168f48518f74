/*
 * Opens each menu in the state a player would find it, walks it with arrow keys, and checks where
 * the focus ends and where Escape leads. Open maps a menu's name to a scene plus the steps that
 * bring the menu up, and the Walks table supplies the names, key presses and expected results.
 * Separate tests cover skipping the intro and typing the code on Level 4's keypad. ReachTheFinish
 * is shared with the other input tests that need the results screen.
 */
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests.Input;

/// <summary>Every shipped menu, panel and dialog walked with the arrows and left with Back, as a keyboard player does.</summary>
public class MenuFocusTests
{
    /// <summary>
    /// The arrows are split at single spaces and parsed as Key names, so a misspelt one throws. The
    /// last column is compared with ShippedScreen.Landing: "scene X" once another scene is active,
    /// otherwise the name of the menu on top, or "play" when there is none.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Walks => new()
    {
        // menu, arrows pressed in turn, focus at the start, focus after them, where Back lands
        { "MainPage", "Down Down Down Down Down", "NewGame", "Exit", "MainPage" },     // Continue hidden; Back does nothing
        { "MainPageWithContinue", "Down Up Up", "Continue", "NewGame", "MainPage" },
        { "LevelsPage", "Down Up Down", "Level1", "Back", "MainPage" },         // a fresh save: only Level 1 and Back take the focus
        { "BoardPageWithStore", "Down Up Right", "LeaveAComment", "OtherGames", "MainPage" },   // down to Back, up, along the row
        { "BoardPage", "Up Left", "Back", "Back", "MainPage" },                     // no store pages: their buttons take no focus
        { "Ending", "Down Up Down", "MainMenu", "FreePlay", "scene MainMenu" },
        { "Intro", "Down Right", "Skip", "Skip", "scene Level1" },
        { "Keypad", "Right Right Down Down Down Up", "Key1", "Key8", "play" },       // 1 2 3 / 6 / 9 / 0 / 8
        { "DeathScreen", "Right", "Restart", "Menu", "scene MainMenu" },
        { "Results", "Left", "Next", "Menu", "scene MainMenu" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Arrows_FollowTheLayout_AndBackLandsWhereItsButtonLeads(string menu, string arrows, string first, string last, string back)
    {
        using var s = Open(menu);
        Assert.Equal(first, s.Focused);
        foreach (var arrow in arrows.Split(' '))
            s.Key(Enum.Parse<Key>(arrow));
        Assert.Equal(last, s.Focused);
        s.Key(Key.Escape);
        // A Back that loads a scene needs these frames before Landing can report it.
        s.Frame(2);
        Assert.Equal(back, s.Landing);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.Escape)]
    public void Intro_IsSkippedByConfirmOrBack(Key key)
    {
        using var s = Open("Intro");
        s.Key(key);
        s.Frame();
        Assert.Equal("scene Level1", s.Landing);
    }

    [Fact]
    public void Keypad_TakesTheDigitKeys_NotTheWeaponChoice_AndTheCodeOpensTheDoor()
    {
        using var s = Open("Keypad");
        var keypad = s.T.Scene.Find("Keep/CodeLock/Keypad")!;
        var display = keypad.Transform.Find("Screen/Text")!.SceneObject.GetComponent<UiText>()!;
        var door = s.T.Scene.Find("Keep/CodeLock/Door")!.GetComponent<Animator>()!;
        // Noted before any digit is pressed, so that the check below shows 2 went to the keypad
        // and left the weapon as it was.
        int weapon = s.Gc.pm!.typeAttack;
        // Level 4 opens the bow at its start, so 2 would otherwise take it.
        s.Key(Key.D2);
        // The number row and the numeric pad both type, so 2 and then Keypad7 read "27".
        s.Key(Key.Keypad7);
        Assert.Equal("27", display.Text);
        Assert.Equal(weapon, s.Gc.pm.typeAttack);
        // Confirm types the focused digit; the code on the shipped lock opens the door.
        s.Key(Key.Escape);
        // Escape has put the keypad away, so it is switched on again by hand. The frame lets the
        // router find its focus, and the display is wiped so that nothing typed earlier stands
        // before the code.
        keypad.SetActive(true);
        s.Frame();
        display.Text = "";
        // The code goes in three ways: 4 and 0 by digit keys, 7 by Enter on the focused button,
        // and 1 by digit key again. The arrows lead from Key1 over 3, 6, 9 and 8 to Key7, which
        // also shows that typing digits does not move the focus.
        s.Key(Key.D4);
        s.Key(Key.D0);
        s.Key(Key.Right);
        s.Key(Key.Right);
        s.Key(Key.Down);
        s.Key(Key.Down);
        s.Key(Key.Left);
        s.Key(Key.Left);
        Assert.Equal("Key7", s.Focused);
        s.Key(Key.Enter);
        s.Key(Key.D1);
        s.Frame();
        // The door's enabled Animator is the sign that it opens, and "play" means no menu is left
        // on top.
        Assert.True(door.Enabled);
        Assert.Equal("play", s.Landing);
    }

    /// <summary>
    /// Each call loads a scene of its own, which the caller disposes. A new row in Walks needs a
    /// case here, or the default throws with the menu's name.
    /// </summary>
    static ShippedScreen Open(string menu)
    {
        switch (menu)
        {
            case "MainPage": return new ShippedScreen("MainMenu");
            case "MainPageWithContinue": return new ShippedScreen("MainMenu", t => t.Host.Settings.SetInt(GameSettings.SavedLevel.Key, 3));
            case "LevelsPage":
            {
                var s = new ShippedScreen("MainMenu");
                s.Key(Key.L);
                s.Frame();
                return s;
            }
            case "BoardPage" or "BoardPageWithStore":
            {
                var s = new ShippedScreen("MainMenu", t =>
                {
                    // Both board names share this case. Without the two addresses the store
                    // buttons take no focus, which is what the plain BoardPage row relies on.
                    if (menu != "BoardPageWithStore") return;
                    t.Host.Config.Set("storePageUrl", "https://store.example/rankrunner");
                    t.Host.Config.Set("otherGamesUrl", "https://store.example/makers");
                });
                s.T.Host.Ui.QueueTap(s.T.Scene.Find("MenuCanvas/MainPage/Comments")!.GetComponent<UiButton>()!);
                s.Frame(2);
                return s;
            }
            case "Ending": return new ShippedScreen("Ending");
            case "Intro": return new ShippedScreen("FirstIntro");
            case "Keypad":
            {
                var s = new ShippedScreen("Level4");
                // The keypad is switched on directly, so the hero need not walk up to the lock.
                s.T.Scene.Find("Keep/CodeLock/Keypad")!.SetActive(true);
                s.Frame();
                return s;
            }
            case "DeathScreen":
            {
                var s = new ShippedScreen("Level1");
                s.Gc.DamageToPlayer(10000);
                s.Frame();
                return s;
            }
            case "Results":
            {
                var s = new ShippedScreen("Level1");
                ReachTheFinish(s);
                return s;
            }
            default: throw new ArgumentException(menu);
        }
    }

    /// <summary>The hero put on the finish volume, which shows the results screen.</summary>
    internal static void ReachTheFinish(ShippedScreen s)
    {
        // Needs a level scene whose controller has both a player and a finish trigger. The hero is
        // set half a unit above the trigger's position, and the game's own frames have to notice
        // him there.
        var gc = s.Gc;
        gc.player!.Transform.Position = gc.finishTrigger!.Transform.Position + new Vector3(0f, 0.5f, 0f);
        var results = gc.finishTrigger.GetComponent<FinishTrigger>()!.finishScreen!;
        // Waits up to 30 frames and stops as soon as the screen is up; the assert then fails here
        // if it never came. The last frame lets the router take up the new menu before a caller
        // sends keys.
        for (int i = 0; i < 30 && !results.ActiveSelf; i++) s.Frame();
        Assert.True(results.ActiveSelf);
        s.Frame();
    }
}
