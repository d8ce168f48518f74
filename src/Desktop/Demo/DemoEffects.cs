/*
 * Moves the demo's coins and bars by formulas over total game time, so they keep no state between
 * frames; only the spark timer counts down by frame time. Update calls Burst when that timer runs
 * out, and DemoScene calls it from the attack button without touching the timer.
 */
using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Desktop.Demo;

/// <summary>The demo's moving parts: a burst of sparks now and then, spinning coins, a cooling skill and a bar that fills.</summary>
public sealed class DemoEffects : Component
{
    public Transform? BurstAt { get; set; }
    public Transform[] Spinners { get; set; } = Array.Empty<Transform>();
    public UiImage? Cooldown { get; set; }
    public UiImage? Ammo { get; set; }
    public UiSlider? Experience { get; set; }
    public AudioSource? Audio { get; set; }
    public SoundClip? Sparkle { get; set; }

    float _next = 0.1f;

    protected override void Update()
    {
        float t = (float)Time.TotalTime;
        for (int i = 0; i < Spinners.Length; i++)
        {
            Spinners[i].LocalRotation = Rotation3.Euler(0, t * 120f + i * 40f, 0);
            var p = Spinners[i].LocalPosition;
            // The height swings between 0.65 and 0.95, and the index shifts the phase so
            // neighbouring coins don't bob in step.
            Spinners[i].LocalPosition = new Vector3(p.X, 0.8f + 0.15f * MathF.Sin(t * 3f + i), p.Z);
        }
        // Fills from 0 to 1 every 4 seconds and starts over: at t = 5 it is 0.25.
        if (Cooldown is not null) Cooldown.FillAmount = t * 0.25f % 1f;
        if (Ammo is not null) Ammo.FillAmount = 0.35f + 0.3f * MathF.Sin(t);
        if (Experience is not null) Experience.Value = 0.62f + 0.2f * MathF.Sin(t * 0.5f);
        _next -= Time.DeltaTime;
        // The timer keeps falling while BurstAt is null, so the first burst comes on the first
        // update after it is set.
        if (_next > 0f || BurstAt is null) return;
        _next = 1.6f;
        Burst(BurstAt.Position);
    }

    public void Burst(Vector3 at)
    {
        var obj = Host.Scenes.Active!.CreateObject("Sparks");
        obj.Transform.Position = at;
        var burst = obj.AddComponent<ParticleBurst>();
        burst.Count = 40;
        burst.Speed = 4.5f;
        burst.Spread = 0.7f;
        burst.Lifetime = 1.1f;
        burst.ParticleSize = 0.16f;
        Audio?.PlayOneShot(Sparkle, 0.6f);
    }
}
