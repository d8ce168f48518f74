using System.Numerics;
using Rankrunner.Engine;
using Rankrunner.Game.Enemies;
using Rankrunner.Game.World;

namespace Rankrunner.Game.Hero;

/// <summary>An arrow: flies straight along the facing it was shot with until it hits an enemy, a wall or a box, or its time runs out.</summary>
public class BulletMotor : Component
{
    public const int ArrowDamage = 50;

    public float speed;
    public float lifeTimer;
    public Template? imactPref;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Transform.Position += Transform.TransformDirection(new Vector3(0f, 0f, speed * dt));
        lifeTimer -= dt;
        if (lifeTimer < 0f) Destroy(SceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The hero, pickups and other volumes are flown through.
        if (other.CompareTag("Enemy"))
        {
            other.GetComponent<EnemyMotor>()?.DamageToEnemy(ArrowDamage);
            Destroy(SceneObject);
        }
        if (other.CompareTag("Wall")) Destroy(SceneObject);
        if (other.CompareTag("DBox"))
        {
            other.GetComponent<DBox>()?.DestroyBox();
            Destroy(SceneObject);
        }
    }
}
