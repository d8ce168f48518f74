using Rankrunner.Engine;

namespace Rankrunner.Game.Enemies;

/// <summary>An enemy's health: hits show the remaining health, and the killing hit leaves a body and credits the level once.</summary>
public class EnemyHp : Component
{
    public Text3D? textDamage;
    public Level.GameController? gc;
    public float hpEnemy;
    public SceneObject? TextHp;
    public Template? deadEnemiePref;
    public bool alreadydead;
    public int expReward;
    public Template? dieCoins;
    public Template? prefDamagePS;

    public void DamageToEnemy(float damage) { }
}
