/*
 * Checks how arrows fly and what stops them, how sword and shotgun blast break boxes, and how the
 * sniper scope follows the stick. Most contacts are reported by hand with Enter, after a first
 * step that starts the components and before a second one that lets destroyed objects go. The last
 * test uses no such shortcut: a moving arrow with a trigger collider has to meet the hero and the
 * wall through the physics itself.
 */
using Rankrunner.Game.Hero;
using Rankrunner.Game.World;

namespace Rankrunner.Game.Tests;

public class WeaponsProjectileTests
{
    [Fact]
    public void Arrow_FliesStraightAlongItsFacing_AndDisappearsWhenItsTimeRunsOut()
    {
        using var t = new TestHost();
        var arrow = t.Add<BulletMotor>("Arrow");
        arrow.speed = 10f;
        arrow.lifeTimer = 2f;
        arrow.Transform.Rotation = Rotation3.Euler(0, 90, 0); // facing +x
        // 1/64 is exact in binary, so 128 steps add up to 2 s without rounding and the timer lands
        // on 0. The arrow has then flown 10 × 2 = 20 units; a step such as 1/60 could end it a
        // frame early or late.
        const float dt = 1f / 64f;
        t.Step(128, dt);
        // After exactly 2 s the timer is at 0, not yet below it.
        Assert.True(arrow.SceneObject.Exists());
        Assert.True(Vector3.Distance(new Vector3(20, 0, 0), arrow.Transform.Position) < 1e-3f, arrow.Transform.Position.ToString());
        t.Step(1, dt);
        Assert.False(arrow.SceneObject.Exists());
    }

    /// <summary>
    /// Walls and boxes stop the arrow, and only the box breaks. The other tags let it through
    /// untouched.
    /// </summary>
    [Theory]
    [InlineData("Wall", false)]
    [InlineData("DBox", false)]
    [InlineData("Player", true)]
    [InlineData("Untagged", true)]
    [InlineData("Actor", true)]
    public void Arrow_StopsAtWallsAndBoxes_AndFliesThroughTheRest(string tag, bool fliesOn)
    {
        using var t = new TestHost();
        var arrow = t.Add<BulletMotor>("Arrow");
        arrow.speed = 10f;
        arrow.lifeTimer = 5f;
        var thing = t.Body("Thing", tag);
        DBox? box = null;
        if (tag == "DBox")
        {
            box = thing.SceneObject.AddComponent<DBox>();
            box.destrPref = LevelKit.Template("Debris");
        }
        t.Step();
        t.Enter(arrow, thing);
        t.Step();
        Assert.Equal(fliesOn, arrow.SceneObject.Exists());
        // The pattern "is null" looks only at the reference, so box stays non-null after its
        // object is destroyed and still tells which row this is: with a box the thing must be gone
        // and one debris left, otherwise it stands and there is none.
        Assert.Equal(box is null, thing.SceneObject.Exists());
        Assert.Equal(box is null ? 0 : 1, t.CountAlive("Debris"));
    }

    [Fact]
    public void SwordAndShotgunBlast_BreakBoxes_OncePerEntry()
    {
        using var t = new TestHost();
        var sword = t.Add<WeaponTrigger>("Sword");
        var blast = t.Add<ShotGunTrigger>("Blast");
        t.Step();
        foreach (Component volume in new Component[] { sword, blast })
        {
            var crate = t.Body("Crate", "DBox");
            crate.SceneObject.AddComponent<DBox>().destrPref = LevelKit.Template("Debris");
            // The hero enters first, to show that something other than a box does not use up the
            // volume: the crate that follows must still break.
            t.Enter(volume, t.Body("Hero", "Player"));
            t.Enter(volume, crate);
            t.Step();
            Assert.False(crate.SceneObject.Exists());
        }
        // One debris for each volume, so neither the hero's entry nor a single crate produced an
        // extra one.
        Assert.Equal(2, t.CountAlive("Debris"));
    }

    [Fact]
    public void SniperScope_TiltsWithTheStick_EasingTowardFifteenDegrees()
    {
        using var t = new TestHost();
        var stick = t.Create("Stick");
        // The tag is set before the scope's first step, so the stick can already be found by it
        // then.
        stick.Tag = "Joystick";
        var joystick = stick.AddComponent<Joystick>();
        var scope = t.Add<AwpJoystick>("Scope");
        t.Step();
        joystick.SetDrag(0f, 1f);
        t.Step(1, 0.01f);
        // A fifth of the way at 20 per second for 0.01 s.
        var expectedFirst = Rotation3.Nlerp(Quaternion.Identity, Rotation3.Euler(15, 0, 0), 0.2f);
        Assert.True(Rotation3.Angle(expectedFirst, scope.Transform.Rotation) < 0.01f);
        t.Step(60);
        Assert.True(Rotation3.Angle(Rotation3.Euler(15, 0, 0), scope.Transform.Rotation) < 0.01f);
        // The tilt is proportional to the drag and keeps its sign: 15 × -0.5 = -7.5 degrees.
        // Starting from the full tilt, this also shows that the easing works downward through
        // zero.
        joystick.SetDrag(0f, -0.5f);
        t.Step(60);
        Assert.True(Rotation3.Angle(Rotation3.Euler(-7.5f, 0, 0), scope.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void FlyingArrow_PassesTheHero_AndStopsAtTheWallBehindIt()
    {
        using var t = new TestHost();
        var hero = t.Body("Hero", "Player", new Vector3(0, 0, 3));
        hero.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
        var wall = t.Body("Wall", "Wall", new Vector3(0, 0, 8));
        // A depth of 1 around z = 8 puts the near face at 7.5.
        wall.Size = new Vector3(4, 4, 1);

        var proto = new SceneObject("Arrow");
        var tip = proto.AddComponent<SphereCollider>();
        tip.Radius = 0.1f;
        // As a trigger the tip reports what it enters instead of being pushed by it. The kinematic
        // body keeps gravity off, so only the motor moves the arrow.
        tip.IsTrigger = true;
        proto.AddComponent<RigidBody>().IsKinematic = true;
        var motor = proto.AddComponent<BulletMotor>();
        motor.speed = 10f;
        motor.lifeTimer = 5f;
        var arrow = t.Host.Instantiate(new Template("Arrow", proto), Vector3.Zero, Quaternion.Identity);

        // Ends also if the arrow vanishes, so that an arrow stopped by the hero fails the next
        // assertion with its message instead of running out of frames here.
        Assert.True(t.RunUntil(() => arrow.Transform.Position.Z > 4f || !arrow.Exists(), 120));
        Assert.True(arrow.Exists(), "the hero is flown through");
        Assert.True(t.RunUntil(() => !arrow.Exists(), 120));
        // The tip of radius 0.1 touches the face at z = 7.4, which takes 0.74 s at 10 units a
        // second. The range leaves room for whole steps, and is far below the lifetime of 5 s, so
        // it was the wall that ended the flight.
        Assert.InRange(t.Host.Time.TotalTime, 0.7, 0.9);
    }
}
