using Rankrunner.Game.Hero;
using Rankrunner.Game.Level;
using Rankrunner.Game.World;

namespace Rankrunner.Game.Tests;

public class WeaponsSniperTests
{
    /// <summary>A hero in the sniper view with the rifle in hand, the main camera at the origin looking along +z.</summary>
    static PlayerMotor Sniper(TestHost t, int rounds)
    {
        var gcObj = t.Create("GameController");
        gcObj.Tag = "GameController";
        var gc = gcObj.AddComponent<GameController>();
        gc.ammoCount = new[] { 0, 0, 0, rounds };
        var cam = t.Create("Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var hero = t.Create("Hero");
        hero.Tag = "Player";
        hero.Transform.Position = new Vector3(0, 0, -3);
        var pm = hero.AddComponent<PlayerMotor>();
        t.Step();
        pm.gc = gc;
        pm.typeAttack = 4;
        pm.awpCam = true;
        return pm;
    }

    static BoxCollider Target(TestHost t, string tag, float distance)
    {
        var c = t.Body("Target", tag, new Vector3(0, 0, distance));
        c.Size = new Vector3(4, 4, 1);
        return c;
    }

    [Theory]
    [InlineData(999f, true)]
    [InlineData(1001f, false)]
    public void SniperShot_ReachesAThousandUnits(float distance, bool hits)
    {
        using var t = new TestHost();
        var pm = Sniper(t, rounds: 3);
        // The box's near face sits half a unit in front of its centre.
        var box = Target(t, "DBox", distance + 0.5f);
        box.SceneObject.AddComponent<DBox>().destrPref = LevelKit.Template("Debris");
        t.Step(2);
        pm.AwpShoot();
        t.Step();
        Assert.Equal(!hits, box.SceneObject.Exists());
    }

    [Theory]
    [InlineData(0, 400f, 300f, true)]   // the whole pixel at half the odd screen's size, remainder dropped
    [InlineData(0, 400.5f, 300.5f, false)] // the exact middle, half a pixel off: almost a unit aside at 900
    [InlineData(91, 400f, 346f, true)]  // a banner over the top pushes the HUD, and its crosshair, down
    [InlineData(91, 400f, 300f, false)] // the window's middle is then above the crosshair
    public void SniperShot_GoesThroughTheWholePixelAtTheCrosshair(int topInset, float x, float y, bool hits)
    {
        using var t = new TestHost();
        t.Host.Screen.Width = 801;
        t.Host.Screen.Height = 601;
        t.Host.Screen.TopInset = topInset;
        var pm = Sniper(t, rounds: 1);
        var (origin, direction) = t.Host.MainCamera!.ScreenPointToRay(new Vector2(x, y), 801, 601);
        var target = t.Body("Target", "AimPoint", origin + direction * 900f);
        target.Size = new Vector3(0.3f, 0.3f, 0.3f);
        var reaction = target.SceneObject.Animator();
        reaction.Enabled = false;
        t.Step(2);
        pm.AwpShoot();
        Assert.Equal(hits, reaction.Enabled);
    }

    [Fact]
    public void SniperShot_StartsTheReactionOfAnAimPoint()
    {
        using var t = new TestHost();
        var pm = Sniper(t, rounds: 1);
        var target = Target(t, "AimPoint", 40f);
        var reaction = target.SceneObject.Animator();
        reaction.Enabled = false;
        t.Step(2);
        pm.AwpShoot();
        Assert.True(reaction.Enabled);
        Assert.Equal(0, pm.gc!.ammoCount[3]); // the round is not given back
    }

    [Fact]
    public void SniperShot_PassesThroughTriggerVolumes()
    {
        using var t = new TestHost();
        var pm = Sniper(t, rounds: 1);
        var volume = t.Body("Volume", "DBox", new Vector3(0, 0, 10));
        volume.IsTrigger = true;
        volume.Size = new Vector3(4, 4, 4);
        volume.SceneObject.AddComponent<DBox>();
        var target = Target(t, "AimPoint", 40f);
        var reaction = target.SceneObject.Animator();
        reaction.Enabled = false;
        t.Step(2);
        pm.AwpShoot();
        t.Step();
        Assert.True(volume.SceneObject.Exists());
        Assert.True(reaction.Enabled);
    }

    [Theory]
    [InlineData(false, 5)] // not in the view
    [InlineData(true, 0)]  // in the view, empty
    public void SniperShot_OutOfTheViewOrEmpty_DoesNothing(bool inView, int rounds)
    {
        using var t = new TestHost();
        var pm = Sniper(t, rounds);
        pm.awpCam = inView;
        var target = Target(t, "AimPoint", 40f);
        var reaction = target.SceneObject.Animator();
        reaction.Enabled = false;
        t.Step(2);
        pm.AwpShoot();
        Assert.False(reaction.Enabled);
    }
}
