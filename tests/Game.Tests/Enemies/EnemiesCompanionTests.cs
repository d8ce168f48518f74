/*
 * Checks HelperScript, a companion that lives for a countdown, follows the hero and punches
 * enemies that enter its trigger, together with the CountdownRing that shows its remaining life
 * and the PetScript that just follows. MakeHelper builds a companion and Enter feeds it trigger
 * events directly, so most tests decide the order of arrivals without physics. Results are read
 * from the agent's destination, the animator's flags, the enemies' health and the countdown text.
 * Several tests count frames closely, because a target's removal, the switch to the next and the
 * lowered Attack flag fall on successive steps.
 */
using Rankrunner.Game.Enemies;

namespace Rankrunner.Game.Tests;

public class EnemiesCompanionTests
{
    sealed record Helper(HelperScript Script, NavAgent Agent, Animator Anim, Text3D Text)
    {
        public bool Attack => Anim.GetBool("Attack");
        public SceneObject Obj => Script.SceneObject;
    }

    /// <summary>
    /// The timer is the time in seconds to the first tick, and timerint the number shown until
    /// then. The defaults give a life long enough that the combat tests do not run into the
    /// countdown's end.
    /// </summary>
    static Helper MakeHelper(EnemiesFixture f, Vector3 at, float timer = 1, int timerint = 30, int damage = 20)
    {
        var obj = f.T.Create("Helper").At(at);
        var agent = obj.AddComponent<NavAgent>();
        var anim = obj.AddComponent<Animator>();
        anim.Controller = LevelKit.Controller("Run", "Attack");
        var text = f.T.Create("Count").AddComponent<Text3D>();
        var h = new HelperScript
        {
            smokePref = new Template("Smoke", new SceneObject("Smoke")),
            damage = damage,
            tm = text,
            timer = timer,
            timerint = timerint,
        };
        obj.AddComponent(h);
        return new Helper(h, agent, anim, text);
    }

    /// <summary>
    /// Dispatches the enter or leave event for the enemy's collider directly, so the bodies need
    /// not overlap and the order of calls is the order of arrival.
    /// </summary>
    static void Enter(EnemiesFixture f, Helper h, Enemy e, bool enter = true) =>
        f.T.Scene.DispatchTrigger(h.Obj, e.Obj.GetComponent<Collider>()!, enter);

    [Fact]
    public void Countdown_Timer1Count5_Texts5To0_GoneInSmokeAt6Seconds()
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(10, 0, 0);
        var h = MakeHelper(f, Vector3.Zero, timer: 1, timerint: 5);
        var texts = new List<string>();
        for (int s = 0; s < 6; s++)
        {
            // Sampling half a second away from each tick keeps rounding in the frame times from
            // shifting a text by one.
            f.T.Step(s == 0 ? 30 : 60); // sample at s + 0.5 seconds
            texts.Add(h.Text.Text);
        }
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, texts);

        // From 5 s on it no longer steers.
        f.Hero.Transform.Position = new Vector3(-10, 0, 0);
        f.T.Step(20); // 5.83 s
        // The hero has moved to x = -10, yet the destination must still be his old place.
        Assert.Equal(new Vector3(10, 0, 0), h.Agent.Destination);
        Assert.True(h.Obj.Exists());
        Assert.Equal(0, f.Count("Smoke"));
        f.T.Step(20); // 6.17 s
        Assert.False(h.Obj.Exists());
        // Single fails on a second puff as well as on none.
        Assert.Equal(Vector3.Zero, f.T.Scene.RootObjects.Single(o => o.Name == "Smoke").Transform.Position);
    }

    [Fact]
    public void Countdown_StartingAtZero_IdlesAndVanishesAtTheFirstTick()
    {
        using var f = new EnemiesFixture();
        var h = MakeHelper(f, Vector3.Zero, timer: 0.5f, timerint: 0);
        // 20 frames are 0.33 s, before the tick at 0.5 s; the next 20 reach 0.67 s, past it.
        f.T.Step(20);
        Assert.Equal("0", h.Text.Text);
        Assert.Equal(Vector3.Zero, h.Agent.Destination);
        f.T.Step(20);
        Assert.False(h.Obj.Exists());
    }

    [Fact]
    public void Countdown_CountsGameTime()
    {
        using var f = new EnemiesFixture();
        var h = MakeHelper(f, Vector3.Zero, timer: 1, timerint: 5);
        f.T.Step(30);
        f.T.Host.Time.TimeScale = 0f;
        // 600 frames at time scale 0 must not count. Game time stays at 0.5 s, so the 60 frames
        // that follow bring it to 1.5 s and the text to 4.
        f.T.Step(600);
        Assert.Equal("5", h.Text.Text);
        f.T.Host.Time.TimeScale = 1f;
        f.T.Step(60);
        Assert.Equal("4", h.Text.Text);
    }

    [Fact]
    public void Follows_TheHero_StoppingThreeUnitsShort_RunningOnlyWhileItMoves()
    {
        using var f = new EnemiesFixture();
        f.Floor();
        f.Hero.Transform.Position = new Vector3(8, 0, 2);
        var h = MakeHelper(f, Vector3.Zero);
        h.Agent.Speed = 4f;
        f.T.Step(10);
        Assert.Equal(f.Hero.Transform.Position, h.Agent.Destination);
        Assert.Equal(3f, h.Agent.StoppingDistance);
        Assert.False(h.Attack);
        Assert.True(h.Anim.GetBool("Run"));
        // The hero is about 8.25 units away, which leaves some 5.25 to walk at speed 4. 300
        // frames, or 5 s, are ample for arriving and coming to rest.
        f.T.Step(300);
        Assert.False(h.Anim.GetBool("Run"));
        Assert.InRange(Vector3.Distance(f.Hero.Transform.Position, h.Obj.Transform.Position), 2.8f, 3.05f);
    }

    [Fact]
    public void FirstComeFirstServed_FightsA_EvenWithBCloser_SwitchesToBWithinTwoStepsWhenADies()
    {
        using var f = new EnemiesFixture();
        // The hero is kept far off so that following him cannot be mistaken for heading to an
        // enemy.
        f.Hero.Transform.Position = new Vector3(50, 0, 50);
        var h = MakeHelper(f, Vector3.Zero);
        // A stands 4 units away and B just 1, so the target shows that order of entry decides, not
        // distance.
        var a = f.MakeEnemy(new Vector3(0, 0, 4), hp: 40);
        var b = f.MakeEnemy(new Vector3(1, 0, 0), hp: 40);
        f.T.Step();
        Enter(f, h, a);
        Enter(f, h, b);
        Assert.Same(a.Obj, h.Script.target);
        f.T.Step(3);
        Assert.Equal(a.Obj.Transform.Position, h.Agent.Destination);
        Assert.Equal(0f, h.Agent.StoppingDistance);
        Assert.True(h.Obj.Transform.Forward.Z > 0.99f);

        // Two punches of 20 use up A's 40 exactly.
        h.Script.Punch();
        h.Script.Punch();
        Assert.Equal(0f, a.Hp.hpEnemy);
        Assert.False(a.Motor.agressiveMode); // punches never make an enemy chase
        f.T.Step(); // A is gone at the end of this frame
        int steps = 0;
        // Each frame lasts one fixed step, so the loop counts physics steps. The cap of 10 turns a
        // switch that does not come into a failed assertion instead of an endless loop.
        while (h.Agent.Destination != b.Obj.Transform.Position && steps < 10)
        {
            f.T.Host.Frame(f.T.Host.Time.FixedDeltaTime);
            steps++;
        }
        Assert.InRange(steps, 1, 2);
        Assert.Same(b.Obj, h.Script.target);
    }

    [Fact]
    public void Attack_RaisedWithinPunchReach_KeptWhileEnemiesRemain_LoweredWhenTheLastLeaves()
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(50, 0, 50);
        var h = MakeHelper(f, Vector3.Zero);
        // Placed exactly on the edge of punch reach, so the check at 1.5 shows that the limit
        // itself counts as within reach.
        var near = f.MakeEnemy(new Vector3(0, 0, 1.5f), hp: 1000);
        var far = f.MakeEnemy(new Vector3(0, 0, -6), hp: 1000);
        f.T.Step();
        Enter(f, h, far);
        f.T.Step(3);
        Assert.False(h.Attack); // 6 units away
        Enter(f, h, near);
        Enter(f, h, far, enter: false); // the far one leaves: the near one is next
        Assert.Same(near.Obj, h.Script.target);
        f.T.Step(3);
        Assert.True(h.Attack); // exactly 1.5
        // The far enemy enters again before the near one leaves, so the list is not empty in
        // between. That is what keeps Attack raised although the new target is 6 units away.
        Enter(f, h, far);
        Enter(f, h, near, enter: false);
        f.T.Step(3);
        Assert.Equal(far.Obj.Transform.Position, h.Agent.Destination);
        Assert.True(h.Attack); // kept while walking to the next one
        h.Script.Punch();
        Assert.Equal(980f, far.Hp.hpEnemy); // a blow lands out of reach: reach is the animation's business

        Enter(f, h, far, enter: false);
        Assert.Null(h.Script.target);
        f.T.Step(3);
        Assert.False(h.Attack);
        // With no enemy left the stopping distance goes from the 0 used in a fight back to the 3
        // used for following.
        Assert.Equal(3f, h.Agent.StoppingDistance);
        Assert.Equal(f.Hero.Transform.Position, h.Agent.Destination);
    }

    // The real volume, not dispatched entries: an enemy that dies inside it does not leave it. The companion
    // drops it when it comes first (one step), and lowers "Attack" only on the step after that.
    [Fact]
    public void LastEnemyDiesInsideTheVolume_AttackLoweredOnTheSecondPhysicsStep()
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(50, 0, 50);
        var h = MakeHelper(f, Vector3.Zero);
        // The kinematic body and the trigger sphere let the physics report the entry itself, with
        // the enemy 1 unit away inside a radius of 4.
        h.Obj.AddComponent<RigidBody>().IsKinematic = true;
        var volume = h.Obj.AddComponent<SphereCollider>();
        volume.Radius = 4f;
        volume.IsTrigger = true;
        var e = f.MakeEnemy(new Vector3(0, 0, 1), hp: 10);
        f.T.Step(3);
        Assert.Equal(new[] { e.Obj }, h.Script.SpawnedEnemies);
        Assert.True(h.Attack);

        e.Hp.DamageToEnemy(100);
        f.T.Step(); // gone at the end of this frame
        Assert.False(e.Obj.Exists());
        // No leave event came for the destroyed enemy, so the list still holds it until the
        // companion's next physics step.
        Assert.Equal(new[] { e.Obj }, h.Script.SpawnedEnemies);

        f.T.Host.Frame(f.T.Host.Time.FixedDeltaTime);
        Assert.Empty(h.Script.SpawnedEnemies);
        Assert.True(h.Attack);
        f.T.Host.Frame(f.T.Host.Time.FixedDeltaTime);
        Assert.False(h.Attack);
        Assert.Equal(f.Hero.Transform.Position, h.Agent.Destination);
    }

    [Fact]
    public void EnemyWithTwoColliders_IsListedTwice_AndOtherTagsAreIgnored()
    {
        using var f = new EnemiesFixture();
        var h = MakeHelper(f, Vector3.Zero);
        var e = f.MakeEnemy(new Vector3(3, 0, 0));
        var hero = f.T.Create("HeroBody").At(new Vector3(-40, 0, 0));
        hero.Tag = "Player";
        f.T.Step();
        Enter(f, h, e);
        // Entering twice with the same collider plays the part of an enemy with two.
        Enter(f, h, e);
        f.T.Scene.DispatchTrigger(h.Obj, hero.AddComponent<BoxCollider>(), true);
        Assert.Equal(new[] { e.Obj, e.Obj }, h.Script.SpawnedEnemies);
        Enter(f, h, e, enter: false);
        // One leave removes one entry, so an enemy stays listed until as many leaves as entries
        // have come.
        Assert.Equal(new[] { e.Obj }, h.Script.SpawnedEnemies);
    }

    [Fact]
    public void Punch_WithNoTargetOrAGoneOne_DoesNothing()
    {
        using var f = new EnemiesFixture();
        var h = MakeHelper(f, Vector3.Zero);
        var e = f.MakeEnemy(new Vector3(1, 0, 0), hp: 10);
        f.T.Step();
        h.Script.Punch();
        Enter(f, h, e);
        // A punch of 20 kills the enemy with 10 health; the one after the next step then meets a
        // target that is gone.
        h.Script.Punch();
        f.T.Step();
        Assert.False(e.Obj.Exists());
        h.Script.Punch();
        // Exactly one body shows that the last punch did not kill the enemy a second time.
        Assert.Equal(1, f.Count("DeadBody"));
    }

    /// <summary>
    /// Builds a dial under the companion, with the lights as children of one holder. Their child
    /// order is the ring's order, and they are in place before the ring component is attached.
    /// </summary>
    static CountdownRing MakeRing(EnemiesFixture f, Helper h, int lights)
    {
        var dial = f.T.Create("Dial", h.Obj);
        var holder = f.T.Create("Lights", dial);
        for (int i = 0; i < lights; i++) f.T.Create($"Light{i}", holder).AddComponent<MeshRenderer>();
        var ring = new CountdownRing { helper = h.Script, lights = holder.Transform, lowShare = 0.25f };
        dial.AddComponent(ring);
        return ring;
    }

    [Fact]
    public void Ring_EmptiesWithTheCountdown_LastLightFirst_WarningForTheFinalQuarter()
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(10, 0, 0);
        // Six lights over a life of 6 s (first tick at 1 s, then five more): one goes out each second.
        var h = MakeHelper(f, Vector3.Zero, timer: 1, timerint: 5);
        var ring = MakeRing(f, h, 6);
        var lights = ring.lights!;
        var seen = new List<(string Text, int Lit, bool Low)>();
        for (int s = 0; s < 6; s++)
        {
            f.T.Step(s == 0 ? 30 : 60); // sample at s + 0.5 seconds
            // Counts lit lights from the front up to the first dark one; the loop after it
            // requires the rest to be dark, so a gap in the ring cannot go unnoticed.
            int shown = 0;
            while (shown < lights.ChildCount && lights.GetChild(shown).SceneObject.ActiveSelf) shown++;
            for (int i = shown; i < lights.ChildCount; i++) Assert.False(lights.GetChild(i).SceneObject.ActiveSelf);
            Assert.Equal(ring.lit, shown);
            // The first light is the last to go out, so its colour can be read in every sample.
            var colour = lights.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Color;
            Assert.Equal(ring.low ? ring.lowColor : ring.fullColor, colour);
            seen.Add((h.Text.Text, shown, ring.low));
        }
        // The lit count is the share of life left times the lights, rounded up. At 4.5 s, 1.5 of 6
        // s remain: two lights, and a share of 0.25, which already counts as low. At 3.5 s the 2.5
        // s left give three lights and no warning.
        Assert.Equal(new[] { ("5", 6, false), ("4", 5, false), ("3", 4, false), ("2", 3, false), ("1", 2, true), ("0", 1, true) }, seen);
    }

    [Fact]
    public void Ring_OfACompanionBornIdle_ShowsItsLastSecondRunningOut()
    {
        using var f = new EnemiesFixture();
        var h = MakeHelper(f, Vector3.Zero, timer: 0.5f, timerint: 0);
        var ring = MakeRing(f, h, 4);
        f.T.Step(1);
        Assert.Equal((4, false), (ring.lit, ring.low));
        f.T.Step(20); // 0.35 s: 0.15 s of 0.5 left
        // 0.15 of 0.5 s is a share of 0.3: times four lights that is 1.2, shown as 2, and still
        // above the low share of 0.25.
        Assert.Equal((2, false), (ring.lit, ring.low));
        f.T.Step(6); // 0.45 s: a tenth left
        // 0.05 s left is a share of 0.1, or 0.4 of a light, which still shows as one.
        Assert.Equal((1, true), (ring.lit, ring.low));
    }

    [Fact]
    public void Pet_FollowsTheHeroForEver()
    {
        using var f = new EnemiesFixture();
        var obj = f.T.Create("Pet");
        var agent = obj.AddComponent<NavAgent>();
        agent.StoppingDistance = 2f;
        obj.AddComponent<PetScript>();
        // The hero jumps to a new place each time, and a single step must be enough for the pet's
        // destination to match.
        for (int i = 0; i < 5; i++)
        {
            f.Hero.Transform.Position = new Vector3(i, 0, 2 * i);
            f.T.Step();
            Assert.Equal(f.Hero.Transform.Position, agent.Destination);
        }
        // The distance set before PetScript was attached must survive, unlike the companion's,
        // which its script changes.
        Assert.Equal(2f, agent.StoppingDistance);
    }
}
