/*
 * Checks the arrival portal, the fleeing zombie and the lever in the court of Level4. Keep loads
 * the level and hands out the controller, the hero and the coward, and RunPast makes the run that
 * sets the coward off. The coward tests compare enemyCont before and after, since both fleeing and
 * dying must lower it by exactly one.
 */
using Rankrunner.Game.Enemies;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests.Playthrough;

/// <summary>Level 4's court: the hero steps out of the arrival portal, the cowardly zombie flees through the postern, the lever leans with the stick.</summary>
public class Level4CourtTests
{
    /// <summary>
    /// Other objects may be named Zombie, so the parent's name decides; Single throws on none or
    /// several. The other enemies stay active, and the caller disposes the host.
    /// </summary>
    static TestHost Keep(out GameController gc, out SceneObject hero, out SceneObject coward)
    {
        var t = LevelPlaythroughTests.LoadLevel("Level4");
        gc = t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        hero = t.Scene.FindWithTag("Player")!;
        coward = t.Scene.FindAllWithTag("Enemy").Single(e => e.Name == "Zombie" && e.Transform.Parent?.SceneObject.Name == "Coward");
        return t;
    }

    /// <summary>Runs right along the court, past the coward, for a few seconds.</summary>
    static void RunPast(TestHost t)
    {
        t.Axes(1f, 0f);
        t.Step(150);
        t.Axes(0f, 0f);
        t.Step(60);
    }

    [Fact]
    public void ArrivalPortal_OpensUnderTheHero_AndFades()
    {
        using var t = Keep(out _, out var hero, out _);
        var portal = t.Scene.FindWithTag("Actor");
        Assert.NotNull(portal);
        // Compared on the ground plane only, to three decimals, before any further step is run by
        // the test.
        Assert.Equal(hero.Transform.Position.X, portal!.Transform.Position.X, 3);
        Assert.Equal(hero.Transform.Position.Z, portal.Transform.Position.Z, 3);
        t.Step(150);
        Assert.False(portal.Exists());
    }

    [Fact]
    public void Coward_FleesThroughThePostern_CountedGoneWithoutExperience()
    {
        using var t = Keep(out var gc, out _, out var coward);
        int before = gc.enemyCont;
        float exp = gc.sliderExp!.Value;
        RunPast(t);
        Assert.False(coward.ActiveInHierarchy);
        // Being inactive is not enough: a tag search for enemies must no longer return the coward
        // either.
        Assert.DoesNotContain(coward, t.Scene.FindAllWithTag("Enemy"));
        Assert.Equal(before - 1, gc.enemyCont);
        Assert.Equal(exp, gc.sliderExp.Value);
    }

    [Fact]
    public void Coward_KilledBeforeItFlees_IsCountedOnce()
    {
        using var t = Keep(out var gc, out _, out var coward);
        int before = gc.enemyCont;
        coward.GetComponent<EnemyMotor>()!.DamageToEnemy(10000);
        t.Step();
        Assert.False(coward.Exists());
        // Makes the same run as the fleeing test, so a flight still triggered after the death
        // would show up as a second count.
        RunPast(t);
        Assert.Equal(before - 1, gc.enemyCont);
    }

    [Fact]
    public void Lever_LeansAwayWithTheStickPushedUp_AndStandsUpAgain()
    {
        using var t = Keep(out _, out _, out _);
        var lever = t.Scene.FindAllWithTag("Wall").Single(o => o.Name == "RangeLever").Transform.Find("Lever")!.SceneObject;
        // A function, not a value: each call measures the knob's offset from the lever's origin
        // afresh. Upright, its Z is near 0; leaning away, it is positive.
        var knob = () => lever.Transform.Find("Knob")!.Position - lever.Transform.Position;
        t.Host.Input.SetAxes(0f, 1f);
        t.Step(30);
        t.Axes(0f, 0f);
        Assert.True(knob().Z > 0.1f, $"pushed up, the knob leans away from the camera: {knob()}");
        // Half a second without input lets the lever swing back before it is measured again.
        t.Step(30);
        Assert.True(MathF.Abs(knob().Z) < 0.01f, $"let go, the lever stands up: {knob()}");
    }
}
