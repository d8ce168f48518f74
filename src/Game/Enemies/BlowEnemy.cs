using Rankrunner.Engine;

namespace Rankrunner.Game.Enemies;

/// <summary>A loose body piece: light, thrown by a small blast of its own as it appears, with one random sound.</summary>
public class BlowEnemy : Component
{
    public const float MinMass = 0.01f;
    public const float MaxMass = 0.05f;
    public const float BlastStrength = 10f;
    public const float BlastRadius = 10f;

    [NotContent] public RigidBody? rb;
    [NotContent] public AudioSource? assS;
    public SoundClip[] ac = Array.Empty<SoundClip>();

    protected override void Start()
    {
        assS = GetComponent<AudioSource>();
        rb = GetComponent<RigidBody>();
        if (rb is not null)
        {
            rb.Mass = Random.Range(MinMass, MaxMass);
            rb.AddExplosionForce(BlastStrength, Transform.Position, BlastRadius);
        }
        PlaySound();
    }

    public void PlaySound()
    {
        if (assS is null || ac.Length == 0) return;
        assS.Clip = ac[Random.Range(0, ac.Length)];
        assS.Play();
    }
}
