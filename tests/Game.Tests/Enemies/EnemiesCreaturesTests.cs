/*
 * Checks the hamburger, the chicken, the rat with its wake-up volume, the actor mover and the body
 * pieces one at a time, on objects built by hand instead of loaded content. Contacts are not
 * waited for: a test makes a tagged collider with ColliderOn and hands it to the scene's
 * DispatchTrigger, so the reaction happens inside that call and can be asserted at once. Removal
 * is different, as a destroyed object is checked after the next step. Burger and MakeRat build the
 * set-ups that several tests share.
 */
using Rankrunner.Game.Enemies;

namespace Rankrunner.Game.Tests;

public class EnemiesCreaturesTests
{
    /// <summary>
    /// Makes the other party of a contact. The fixture's Hero has no collider, so a touch by the
    /// hero needs one of these with the tag "Player". Tests place it far from the trigger, which
    /// leaves DispatchTrigger as the source of the contact.
    /// </summary>
    internal static Collider ColliderOn(EnemiesFixture f, string name, string tag, Vector3 at)
    {
        var obj = f.T.Create(name).At(at);
        obj.Tag = tag;
        return obj.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Turned 90 degrees about the vertical, so straight ahead runs along the x axis and y and z
    /// should stay as they are. The impact template has its own name so that a test can count its
    /// copies.
    /// </summary>
    internal static HamburgerMotor Burger(EnemiesFixture f, float speed, float life)
    {
        var obj = f.T.Create("Burger").At(new Vector3(-50, 1, 0), Rotation3.Euler(0, 90, 0));
        var b = new HamburgerMotor { speed = speed, lifeTimer = life, imactPref = new Template("Impact", new SceneObject("Impact")) };
        obj.AddComponent(b);
        return b;
    }

    [Fact]
    public void Hamburger_FliesStraightAhead_AndIsGoneWhenItsLifeRunsOut()
    {
        using var f = new EnemiesFixture();
        var b = Burger(f, speed: 5, life: 2);
        var start = b.Transform.Position;
        Vector3 last = start;
        // The position is recorded while the burger exists, since it is wanted after the burger
        // has gone. The 200 frames leave room beyond the 120 that a life of 2 seconds takes.
        Assert.True(f.T.RunUntil(() => { if (b.SceneObject.Exists()) last = b.Transform.Position; return !b.SceneObject.Exists(); }, 200));
        float travelled = Vector3.Distance(start, last);
        // Speed 5 for 2 seconds is 10 units. The upper bound adds one frame of flight, 5/60,
        // because the life can run out between two frames.
        Assert.InRange(travelled, 10f - 1e-3f, 10f + 5f / 60f + 1e-3f);
        Assert.Equal(start.Y, last.Y, 4);
        Assert.Equal(start.Z, last.Z, 3);
    }

    [Fact]
    public void Hamburger_Wall_RemovesItWithoutHarm_OtherTagsAreIgnored()
    {
        using var f = new EnemiesFixture();
        var b = Burger(f, 1, 10);
        f.T.Step();
        // An enemy's collider must not stop the burger; the wall's collider below must.
        f.T.Scene.DispatchTrigger(b.SceneObject, ColliderOn(f, "Enemy", "Enemy", new Vector3(90, 0, 0)), true);
        f.T.Step();
        Assert.True(b.SceneObject.Exists());
        f.T.Scene.DispatchTrigger(b.SceneObject, ColliderOn(f, "Wall", "Wall", new Vector3(80, 0, 0)), true);
        f.T.Step();
        Assert.False(b.SceneObject.Exists());
        // A wall removes the burger without the impact effect, which is kept for hits on the hero.
        Assert.Equal(0, f.Count("Impact"));
    }

    [Fact]
    public void Hamburger_Hero_OneImpactAUnitAboveTheHerosCollider_AndGone()
    {
        using var f = new EnemiesFixture();
        var b = Burger(f, 1, 10);
        var body = ColliderOn(f, "HeroBody", "Player", new Vector3(70, 0.5f, 3));
        f.T.Step();
        f.T.Scene.DispatchTrigger(b.SceneObject, body, true);
        f.T.Scene.DispatchTrigger(b.SceneObject, body, true); // the hero's second collider in the same step
        // The collider stands at y = 0.5, so the impact belongs at 1.5, wherever the burger itself
        // is. Single fails if the second contact made another impact.
        Assert.Equal(new Vector3(70, 1.5f, 3), f.T.Scene.RootObjects.Single(o => o.Name == "Impact").Transform.Position);
        f.T.Step();
        Assert.False(b.SceneObject.Exists());
    }

    [Fact]
    public void Chicken_PerchesAboveTheHero_LowersGravity_ThenFliesOffAtTheActor()
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(30, 0, 30);
        var chickenObj = f.T.Create("Chicken").At(new Vector3(-30, 0, 0));
        var sound = chickenObj.AddComponent<AudioSource>();
        // Starts switched off so that the contact with the hero can be seen to switch it on.
        sound.Enabled = false;
        var chicken = chickenObj.AddComponent<ChickenMotor>();
        f.T.Step();
        Assert.Equal(new Vector3(0, -9.8f, 0), f.T.Host.Physics.Gravity);

        f.T.Scene.DispatchTrigger(chickenObj, ColliderOn(f, "HeroBody", "Player", new Vector3(60, 0, 0)), true);
        Assert.True(chicken.active);
        Assert.True(sound.Enabled);
        // Gravity belongs to the whole physics world, not to the chicken, and changes within the
        // contact call, before any step.
        Assert.Equal(new Vector3(0, -2f, 0), f.T.Host.Physics.Gravity);
        for (int i = 0; i < 30; i++)
        {
            // Moves the hero 0.1 units each frame, which is also how far the chicken may lag
            // behind in the check below.
            f.Hero.Transform.Position += new Vector3(0.1f, 0, 0);
            f.T.Step();
        }
        // Placed on every physics step: at most one frame behind a hero who moves in frame steps.
        Assert.True(Vector3.Distance(f.Hero.Transform.Position + new Vector3(0, 1.5f, 0), chickenObj.Transform.Position) <= 0.1f + 1e-4f);

        f.T.Scene.DispatchTrigger(chickenObj, ColliderOn(f, "Actor", "Actor", new Vector3(-60, 0, 0)), true);
        Assert.False(chicken.active);
        Assert.True(chicken.fly);
        Assert.False(sound.Enabled);
        Assert.Equal(new Vector3(0, -9.8f, 0), f.T.Host.Physics.Gravity);
        // Read after the actor's contact, so the climb is measured from where the chicken left its
        // perch.
        float y = chickenObj.Transform.Position.Y;
        f.T.Step(120);
        // Two units in 120 frames is an average climb of one unit per second, compared to one
        // decimal.
        Assert.Equal(y + 2f, chickenObj.Transform.Position.Y, 1);
    }

    [Fact]
    public void Chicken_MetByTheActorFirst_FliesAtOnce()
    {
        using var f = new EnemiesFixture();
        var chickenObj = f.T.Create("Chicken").At(new Vector3(-30, 0, 0));
        var chicken = chickenObj.AddComponent<ChickenMotor>();
        f.T.Step();
        // The hero has not touched the chicken yet, so it has to go straight to flying without
        // passing through the perched state.
        f.T.Scene.DispatchTrigger(chickenObj, ColliderOn(f, "Actor", "Actor", new Vector3(-60, 0, 0)), true);
        Assert.True(chicken.fly);
        Assert.False(chicken.active);
    }

    /// <summary>
    /// The parts of one rat set-up. The volume and the bait are objects of their own, so either can
    /// outlive the rat.
    /// </summary>
    internal sealed record Rat(RatMotor Motor, NavAgent Agent, AudioSource Squeak, RatMotorTrigger Volume, SceneObject Bait);

    internal static Rat MakeRat(EnemiesFixture f)
    {
        var obj = f.T.Create("Rat").At(new Vector3(10, 0, 10));
        var agent = obj.AddComponent<NavAgent>();
        // Differs from the 0 of a waiting rat and the 2 of a woken one, so both later checks prove
        // that the speed was set.
        agent.Speed = 3f;
        var squeak = obj.AddComponent<AudioSource>();
        squeak.Enabled = false;
        var bait = f.T.Create("Cheese").At(new Vector3(-20, 0, 5));
        bait.Tag = "Cheez";
        var rat = new RatMotor { cheez = bait };
        obj.AddComponent(rat);
        var volume = new RatMotorTrigger { rm = rat };
        f.T.Create("WakeUp").At(new Vector3(40, 0, 40)).AddComponent(volume);
        return new Rat(rat, agent, squeak, volume, bait);
    }

    [Fact]
    public void Rat_WaitsUntilTheVolumeWakesIt_Once_ThenRunsAtTheHero()
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(3, 0, 3);
        var r = MakeRat(f);
        f.T.Step();
        Assert.Equal(0f, r.Agent.Speed);
        // The destination is already the hero while the rat waits; zero speed is what holds it in
        // place.
        Assert.Equal(f.Hero.Transform.Position, r.Agent.Destination);

        var heroBody = ColliderOn(f, "HeroBody", "Player", new Vector3(60, 0, 60));
        // A collider with another tag must not wake the rat.
        f.T.Scene.DispatchTrigger(r.Volume.SceneObject, ColliderOn(f, "Box", "DBox", new Vector3(70, 0, 70)), true);
        Assert.False(r.Squeak.Enabled);
        f.T.Scene.DispatchTrigger(r.Volume.SceneObject, heroBody, true);
        Assert.True(r.Squeak.Enabled);
        Assert.Equal(2f, r.Agent.Speed);
        // A marker value: a second waking would put the speed back to 2, so finding 1 at the end
        // shows it happened once.
        r.Agent.Speed = 1f;
        f.T.Scene.DispatchTrigger(r.Volume.SceneObject, heroBody, true); // same frame, second collider
        f.T.Step();
        Assert.False(r.Volume.SceneObject.Exists());
        f.T.Scene.DispatchTrigger(r.Volume.SceneObject, heroBody, true); // gone: nothing happens
        Assert.Equal(1f, r.Agent.Speed);
    }

    [Fact]
    public void WakeUpVolume_AfterTheRatWasCaught_WakesNothingAndIsGone()
    {
        using var f = new EnemiesFixture();
        var r = MakeRat(f);
        f.T.Step();
        f.T.Host.Destroy(r.Motor.SceneObject); // caught by a trap before the hero came by
        f.T.Step();
        // The volume still refers to the destroyed rat here. The contact must not throw, and the
        // volume must still remove itself.
        f.T.Scene.DispatchTrigger(r.Volume.SceneObject, ColliderOn(f, "HeroBody", "Player", new Vector3(60, 0, 60)), true);
        f.T.Step();
        Assert.False(r.Volume.SceneObject.Exists());
    }

    [Fact]
    public void Rat_Lured_RunsToTheBait_EvenWithTheHeroCloser_AlsoWhenLuredBeforeWaking()
    {
        using var f = new EnemiesFixture();
        // One unit from the rat, while the bait is about 30 units away, so choosing by distance
        // would pick the hero.
        f.Hero.Transform.Position = new Vector3(11, 0, 10);
        var r = MakeRat(f);
        f.T.Step();
        r.Motor.CheezTarget();
        f.T.Step();
        Assert.Equal(r.Bait.Transform.Position, r.Agent.Destination);
        // Waking after the lure sets the speed to 2 but must leave the bait as the destination.
        r.Motor.SetSpeed();
        f.T.Step();
        Assert.Equal(r.Bait.Transform.Position, r.Agent.Destination);
        Assert.Equal(2f, r.Agent.Speed);
    }

    [Fact]
    public void MoveToPlayer_PutsTheActorWhereTheHeroStands()
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(4, 1, -7);
        var actor = f.T.Create("Actor").At(new Vector3(50, 0, 50));
        actor.Tag = "Actor";
        // The mover sits on an object of its own and is handed neither the actor nor the hero; it
        // has to find both by the end of the first step.
        f.T.Add<MoveToPlayer>("Mover");
        f.T.Step();
        Assert.Equal(new Vector3(4, 1, -7), actor.Transform.Position);
    }

    [Fact]
    public void BodyPiece_LightRandomMass_PlaysItsOnlyClip()
    {
        using var f = new EnemiesFixture();
        var clip = new SoundClip("crack", new SoundRecipe());
        // A large sample makes the random spread of the masses visible.
        for (int i = 0; i < 200; i++)
        {
            var obj = f.T.Create("Piece").At(new Vector3(i * 3, 0, 100));
            obj.AddComponent<RigidBody>();
            obj.AddComponent<AudioSource>();
            var piece = new BlowEnemy { ac = new[] { clip } };
            obj.AddComponent(piece);
        }
        f.T.Step();
        var pieces = f.T.Scene.RootObjects.Where(o => o.Name == "Piece").Select(o => o.GetComponent<RigidBody>()!.Mass).ToArray();
        Assert.All(pieces, m => Assert.InRange(m, 0.01f, 0.05f));
        // The permitted range is 0.04 wide. A spread above 0.03 shows that the masses are drawn
        // per piece and cover most of it.
        Assert.True(pieces.Max() - pieces.Min() > 0.03f);
        Assert.Equal(200, f.T.Host.Audio.CountPlayed("crack"));
    }

    [Fact]
    public void Chicken_WhilePerched_EverythingFallsAtTwo_ThenAtNinePointEightAgain()
    {
        using var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(30, 0, 30);
        var chickenObj = f.T.Create("Chicken").At(new Vector3(-30, 0, 0));
        chickenObj.AddComponent<ChickenMotor>();
        var crate = f.T.Create("Crate").At(new Vector3(0, 100, 0));
        var body = crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>();
        f.T.Step();
        f.T.Scene.DispatchTrigger(chickenObj, ColliderOn(f, "HeroBody", "Player", new Vector3(60, 0, 0)), true);
        // The crate has been falling since the first step, so the change in velocity is measured,
        // not the velocity itself.
        float v0 = body.Velocity.Y;
        f.T.Step(60);
        // One second at gravity 2 adds about 2 units per second downward. The subtraction is this
        // way round because the falling velocity is negative.
        Assert.InRange(v0 - body.Velocity.Y, 1.7f, 2.1f);
        f.T.Scene.DispatchTrigger(chickenObj, ColliderOn(f, "Actor", "Actor", new Vector3(-60, 0, 0)), true);
        v0 = body.Velocity.Y;
        f.T.Step(60);
        // The same crate gains about 9.8 in the next second, so the restored gravity reaches
        // bodies that are already falling.
        Assert.InRange(v0 - body.Velocity.Y, 8.5f, 9.9f);
    }
}
