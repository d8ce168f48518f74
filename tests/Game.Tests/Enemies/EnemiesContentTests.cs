/*
 * Loads the real game content into a headless host and checks that its enemy templates hold
 * together once they are placed in a scene. Loaded builds the level and Spawn puts copies of named
 * templates into it; each test then advances frames and reads components back from the copies. A
 * template's start hooks need a frame to run, so the tests step once before they look at or hit a
 * fresh enemy. The tests share no state: each loads its own fixture and disposes it.
 */
using Rankrunner.Game.Enemies;

namespace Rankrunner.Game.Tests;

/// <summary>The enemy, creature and companion templates of the game's content, loaded and played headless.</summary>
public class EnemiesContentTests
{
    /// <summary>
    /// Template names as the content registers them. Spawn looks them up by key, so a name the
    /// content lacks makes the first test throw.
    /// </summary>
    static readonly string[] Ours =
    {
        "Enemy", "EnemyDeadBody", "EnemyHit", "ToiletBoss", "ToiletBossDeadBody", "ToiletMark", "ToiletDrop",
        "FoodZombieBoss", "FoodZombieDeadBody", "Hamburger", "HamburgerImpact", "Chicken", "Rat", "RatWakeUp", "Cheese",
        "RatNest", "Actor", "Helper", "Smoke", "Pet", "EvilHead", "LaserMark", "WaypointWalker", "EnemyCoins",
    };

    /// <summary>
    /// The caller owns the returned fixture and must dispose it. The content is installed before
    /// the floor is made, so templates are available as soon as this returns.
    /// </summary>
    static EnemiesFixture Loaded()
    {
        var f = new EnemiesFixture();
        GameComponents.Loader(Path.Combine(AppContext.BaseDirectory, "content"))
            .Install(f.T.Host);
        // The box is centred at -0.5 and one unit thick, which puts its top at y = 0, the height
        // the tests spawn at.
        var floor = f.T.Create("Floor").At(new Vector3(0, -0.5f, 0));
        floor.AddComponent<BoxCollider>().Size = new Vector3(300, 1, 300);
        return f;
    }

    static SceneObject Spawn(EnemiesFixture f, string template, Vector3 at) =>
        f.T.Host.Instantiate(f.T.Host.Content.Templates[template], at, Quaternion.Identity);

    [Fact]
    public void EveryTemplate_ComesToLife_AndRunsWithoutFaults()
    {
        using var f = Loaded();
        f.Hero.Transform.Position = new Vector3(0, 0, -40);
        // Lays the templates out in rows of six, 12 units apart, to keep them from overlapping:
        // index 7 lands at x = -18, z = 12.
        for (int i = 0; i < Ours.Length; i++) Spawn(f, Ours[i], new Vector3(i % 6 * 12 - 30, 0, i / 6 * 12));
        // There is no assertion; the test fails when creating or stepping a template throws. 240
        // frames give timed behaviour a chance to run.
        f.T.Step(240);
    }

    [Fact]
    public void Enemy_IsBuiltToStrikeWithinTheBlowReach()
    {
        using var f = Loaded();
        f.Hero.Transform.Position = new Vector3(0, 0, -40);
        var enemy = Spawn(f, "Enemy", Vector3.Zero);
        f.T.Step();
        Assert.Equal("Enemy", enemy.Tag);
        var motor = enemy.GetComponent<EnemyMotor>()!;
        var agent = enemy.GetComponent<NavAgent>()!;
        Assert.True(enemy.GetComponent<RigidBody>()!.IsKinematic);
        // An agent that stopped farther out than the blow reaches would stand before the hero and
        // hit nothing.
        Assert.True(agent.StoppingDistance < EnemyMotor.BlowReach);
        Assert.NotNull(motor.iceCube);
        Assert.False(motor.iceCube!.ActiveSelf);
        // The ice block has to be this copy's own child. A reference left pointing at the template
        // would freeze the wrong object.
        Assert.Same(enemy, motor.iceCube.Transform.Parent!.SceneObject);
        Assert.True(enemy.GetComponent<Animator>()!.ParameterId("Attack") >= 0);
        var hp = enemy.GetComponent<EnemyHp>()!;
        Assert.False(hp.TextHp!.ActiveSelf);
        foreach (var boss in new[] { "ToiletBoss", "FoodZombieBoss" })
        {
            var b = Spawn(f, boss, new Vector3(30, 0, 0));
            Assert.True(b.GetComponent<EnemyMotor>()!.boss);
            Assert.True(b.GetComponent<NavAgent>()!.StoppingDistance < EnemyMotor.BlowReach);
            // Bosses are told from the plain enemy by the flag, a body scaled above 1.2 and more
            // health than the enemy spawned first.
            Assert.True(b.Transform.LocalScale.Y > 1.2f);
            Assert.True(b.GetComponent<EnemyHp>()!.hpEnemy > hp.hpEnemy);
        }
    }

    [Fact]
    public void Enemy_Dies_ItsBodyFliesApartInLightPieces_ThenIsGone()
    {
        using var f = Loaded();
        f.Hero.Transform.Position = new Vector3(0, 0, -40);
        var enemy = Spawn(f, "Enemy", new Vector3(3, 0, 3));
        f.T.Step();
        enemy.GetComponent<EnemyMotor>()!.DamageToEnemy(1000);
        f.T.Step();
        Assert.False(enemy.Exists());
        // Single also checks that one death leaves exactly one body.
        var body = f.T.Scene.RootObjects.Single(o => o.Name == "EnemyDeadBody");
        var pieces = body.Transform.Children.Select(c => c.SceneObject.GetComponent<RigidBody>()).Where(r => r is not null).ToArray();
        Assert.True(pieces.Length >= 6);
        Assert.All(pieces, p => Assert.InRange(p!.Mass, BlowEnemy.MinMass, BlowEnemy.MaxMass));
        // A piece may play either clip, so the two counts are added before they are compared with
        // the number of pieces.
        Assert.True(f.T.Host.Audio.CountPlayed("bone1") + f.T.Host.Audio.CountPlayed("bone2") >= pieces.Length);
        Assert.True(f.T.Host.Audio.CountPlayed("enemyHit") >= 1);
        // Each piece is thrown off by its own blast: within 8 frames most have flown a good way, where falling
        // alone would have moved them a few centimetres.
        var before = pieces.Select(p => p!.Transform.Position).ToArray();
        f.T.Step(8);
        // Integer division rounds the requirement down: of 7 pieces, 3 must have moved more than
        // 0.3 units.
        int thrown = pieces.Where((p, i) => Vector3.Distance(p!.Transform.Position, before[i]) > 0.3f).Count();
        Assert.True(thrown >= pieces.Length / 2, $"only {thrown} of {pieces.Length} pieces were thrown");
        f.T.Step(60 * 7);
        Assert.False(body.Exists());
    }

    [Fact]
    public void FoodZombie_SpitsHamburgersTheWayItFaces()
    {
        using var f = Loaded();
        f.Hero.Transform.Position = new Vector3(0, 0, -60);
        var boss = Spawn(f, "FoodZombieBoss", Vector3.Zero);
        f.T.Step();
        // Taken before the attack, because the boss may turn during the frames that follow.
        var facing = boss.Transform.Forward;
        boss.GetComponent<EnemyMotor>()!.FoodZombieAttack();
        var burger = f.T.Scene.RootObjects.Single(o => o.Name == "Hamburger");
        var start = burger.Transform.Position;
        f.T.Step(30);
        var moved = burger.Transform.Position - start;
        // A dot product above 0.99 between unit vectors allows about 8 degrees of deviation.
        Assert.True(Vector3.Dot(Vec.Normalized(moved), facing) > 0.99f);
    }
}
