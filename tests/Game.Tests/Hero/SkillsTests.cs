/*
 * Checks the thrown bomb, its blast volume and the ice shot in small scenes assembled by hand on a
 * TestHost. The bomb tests share ThrowBomb, which runs one tiny step so that the throw has
 * happened when it returns. The other tests put the component on a bare object, step once to start
 * it, and either report contacts by hand with Enter or let it fly. Whether an object is gone is
 * asserted only after a further step following the contact or blow.
 */
using Rankrunner.Game.Hero;
using Rankrunner.Game.World;

namespace Rankrunner.Game.Tests;

public class SkillsTests
{
    /// <summary>
    /// The hero must be tagged and in place before the bomb's first step, because the direction of
    /// the throw runs from the hero to the bomb.
    /// </summary>
    static (TntSkill Bomb, RigidBody Body) ThrowBomb(TestHost t, Vector3 hero, Vector3 bombAt, float mass = 2f)
    {
        var h = t.Create("Hero");
        h.Tag = "Player";
        h.Transform.Position = hero;
        // Built as content builds it: a template whose body already has its mass.
        var proto = new SceneObject("Bomb");
        proto.AddComponent<SphereCollider>().Radius = 0.3f;
        proto.AddComponent<RigidBody>().Mass = mass;
        proto.AddComponent<TntSkill>().bombPs = LevelKit.Template("Explosion");
        var bombObj = t.Host.Instantiate(new Template("Bomb", proto), bombAt, Quaternion.Identity);
        var body = bombObj.GetComponent<RigidBody>()!;
        var bomb = bombObj.GetComponent<TntSkill>()!;
        t.Step(1, 0.001f); // start only: no physics step yet
        return (bomb, body);
    }

    [Fact]
    public void Bomb_IsThrownAwayFromTheHero_ByOneImpulse()
    {
        using var t = new TestHost();
        // The offset (0, 3, 4) has length 5, hence the direction (0, 0.6, 0.8). The speeds are 50
        // × 0.6 / 2 = 15 up and 50 × 0.8 / 2 = 20 forward. Nothing else may act on the body before
        // the check.
        var (_, body) = ThrowBomb(t, Vector3.Zero, new Vector3(0, 3, 4), mass: 2f);
        // 50 along (0, 0.6, 0.8), over a mass of 2.
        Assert.True(Vector3.Distance(new Vector3(0, 15, 20), body.Velocity) < 1e-3f, body.Velocity.ToString());
    }

    [Fact]
    public void Bomb_SpawnedOnTheHero_GetsNoImpulse()
    {
        using var t = new TestHost();
        // With both at one point the offset is zero and has no direction, so normalising it
        // blindly could give NaN. The body must stay exactly at rest.
        var (_, body) = ThrowBomb(t, new Vector3(1, 1, 1), new Vector3(1, 1, 1));
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void Blow_LeavesTheExplosionAUnitAbove_AndTheBombGoes()
    {
        using var t = new TestHost();
        var (bomb, _) = ThrowBomb(t, Vector3.Zero, new Vector3(2, 0, 5));
        // The tilt makes the last two assertions mean something: an explosion that took over the
        // bomb's rotation, or rose along the bomb's own up axis, would fail them.
        bomb.Transform.Rotation = Rotation3.Euler(10, 20, 30);
        // Read before the blow, since the bomb is gone after the next step.
        var at = bomb.Transform.Position;
        bomb.Blow();
        t.Step(1, 0.001f);
        Assert.False(bomb.SceneObject.Exists());
        var blast = t.FindAlive("Explosion")!;
        Assert.Equal(at + Vector3.UnitY, blast.Transform.Position);
        Assert.Equal(Quaternion.Identity, blast.Transform.Rotation);
    }

    [Fact]
    public void BlastVolume_BreaksEveryBoxThatEnters_AndStays()
    {
        using var t = new TestHost();
        var blast = t.Add<BombSkillTrigger>("Blast");
        t.Step();
        // Two crates, because a volume that used itself up on the first would leave the second
        // standing.
        for (int i = 0; i < 2; i++)
        {
            var crate = t.Body("Crate", "DBox");
            crate.SceneObject.AddComponent<DBox>().destrPref = LevelKit.Template("Debris");
            t.Enter(blast, crate);
        }
        // The hero carries no DBox; its entry must add no debris and must not remove the blast.
        t.Enter(blast, t.Body("Hero", "Player"));
        t.Step();
        Assert.Equal(0, t.CountAlive("Crate"));
        Assert.Equal(2, t.CountAlive("Debris"));
        Assert.True(blast.SceneObject.Exists());
    }

    /// <summary>
    /// Unlike an arrow, the ice shot neither stops at a box nor breaks it, so the thing it meets
    /// survives in each row. Only the wall ends the shot.
    /// </summary>
    [Theory]
    [InlineData("Wall", false)]
    [InlineData("DBox", true)]
    [InlineData("Player", true)]
    public void IceShot_MeltsOnWalls_AndPassesBoxes(string tag, bool fliesOn)
    {
        using var t = new TestHost();
        var ice = t.Add<IceBulletMotor>("Ice");
        ice.speed = 8f;
        ice.lifeTimer = 3f;
        var thing = t.Body("Thing", tag);
        if (tag == "DBox") thing.SceneObject.AddComponent<DBox>().destrPref = LevelKit.Template("Debris");
        t.Step();
        t.Enter(ice, thing);
        t.Step();
        Assert.Equal(fliesOn, ice.SceneObject.Exists());
        Assert.True(thing.SceneObject.Exists());
    }

    [Fact]
    public void IceShot_FliesAlongItsFacing_ForItsLifetime()
    {
        // 32 steps of 1/64 s make 0.5 s, and 8 × 0.5 = 4 units, toward -z after the half turn.
        // 1/64 is exact in binary, so the timer lands on 0 without rounding and the single extra
        // step takes it below.
        using var t = new TestHost();
        var ice = t.Add<IceBulletMotor>("Ice");
        ice.speed = 8f;
        ice.lifeTimer = 0.5f;
        ice.Transform.Rotation = Rotation3.Euler(0, 180, 0);
        t.Step(32, 1f / 64f);
        // Its time is at 0, not yet below: it is still there.
        Assert.True(ice.SceneObject.Exists());
        Assert.True(Vector3.Distance(new Vector3(0, 0, -4), ice.Transform.Position) < 1e-3f);
        t.Step(1, 1f / 64f);
        Assert.False(ice.SceneObject.Exists());
    }
}
