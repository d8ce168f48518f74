using Rankrunner.Game.Level;
using Rankrunner.Game.Tests.Services;

namespace Rankrunner.Game.Tests;

public class LevelCardTests
{
    // A card that names no level (before the list, past it, or the main menu for a card that is not the first)
    // says so and is left as the layout made it; the first level's card may stand on any real index.
    [Theory]
    [InlineData(-1, false, true)]
    [InlineData(6, false, true)]
    [InlineData(0, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    public void ACardNamingNoLevel_IsReported_AndLeftAsItIs(int index, bool firstLevel, bool reported)
    {
        using var t = new TestHost();
        TestScenes.Use(t);
        var scene = TestScenes.Enter(t, 0);
        var warnings = new List<string>();
        t.Host.Log.Written += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        var obj = scene.CreateObject("Card");
        var button = obj.AddComponent<UiButton>();
        button.Interactable = false;
        obj.AddComponent<MenuButton>().lvlNumber = index;
        var card = obj.AddComponent<LevelCard>();
        card.firstLevel = firstLevel;
        t.Step();

        Assert.Equal(reported, warnings.Exists(w => w.Contains($"names build index {index}", StringComparison.Ordinal)));
        // A first level's card opens on a fresh save; a reported card keeps its button as it was.
        Assert.Equal(!reported, button.Interactable);
        Assert.Equal(!reported, card.unlocked);
    }
}
