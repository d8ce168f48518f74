using Rankrunner.Engine;
using Rankrunner.Game.Enemies;
using Rankrunner.Game.World;

namespace Rankrunner.Game.Hero;

/// <summary>The shotgun's blast: knocks back every enemy it touches and breaks boxes, loaded or not.</summary>
public class ShotGunTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Enemy")) other.GetComponent<EnemyMotor>()?.WindSpell();
        if (other.CompareTag("DBox")) other.GetComponent<DBox>()?.DestroyBox();
    }
}
