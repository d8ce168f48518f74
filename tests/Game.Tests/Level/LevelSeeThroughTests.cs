namespace Rankrunner.Game.Tests;

public class LevelSeeThroughTests
{
    static void SeeThroughFrame(TestHost t)
    {
        t.Step();
        t.Host.SeeThrough.Update(t.Host.MainCamera, TestHost.Dt);
    }

    [Fact]
    public void Level1_TheOpenGatesNearPost_FadesWhileTheHeroWalksThrough()
    {
        using var t = ShippedContent.Load("Level1");
        var door = t.Scene.Find("ExitDoor")!;
        door.GetComponent<Animator>()!.Enabled = true;
        t.Step(100);
        var hero = t.Scene.FindWithTag("Player")!;
        hero.Transform.Position = door.Transform.Position;
        for (int i = 0; i < 20; i++) SeeThroughFrame(t);

        // The gate is turned to face along the route: its right post stands on the camera's side, its left one beyond the hero.
        Assert.Equal(SeeThroughSystem.FadedOpacity, door.Transform.Find("PostR")!.SceneObject.GetComponent<MeshRenderer>()!.Opacity, 3);
        Assert.Equal(1f, door.Transform.Find("PostL")!.SceneObject.GetComponent<MeshRenderer>()!.Opacity);
    }

    [Theory]
    [MemberData(nameof(ShippedContent.Levels), MemberType = typeof(ShippedContent))]
    public void TheFloorUnderTheRunningHero_NeverFades(string level)
    {
        using var t = ShippedContent.Load(level);
        var hero = t.Scene.FindWithTag("Player")!;
        var floor = new List<MeshRenderer>();
        for (int i = 0; i < 480; i++)
        {
            // The hero runs on along the level, turning now and then, as the level benchmark does.
            t.Host.Input.SetAxes(1f, (i / 120) % 2 == 0 ? 0.3f : -0.3f);
            SeeThroughFrame(t);
            if (!t.Host.Physics.Raycast(hero.Transform.Position + new Vector3(0, 0.3f, 0), -Vector3.UnitY, 1f, out var hit)) continue;
            hit.SceneObject.GetComponents(floor);
            foreach (var mr in floor)
                Assert.True(mr.Opacity == 1f, $"{level}, frame {i}: the floor '{hit.SceneObject.Path}' under the hero at {hero.Transform.Position} faded");
        }
    }
}
