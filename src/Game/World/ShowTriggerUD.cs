using Rankrunner.Engine;

namespace Rankrunner.Game.World;

/// <summary>Shows its objects every time the hero walks in.</summary>
public class ShowTriggerUD : Component
{
    public SceneObject?[] goShow = Array.Empty<SceneObject?>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        foreach (var go in goShow) go?.SetActive(true);
    }
}
