using Rankrunner.Engine;

namespace Rankrunner.Game.Enemies;

/// <summary>The volume that wakes a laser head the first time the hero walks in; then it is gone.</summary>
public class TriggerEvilLook : Component
{
    public EvilHeadLookAt? ehl;

    protected override void OnTriggerEnter(Collider other)
    {
        // Going already: a second collider of the hero in the same step wakes nothing more.
        if (!other.CompareTag("Player") || SceneObject.IsDestroyPending) return;
        if (ehl is not null) ehl.Enabled = true;
        Destroy(SceneObject);
    }
}
