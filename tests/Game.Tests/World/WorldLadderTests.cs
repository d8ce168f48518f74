/*
 * Checks the lift that StairsUp gives the hero: 5 units a second along the hero's own up axis,
 * only while the hero is inside and the stick is pushed. MakeLadder builds the stick, the hero and
 * the ladder and steps once so that the ladder finds its player. The tests then report entering
 * and leaving with Enter and Exit, without moving bodies into a volume.
 */
using Rankrunner.Game.Hero;

namespace Rankrunner.Game.Tests;

public class WorldLadderTests
{
    static (StairsUp Ladder, Joystick Stick, Collider Hero) MakeLadder(TestHost t)
    {
        var stickObj = t.Create("Stick");
        stickObj.Tag = "Joystick";
        var stick = stickObj.AddComponent<Joystick>();
        var hero = t.Body("Hero", "Player");
        var ladder = t.Add<StairsUp>("Ladder");
        // The step is kept to a thousandth of a second so that the ladder can look up the hero
        // while hardly any time passes.
        t.Step(1, 0.001f);
        Assert.Same(hero.SceneObject, ladder.player);
        return (ladder, stick, hero);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(0.3f, 0f)]
    public void PushedAnyWay_TheHeroInsideRisesFiveUnitsASecond(float h, float v)
    {
        using var t = new TestHost();
        var (ladder, stick, hero) = MakeLadder(t);
        t.Enter(ladder, hero);
        stick.SetDrag(h, v);
        t.Step(50, 0.02f); // fifty physics steps: one second
        Assert.True(MathF.Abs(hero.Transform.Position.Y - 5f) < 1e-3f, hero.Transform.Position.ToString());
    }

    [Fact]
    public void StickAtRest_Outside_OrAfterLeaving_NoLift()
    {
        using var t = new TestHost();
        var (ladder, stick, hero) = MakeLadder(t);
        stick.SetDrag(0f, 1f);
        t.Step(10, 0.02f);
        Assert.Equal(0f, hero.Transform.Position.Y);

        // The stick is still pushed here, so an enemy inside must not count as the hero being
        // inside.
        t.Enter(ladder, t.Body("Goblin", "Enemy"));
        t.Step(10, 0.02f);
        Assert.Equal(0f, hero.Transform.Position.Y);

        t.Enter(ladder, hero);
        stick.EndDrag();
        t.Step(10, 0.02f);
        Assert.Equal(0f, hero.Transform.Position.Y);

        stick.SetDrag(0f, 1f);
        // One step of real lift first, so that the standstill after leaving is not just a lift
        // that never began.
        t.Step(1, 0.02f);
        float y = hero.Transform.Position.Y;
        Assert.True(y > 0f);
        t.Exit(ladder, hero);
        t.Step(10, 0.02f);
        Assert.Equal(y, hero.Transform.Position.Y);
    }

    [Fact]
    public void TiltedHero_IsLiftedAlongItsOwnUpAxis()
    {
        using var t = new TestHost();
        var (ladder, stick, hero) = MakeLadder(t);
        hero.Transform.Rotation = Rotation3.Euler(30, 0, 0);
        t.Enter(ladder, hero);
        stick.SetDrag(1f, 0f);
        t.Step(50, 0.02f);
        // Tilted by 30 degrees, one second of lift gives 5 * cos(30), about 4.33, in height and
        // 2.5 sideways.
        var expected = Vector3.Transform(Vector3.UnitY, Rotation3.Euler(30, 0, 0)) * 5f;
        Assert.True(Vector3.Distance(expected, hero.Transform.Position) < 1e-3f, hero.Transform.Position.ToString());
    }
}
