using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.Enemies;

/// <summary>An enemy: wanders the navigation mesh, notices the hero close by or when hit, chases and strikes it.</summary>
public partial class EnemyMotor : Component
{
    [NotContent] public RigidBody? rb;
    public float speed;
    public float rangeFindPoint;
    public int enemyDamage;
    [NotContent] public SceneObject? target;
    public bool agressiveMode;
    [NotContent] public EnemyHp? eHp;
    public bool spell;
    public SceneObject? iceCube;
    public bool boss;
    [NotContent] public Level.GameController? gc;

    public Vector3 RandomNavmeshLocation(float radius) => Vector3.Zero;
    public void RandomPoint() { }
    public void SetTarget() { }
    public void DamagePlayer() { }
    public void ToiletBossAttack() { }
    public void FoodZombieAttack() { }
    public void DamageToEnemy(int dmg) { }
}
