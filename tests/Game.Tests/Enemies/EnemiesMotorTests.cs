/*
 * Tests how an enemy chooses between wandering, chasing and striking, and how the two bosses
 * launch their attacks. Most tests place the hero and an enemy in a fixture, step once so the
 * start hook runs, then step again and read the agent's destination and speed, the aggressive flag
 * or the "Attack" flag. Where the path length matters but no walking is wanted, the test writes
 * the agent's RemainingDistance just before a step, since the motor decides by it. Tests that need
 * real paths call Floor first.
 */
namespace Rankrunner.Game.Tests;

public class EnemiesMotorTests
{
    [Theory]
    [InlineData(5f, 0f, 0f, false)]
    [InlineData(4.99f, 0f, 0f, true)]
    [InlineData(3f, 0f, 4f, false)]   // exactly 5 on a diagonal
    [InlineData(0f, 4.99f, 0f, true)] // no height limit
    [InlineData(0f, -4.99f, 0f, true)]
    public void Notice_BelowFiveUnits_StartsTheChaseOnTheNextFrame(float x, float y, float z, bool noticed)
    {
        using var f = new EnemiesFixture();
        // The same offset is added to both, so x, y and z are the hero's position relative to the
        // enemy, and the distance includes height.
        f.Hero.Transform.Position = new Vector3(x, y, z) + new Vector3(20, 0, 20);
        var e = f.MakeEnemy(new Vector3(20, 0, 20));
        e.Agent.RemainingDistance = 5f; // mid-walk: no new wander point
        f.T.Step();
        Assert.Equal(noticed, e.Motor.agressiveMode);
        // The frame that notices the hero sets the flag but does not yet send the agent after it;
        // the destination changes in the next step.
        Assert.NotEqual(f.Hero.Transform.Position, e.Agent.Destination);

        // Set again before the second step, so an enemy that noticed nothing is still mid-walk and
        // does not pick a new point.
        e.Agent.RemainingDistance = 5f;
        f.T.Step();
        Assert.Equal(noticed, e.Agent.Destination == f.Hero.Transform.Position);
    }

    [Theory]
    [InlineData(0.99f, false)]
    [InlineData(1f, true)]
    [InlineData(1.01f, true)]
    public void Wander_NewPointAtOrBelowRange(float remainingOverRange, bool expectNewPoint)
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(100, 0, 0);
        var e = f.MakeEnemy(new Vector3(0, 0, 0));
        f.T.Step();
        // The odd destination and the zero speed are markers: picking a wander point overwrites
        // both, and leaving them alone proves that none was picked.
        var old = new Vector3(7, 7, 7);
        e.Agent.Destination = old;
        e.Agent.Speed = 0f;
        // The factor divides the range: 0.99 gives about 1.01 times the range, still too far,
        // while 1 gives exactly the range and 1.01 about 0.99 of it, both of which call for a new
        // point.
        e.Agent.RemainingDistance = e.Motor.rangeFindPoint / remainingOverRange;
        f.T.Step();
        Assert.Equal(expectNewPoint, e.Agent.Destination != old);
        Assert.Equal(expectNewPoint ? e.Motor.speed : 0f, e.Agent.Speed);
    }

    [Fact]
    public void Wander_PicksPointsAllOverTenUnitsRound()
    {
        using var f = new EnemiesFixture();
        f.Floor();
        f.Hero.Transform.Position = new Vector3(100, 0, 0);
        var e = f.MakeEnemy(new Vector3(20, 0, 20));
        f.T.Step();
        var from = e.Obj.Transform.Position;
        float farthest = 0f;
        for (int i = 0; i < 60; i++)
        {
            // Called without stepping, so the enemy stays where it was and each distance is
            // measured from the same centre. The upper limit allows a hundredth for rounding, and
            // the farthest of the 60 must pass 7 so that points bunched close to the enemy fail.
            e.Motor.RandomPoint();
            float d = Vector3.Distance(e.Agent.Destination, from);
            Assert.True(d <= 10.01f, $"a wander point {d} units away");
            farthest = MathF.Max(farthest, d);
        }
        Assert.True(farthest > 7f, $"the farthest of 60 wander points was {farthest} units away");
    }

    [Fact]
    public void Wander_NoMeshNearby_HeadsForTheOrigin()
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(500, 0, 0);
        // There is no floor and the enemy hangs at height 50, so the search for a mesh point finds
        // nothing. The destination falls back to the zero vector, yet the walking speed is still
        // set.
        var e = f.MakeEnemy(new Vector3(200, 50, 200));
        f.T.Step();
        Assert.Equal(Vector3.Zero, e.Agent.Destination);
        Assert.Equal(e.Motor.speed, e.Agent.Speed);
    }

    [Fact]
    public void Start_AggressiveFromContent_PicksAWanderPointThenChasesFromTheFirstFrame()
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(40, 0, 0);
        var e = f.MakeEnemy(new Vector3(200, 0, 200), aggressive: true);
        // This must come before the first step, because the start hook copies the motor's speed to
        // the agent. The chase in the same frame then replaces the wander destination but leaves
        // the speed.
        e.Motor.speed = 2.5f;
        f.T.Step();
        Assert.Equal(2.5f, e.Agent.Speed); // set by the start hook's wander point
        Assert.Equal(f.Hero.Transform.Position, e.Agent.Destination);
    }

    // The path to the hero against a stopping distance of 1: strictly inside the enemy strikes; at exactly the
    // stopping distance it turns but "Attack" ends the frame false; outside it neither turns nor strikes.
    [Theory]
    [InlineData(0.5f, true, true)]
    [InlineData(1f, true, false)]
    [InlineData(1.5f, false, false)]
    public void Reach_TurnsAndStrikesByRemainingDistance(float distance, bool turns, bool attack)
    {
        using var f = new EnemiesFixture();
        f.Floor();
        f.Hero.Transform.Position = new Vector3(0, 0, distance);
        var e = f.MakeEnemy(Vector3.Zero, aggressive: true, stopping: 1f);
        e.Motor.speed = 0f; // it stands where it is
        var before = Rotation3.Euler(0, 90, 0); // facing +x, the hero is at +z
        e.Obj.Transform.Rotation = before;
        // The flag starts as the opposite of the expected value, so the check passes only if the
        // frame itself wrote it.
        e.Anim.SetBool("Attack", !attack);
        f.T.Step();
        Assert.Equal(distance, e.Agent.RemainingDistance, 4);
        Assert.Equal(turns, Rotation3.Angle(before, e.Obj.Transform.Rotation) > 1f);
        Assert.Equal(attack, e.Attack);
        // The enemy began 90 degrees from the hero's direction, so less than 90 means it turned
        // the right way, not merely that it turned.
        if (turns) Assert.True(Rotation3.Angle(e.Obj.Transform.Rotation, Quaternion.Identity) < 90f);
    }

    [Fact]
    public void Chase_RunsUpToTheHero_AndStrikesOnceInReach()
    {
        using var f = new EnemiesFixture();
        f.Floor();
        // 4.5 is inside the noticing distance of 5: the first step notices the hero and the second
        // starts the chase.
        f.Hero.Transform.Position = new Vector3(0, 0, 4.5f);
        var e = f.MakeEnemy(Vector3.Zero, stopping: 1f);
        f.T.Step(2);
        Assert.True(e.Motor.agressiveMode);
        Assert.True(f.T.RunUntil(() => e.Attack, 300));
        float gap = Vector3.Distance(f.Hero.Transform.Position, e.Obj.Transform.Position);
        // The strike begins as soon as the gap falls below the stopping distance of 1, so the
        // enemy must be caught just inside it and not pressed against the hero.
        Assert.InRange(gap, 0.9f, 1f);
        Assert.True(e.Obj.Transform.Forward.Z > 0.9f);
        // The hero steps away: the enemy stops striking and follows.
        f.Hero.Transform.Position = new Vector3(0, 0, 10);
        f.T.Step();
        Assert.False(e.Attack);
    }

    [Fact]
    public void FaceTarget_TurnsOnlyAboutTheVertical_AndSettlesOnTheHero()
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(3, 4, 0); // above and to the right
        // The hero is exactly 5 units off (3 across, 4 up), which is too far to be noticed, so the
        // enemy has to be aggressive from the start.
        var e = f.MakeEnemy(Vector3.Zero, aggressive: true);
        var turnedAfter = new float[120];
        for (int i = 0; i < 120; i++)
        {
            // Renewed before each step to keep the enemy in reach, where it turns, without a floor
            // to measure a path on.
            e.Agent.RemainingDistance = 0.5f;
            f.T.Step();
            turnedAfter[i] = Rotation3.Angle(Quaternion.Identity, e.Obj.Transform.Rotation);
        }
        // Smoothly: a quarter turn takes some frames (a few degrees in the first), then it is done within a second.
        Assert.InRange(turnedAfter[0], 1f, 20f);
        // Entry 59 is the angle after 60 frames, one second. The upper limit of 90.01 also rules
        // out turning past the hero.
        Assert.InRange(turnedAfter[59], 89f, 90.01f);
        var fwd = e.Obj.Transform.Forward;
        Assert.Equal(0f, fwd.Y, 4);
        Assert.True(fwd.X > 0.999f);
    }

    [Fact]
    public void Hit_MakesAWanderingEnemyChase_FromAnyDistance_ButABareHealthHitDoesNot()
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(0, 0, 30);
        // Both enemies stand about 85 units from the hero, so neither can notice it and a chase
        // can come only from the way each is hit.
        var far = f.MakeEnemy(new Vector3(80, 0, 0), hp: 500);
        var bare = f.MakeEnemy(new Vector3(-80, 0, 0), hp: 500);
        f.T.Step();
        far.Motor.DamageToEnemy(100);
        bare.Hp.DamageToEnemy(100);
        Assert.True(far.Motor.agressiveMode);
        Assert.False(bare.Motor.agressiveMode);
        Assert.Equal(400f, far.Hp.hpEnemy);
        Assert.Equal(400f, bare.Hp.hpEnemy);
        far.Agent.RemainingDistance = 50f;
        f.T.Step();
        Assert.Equal(f.Hero.Transform.Position, far.Agent.Destination);
        Assert.NotEqual(f.Hero.Transform.Position, bare.Agent.Destination);
    }

    [Fact]
    public void SetTarget_ChasesFromTheNextFrame()
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(30, 0, 0);
        var e = f.MakeEnemy(Vector3.Zero);
        f.T.Step();
        e.Motor.SetTarget();
        // A long remaining path keeps the enemy from counting as arrived, and at 30 units from the
        // hero it could not have noticed it by itself.
        e.Agent.RemainingDistance = 50f;
        f.T.Step();
        Assert.Equal(f.Hero.Transform.Position, e.Agent.Destination);
    }

    [Fact]
    public void KnockedBack_NeitherChasesNorNotices_EvenPointBlank()
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(0, 0, 0.5f);
        var e = f.MakeEnemy(Vector3.Zero, hp: 1000);
        // A disabled agent is what marks the enemy as knocked back. The destination is written
        // after the first step, so whatever the start hook does cannot disturb the marker.
        e.Agent.Enabled = false;
        f.T.Step();
        e.Agent.Destination = new Vector3(9, 9, 9);
        f.T.Step(3);
        Assert.False(e.Motor.agressiveMode);
        Assert.Equal(new Vector3(9, 9, 9), e.Agent.Destination);
    }

    [Fact]
    public void ToiletBoss_EachAttackMarksTheHerosSpotOfItsOwnCall()
    {
        using var f = new EnemiesFixture();
        var e = f.MakeEnemy(new Vector3(50, 0, 50), boss: true, hp: 5000);
        e.Motor.scPref = new Template("Mark", new SceneObject("Mark"));
        e.Motor.tbPref = new Template("Drop", new SceneObject("Drop"));
        f.Hero.Transform.Position = new Vector3(1, 0, 2);
        f.T.Step();
        e.Motor.ToiletBossAttack();
        // The hero also rises by one unit, which shows that the heights of 0.1 and 20 are added to
        // its own height: 1.1 and 21.
        f.Hero.Transform.Position = new Vector3(-4, 1, 0);
        e.Motor.ToiletBossAttack();
        var marks = f.T.Scene.RootObjects.Where(o => o.Name == "Mark").Select(o => o.Transform.Position).ToArray();
        var drops = f.T.Scene.RootObjects.Where(o => o.Name == "Drop").Select(o => o.Transform.Position).ToArray();
        Assert.Equal(new[] { new Vector3(1, 0.1f, 2), new Vector3(-4, 1.1f, 0) }, marks);
        Assert.Equal(new[] { new Vector3(1, 20, 2), new Vector3(-4, 21, 0) }, drops);
        Assert.All(f.T.Scene.RootObjects.Where(o => o.Name is "Mark" or "Drop"), o => Assert.Equal(Quaternion.Identity, o.Transform.Rotation));
    }

    [Fact]
    public void FoodZombieBoss_LaunchesFromItsMouthTheWayTheMouthFaces()
    {
        using var f = new EnemiesFixture();
        var e = f.MakeEnemy(new Vector3(5, 0, 5), boss: true, hp: 5000);
        e.Obj.Transform.Rotation = Rotation3.Euler(0, 90, 0);
        var mouth = new SceneObject("Mouth");
        mouth.Transform.SetParent(e.Obj.Transform, keepWorld: false);
        mouth.Transform.LocalPosition = new Vector3(0, 1.5f, 0.5f);
        e.Motor.tbPoint = mouth;
        // This attack launches scPref from tbPoint, while the toilet boss uses scPref for its mark
        // on the ground, so the field's meaning depends on the attack called.
        e.Motor.scPref = new Template("Burger", new SceneObject("Burger"));
        f.T.Step();
        e.Motor.FoodZombieAttack();
        var burger = f.T.Scene.RootObjects.Single(o => o.Name == "Burger");
        // The quarter turn carries the mouth's half unit forward from z to x: 5 + 0.5 across, 1.5
        // up, and z still 5.
        Assert.True(Vector3.Distance(new Vector3(5.5f, 1.5f, 5), burger.Transform.Position) < 1e-4f);
        Assert.True(Rotation3.Angle(mouth.Transform.Rotation, burger.Transform.Rotation) < 0.01f);
    }
}
