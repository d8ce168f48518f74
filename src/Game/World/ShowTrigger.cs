using Rankrunner.Engine;

namespace Rankrunner.Game.World;

/// <summary>Shows its objects the first time the hero walks in, then removes itself.</summary>
public class ShowTrigger : Component
{
    public SceneObject?[] goShow = Array.Empty<SceneObject?>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        foreach (var go in goShow) go?.SetActive(true);
        Destroy(SceneObject);
    }
}
