using Rankrunner.Engine;

namespace Rankrunner.Game.World;

/// <summary>Starts an animation the first time the hero walks in, then removes itself.</summary>
public class TriggerAnimator : Component
{
    public Animator? anim;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (anim is not null) anim.Enabled = true;
        Destroy(SceneObject);
    }
}
