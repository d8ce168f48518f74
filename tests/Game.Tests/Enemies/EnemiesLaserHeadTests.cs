/*
 * Drives a laser-firing head through its cycle: asleep until a trigger volume enables it, tracking
 * the hero while a timer runs down, then holding its aim for a laser before tracking again.
 * MakeHead builds the head and its volume, and HeroWalksIn feeds the volume a contact by hand.
 * Time is counted in steps of 1/60 s, so the frame counts in the tests add up from the moment the
 * head is enabled.
 */
using Rankrunner.Game.Enemies;

namespace Rankrunner.Game.Tests;

public class EnemiesLaserHeadTests
{
    sealed record Head(EvilHeadLookAt Look, SceneObject Red, SceneObject Ps1, SceneObject Ps2, TriggerEvilLook Volume);

    /// <summary>
    /// The look component starts disabled and its three parts start inactive, so a part found
    /// active later was switched on by the head itself.
    /// </summary>
    static Head MakeHead(EnemiesFixture f, float timer)
    {
        SceneObject Hidden(string name)
        {
            var o = f.T.Create(name);
            o.SetActive(false);
            return o;
        }
        var red = Hidden("HeadRed");
        var ps1 = Hidden("Ps1");
        var ps2 = Hidden("Ps2");
        var look = new EvilHeadLookAt
        {
            timer = timer,
            ps1 = ps1,
            ps2 = ps2,
            headRed = red,
            laserA = new Template("Laser", new SceneObject("Laser")),
            Enabled = false,
        };
        f.T.Create("Head").At(new Vector3(0, 5, 0)).AddComponent(look);
        var volume = new TriggerEvilLook { ehl = look };
        f.T.Create("HeadVolume").At(new Vector3(-30, 0, 0)).AddComponent(volume);
        return new Head(look, red, ps1, ps2, volume);
    }

    /// <summary>
    /// The body is a new object far from the volume, and the contact is dispatched directly. Its
    /// tag therefore decides the outcome, and f.Hero, which the head aims at, does not move.
    /// </summary>
    static void HeroWalksIn(EnemiesFixture f, Head h, string tag = "Player")
    {
        var body = f.T.Create("Body").At(new Vector3(60, 0, 60));
        body.Tag = tag;
        f.T.Scene.DispatchTrigger(h.Volume.SceneObject, body.AddComponent<BoxCollider>(), true);
    }

    [Fact]
    public void Volume_WakesTheHeadOnce_OnlyForTheHero_AndIsGone()
    {
        using var f = new EnemiesFixture();
        var h = MakeHead(f, timer: 3);
        f.T.Step();
        HeroWalksIn(f, h, tag: "Enemy");
        Assert.False(h.Look.Enabled);
        HeroWalksIn(f, h);
        Assert.True(h.Look.Enabled);
        f.T.Step();
        Assert.False(h.Volume.SceneObject.Exists());
    }

    [Fact]
    public void Head_TracksTheHero_ThenHoldsStillSevenSecondsForItsLaser_ThenTracksFourSeconds()
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(4, 0, 3);
        var h = MakeHead(f, timer: 1);
        f.T.Step();
        HeroWalksIn(f, h);
        f.T.Step(30);
        var toHero = Vec.Normalized(f.Hero.Transform.Position - h.Look.Transform.Position);
        Assert.True(Vector3.Distance(toHero, h.Look.Transform.Forward) < 1e-4f); // a full look, down too

        // With the 30 frames above this makes 61, just over the one second on the timer.
        f.T.Step(31); // past 1 s
        Assert.True(h.Look.active);
        Assert.True(h.Red.ActiveSelf);
        Assert.Equal(new Vector3(4, 0.2f, 3), f.T.Scene.RootObjects.Single(o => o.Name == "Laser").Transform.Position);
        Assert.False(h.Ps1.ActiveSelf);

        var held = h.Look.Transform.Rotation;
        // The hero jumps to the opposite side, so a head still tracking would have to turn and
        // fail the rotation check.
        f.Hero.Transform.Position = new Vector3(-4, 0, -3);
        f.T.Step(150); // 2.5 s into the routine
        Assert.True(h.Ps1.ActiveSelf && h.Ps2.ActiveSelf);
        Assert.Equal(held, h.Look.Transform.Rotation);
        Assert.Equal(1, f.Count("Laser"));

        // 450 frames make 7.5 s: the seven-second hold is over and about half a second has gone
        // from the new four, leaving a timer near 3.5.
        f.T.Step(300); // 7.5 s
        Assert.False(h.Look.active);
        Assert.False(h.Ps1.ActiveSelf || h.Ps2.ActiveSelf || h.Red.ActiveSelf);
        Assert.InRange(h.Look.timer, 3f, 4f);
        toHero = Vec.Normalized(f.Hero.Transform.Position - h.Look.Transform.Position);
        Assert.True(Vector3.Distance(toHero, h.Look.Transform.Forward) < 1e-4f);
        f.T.Step(240);
        Assert.True(h.Look.active);
        Assert.Equal(2, f.Count("Laser"));
    }

    [Fact]
    public void Head_WithANegativeTimer_FiresOnItsFirstFrame()
    {
        using var f = new EnemiesFixture();
        var h = MakeHead(f, timer: -1);
        h.Look.Enabled = true;
        f.T.Step();
        Assert.True(h.Look.active);
        Assert.Equal(1, f.Count("Laser"));
    }
}
