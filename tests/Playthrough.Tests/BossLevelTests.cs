namespace Rankrunner.Game.Tests.Playthrough;

/// <summary>What the two boss levels wire beyond a plain level: the companion and pet of the factory, the keep's alarm and the end of the game.</summary>
public class BossLevelTests
{
    static SceneObject Root(TestHost t, string name) => t.Scene.RootObjects.First(o => o.Name == name);

    [Fact]
    public void Level5_TheCompanionJoinsAtTheGate_ThePetRunsAlong_AndTheCarWashPastTheDoorWashesAVan()
    {
        using var t = LevelPlaythroughTests.LoadLevel("Level5");
        var helper = Root(t, "Helper");
        var pet = Root(t, "Pet");
        Assert.False(helper.ActiveSelf);

        var bot = new LevelBot(t);
        bool joined = false;
        while (bot.Controller.enemyCont > 0 && bot.Frames < 4 * 3600)
        {
            bot.Play(bot.Frames + 1);
            joined |= helper.ActiveInHierarchy;
        }
        Assert.True(joined, "the companion never came out at the gate");
        Assert.True(Vector3.Distance(pet.Transform.Position, t.Scene.FindWithTag("Player")!.Transform.Position) < 6f, "the pet stayed behind");

        // The wash behind the opened door: it sends a van out, and the lower enemy count changes nothing.
        var hero = t.Scene.FindWithTag("Player")!;
        t.Host.Ui.QueueRelease(t.Button("Attack"));
        t.Step();
        hero.Transform.Position = new Vector3(105.5f, 0.05f, 8.2f);
        t.Axes(1f, 0f);
        t.Step(60);
        t.Axes(0f, 0f);
        t.Step(240);
        Assert.Contains(t.Scene.RootObjects, o => o.Name == "CleanCar");
        Assert.True(bot.Controller.finishDoor!.Enabled);
    }

    [Fact]
    public void Level6_TheKeepSoundsTheAlarm_AndTheLastResultsFinishTheGameOnTheEnding()
    {
        using var t = LevelPlaythroughTests.LoadLevel("Level6");
        var ribbon = Root(t, "Ribbon");
        var warm = Root(t, "WarmLights");
        var red = Root(t, "AlarmLights");
        Assert.DoesNotContain(t.Scene.RootObjects, o => o.Name == "LayoutGuides");
        Assert.False(red.ActiveSelf);

        // The hero steps into the keep's gate (a bot may slip in beside it) and the alarm sounds.
        var hero = t.Scene.FindWithTag("Player")!;
        hero.Transform.Position = new Vector3(76.5f, 0.05f, 2f);
        t.Step(240);
        Assert.True(red.ActiveSelf);
        Assert.False(warm.ActiveSelf);
        Assert.True(ribbon.IsDestroyed);

        var bot = new LevelBot(t);
        Assert.True(bot.Play(4 * 3600), bot.Describe());

        var next = bot.Finish.finishScreen!.Transform.Find("Next")!.SceneObject.GetComponent<UiButton>()!;
        Assert.Contains(next.OnClick, b => b.Method == "FinishLastLvl");
        Assert.DoesNotContain(next.OnClick, b => b.Method == "NextLvl");
        t.Host.Ui.QueueTap(next);
        t.Step(2);
        Assert.Equal("Ending", t.Scene.Name);

        // The ending thanks the player and leads back to the main menu (or into free play in the sandbox).
        t.Tap("EndingCanvas/MainMenu");
        t.Step(2);
        Assert.Equal(0, t.Host.Scenes.ActiveBuildIndex);
    }
}
