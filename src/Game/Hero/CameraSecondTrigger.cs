using Rankrunner.Engine;

namespace Rankrunner.Game.Hero;

/// <summary>A volume that switches another camera on while the hero is inside it.</summary>
public class CameraSecondTrigger : Component
{
    public SceneObject? anCamera;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) anCamera?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player")) anCamera?.SetActive(false);
    }
}
