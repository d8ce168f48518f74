using Rankrunner.Engine;
using Rankrunner.Game.Enemies;
using Rankrunner.Game.World;

namespace Rankrunner.Game.Hero;

/// <summary>The bomb's blast: every enemy that enters it while it lasts is knocked back, and boxes break.</summary>
public class BombSkillTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Enemy")) other.GetComponent<EnemyMotor>()?.WindSpell();
        if (other.CompareTag("DBox")) other.GetComponent<DBox>()?.DestroyBox();
    }
}
