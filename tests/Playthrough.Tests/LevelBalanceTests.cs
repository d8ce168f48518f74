/*
 * Loads each shipped level and compares its live components with the balance.json in the test
 * output folder. The hero's two bars and run speed must equal their own keys, while an enemy
 * passes when any one kind explains its numbers. Comparisons are exact, with no tolerance.
 */
using System.Text.Json;
using Rankrunner.Game.Enemies;
using Rankrunner.Game.Hero;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests.Playthrough;

/// <summary>The levels take their tuning from balance.json: the hero's bars and speed, and every enemy as one of its kinds.</summary>
public class LevelBalanceTests
{
    /// <summary>
    /// Key prefixes: "weakEnemy" is joined with "Health", "Exp", "Damage" and "Speed", giving keys
    /// such as "weakEnemyHealth". GetProperty throws if a key it looks up is missing.
    /// </summary>
    static readonly string[] EnemyKinds = { "weakEnemy", "enemy", "toughEnemy", "toiletBoss", "foodZombieBoss" };

    [Theory]
    [MemberData(nameof(ShippedContent.Levels), MemberType = typeof(ShippedContent))]
    public void Level_IsTunedFromBalance(string level)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "balance.json")));
        var balance = doc.RootElement;
        float Value(string name) => balance.GetProperty(name).GetSingle();

        using var t = LevelPlaythroughTests.LoadLevel(level);
        var gc = t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        Assert.Equal(Value("heroHealth"), gc.sliderHP!.MaxValue);
        Assert.Equal(Value("rankExp"), gc.sliderExp!.MaxValue);
        Assert.Equal(Value("heroRunSpeed"), t.Scene.FindWithTag("Player")!.GetComponent<PlayerMotor>()!.moveForce);

        foreach (var enemy in t.Scene.FindAllWithTag("Enemy"))
        {
            // All four values must come from the same kind; one kind's health with another's speed
            // matches nothing.
            var hp = enemy.GetComponent<EnemyHp>()!;
            var motor = enemy.GetComponent<EnemyMotor>()!;
            // Health has already taken no hit: the level's own value is still there.
            bool matches = EnemyKinds.Any(k =>
                Value(k + "Health") == hp.hpEnemy && Value(k + "Exp") == hp.expReward &&
                Value(k + "Damage") == motor.enemyDamage && Value(k + "Speed") == motor.speed);
            Assert.True(matches, $"{level}: enemy at {enemy.Transform.Position} ({hp.hpEnemy} health, {hp.expReward} experience, " +
                                 $"{motor.enemyDamage} damage, speed {motor.speed}) is none of the kinds in balance.json");
        }
    }
}
