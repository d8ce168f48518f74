/*
 * Exercises how the level's inventory, rank and experience travel through the single settings
 * string "InvSave". A record is put into the settings before Begin, which reads it into the
 * controller, the arsenal buttons and the skills; InvSave on the controller writes it back out.
 * Between them the tests cover the exact stored text, a round trip through two scenes, a first run
 * with nothing stored, and records that cannot be used.
 */
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests;

public class LevelInventoryTests
{
    // The record always holds four weapons: a level with fewer leaves the rest empty, one with more keeps four.
    [Theory]
    [InlineData(new[] { 0, 12, 3, 40 }, "[0,12,3,40]", "[true,true,false,true]")]
    [InlineData(new[] { 0, 12 }, "[0,12,0,0]", "[true,true,false,false]")]
    [InlineData(new[] { 0, 12, 3, 40, 9 }, "[0,12,3,40]", "[true,true,false,true]")]
    public void InvSave_WritesTheStoredForm_MembersInOrder_NoWhiteSpace(int[] ammo, string inventory, string open)
    {
        using var s = new LevelTestScene().Begin();
        s.Gc.ammoCount = ammo;
        // The open flags are cut to the same length as the ammo row, so both arrays describe the
        // same weapons: a row of two gives true, true.
        s.Gc.arsenalOpenItem = new[] { true, true, false, true, true }[..ammo.Length];
        s.Gc.plimlvl = 1;
        s.Gc.sliderExp!.Value = 12.5f;

        s.Gc.InvSave();

        // The whole string is compared, so a change in member names, member order or number format
        // breaks this test as well as records that players already have.
        Assert.Equal($"{{\"inventory\":{inventory},\"wearponOpen\":{open},\"playerLvl\":1,\"sliderLvl\":12.5}}",
            s.Host.Settings.GetString("InvSave"));
    }

    [Fact]
    public void Inventory_RoundTrips_IntoTheNextLevel()
    {
        string stored;
        // The first scene is disposed before the second is made, so the stored string is all that
        // passes between them.
        using (var first = new LevelTestScene().Begin())
        {
            first.Gc.ammoCount = new[] { 0, 5, 10, 15 };
            first.Gc.arsenalOpenItem = new[] { true, false, true, true };
            first.Gc.plimlvl = 2;
            first.Gc.sliderExp!.Value = 100f;
            first.Gc.InvSave();
            stored = first.Host.Settings.GetString("InvSave");
        }

        using var s = new LevelTestScene();
        // The record has to be in place before Begin, because that is when the controller reads
        // it.
        s.Host.Settings.SetString("InvSave", stored);
        s.Begin();

        Assert.Equal(new[] { 0, 5, 10, 15 }, s.Gc.ammoCount);
        Assert.Equal(new[] { true, false, true, true }, s.Gc.arsenalOpenItem);
        // Here the buttons match the open flags one for one, the closed second weapon included.
        Assert.Equal(new[] { true, false, true, true }, Array.ConvertAll(s.Gc.arsBtn, b => b!.Interactable));
        Assert.Equal(2, s.Gc.plimlvl);
        Assert.Equal("Hacker", s.Gc.sliderExpText!.Text);
        Assert.Equal(100f, s.Gc.sliderExp!.Value);
        // Rank 2 switches on both later skills and both rank items; rank 1 would switch on only
        // the first of the skills.
        Assert.True(s.Skills[1].active);
        Assert.True(s.Skills[2].active);
        Assert.True(s.Pm.itemPro!.ActiveSelf);
        Assert.True(s.Pm.itemCheater!.ActiveSelf);
    }

    [Fact]
    public void FirstRun_KeepsTheLevelsOwnArsenal()
    {
        using var s = new LevelTestScene();
        // The 3 is a mark of the level's own values: it would be lost if the start overwrote the
        // arsenal without a record to read.
        s.Gc.ammoCount = new[] { 0, 3, 0, 0 };
        s.Begin();

        Assert.Equal(0, s.Host.Settings.GetInt("Coin"));
        Assert.Equal("", s.Host.Settings.GetString("InvSave"));
        Assert.Equal(0, s.Host.Settings.GetInt("PlayerChoise"));
        Assert.Equal(new[] { 0, 3, 0, 0 }, s.Gc.ammoCount);
        Assert.Equal(new[] { true, false, false, false }, s.Gc.arsenalOpenItem);
        Assert.Equal(0, s.Gc.plimlvl);
        Assert.Equal(0f, s.Gc.sliderExp!.Value);
    }

    /// <summary>
    /// The rows cover text that is not JSON, arrays shorter than four, a null array, missing
    /// members, a rank out of range, and valid JSON of the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"inventory\":[1,2],\"wearponOpen\":[true,true],\"playerLvl\":1,\"sliderLvl\":5}")]
    [InlineData("{\"inventory\":[1,2,3,4],\"wearponOpen\":[true],\"playerLvl\":1,\"sliderLvl\":5}")]
    [InlineData("{\"inventory\":null,\"wearponOpen\":[true,true,true,true],\"playerLvl\":1,\"sliderLvl\":5}")]
    [InlineData("{\"inventory\":[1,2,3,4],\"wearponOpen\":[true,true,true,true]}")]
    [InlineData("{\"inventory\":[1,2,3,4],\"wearponOpen\":[true,true,true,true],\"playerLvl\":7,\"sliderLvl\":5}")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    public void DamagedRecord_IsLogged_AndTheLevelKeepsItsOwnValues(string stored)
    {
        using var s = new LevelTestScene();
        // These counts differ from the ones in the damaged rows, so a record applied only in part
        // would show up in the checks below.
        s.Gc.ammoCount = new[] { 0, 3, 0, 0 };
        s.Host.Settings.SetString("InvSave", stored);
        int warnings = s.Host.Log.WarningCount;
        s.Begin();

        // Exactly one more warning is expected, counted from just before Begin so that earlier log
        // entries do not matter.
        Assert.Equal(warnings + 1, s.Host.Log.WarningCount);
        Assert.Equal(new[] { 0, 3, 0, 0 }, s.Gc.ammoCount);
        Assert.Equal(new[] { true, false, false, false }, s.Gc.arsenalOpenItem);
        Assert.Equal(0, s.Gc.plimlvl);
        Assert.Equal(0f, s.Gc.sliderExp!.Value);
    }

    [Fact]
    public void StoredRecord_AcceptsAnyJsonNumberForExperience_AndLongerArrays()
    {
        using var s = new LevelTestScene();
        // The exponent form 2.5e1 must read as 25, and the fifth entry of each array is dropped
        // rather than making the record invalid.
        s.Host.Settings.SetString("InvSave", "{\"inventory\":[1,2,3,4,5],\"wearponOpen\":[false,false,false,true,true],\"playerLvl\":1,\"sliderLvl\":2.5e1}");
        s.Begin();
        Assert.Equal(new[] { 1, 2, 3, 4 }, s.Gc.ammoCount);
        Assert.Equal(25f, s.Gc.sliderExp!.Value);
        Assert.Equal("Pro", s.Gc.sliderExpText!.Text);
        // A closed weapon's button is left as the level made it.
        Assert.True(s.Gc.arsBtn[0]!.Interactable);
        // The first and second weapons are both closed in the record yet their buttons differ, so
        // a false flag does not switch a button off.
        Assert.False(s.Gc.arsBtn[1]!.Interactable);
        Assert.True(s.Gc.arsBtn[3]!.Interactable);
    }

    [Fact]
    public void StoredRank_SwitchesSkillButtons_ThatHaveNotStartedYet()
    {
        // With createSkillsFirst false, the stored rank has to reach skill buttons whose own start
        // has not run.
        using var s = new LevelTestScene(createSkillsFirst: false);
        s.Host.Settings.SetString("InvSave", "{\"inventory\":[0,0,0,0],\"wearponOpen\":[true,false,false,false],\"playerLvl\":1,\"sliderLvl\":0}");
        // Skill 2 begins in the opposite state to what rank 1 allows, so the restore must actively
        // clear its flag, fill and button instead of leaving them alone.
        s.Skills[2].active = true;
        s.Skills[2].skillImg!.FillAmount = 1f;
        s.Begin();

        Assert.True(s.Skills[1].active);
        Assert.False(s.Skills[2].active);
        Assert.Equal(0f, s.Skills[2].skillImg!.FillAmount);
        Assert.False(s.SkillButton(2).Interactable);
    }

    [Fact]
    public void NewSaveInventory_HoldsFourEmptyEntries()
    {
        var inv = new SaveInventory();
        Assert.Equal(new int[4], inv.inventory);
        Assert.Equal(new bool[4], inv.wearponOpen);
        Assert.Equal(0, inv.playerLvl);
        Assert.Equal(0f, inv.sliderLvl);
    }
}
