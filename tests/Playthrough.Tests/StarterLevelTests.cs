using Rankrunner.Game.Authoring;

namespace Rankrunner.Game.Tests.Playthrough;

/// <summary>--new-level's starter level: valid content, listed after the last level, and playable to its finish.</summary>
public class StarterLevelTests
{
    [Fact]
    public void TheStarterLevel_IsValid_ListedAfterTheLastLevel_AndTheBotFinishesIt()
    {
        using var content = new ContentCopy();
        var said = new List<string>();
        Assert.Null(StarterLevel.Create(content.Root, "Swamp", said.Add));

        var report = GameComponents.Validator(content.Root).Validate();
        Assert.True(report.Ok, string.Join("\n", report.Faults));
        var build = content.Loader().LoadBuildList();
        int at = build.ToList().FindIndex(e => e.Name == "Swamp");
        Assert.Equal("Level6", build[at - 1].Name);
        Assert.Equal("Ending", build[at + 1].Name);
        // The Ending's free-play button still reaches the sandbox, which moved one on.
        Assert.Contains("\"lvlNumber\": 10", content.Read("scenes/Ending.json"));
        Assert.Contains(said, s => s.Contains("Ending.json"));

        using var t = new TestHost();
        content.Loader().Install(t.Host);
        t.Host.Scenes.LoadNow(at);
        t.Step();
        var bot = new LevelBot(t);
        Assert.True(bot.Controller.enemyScore >= 3);
        Assert.True(bot.Play(3 * 60 * 60), $"the starter level was not finished {bot.Describe()}");
    }

    [Theory]
    [InlineData("Level1")]  // its file exists
    [InlineData("Ending")]  // also its file
    [InlineData("9lives")]  // not a name
    [InlineData("../x")]    // nor a path
    public void ANewLevel_NeverOverwrites_AndTakesOnlyPlainNames(string name)
    {
        using var content = new ContentCopy();
        string build = content.Read("build.json");
        Assert.NotNull(StarterLevel.Create(content.Root, name, _ => { }));
        Assert.Equal(build, content.Read("build.json"));
    }
}
