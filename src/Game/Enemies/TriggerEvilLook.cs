using Rankrunner.Engine;

namespace Rankrunner.Game.Enemies;

/// <summary>The volume that wakes a laser head the first time the hero walks in; then it is gone.</summary>
public class TriggerEvilLook : Component
{
    public EvilHeadLookAt? ehl;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || SceneObject.IsDestroyPending) return;
        if (ehl is not null) ehl.Enabled = true;
        Destroy(SceneObject);
    }
}
