using Rankrunner.Game.Level;
using Xunit.Abstractions;

namespace Rankrunner.Game.Tests.Playthrough;

/// <summary>Every level can be finished by playing it: the bot clears it with the sword and reaches the results screen.</summary>
public class LevelPlaythroughTests(ITestOutputHelper output)
{
    /// <summary>A level as shipped, loaded through the real content loader, on a fresh store.</summary>
    public static TestHost LoadLevel(string level, int seed = 1)
    {
        var t = new TestHost(seed);
        var loader = GameComponents.Loader(Path.Combine(AppContext.BaseDirectory, "content"));
        loader.LoadConfig();
        loader.Install(t.Host);
        int index = t.Host.Scenes.IndexOf(level);
        Assert.True(index >= 0, $"{level} is not in build.json");
        t.Host.Scenes.LoadNow(index);
        t.Step();
        return t;
    }

    /// <summary>Each level with the frame budget (minutes of play at 60 frames a second) the bot gets.</summary>
    [Theory]
    [InlineData("Level1", 4, false)]
    [InlineData("Level1", 4, true)]
    [InlineData("Level2", 5, false)]
    [InlineData("Level2", 5, true)]
    [InlineData("Level3", 5, false)]
    [InlineData("Level3", 5, true)]
    [InlineData("Level4", 5, false)]
    [InlineData("Level4", 5, true)]
    [InlineData("Level5", 4, true)]
    [InlineData("Level6", 4, true)]
    public void Level_IsFinished_ByPlayingIt(string level, int minutes, bool clumsy)
    {
        using var t = LoadLevel(level);
        var bot = new LevelBot(t) { Clumsy = clumsy, UseSkills = !clumsy };
        int enemies = bot.Controller.enemyScore;
        Assert.True(enemies > 0, $"{level} holds no enemy");
        var door = bot.Controller.finishDoor;
        Assert.True(door is { Enabled: false }, $"{level}'s exit door must start closed (a disabled animator)");

        bool finished = bot.Play(minutes * 60 * 60);
        var gc = bot.Controller;

        output.WriteLine($"{level}{(clumsy ? " (clumsy)" : "")}: finished {finished} {bot.Describe()}, {gc.levelCoins} coins");
        Assert.True(finished, $"{level} was not finished {bot.Describe()}");
        Assert.True(gc.enemyCont <= 0, bot.Describe());
        Assert.True(door!.Enabled, "the exit door opened when no enemy was left");
        Assert.Equal(0f, t.Host.Time.TimeScale);
        Assert.Equal(enemies.ToString(System.Globalization.CultureInfo.InvariantCulture), bot.Finish.winScore!.Text);
        Assert.True(gc.levelCoins > 0, "no coin was picked up on the way");

        // The results screen's next button saves the inventory and goes on to the next level in the build list.
        int index = t.Host.Scenes.ActiveBuildIndex;
        int rank = gc.plimlvl;
        t.Host.Ui.QueueTap(bot.Finish.finishScreen!.Transform.Find("Next")!.SceneObject.GetComponent<UiButton>()!);
        t.Step(2);
        Assert.Equal(index + 1, t.Host.Scenes.ActiveBuildIndex);
        Assert.Equal(1f, t.Host.Time.TimeScale);
        var next = t.Scene.FindWithTag("GameController")?.GetComponent<GameController>();
        if (next is not null) Assert.Equal(rank, next.plimlvl);
    }
}
