using Rankrunner.Game.Enemies;
using Rankrunner.Game.Level;
using Rankrunner.Game.World;

namespace Rankrunner.Game.Tests;

/// <summary>
/// The sandbox's test yard, beside the path: one of each piece, each reached and tried the way a player would
/// (walked into, shoved, tapped), and nothing of it reaching the path where the level's own play happens.
/// </summary>
public class SandboxTestBedTests
{
    static TestHost LoadSandbox()
    {
        var t = ShippedContent.Load("Sandbox");
        return t;
    }

    static GameController Gc(TestHost t) => t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
    static SceneObject Hero(TestHost t) => t.Scene.FindWithTag("Player")!;

    /// <summary>The root object of that name nearest to x along the yard (several pieces share a template).</summary>
    static SceneObject At(TestHost t, string name, float x) =>
        t.Scene.RootObjects.Where(o => o.Name == name && !o.IsDestroyed).MinBy(o => MathF.Abs(o.Transform.Position.X - x))
        ?? throw new Xunit.Sdk.XunitException($"no '{name}' in the sandbox");

    static bool Spawned(TestHost t, string name) => t.Scene.RootObjects.Any(o => o.Name == name && !o.IsDestroyed);

    /// <summary>The hero put just short of a spot and walked onto it, so its volumes see it arrive.</summary>
    static void WalkOnto(TestHost t, Vector3 spot)
    {
        var hero = Hero(t);
        hero.Transform.Position = spot - new Vector3(0f, 0f, 2.5f);
        t.Step(3);
        hero.Transform.Position = spot;
        t.Step(3);
    }

    [Fact]
    public void TheYard_LeavesThePathAlone_WhileTheHeroStaysOnIt()
    {
        using var t = LoadSandbox();
        var gc = Gc(t);
        Assert.Equal(4, gc.enemyScore);
        t.Step(1200);

        // Nothing woke: the bosses and the pet wait, gravity is the level's, the laser head sleeps.
        Assert.Equal(new Vector3(0f, -9.8f, 0f), t.Host.Physics.Gravity);
        Assert.False(At(t, "ToiletBoss", 114).ActiveSelf);
        Assert.False(At(t, "FoodZombieBoss", 136).ActiveSelf);
        Assert.False(At(t, "Pet", 44).ActiveSelf);
        Assert.False(At(t, "EvilHead", 58).GetComponent<EvilHeadLookAt>()!.Enabled);
        Assert.Equal(4, gc.enemyCont);
        Assert.False(gc.finishDoor!.Enabled);
        // Wanderers pick their points on area 0 only: none lie in the yard, so the path's zombies never stray into
        // it, while the arena at its end has its own for the bosses.
        foreach (var x in new[] { 14f, 40f, 70f, 95f })
            Assert.False(t.Host.Navigation.SamplePosition(new Vector3(x, 0, 2), 1.5f, EnemyMotor.WanderAreaMask, out _), $"a wander point in the yard at x {x}");
        Assert.True(t.Host.Navigation.SamplePosition(new Vector3(125, 0, 6), 0.5f, EnemyMotor.WanderAreaMask, out _), "no wander point in the arena");
    }

    // Walk into a piece, see what it does.
    [Theory]
    [InlineData("SoundVolume")]
    [InlineData("ShowVolume")]
    [InlineData("TargetVolume")]
    [InlineData("SecretKey")]
    [InlineData("CarWash")]
    [InlineData("ArenaGate")]
    [InlineData("LaserHead")]
    [InlineData("Chicken")]
    [InlineData("GrabTrap")]
    public void WalkingIntoAPiece_SetsItOff(string piece)
    {
        using var t = LoadSandbox();
        var gc = Gc(t);
        switch (piece)
        {
            case "SoundVolume":
            {
                var speaker = At(t, "SoundVolume", 25).Transform.Find("Speaker")!.SceneObject.GetComponent<AudioSource>()!;
                WalkOnto(t, new Vector3(25, 0, 0));
                Assert.True(speaker.Enabled);
                break;
            }
            case "ShowVolume":
            {
                var barrier = At(t, "Barrier", 42);
                WalkOnto(t, new Vector3(42, 0, 0));
                t.Step();
                Assert.True(At(t, "Reward", 42).ActiveSelf);
                Assert.True(At(t, "Pet", 44).ActiveSelf);
                Assert.True(barrier.IsDestroyed, "the clearer shown by the volume took the barrier away");
                Assert.True(t.RunUntil(() => Vector3.Distance(At(t, "Pet", 44).Transform.Position, Hero(t).Transform.Position) < 2.5f, 300));
                break;
            }
            case "TargetVolume":
            {
                float health = gc.sliderHP!.Value;
                WalkOnto(t, new Vector3(50, 0, 0));
                Assert.True(t.RunUntil(() => Spawned(t, "Hamburger"), 60), "the knocked target spawned no hamburger");
                // Thrown from the target at the path, it hits a hero who waits there.
                Assert.True(t.RunUntil(() => gc.sliderHP.Value < health, 120), "the hamburger missed the hero");
                Assert.Equal(health - HamburgerMotor.HamburgerDamage, gc.sliderHP.Value);
                break;
            }
            case "SecretKey":
            {
                var wall = At(t, "SecretWall", 38);
                WalkOnto(t, new Vector3(35, 0, 2.5f));
                Assert.True(t.RunUntil(() => !wall.Transform.Find("Wall")!.SceneObject.ActiveSelf, 300), "the key never opened its wall");
                Assert.True(wall.Transform.Find("Rubble")!.SceneObject.ActiveSelf);
                break;
            }
            case "CarWash":
            {
                WalkOnto(t, new Vector3(65, 0, 4.5f));
                Assert.True(t.RunUntil(() => Spawned(t, "CleanCar"), 240), "the wash never let a clean car out");
                // The clean car counts as a defeated enemy.
                Assert.Equal(3, gc.enemyCont);
                break;
            }
            case "ArenaGate":
            {
                var toilet = At(t, "ToiletBoss", 114);
                var food = At(t, "FoodZombieBoss", 136);
                var view = t.Scene.Find("ArenaView")!;
                WalkOnto(t, new Vector3(101, 0, 6));
                Assert.True(toilet.ActiveSelf && food.ActiveSelf && At(t, "Helper", 104).ActiveSelf);
                Assert.True(view.ActiveSelf, "the arena's view from above");
                Assert.Equal(4, gc.enemyScore);
                // Far apart, each boss wanders its end of the arena until the hero comes close.
                Assert.True(Vector3.Distance(toilet.Transform.Position, food.Transform.Position) > 15f);
                Hero(t).Transform.Position = new Vector3(96, 0, 0);
                t.Step(3);
                Assert.False(view.ActiveSelf, "out of the arena the follow camera is back");
                break;
            }
            case "LaserHead":
            {
                var look = At(t, "EvilHead", 58).GetComponent<EvilHeadLookAt>()!;
                WalkOnto(t, new Vector3(58, 0, 13));
                Assert.True(look.Enabled, "walking under the head wakes it");
                break;
            }
            case "Chicken":
            {
                var chicken = At(t, "Chicken", 71).GetComponent<ChickenMotor>()!;
                WalkOnto(t, new Vector3(71, 0, 2));
                Assert.True(chicken.active);
                Assert.Equal(ChickenMotor.ChickenGravity, t.Host.Physics.Gravity);
                // On to the actor beside it, which sends the chicken off and brings the level's gravity back.
                Hero(t).Transform.Position = At(t, "Actor", 75).Transform.Position - new Vector3(0.8f, 0, 0);
                Assert.True(t.RunUntil(() => chicken.fly, 60), "the chicken never met the actor");
                Assert.Equal(ChickenMotor.NormalGravity, t.Host.Physics.Gravity);
                break;
            }
            case "GrabTrap":
            {
                var trap = At(t, "GrabTrap", 79).GetComponent<TrapBornakl>()!;
                WalkOnto(t, new Vector3(79, 0, 4));
                Assert.True(trap.active);
                Assert.False(Hero(t).GetComponent<Hero.PlayerMotor>()!.Enabled);
                Assert.Equal(Vector3.Zero, t.Host.Physics.Gravity);
                break;
            }
        }
    }

    // The yard's damage volumes and death areas, each on ground the hero walks.
    [Theory]
    [InlineData(83f, 4f, 25)]     // spikes
    [InlineData(86.5f, 4f, 15)]   // fire vent
    [InlineData(28f, 18f, 1000)]  // death water
    [InlineData(43f, 18f, 1000)]  // death lava
    public void WalkingOntoAHurtingPiece_CostsItsDamage(float x, float z, int damage)
    {
        using var t = LoadSandbox();
        var gc = Gc(t);
        float health = gc.sliderHP!.Value;
        WalkOnto(t, new Vector3(x, 0, z));
        Assert.Equal(Math.Max(0f, health - damage), gc.sliderHP.Value);
        Assert.Equal(damage >= health, gc.deadScreen!.ActiveSelf);
    }

    [Fact]
    public void TheSandboxsFoes_RankTheHeroToHacker_WhoseThirdSkillButtonCallsTheCompanion()
    {
        using var t = LoadSandbox();
        var gc = Gc(t);
        foreach (var z in t.Scene.FindAllWithTag("Enemy")) z.GetComponent<EnemyMotor>()!.DamageToEnemy(1000);
        t.Step();
        Assert.Equal(1, gc.plimlvl);

        WalkOnto(t, new Vector3(101, 0, 6));
        At(t, "ToiletBoss", 114).GetComponent<EnemyMotor>()!.DamageToEnemy(5000);
        t.Step();
        Assert.Equal(2, gc.plimlvl);
        Assert.True(gc.skill3!.active);
        var button = t.Button("Skill3");
        Assert.True(t.RunUntil(() => button.Interactable, 700), "the third skill never recharged");
        int helpers = t.Scene.RootObjects.Count(o => o.Name == "Helper" && o.ActiveSelf);
        t.Tap("Skill3");
        t.Step(2);
        Assert.Equal(helpers + 1, t.Scene.RootObjects.Count(o => o.Name == "Helper" && o.ActiveSelf));
    }

    [Fact]
    public void TheCodeOnTheSign_OpensTheCodeLock_FromItsKeypad()
    {
        using var t = LoadSandbox();
        var sign = At(t, "Sign", 30);
        Assert.Equal("CODE 2580", sign.GetComponent<Text3D>()!.Text);
        var keypad = t.Scene.Find("CodeLock/Keypad")!;
        var door = t.Scene.Find("CodeLock/Door")!.GetComponent<Animator>()!;
        Assert.False(keypad.ActiveSelf);

        WalkOnto(t, new Vector3(30, 0, 4.2f));
        Assert.True(keypad.ActiveSelf, "the approach shows the keypad");
        foreach (var key in new[] { "Key2", "Key5", "Key8", "Key0" })
        {
            t.Tap(key);
            t.Step();
        }
        Assert.True(door.Enabled, "the code on the sign opened the door");
    }

    [Fact]
    public void TheTurretControls_WreckTheTurret_RemoveTheBarrel_AndClose()
    {
        using var t = LoadSandbox();
        var barrel = At(t, "Barrel", 106);
        var controls = t.Scene.Find("TurretControls")!;
        WalkOnto(t, new Vector3(104, 0, 10));
        Assert.True(controls.ActiveSelf);

        t.Tap("WreckTurret");
        t.Step(2);
        Assert.True(Spawned(t, "TurretWreck"));
        Assert.False(Spawned(t, "ArrowTurret"));
        t.Tap("RemoveBarrel");
        t.Step(2);
        Assert.True(barrel.IsDestroyed);
        t.Tap("CloseControls");
        t.Step();
        Assert.False(controls.ActiveSelf);
    }

    [Fact]
    public void TheCheeseShovedIntoTheTrap_CatchesTheRatThatRunsAtTheHero()
    {
        using var t = LoadSandbox();
        var gc = Gc(t);
        var hero = Hero(t);
        var cheese = At(t, "Cheese", 90);
        var rat = At(t, "Rat", 90);
        float health = gc.sliderHP!.Value;

        // Along the path into the rat's wake-up volume, then up the yard behind the cheese.
        hero.Transform.Position = new Vector3(86, 0, -0.5f);
        t.Step(3);
        t.Axes(1f, 0f);
        Assert.True(t.RunUntil(() => hero.Transform.Position.X >= 89.9f, 120));
        t.Axes(0f, 1f);
        Assert.True(t.RunUntil(() => cheese.IsDestroyed, 240), $"the cheese never reached the trap (it is at {cheese.Transform.Position})");
        t.Axes(0f, 0f);

        Assert.True(t.RunUntil(() => rat.IsDestroyed, 600), $"the rat never ran into the trap (it is at {rat.Transform.Position})");
        Assert.True(Spawned(t, "DeadRat"));
        Assert.Equal(3, gc.enemyCont);
        Assert.Equal(health, gc.sliderHP.Value);
    }
}
