/*
 * Plays the shipped templates in a TestHost whose content library is the real one, so that
 * colliders, animations, sounds and scripts are tested together. A typical test takes a host from
 * Host, places templates with Spawn, adds a plain Walker as hero or enemy, moves bodies by writing
 * their positions, and steps until the outcome can be read from live objects, active flags,
 * animator states or sound counts. Templates that refer to each other are linked by hand after
 * spawning. The loaded library is shared by the tests here, while each host is built anew.
 */
using Rankrunner.Game.World;

namespace Rankrunner.Game.Tests;

/// <summary>The shipped templates and their animations, played under real physics.</summary>
public class WorldContentTests
{
    /// <summary>
    /// Loaded on first use and then kept for the whole class, so loading is paid for once. A test
    /// that changed a template in it would change it for the tests that run afterwards; change
    /// spawned objects instead.
    /// </summary>
    static readonly Lazy<ContentLibrary> Library = new(() =>
        GameComponents.Loader(Path.Combine(AppContext.BaseDirectory, "content")).LoadLibrary());

    /// <summary>
    /// The content has to be set before the first Spawn, which looks its template up in this host's
    /// library.
    /// </summary>
    static TestHost Host()
    {
        var t = new TestHost();
        t.Host.Content = Library.Value;
        return t;
    }

    static SceneObject Spawn(TestHost t, string template, Vector3 at = default) =>
        t.Host.Instantiate(t.Host.Content.Templates[template], at, Quaternion.Identity);

    /// <summary>The on-screen stick the hero reads, which a test pushes with <c>Axes</c>.</summary>
    static void Stick(TestHost t)
    {
        var stick = t.Create("Stick");
        stick.Tag = "Joystick";
        stick.AddComponent<Joystick>();
    }

    /// <summary>The stick, and a 50 m floor with its top at height 0.</summary>
    static void StickAndGround(TestHost t)
    {
        Stick(t);
        var ground = t.Create("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
        // The box is 1 high and centred on its object, so lowering it by half a unit brings its
        // top to height 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
    }

    /// <summary>A kinematic body tagged like the hero or an enemy, standing at a place.</summary>
    static SceneObject Walker(TestHost t, string name, string tag, Vector3 at)
    {
        var obj = t.Create(name);
        obj.Tag = tag;
        obj.Transform.Position = at;
        // Being kinematic, the body is neither pulled down by gravity nor pushed by contacts: it
        // moves only when a test or a script under test moves it.
        obj.AddComponent<RigidBody>().IsKinematic = true;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        // Half of the 1.8 height, so the capsule's lowest point is at the object's own position
        // and a walker placed at height 0 stands on the ground.
        capsule.Center = new Vector3(0, 0.9f, 0);
        return obj;
    }

    [Theory]
    [InlineData("Coin", "coin")]
    [InlineData("AmmoArrows", "pickup")]
    [InlineData("AmmoShells", "pickup")]
    [InlineData("AmmoRounds", "pickup")]
    public void Pickup_TakenByTheHero_PlaysItsSoundAndLeavesPlay(string template, string sound)
    {
        using var t = Host();
        var pickup = Spawn(t, template, new Vector3(0, 0, 5));
        var hero = Walker(t, "Hero", "Player", Vector3.Zero);
        t.Step(30);
        // The hero has been 5 units away until now, so the pickup must still be in play; this
        // shows that the later change comes from the hero's arrival.
        Assert.True(pickup.ActiveSelf);
        hero.Transform.Position = new Vector3(0, 0, 5);
        t.Step(60);
        // A taken pickup is switched off, not destroyed, so the test reads its active flag.
        Assert.False(pickup.ActiveSelf);
        Assert.Equal(1, t.Host.Audio.CountPlayed(sound));
    }

    [Fact]
    public void Pickup_IgnoresEnemies()
    {
        using var t = Host();
        var coin = Spawn(t, "Coin");
        Walker(t, "Goblin", "Enemy", Vector3.Zero);
        t.Step(60);
        Assert.True(coin.ActiveSelf);
    }

    [Fact]
    public void Chest_OpensOnce_ItsVolumeGoesAndTheChestStays()
    {
        using var t = Host();
        var chest = Spawn(t, "Chest");
        Walker(t, "Hero", "Player", new Vector3(0, 0, 0.9f));
        t.Step(60);
        Assert.True(chest.ActiveSelf);
        // The hero stands at the chest for all 60 steps. The switched-off volume goes with a
        // single opening, which the sound count below confirms.
        Assert.False(chest.Transform.Find("Volume")!.SceneObject.ActiveSelf);
        Assert.True(chest.Transform.Find("Glint")!.SceneObject.ActiveSelf);
        Assert.Equal(1, t.Host.Audio.CountPlayed("chestOpen"));
    }

    [Fact]
    public void Bomb_BurstsWhenItsFuseRunsOut_AndTheBlastClearsItself()
    {
        using var t = Host();
        var hero = t.Create("Hero");
        // This hero is only a tagged object without a collider, so the bomb cannot strike it.
        hero.Tag = "Player";
        var ground = t.Create("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var bomb = Spawn(t, "Bomb", new Vector3(0, 1, 1));
        var crate = Spawn(t, "Crate", new Vector3(0, 0, 12));
        // The fuse has to outlast these 60 steps and then run out within the next 120, which
        // bounds it from both sides.
        t.Step(60);
        Assert.True(bomb.Exists());
        Assert.True(t.RunUntil(() => !bomb.Exists(), 120));
        Assert.Equal(1, t.CountAlive("BombExplosion"));
        Assert.Equal(1, t.Host.Audio.CountPlayed("explosion"));
        Assert.True(t.RunUntil(() => t.CountAlive("BombExplosion") == 0, 120));
        // Landing and bursting a few units ahead, well short of the crate, the blast leaves it whole.
        Assert.True(crate.Exists());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-120f)]
    public void Bomb_ThrownFromTheShippedHerosShootPoint_LandsAndBurstsAFewUnitsAhead(float heroYaw)
    {
        using var t = Host();
        var ground = t.Create("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var hero = Spawn(t, "Hero");
        hero.Transform.Rotation = Rotation3.Euler(0, heroYaw, 0);
        t.Step(10);
        // As the bomb's skill button throws it: at the shoot point, unturned.
        var point = hero.Transform.Find("ShootPoint")!.Position;
        var bomb = Spawn(t, "Bomb", point);
        float top = 0f;
        Vector3 last = point;
        // Each pass notes the position before stepping, so last holds where the bomb lay just
        // before the step that removed it. The ten-second limit ends the loop if the bomb never
        // bursts.
        while (bomb.Exists() && t.Host.Time.TotalTime < 10)
        {
            last = bomb.Transform.Position;
            top = MathF.Max(top, last.Y);
            t.Step();
        }
        // Its push of 50 over its weight is a lob of a couple of units, not a rocket.
        Assert.InRange(top, 1.1f, 3f);
        Assert.InRange(last.Y, 0.2f, 0.5f);
        var ahead = new Vector3(last.X - hero.Transform.Position.X, 0, last.Z - hero.Transform.Position.Z);
        // The dot product measures the distance along the hero's own facing, so one range serves
        // both yaws. At -120 degrees a bomb that flew 5 units along the world's Z instead would
        // score 5 * cos(120), or -2.5, and fail.
        Assert.InRange(Vector3.Dot(ahead, hero.Transform.Forward), 3.5f, 7f);
        Assert.Equal(1, t.CountAlive("BombExplosion"));
    }

    [Fact]
    public void BombBlast_BreaksACrateInside_IntoDebrisThatClearsItself()
    {
        using var t = Host();
        var crate = Spawn(t, "Crate", new Vector3(2, 0, 0));
        // The blast is spawned directly, without a bomb or a fuse, 2 units to the side of the
        // crate and so within its reach.
        Spawn(t, "BombExplosion", new Vector3(0, 1, 0));
        t.Step(5);
        Assert.False(crate.Exists());
        Assert.Equal(1, t.CountAlive("CrateDebris"));
        Assert.Equal(1, t.Host.Audio.CountPlayed("boxBreak"));
        Assert.True(t.RunUntil(() => t.CountAlive("CrateDebris") == 0, 120));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void Arrow_NeverSlipsThroughAThinFence_WhereverAFrameLeavesIt(int framesPerSecond)
    {
        // Fences are a fifth of a unit thick; an arrow covers 22 / fps units a frame.
        float travel = 22f / framesPerSecond;
        for (int i = 0; i < 12; i++)
        {
            using var t = Host();
            // An arrow covers about 0.73 units a frame at 30 frames a second and 0.37 at 60, both
            // more than the fence's 0.2, so it could pass from one side to the other between
            // frames. Moving the fence by twelfths of that distance, about 0.06 at the lower rate,
            // tries it at positions all along the gap.
            float at = 5f + travel * i / 12f;
            Spawn(t, "Fence", new Vector3(0, 0, at));
            t.Step(2);
            var arrow = Spawn(t, "Arrow", new Vector3(0, 0.6f, 0));
            // One second of flight: well within its two seconds of life, so only the fence can have stopped it.
            t.Step(framesPerSecond, 1f / framesPerSecond);
            Assert.False(arrow.Exists(), $"an arrow flew through the fence at {at}");
        }
    }

    [Fact]
    public void Turret_ShootsArrowsAtAnEnemyInRange_AndStopsWhenItLeaves()
    {
        using var t = Host();
        var turret = Spawn(t, "ArrowTurret", new Vector3(0, 1, 0));
        // Thirty units away is out of range, so no arrow may appear until the enemy is moved to 6
        // units.
        var enemy = Walker(t, "Goblin", "Enemy", new Vector3(0, 0, 30));
        t.Step(90);
        Assert.Equal(0, t.CountAlive("Arrow"));

        enemy.Transform.Position = new Vector3(6, 0, 0);
        t.Step(90);
        // Every arrow carries its twang; they fly into the enemy and are gone again at once.
        int shots = t.Host.Audio.CountPlayed("arrowShot");
        Assert.True(shots >= 1);
        // The enemy is straight along positive X, and a forward X above 0.9 means the turret faces
        // within about 26 degrees of it.
        Assert.True(turret.Transform.Forward.X > 0.9f);

        enemy.Transform.Position = new Vector3(0, 0, 30);
        t.Step(5);
        Assert.False(turret.GetComponent<Animator>()!.GetBool("Attack"));
        // The count is taken after the five steps in which the turret notices that the enemy left,
        // so a shot from those steps is not mistaken for one fired later.
        int afterLeaving = t.Host.Audio.CountPlayed("arrowShot");
        t.Step(120);
        Assert.Equal(afterLeaving, t.Host.Audio.CountPlayed("arrowShot"));
    }

    [Fact]
    public void Turret_AnEnemyKilledInRange_StaysAtTheFrontUntilTheNextFrame_ThenTheNextIsFaced()
    {
        using var t = Host();
        var turret = Spawn(t, "ArrowTurret", new Vector3(0, 1, 0)).GetComponent<TrapArcher>()!;
        var first = Walker(t, "Goblin", "Enemy", new Vector3(0, 0, 5));
        // Stepping between the two arrivals fixes their order: the goblin enters first and is at
        // the front of the list, with the orc behind it.
        t.Step(3);
        var second = Walker(t, "Orc", "Enemy", new Vector3(5, 0, 0));
        t.Step(3);
        Assert.Equal(new[] { first, second }, turret.SpawnedEnemies);

        // Killed where it stands: the physics reports it gone from the volume, but a death is no walk out.
        t.Host.Destroy(first);
        t.Step();
        // The goblin is still listed after the step that carries out its destruction and is gone
        // after the next one. One step later the turret must face the orc, which stands along
        // positive X.
        Assert.Equal(2, turret.SpawnedEnemies.Count);
        t.Step();
        Assert.Equal(new[] { second }, turret.SpawnedEnemies);
        t.Step();
        Assert.True(turret.Transform.Forward.X > 0.9f, turret.Transform.Forward.ToString());
    }

    [Fact]
    public void GrabTrap_HoldsTheHeroAndLiftsIt()
    {
        using var t = Host();
        Spawn(t, "GrabTrap");
        var hero = Walker(t, "Hero", "Player", new Vector3(0, 0, 0.3f));
        t.Step(90);
        // The trap turns off gravity for the whole physics world, not just for the body it holds.
        Assert.Equal(Vector3.Zero, t.Host.Physics.Gravity);
        Assert.True(hero.Transform.Position.Y > 1f, hero.Transform.Position.ToString());
        Assert.Equal(1, t.Host.Audio.CountPlayed("trapSnap"));

        // Its box is off after the first catch: a second body walks through and the hero stays held.
        var trap = t.FindAlive("GrabTrap")!.GetComponent<TrapBornakl>()!;
        // The actor appears far from the trap and is moved onto it only after the catch, so it
        // tests whether a second body could take the hero's place.
        var actor = Spawn(t, "Actor", new Vector3(0, 0, 6));
        t.Step(5);
        actor.Transform.Position = Vector3.Zero;
        t.Step(30);
        Assert.Same(hero, trap.player);
        // The positions must match exactly: a held hero is kept on the pick point itself, wherever
        // the animation has carried it.
        Assert.Equal(trap.pickPoint!.Transform.Position, hero.Transform.Position);
    }

    [Fact]
    public void RatTrap_BaitedThenWalkedInto_SnapsAndLeavesADeadRat()
    {
        using var t = Host();
        var trap = Spawn(t, "RatTrap");
        // The actor waits 10 units away so that the trap can be baited first; it is moved in only
        // once the bait shows.
        var actor = Spawn(t, "Actor", new Vector3(0, 0, 10));
        t.Step(10);
        // The trap's own bait model stays hidden until a loose piece of cheese enters, which is
        // used up as the model appears.
        Assert.False(trap.Transform.Find("Bait")!.SceneObject.ActiveSelf);
        var bait = Spawn(t, "Cheese", new Vector3(0, 0, 0.2f));
        t.Step(5);
        Assert.False(bait.Exists());
        Assert.True(trap.Transform.Find("Bait")!.SceneObject.ActiveSelf);

        // A second collider on the actor: both enter together, and it is still one catch.
        var staff = actor.AddComponent<SphereCollider>();
        staff.Radius = 0.3f;
        staff.Center = new Vector3(0, 0.3f, 0.2f);
        actor.Transform.Position = new Vector3(0, 0, 0.3f);
        t.Step(20);
        Assert.False(actor.Exists());
        Assert.Equal(1, t.CountAlive("DeadRat"));
        Assert.Equal("Trap", trap.GetComponent<Animator>()!.CurrentState);
        Assert.Equal(1, t.Host.Audio.CountPlayed("trapSnap"));
    }

    [Fact]
    public void Cheese_PushedByTheRunningHeroIntoTheRatTrap_ArmsIt()
    {
        using var t = Host();
        StickAndGround(t);
        var trap = Spawn(t, "RatTrap");
        // The trap at 0, the cheese at 2.5 and the hero at 4.5 stand in one line, so running
        // towards negative Z makes the hero push the cheese into the trap.
        var cheese = Spawn(t, "Cheese", new Vector3(0, 0, 2.5f));
        Spawn(t, "Hero", new Vector3(0, 0, 4.5f));
        t.Step(30);
        // The cheese has had 30 steps to settle by itself; if it were gone already, the push below
        // would prove nothing.
        Assert.True(cheese.Exists());

        // The bait is a loose body: the hero shoves it along the floor and into the trap.
        t.Axes(0f, -1f);
        Assert.True(t.RunUntil(() => !cheese.Exists(), 240), $"the cheese stopped at {cheese.Transform.Position}");
        Assert.True(trap.Transform.Find("Bait")!.SceneObject.ActiveSelf);
        Assert.True(trap.GetComponent<TrapRat>()!.actor);
    }

    [Fact]
    public void RatNest_ItsBaitInTheTrap_LuresItsRat()
    {
        using var t = Host();
        var trap = Spawn(t, "RatTrap").GetComponent<TrapRat>()!;
        // The nest's bait lies 5 to the right of and 3 ahead of the nest: right in the trap.
        var nest = Spawn(t, "RatNest", new Vector3(-5, 0, -3));
        var rat = nest.Transform.Find("Rat")!.SceneObject.GetComponent<Enemies.RatMotor>()!;
        var bait = rat.cheez!;
        // The nest and the trap are separate templates, so the trap learns which rat to lure only
        // here, before the first step lets the bait touch it.
        trap.rm = rat;
        t.Step(5);
        Assert.False(bait.Exists());
        Assert.True(trap.actor);
        // The rat is sent after the very bait object that has just been destroyed. The comparison
        // is by reference, so it holds for a destroyed object too.
        Assert.Same(bait, rat.targetPlayer);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(135f)]
    public void SniperView_OfTheShippedHero_ShootsPastItsOwnBodyAtTheTarget(float heroYaw)
    {
        using var t = Host();
        var gcObj = t.Create("GameController");
        gcObj.Tag = "GameController";
        gcObj.AddComponent<Level.GameController>().ammoCount = new[] { 0, 0, 0, 2 };
        var hero = Spawn(t, "Hero");
        hero.Transform.Rotation = Rotation3.Euler(0, heroYaw, 0);
        Spawn(t, "MainCamera");
        var target = t.Body("Target", "AimPoint");
        target.Size = new Vector3(1, 1, 1);
        var reaction = target.SceneObject.Animator();
        // The animator starts disabled so that its being enabled can serve as the sign of a hit.
        reaction.Enabled = false;
        t.Step(2);
        var pm = hero.GetComponent<Hero.PlayerMotor>()!;
        // The attack type is one higher than the weapon's index in ammoCount: type 4 uses entry 3,
        // which starts at 2 and must read 1 after one shot.
        pm.typeAttack = 4;
        pm.AwpCam();
        var eye = hero.Transform.Find("AwpView")!;
        // The target is placed only after the sniper view is on, 30 units along the eye's own
        // forward direction, so any part of the hero's body in the way would take the shot
        // instead.
        target.Transform.Position = eye.Position + eye.Forward * 30f;
        t.Step(2);

        pm.AwpShoot();
        Assert.True(reaction.Enabled);
        Assert.Equal(1, pm.gc!.ammoCount[3]);
    }

    [Fact]
    public void CodeLock_ShowsItsKeypadToTheHero_AndTheRightCodeLiftsTheDoor()
    {
        using var t = Host();
        var lockObj = Spawn(t, "CodeLock");
        var leaf = lockObj.Transform.Find("Door/Leaf")!;
        var keypad = lockObj.Transform.Find("Keypad")!.SceneObject;
        Walker(t, "Hero", "Player", new Vector3(0, 0, -1.8f));
        t.Step(5);
        Assert.True(keypad.ActiveSelf);

        // Each tap gets its own step, so the keys are handled one at a time and in this order.
        foreach (var key in new[] { "Key9", "Key1", "Key2", "Key3", "Key4" })
        {
            t.Host.Ui.QueueTap(keypad.Transform.Find(key)!.SceneObject.GetComponent<UiButton>()!);
            t.Step();
        }
        // "9123" was wrong and as long as the code; "4" wiped it with the beep.
        Assert.Equal(1, t.Host.Audio.CountPlayed("errorBeep"));
        // The right code has to start from an empty entry. If the 4 had been kept, the entry would
        // begin 4123 and a second beep would follow.
        foreach (var key in new[] { "Key1", "Key2", "Key3", "Key4" })
        {
            t.Host.Ui.QueueTap(keypad.Transform.Find(key)!.SceneObject.GetComponent<UiButton>()!);
            t.Step();
        }
        Assert.False(keypad.Exists());
        t.Step(120);
        Assert.True(leaf.Position.Y > 4f);
        Assert.Equal(1, t.Host.Audio.CountPlayed("doorOpen"));
    }

    [Fact]
    public void SecretKey_RevealsTheSecretBehindTheWall()
    {
        using var t = Host();
        var key = Spawn(t, "SecretKey");
        var wall = Spawn(t, "SecretWall", new Vector3(0, 0, 5));
        var script = key.GetComponent<SecretKey>()!;
        // The key and the wall are spawned separately, so the key's links to the wall, the rubble
        // and the secret are set by hand. This has to come before the steps below, because the
        // hero starts on top of the key.
        script.wall = wall.Transform.Find("Wall")!.SceneObject;
        script.wallUnhide = wall.Transform.Find("Rubble")!.SceneObject;
        script.secretAnim = wall.Transform.Find("Secret")!.SceneObject.GetComponent<Animator>();
        Walker(t, "Hero", "Player", Vector3.Zero);
        t.Step(150);
        Assert.False(script.wall.ActiveSelf);
        Assert.True(script.wallUnhide.ActiveSelf);
        Assert.Equal("Shine", script.secretAnim!.CurrentState);
        Assert.Equal(1, t.Host.Audio.CountPlayed("secret"));
    }

    [Fact]
    public void Ladder_LiftsTheHeroWhileTheStickIsPushed()
    {
        using var t = Host();
        Stick(t);
        Spawn(t, "Ladder");
        var hero = Walker(t, "Hero", "Player", new Vector3(0, 0.1f, 0));
        t.Step(5);
        t.Axes(0f, 1f);
        t.Step(30);
        Assert.True(hero.Transform.Position.Y > 2f, hero.Transform.Position.ToString());
        // Past the top of the volume the lift stops.
        t.Step(120);
        // The stick is still pushed, so only leaving the volume can have ended the climb; the
        // walker is kinematic and does not fall back.
        Assert.InRange(hero.Transform.Position.Y, 5f, 6.5f);
    }

    [Fact]
    public void RunningHero_ClimbsTheLadderAgainstItsBoard_AndGetsOverTheTop()
    {
        using var t = Host();
        StickAndGround(t);
        var hero = Spawn(t, "Hero", new Vector3(0, 0, -3));
        Spawn(t, "Ladder");
        t.Step(30);
        t.Axes(0f, 1f);
        float top = 0f;
        for (int i = 0; i < 180; i++)
        {
            t.Step();
            // The highest point is tracked at each step because the hero comes down again behind
            // the ladder, and its final height would not show the climb.
            top = MathF.Max(top, hero.Transform.Position.Y);
        }
        Assert.InRange(top, 5.5f, 7f);
        Assert.True(hero.Transform.Position.Z > 1f, "over the board and on");
    }

    [Fact]
    public void CarWash_StartsOnTheHero_AndCountsOneWash()
    {
        using var t = Host();
        var wash = Spawn(t, "CarWash");
        Walker(t, "Hero", "Player", new Vector3(0, 0, -2));
        t.Step(5);
        Assert.True(wash.GetComponent<Animator>()!.Enabled);
        Assert.True(t.RunUntil(() => t.CountAlive("CleanCar") == 1, 240));
        // The hero keeps standing in the wash for another 240 steps, so a wash that restarted
        // without a new entry would show up as a second car.
        t.Step(240);
        Assert.Equal(1, t.CountAlive("CleanCar"));
    }
}
