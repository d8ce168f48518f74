using Rankrunner.Engine;
using Rankrunner.Game.Enemies;
using Rankrunner.Game.World;

namespace Rankrunner.Game.Hero;

/// <summary>The sword's edge: an enemy that touches it takes a blow, swinging or not, once per touch.</summary>
public class WeaponTrigger : Component
{
    public const int SwordDamage = 50;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Enemy")) other.GetComponent<EnemyMotor>()?.DamageToEnemy(SwordDamage);
        if (other.CompareTag("DBox")) other.GetComponent<DBox>()?.DestroyBox();
    }
}
