using Rankrunner.Engine;

namespace Rankrunner.Game.Enemies;

/// <summary>The rat's wake-up volume: the hero's first step into it wakes the rat, and the volume is gone.</summary>
public class RatMotorTrigger : Component
{
    public RatMotor? rm;

    protected override void OnTriggerEnter(Collider other)
    {
        // Going already: a second collider of the hero in the same step wakes nothing more.
        if (!other.CompareTag("Player") || SceneObject.IsDestroyPending) return;
        rm?.SetSpeed();
        Destroy(SceneObject);
    }
}
