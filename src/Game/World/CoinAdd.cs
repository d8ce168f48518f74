using Rankrunner.Engine;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.World;

/// <summary>A coin: the hero walking in earns it; its "Add" animation takes it away.</summary>
public class CoinAdd : Component
{
    [NotContent] public Animator? anim;
    [NotContent] public GameController? gc;

    protected override void Start()
    {
        gc = FindWithTag("GameController")?.GetComponent<GameController>();
        anim = GetComponent<Animator>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // No taken flag: walking in again before the animation removes it pays again.
        if (!other.CompareTag("Player")) return;
        gc?.CoinAdd();
        anim?.SetBool("Add", true);
    }
}
