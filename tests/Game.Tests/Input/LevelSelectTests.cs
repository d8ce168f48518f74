/*
 * Checks which level cards the main menu opens, locks and ticks for a given save, and what
 * finishing a level writes back to them. LevelsPage or a direct settings write puts a save in
 * place, key L opens the page, and Cards turns its six cards into short strings that a test
 * compares in one assert. The last test goes the whole way round: it finishes Level1, reads the
 * menu, then plays the level again with a better time.
 */
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests.Input;

/// <summary>The shipped level select, as the stored records leave it, driven by keys as a keyboard player does.</summary>
public class LevelSelectTests
{
    /// <summary>
    /// The callback gets a LevelProgress over the host's own settings, so a test seeds records
    /// through the same class that keeps them. The extra frame after L gives the page time to show
    /// before its cards are read.
    /// </summary>
    static ShippedScreen LevelsPage(Action<LevelProgress> played)
    {
        var s = new ShippedScreen("MainMenu", t => played(new LevelProgress(t.Host.Settings, t.Host.Log)));
        s.Key(Key.L);
        s.Frame();
        return s;
    }

    /// <summary>What a card shows: "locked", or "open" with "new" or the tick and its best time and coins.</summary>
    static string Card(ShippedScreen s, int level)
    {
        // Reading a card also checks that its parts agree: the button is interactable exactly when
        // the lock is hidden, a locked card shows no result part, and an open one shows either the
        // tick with its stats or the not-finished part.
        var card = s.T.Scene.Find("MenuCanvas/LevelsPage/Level" + level)!;
        bool Shown(string child) => card.Transform.Find(child)!.SceneObject.ActiveInHierarchy;
        string Text(string path) => card.Transform.Find(path)!.SceneObject.GetComponent<UiText>()!.Text;
        bool open = card.GetComponent<UiButton>()!.Interactable;
        Assert.Equal(open, !Shown("Lock"));
        if (!open)
        {
            Assert.False(Shown("Done") || Shown("Stats") || Shown("NotFinished"));
            return "locked";
        }
        Assert.Equal(Shown("Done"), Shown("Stats"));
        Assert.NotEqual(Shown("Stats"), Shown("NotFinished"));
        return Shown("Done") ? $"open done {Text("Stats/BestTime")} {Text("Stats/BestCoins")}" : "open new";
    }

    static string[] Cards(ShippedScreen s) => Enumerable.Range(1, 6).Select(n => Card(s, n)).ToArray();

    [Fact]
    public void AFreshSave_OpensOnlyTheFirstLevel_AndFocusAndShortcutsPassTheLockedOnes()
    {
        using var s = LevelsPage(_ => { });
        Assert.Equal(new[] { "open new", "locked", "locked", "locked", "locked", "locked" }, Cards(s));
        Assert.Equal("Level1", s.Focused);
        foreach (var arrow in new[] { Key.Right, Key.Down, Key.Left, Key.Right, Key.Up })
        {
            s.Key(arrow);
            Assert.Contains(s.Focused, new[] { "Level1", "Back" });
        }
        // Level 2 is locked here, so its digit must leave the menu scene active, while 1 then
        // loads Level1.
        s.Key(Key.D2);
        s.Frame();
        Assert.True(s.InFirstScene);
        s.Key(Key.D1);
        s.Frame();
        Assert.Equal("scene Level1", s.Landing);
    }

    [Fact]
    public void AfterTwoLevels_TheirCardsShowTheTickAndBests_AndTheNextOneIsOpen()
    {
        using var s = LevelsPage(p =>
        {
            // Best time and best coins are kept apart: the runs 102.3 s with 18 coins and 130 s
            // with 20 give "1:42 20". Times show to the nearest second, so 157.8 s reads 2:38.
            // Level3 is only reached, hence open without a tick.
            p.Finish("Level1", 102.3f, 18);
            p.Finish("Level1", 130f, 20);
            p.Finish("Level2", 157.8f, 11);
            p.Reach("Level3");
        });
        Assert.Equal(new[] { "open done 1:42 20", "open done 2:38 11", "open new", "locked", "locked", "locked" }, Cards(s));
        s.Key(Key.Right);
        s.Key(Key.Right);
        Assert.Equal("Level3", s.Focused);
        s.Key(Key.Down);
        Assert.Equal("Back", s.Focused);
        s.Key(Key.D4);
        s.Frame();
        Assert.True(s.InFirstScene);
        s.Key(Key.D2);
        s.Frame();
        Assert.Equal("scene Level2", s.Landing);
    }

    [Fact]
    public void TheLevelToContinue_IsOpen_InASaveFromBeforeRecords()
    {
        // The stored value is not the card's number: 5 opens card 4. Cards 2 and 3 stay locked
        // because nothing is recorded for them.
        using var s = new ShippedScreen("MainMenu", t => t.Host.Settings.SetInt(GameSettings.SavedLevel.Key, 5));
        s.Key(Key.L);
        s.Frame();
        Assert.Equal(new[] { "open new", "locked", "locked", "open new", "locked", "locked" }, Cards(s));
    }

    [Fact]
    public void FinishingLevel1_ShowsLabelledResults_TicksItsCard_OpensLevel2_AndABeatenTimeIsANewRecord()
    {
        using var s = new ShippedScreen("Level1");
        // Hud looks the controller up on each call, so this helper also reads the second run's
        // screen after the level is loaded again.
        string Line(string name) => s.Hud("Results/" + name).GetComponent<UiText>()!.Text;

        s.Gc.timer = 100f;
        MenuFocusTests.ReachTheFinish(s);
        Assert.Equal(("Enemies in level", s.Gc.enemyScore.ToString(System.Globalization.CultureInfo.InvariantCulture)), (Line("ScoreLabel"), Line("Score")));
        Assert.Equal(("Coins collected", "Rank", "Time"), (Line("CoinsLabel"), Line("RankNameLabel"), Line("TimeLabel")));
        Assert.Equal(("Best time", "1:40", "1:40"), (Line("BestTimeLabel"), Line("Time"), Line("BestTime")));
        // A first finish fills in the best time but beats nothing, so the record label stays
        // hidden.
        Assert.False(s.Hud("Results/NewRecord").ActiveSelf);

        s.Key(Key.Escape);
        s.Frame(2);
        Assert.Equal("scene MainMenu", s.Landing);
        s.Key(Key.L);
        s.Frame();
        Assert.Equal(new[] { "open done 1:40 0", "open new", "locked" }, Cards(s).Take(3));

        s.Key(Key.D1);
        s.Frame(2);
        // 50 s beats the stored 100 s, so both times read 0:50 and the label appears.
        s.Gc.timer = 50f;
        MenuFocusTests.ReachTheFinish(s);
        Assert.Equal(("0:50", "0:50"), (Line("Time"), Line("BestTime")));
        Assert.True(s.Hud("Results/NewRecord").ActiveSelf);
        Assert.Equal("New record!", s.Hud("Results/NewRecord/Label").GetComponent<UiText>()!.Text);
    }
}
