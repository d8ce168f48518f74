using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests;

/// <summary>The stored level records: what unlocks a level, what a finish replaces, and damaged records.</summary>
public class LevelProgressTests
{
    static LevelProgress Progress(TestHost t) => new(t.Host.Settings, t.Host.Log);

    [Theory]
    // first level, reached, the level before: never played / reached / finished  →  open
    [InlineData(true, false, "none", true)]
    [InlineData(false, false, "none", false)]
    [InlineData(false, false, "reached", false)]    // begun is not enough: the level before must be finished
    [InlineData(false, false, "finished", true)]
    [InlineData(false, true, "none", true)]         // reached once (a save from a level select that was all open)
    public void ALevel_IsOpen_WhenFirst_Reached_OrTheOneBeforeIsFinished(bool first, bool reached, string before, bool open)
    {
        var level = new LevelRecord { reached = reached };
        var previous = new LevelRecord { reached = before != "none", finished = before == "finished" };
        Assert.Equal(open, LevelProgress.IsUnlocked(first, level, previous));
    }

    [Fact]
    public void Finishes_KeepTheFastestTimeAndMostCoins_AndOnlyABeatenBestIsANewRecord()
    {
        using var t = new TestHost();
        var progress = Progress(t);
        // seconds, coins  →  best time, best coins, new record
        (float, int, float, int, bool)[] runs =
        {
            (90f, 5, 90f, 5, false),     // the first finish sets the bests; there was nothing to beat
            (80f, 3, 80f, 5, true),      // faster, fewer coins
            (85f, 9, 80f, 9, false),     // slower, more coins
            (80f, 0, 80f, 9, false),     // as fast is not faster
        };
        foreach (var (seconds, coins, best, bestCoins, record) in runs)
            Assert.Equal(new LevelFinish(best, bestCoins, record), progress.Finish("Level2", seconds, coins));

        var stored = progress.Read("Level2");
        Assert.True(stored.reached && stored.finished);
        Assert.Equal("{\"reached\":true,\"finished\":true,\"bestTime\":80,\"bestCoins\":9}", t.Host.Settings.GetString("LevelRecord.Level2"));
        Assert.False(progress.Read("Level3").reached);
    }

    [Fact]
    public void Reaching_OpensTheLevel_AndKeepsAnEarlierFinish()
    {
        using var t = new TestHost();
        var progress = Progress(t);
        progress.Reach("Level4");
        Assert.True(progress.Read("Level4").reached);
        Assert.False(progress.Read("Level4").finished);
        progress.Finish("Level4", 61f, 2);
        progress.Reach("Level4");
        Assert.Equal(61f, progress.Read("Level4").bestTime);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"reached\":true,\"finished\":true}")]                                        // cut short
    [InlineData("{\"reached\":true,\"finished\":true,\"bestTime\":-3,\"bestCoins\":4}")]         // no finish takes less than nothing
    [InlineData("{\"reached\":true,\"finished\":true,\"bestTime\":\"fast\",\"bestCoins\":4}")]
    [InlineData(null)]                                                                           // a number where a text belongs
    public void ADamagedRecord_ReadsAsNone_WithAWarning_AndLosesNothingElse(string? damaged)
    {
        using var t = new TestHost();
        var settings = t.Host.Settings;
        var progress = Progress(t);
        progress.Finish("Level1", 70f, 8);
        settings.SetInt("Coin", 12);
        settings.SetInt("SaveLvl", 3);
        settings.SetString("InvSave", "{\"inventory\":[0,3,0,0]}");
        if (damaged is null) settings.SetInt("LevelRecord.Level2", 7);
        else settings.SetString("LevelRecord.Level2", damaged);
        int warnings = t.Host.Log.WarningCount;

        var record = progress.Read("Level2");

        Assert.False(record.reached || record.finished);
        Assert.Equal(warnings + 1, t.Host.Log.WarningCount);
        Assert.Equal(70f, progress.Read("Level1").bestTime);
        Assert.Equal((12, 3, "{\"inventory\":[0,3,0,0]}"), (settings.GetInt("Coin"), settings.GetInt("SaveLvl"), settings.GetString("InvSave")));
        // The next finish replaces what could not be read, and is not a record against it.
        Assert.False(progress.Finish("Level2", 200f, 1).NewRecord);
        Assert.Equal(200f, progress.Read("Level2").bestTime);
    }

    [Fact]
    public void ALevelStart_MarksItReached_AndTheResultsScreen_ShowsTheBestTimeAndTheRecordMark()
    {
        using var s = new LevelTestScene().Begin();
        var progress = Progress(s.T);
        Assert.True(progress.Read("Test").reached);
        var results = s.Finish.finishScreen!.AddComponent<ResultsRecord>();
        results.bestTime = s.T.Add<UiText>("BestTime", s.Canvas);
        results.newRecord = s.T.Create("NewRecord", s.Finish.finishScreen);
        results.newRecord.SetActive(false);

        // seconds, coins picked up  →  best time line, record mark
        (float, string, bool)[] runs = { (70f, "1:10", false), (65.2f, "1:05", true), (99f, "1:05", false) };
        foreach (var (seconds, best, mark) in runs)
        {
            s.Gc.timer = seconds;
            s.Gc.CoinAdd();
            s.Finish.CountMutagenStart();
            Assert.Equal(best, results.bestTime.Text);
            Assert.Equal(mark, results.newRecord.ActiveSelf);
        }
        Assert.Equal(3, progress.Read("Test").bestCoins);
    }
}
