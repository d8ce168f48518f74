using Rankrunner.Engine;
using Rankrunner.Game.Enemies;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.World;

/// <summary>
/// A rat trap. Bait arms it for the rest of the level and lures the rat to it; every "Actor" that walks into
/// the armed trap is killed, leaves a dead rat and counts as a defeated enemy worth 50 experience.
/// </summary>
public class TrapRat : Component
{
    public const int CatchExperience = 50;

    public SceneObject? activeObj;
    public Template? ratPF;
    [NotContent] public Animator? anim;
    [NotContent] public bool actor;
    public RatMotor? rm;
    [NotContent] public GameController? gc;

    protected override void Start()
    {
        gc = FindWithTag("GameController")?.GetComponent<GameController>();
        anim = GetComponent<Animator>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var visitor = other.SceneObject;
        if (other.CompareTag("Cheez"))
        {
            activeObj?.SetActive(true);
            if (rm is not null) rm.targetPlayer = rm.cheez;
            actor = true;
            Destroy(visitor);
        }
        // A body already caught this frame (two colliders) is killed and counted once.
        if (other.CompareTag("Actor") && actor && !visitor.IsDestroyPending)
        {
            if (ratPF is not null) Instantiate(ratPF, visitor.Transform.Position, visitor.Transform.Rotation);
            Destroy(visitor);
            anim?.Play("Trap");
            gc?.EnemyDead(CatchExperience);
        }
    }
}
