using Rankrunner.Engine;

namespace Rankrunner.Game.World;

/// <summary>Switches a sound source on when the hero walks in; a source set to play when enabled starts its sound.</summary>
public class AudoiTrigger : Component
{
    public AudioSource? asource;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player") && asource is not null) asource.Enabled = true;
    }
}
