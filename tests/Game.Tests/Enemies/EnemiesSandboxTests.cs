/*
 * Plays enemies, bosses and creatures from the shipped templates against the real hero in the
 * sandbox level, so the prefab settings, physics, animation clips and level controller are tested
 * together. Each test loads its own host, finds the hero and usually the controller by tag,
 * instantiates a template at an offset from the hero, and steps or runs until something happens.
 * Baselines for health and the enemy count are taken before the event under test. RunUntil limits
 * are in frames, 60 to the second, and leave room for timing that varies.
 */
using Rankrunner.Game.Enemies;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests;

/// <summary>The game's own enemy template in the game's sandbox level, with its real hero and controller.</summary>
public class EnemiesSandboxTests
{
    /// <summary>
    /// The caller owns the returned host and disposes it. A new one for each test also keeps
    /// changes such as the chicken's gravity from reaching the next test.
    /// </summary>
    static TestHost LoadSandbox()
    {
        var t = ShippedContent.Load("Sandbox");
        return t;
    }

    [Fact]
    public void Zombie_NoticesTheHero_ChasesAndStrikes_ThenDiesToTwoSwordHits_AndTheLevelCountsIt()
    {
        using var t = LoadSandbox();
        var gc = t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        var hero = t.Scene.FindWithTag("Player")!;
        // The offset puts the zombie about 4.47 units away, just inside the noticing distance of
        // 5, so it sees the hero without help.
        var enemy = t.Host.Instantiate(t.Host.Content.Templates["Enemy"], hero.Transform.Position + new Vector3(2, 0, 4f), Quaternion.Identity);
        var motor = enemy.GetComponent<EnemyMotor>()!;
        var hp = enemy.GetComponent<EnemyHp>()!;
        float health = gc.sliderHP!.Value;
        int count = gc.enemyCont;
        // The hero's sword volume hurts whatever walks into it, attack or not; where the zombie stops decides
        // whether it touches the volume, so it is kept alive until the sword hits below.
        float fullHp = hp.hpEnemy;
        hp.hpEnemy = 1e6f;

        t.Step(2);
        Assert.True(motor.agressiveMode);
        // Up to the hero, then one blow a second from the attack clip while the hero stands there.
        Assert.True(t.RunUntil(() => gc.sliderHP.Value < health, 600));
        Assert.Equal(health - motor.enemyDamage, gc.sliderHP.Value);
        Assert.True(Vector3.Distance(hero.Transform.Position, enemy.Transform.Position) < EnemyMotor.BlowReach);
        // 75 frames are 1.25 s, long enough for the second blow of a one-second rhythm and too
        // short for a third.
        t.Step(75);
        Assert.Equal(health - 2 * motor.enemyDamage, gc.sliderHP.Value);

        // The real health goes back in before the hits, since both the damage text and the number
        // of hits needed to kill depend on it.
        hp.hpEnemy = fullHp;
        motor.DamageToEnemy(50);
        Assert.Equal((fullHp - 50).ToString(System.Globalization.CultureInfo.InvariantCulture) + "\u2665", hp.textDamage!.Text);
        Assert.False(hp.alreadydead);
        // The second blow of 50 must kill and the first must not, so the test holds only while the
        // template's health is above 50 and no more than 100.
        motor.DamageToEnemy(50);
        t.Step();
        Assert.False(enemy.Exists());
        Assert.Equal(count - 1, gc.enemyCont);
        Assert.Single(t.Scene.RootObjects, o => o.Name == "EnemyDeadBody");
    }

    // Each enemy stops short of a hero who stands still, inside its blow reach and outside the hero's body, so it
    // strikes instead of shoving the hero along.
    [Theory]
    [InlineData("Enemy")]
    [InlineData("ToiletBoss")]
    [InlineData("FoodZombieBoss")]
    public void Enemy_StopsInReachOfAStandingHero_AndStrikesWithoutShovingIt(string template)
    {
        using var t = LoadSandbox();
        var gc = t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        var hero = t.Scene.FindWithTag("Player")!;
        var enemy = t.Host.Instantiate(t.Host.Content.Templates[template], hero.Transform.Position + new Vector3(0, 0, 4f), Quaternion.Identity);
        var motor = enemy.GetComponent<EnemyMotor>()!;
        var anim = enemy.GetComponent<Animator>()!;
        // One point a blow keeps the hero's loss small during the long stand, while a landed blow
        // still shows on the bar.
        motor.enemyDamage = 1;
        Assert.True(t.RunUntil(() => anim.GetBool("Attack"), 300));
        var stood = hero.Transform.Position;
        float health = gc.sliderHP!.Value;
        int attacking = 0;
        // The hero's place and health were read at the first attacking frame, so this second and a
        // half covers the time in contact. Up to nine frames without the attack flag are
        // tolerated.
        for (int i = 0; i < 90; i++)
        {
            t.Step();
            if (anim.GetBool("Attack")) attacking++;
        }
        // A shoved hero would be carried off at the enemy's walking speed; the blows alone rock it a little.
        Assert.True(Vector3.Distance(stood, hero.Transform.Position) < 0.2f, $"the hero was shoved {Vector3.Distance(stood, hero.Transform.Position)}");
        Assert.True(attacking > 80, $"attacking {attacking} of 90 frames");
        Assert.True(Vector3.Distance(hero.Transform.Position, enemy.Transform.Position) < EnemyMotor.BlowReach);
        // Each enemy's clip plays at its own drawn speed, so the first blow lands within two seconds, not on a set frame.
        Assert.True(gc.sliderHP.Value < health || t.RunUntil(() => gc.sliderHP.Value < health, 30), "no blow landed");
    }

    [Fact]
    public void Zombie_KnockedBack_FliesAndWalksBackToTheHero()
    {
        using var t = LoadSandbox();
        var hero = t.Scene.FindWithTag("Player")!;
        // The enemy stands on the hero's +z side, so being blown away from the hero shows as a
        // growing z.
        var enemy = t.Host.Instantiate(t.Host.Content.Templates["Enemy"], hero.Transform.Position + new Vector3(0, 0, 3), Quaternion.Identity);
        var motor = enemy.GetComponent<EnemyMotor>()!;
        t.Step(2);
        var before = enemy.Transform.Position;
        motor.WindSpell();
        t.Step(60);
        Assert.True(enemy.Transform.Position.Z > before.Z + 1.5f);
        // The agent is off while the enemy is knocked back, and it has to be on again before the
        // enemy can walk to the hero.
        Assert.True(t.RunUntil(() => enemy.GetComponent<NavAgent>()!.Enabled, 200));
        Assert.True(t.RunUntil(() => Vector3.Distance(hero.Transform.Position, enemy.Transform.Position) < 1.1f, 600));
    }

    [Fact]
    public void ToiletBoss_DropsItsLoadOnTheHerosSpot_WhichHurtsAHeroWhoStays()
    {
        using var t = LoadSandbox();
        var gc = t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        var hero = t.Scene.FindWithTag("Player")!;
        // At 30 units the boss does not notice the hero, so the damage measured below comes from
        // the dropped load and not from a blow.
        var boss = t.Host.Instantiate(t.Host.Content.Templates["ToiletBoss"], hero.Transform.Position + new Vector3(0, 0, 30), Quaternion.Identity);
        t.Step();
        float health = gc.sliderHP!.Value;
        boss.GetComponent<EnemyMotor>()!.ToiletBossAttack();
        var mark = t.Scene.RootObjects.Single(o => o.Name == "ToiletMark");
        Assert.Equal(hero.Transform.Position + new Vector3(0, 0.1f, 0), mark.Transform.Position);
        Assert.True(t.RunUntil(() => gc.sliderHP.Value < health, 240));
        Assert.Equal(health - 40, gc.sliderHP.Value);
        // Total time runs from the loading of the host, with one frame spent before the attack. A
        // free fall of 20 units at 9.8 takes about 2 s, which sits inside this window.
        Assert.InRange(t.Host.Time.TotalTime, 1.5, 3.0);
    }

    [Fact]
    public void Chicken_RidesOnTheRunningHero_UntilTheActor_ThenFliesOff()
    {
        using var t = LoadSandbox();
        var hero = t.Scene.FindWithTag("Player")!;
        var chicken = t.Host.Instantiate(t.Host.Content.Templates["Chicken"], hero.Transform.Position + new Vector3(0, 0, 2.5f), Quaternion.Identity);
        t.Host.Instantiate(t.Host.Content.Templates["Actor"], hero.Transform.Position + new Vector3(0, 0, 9f), Quaternion.Identity);
        var motor = chicken.GetComponent<ChickenMotor>()!;
        t.Step();
        t.Axes(0f, 1f);
        Assert.True(t.RunUntil(() => motor.active, 120));
        // Picking up the chicken weakens gravity for the whole physics world, not just for the
        // hero, and it has to be put back when the chicken leaves, as checked below.
        Assert.Equal(new Vector3(0, -2f, 0), t.Host.Physics.Gravity);
        Assert.True(chicken.GetComponent<AudioSource>()!.Enabled);
        t.Step(10);
        Assert.InRange(chicken.Transform.Position.Y - hero.Transform.Position.Y, 1.3f, 1.7f);
        Assert.True(t.RunUntil(() => motor.fly, 240));
        Assert.Equal(new Vector3(0, -9.8f, 0), t.Host.Physics.Gravity);
        float y = chicken.Transform.Position.Y;
        t.Step(60);
        // Sixty frames are one second, so the chicken climbs at about one unit a second.
        Assert.InRange(chicken.Transform.Position.Y - y, 0.9f, 1.1f);
    }

    // A hero who stops against the "Actor" (their bodies 0.75 apart), from the front or at a slant, brings the
    // chicken on its head into touch with it.
    [Theory]
    [InlineData(0f, 0.76f)]
    [InlineData(0.54f, 0.54f)]
    [InlineData(0f, 0.85f)]
    public void Chicken_OnAHeroStandingAgainstTheActor_MeetsIt(float sideways, float forward)
    {
        using var t = LoadSandbox();
        var hero = t.Scene.FindWithTag("Player")!;
        var chicken = t.Host.Instantiate(t.Host.Content.Templates["Chicken"], hero.Transform.Position + new Vector3(0, 0, 1.5f), Quaternion.Identity);
        var actor = t.Host.Instantiate(t.Host.Content.Templates["Actor"], hero.Transform.Position + new Vector3(0, 0, 5f), Quaternion.Identity);
        var motor = chicken.GetComponent<ChickenMotor>()!;
        t.Step();
        // The case's forward value serves twice: here as the strength of the stick while the hero
        // walks to the chicken, and later as its distance from the actor.
        t.Axes(0f, forward);
        Assert.True(t.RunUntil(() => motor.active, 240));
        t.Axes(0, 0);
        t.Step(30);
        // The hero is placed directly, so the gap is exact: 0.76 head on, about 0.76 again at the
        // slant (0.54 both ways), and 0.85, a tenth beyond touching bodies.
        hero.Transform.Position = actor.Transform.Position + new Vector3(sideways, 0, -forward);
        t.Step(30);
        Assert.True(motor.fly, $"hero {Vector3.Distance(hero.Transform.Position, actor.Transform.Position)} from the actor");
    }

    [Fact]
    public void LaserHead_WakesAsTheHeroWalksUnder_ThenBurnsAHeroWhoStandsWhereItAimed()
    {
        using var t = LoadSandbox();
        var gc = t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        var hero = t.Scene.FindWithTag("Player")!;
        var head = t.Host.Instantiate(t.Host.Content.Templates["EvilHead"], hero.Transform.Position + new Vector3(3, 4, 5), Quaternion.Identity);
        var look = head.GetComponent<EvilHeadLookAt>()!;
        t.Step(3);
        // The head is woken here by a real contact between the hero and its volume, with the hero
        // standing still at the offset given above.
        Assert.True(look.Enabled);
        float health = gc.sliderHP!.Value;
        Assert.True(t.RunUntil(() => look.active, 200));
        var mark = t.Scene.RootObjects.Single(o => o.Name == "LaserMark");
        Assert.True(Vector3.Distance(hero.Transform.Position + new Vector3(0, 0.2f, 0), mark.Transform.Position) < 0.01f);
        t.Step(150); // 2 s of aiming, then the beams
        Assert.Equal(health - 30, gc.sliderHP.Value); // both beams, once each
    }

    [Fact]
    public void Companion_FightsTheEnemyThatCameIntoItsVolume_WithoutMakingItChase_ThenComesBack()
    {
        using var t = LoadSandbox();
        var gc = t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        var hero = t.Scene.FindWithTag("Player")!;
        var at = hero.Transform.Position;
        var helper = t.Host.Instantiate(t.Host.Content.Templates["Helper"], at + new Vector3(0, 0, 6), Quaternion.Identity);
        // The enemy is 9.5 units from the hero, beyond its noticing distance, but only 3.5 from
        // the helper, so the helper is the one to meet it.
        var enemy = t.Host.Instantiate(t.Host.Content.Templates["Enemy"], at + new Vector3(0, 0, 9.5f), Quaternion.Identity);
        var motor = enemy.GetComponent<EnemyMotor>()!;
        var hp = enemy.GetComponent<EnemyHp>()!;
        int count = gc.enemyCont;
        t.Step(3);
        Assert.Same(enemy, helper.GetComponent<HelperScript>()!.target);
        Assert.True(t.RunUntil(() => hp.hpEnemy < 100f, 300));
        // A hit through the enemy's motor would have set this flag, so the helper's blows must
        // reach the health by another way.
        Assert.False(motor.agressiveMode);
        Assert.True(t.RunUntil(() => !enemy.Exists(), 600));
        Assert.Equal(count - 1, gc.enemyCont);
        // With its target gone the helper returns to the hero and stops about three units short,
        // and its attack flag has to be cleared by then.
        Assert.True(t.RunUntil(() => Vector3.Distance(hero.Transform.Position, helper.Transform.Position) < 3.1f, 600));
        Assert.False(helper.GetComponent<Animator>()!.GetBool("Attack"));
    }
}
