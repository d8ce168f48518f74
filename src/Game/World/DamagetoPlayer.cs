using Rankrunner.Engine;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.World;

/// <summary>A hazard that hurts the hero once each time it walks in; standing in it does not repeat the hit.</summary>
public class DamagetoPlayer : Component
{
    [NotContent] public GameController? gc;
    public int thisDamage;

    protected override void Start() => gc = FindWithTag("GameController")?.GetComponent<GameController>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) gc?.DamageToPlayer(thisDamage);
    }
}
