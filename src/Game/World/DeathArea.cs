/*
 * Turns an entry into one large hit, sent through the controller for the hero and through EnemyHp
 * for an enemy.
 */
using Rankrunner.Engine;
using Rankrunner.Game.Enemies;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.World;

/// <summary>Water, lava, a pit: deadly to the hero and to enemies alike.</summary>
public class DeathArea : Component
{
    /// <summary>
    /// FallOutGuard deals these same two amounts, so a change here also changes what falling out of
    /// the level does.
    /// </summary>
    public const int HeroDamage = 1000;
    public const float EnemyDamage = 5000f;

    [NotContent] public GameController? gc;

    protected override void Start() => gc = FindWithTag("GameController")?.GetComponent<GameController>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) gc?.DamageToPlayer(HeroDamage);
        if (other.CompareTag("Enemy")) other.GetComponent<EnemyHp>()?.DamageToEnemy(EnemyDamage);
    }
}
