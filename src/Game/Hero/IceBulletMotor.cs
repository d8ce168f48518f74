using System.Numerics;
using Rankrunner.Engine;
using Rankrunner.Game.Enemies;

namespace Rankrunner.Game.Hero;

/// <summary>The ice shot: flies straight, hurts and freezes the first enemy it enters, and melts on walls.</summary>
public class IceBulletMotor : Component
{
    public const int IceDamage = 25;

    public float speed;
    public float lifeTimer;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Transform.Position += Transform.TransformDirection(new Vector3(0f, 0f, speed * dt));
        lifeTimer -= dt;
        if (lifeTimer < 0f) Destroy(SceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Boxes do not stop the ice.
        if (other.CompareTag("Enemy"))
        {
            var enemy = other.GetComponent<EnemyMotor>();
            enemy?.DamageToEnemy(IceDamage);
            enemy?.IceSpell();
            Destroy(SceneObject);
        }
        if (other.CompareTag("Wall")) Destroy(SceneObject);
    }
}
