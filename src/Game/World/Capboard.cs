using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.World;

/// <summary>A cupboard whose door stands open while the hero is inside its volume, with a sound on every opening and closing.</summary>
public class Capboard : Component
{
    public SceneObject? door;
    [NotContent] public AudioSource? audioSource;
    public SoundClip? buyItem;

    static readonly Quaternion Open = Rotation3.Euler(0f, -90f, 0f);

    protected override void Start() => audioSource = GetComponent<AudioSource>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (door is not null) door.Transform.LocalRotation = Open;
        PlayDoorSound();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (door is not null) door.Transform.LocalRotation = Quaternion.Identity;
        PlayDoorSound();
    }

    void PlayDoorSound()
    {
        if (audioSource is null) return;
        audioSource.Clip = buyItem;
        audioSource.PlayOneShot(buyItem);
    }
}
