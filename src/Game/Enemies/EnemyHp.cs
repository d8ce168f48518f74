using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.Enemies;

/// <summary>
/// An enemy's health: every hit shows the remaining health and a hit effect; the killing hit leaves a dead
/// body, sometimes a coin drop, credits the level and removes the enemy. Several hits may arrive in the
/// frame of the death (the object only goes at the frame's end): <see cref="alreadydead"/> lets exactly
/// one of them count.
/// </summary>
public class EnemyHp : Component
{
    public const float HitEffectHeight = 1f;
    public const float CoinDropHeight = 0.5f;

    /// <summary>Written after an enemy's health; the hero's own display uses a different heart.</summary>
    public const string HealthSuffix = "\u2665";

    public Text3D? textDamage;
    [NotContent] public Level.GameController? gc;
    public float hpEnemy;
    public SceneObject? TextHp;
    public Template? deadEnemiePref;
    [NotContent] public bool alreadydead;
    public int expReward;
    public Template? dieCoins;
    public Template? prefDamagePS;

    bool _hit;

    protected override void Start()
    {
        gc = FindWithTag("GameController")?.GetComponent<Level.GameController>();
        // An enemy woken in the middle of a frame can be hit before its start hook: its health, once shown, stays shown.
        if (!_hit) TextHp?.SetActive(false);
    }

    /// <summary>The bare health operation: it never changes whether the enemy chases.</summary>
    public void DamageToEnemy(float damage)
    {
        // A weapon holding on to an enemy that is already gone hits nothing.
        if (!this.Exists() || SceneObject.Scene is null) return;

        _hit = true;
        TextHp?.SetActive(true);
        hpEnemy -= damage;
        // Written into the text's own letters: a value first met in play makes no string.
        textDamage?.SetNumber(hpEnemy, HealthSuffix);

        Vector3 at = Transform.Position;
        if (prefDamagePS is not null) Instantiate(prefDamagePS, at + new Vector3(0f, HitEffectHeight, 0f), Quaternion.Identity);

        if (hpEnemy > 0f || alreadydead) return;
        alreadydead = true;
        // One death in three drops coins.
        if (Random.Range(0, 3) == 1 && dieCoins is not null)
            Instantiate(dieCoins, at + new Vector3(0f, CoinDropHeight, 0f), Quaternion.Identity);
        if (deadEnemiePref is not null) Instantiate(deadEnemiePref, at, Transform.Rotation);
        // A kill before the start hook still counts for the level.
        (gc ?? FindWithTag("GameController")?.GetComponent<Level.GameController>())?.EnemyDead(expReward);
        Destroy(SceneObject);
    }
}
