using System.Numerics;
using System.Runtime.InteropServices;

namespace Rankrunner.Engine;

/// <summary>
/// A burst of particles (hits, rank-ups, explosions, smoke, debris) simulated in scaled game time; the object
/// removes itself once the last particle has faded, unless the burst repeats (fireworks, confetti).
/// </summary>
public sealed class ParticleBurst : Component
{
    public int Count { get; set; } = 20;
    public float Speed { get; set; } = 3f;

    /// <summary>0 shoots straight up, 1 in every direction.</summary>
    public float Spread { get; set; } = 1f;

    public float Lifetime { get; set; } = 0.8f;
    public Rgba Color { get; set; } = new(255, 220, 120);
    public Rgba EndColor { get; set; } = new(255, 120, 40, 0);
    public float ParticleSize { get; set; } = 0.12f;
    public float Gravity { get; set; } = -4f;

    /// <summary>Remove the object when the burst is over (a repeating burst never is).</summary>
    public bool DestroyWhenDone { get; set; } = true;

    /// <summary>Seconds from one burst to the next, from wherever the object is then; 0 bursts once.</summary>
    public float RepeatEvery { get; set; }

    [NotContent] public float Age { get; private set; }

    // Lists, so a pooled burst started again keeps their room (a reset empties them) and allocates nothing.
    readonly List<Vector3> _positions = new();
    readonly List<Vector3> _velocities = new();

    public ReadOnlySpan<Vector3> Positions => CollectionsMarshal.AsSpan(_positions);

    protected internal override void Start()
    {
        int count = Math.Max(0, Count);
        CollectionsMarshal.SetCount(_positions, count);
        CollectionsMarshal.SetCount(_velocities, count);
        Burst();
    }

    /// <summary>Every particle back at the object, flying out anew; the arrays are reused.</summary>
    void Burst()
    {
        Age = 0f;
        var origin = Transform.Position;
        var positions = CollectionsMarshal.AsSpan(_positions);
        var velocities = CollectionsMarshal.AsSpan(_velocities);
        for (int i = 0; i < positions.Length; i++)
        {
            var dir = Random.InsideUnitSphere();
            dir = Vector3.Normalize(new Vector3(dir.X * Spread, MathF.Abs(dir.Y) + (1f - Spread), dir.Z * Spread) + new Vector3(0, 1e-4f, 0));
            positions[i] = origin;
            velocities[i] = dir * Speed * Random.Range(0.5f, 1f);
        }
    }

    internal override void SystemUpdate()
    {
        float dt = Host.Time.DeltaTime;
        if (dt <= 0f) return;
        Age += dt;
        if (RepeatEvery > 0f && Age >= RepeatEvery)
        {
            Burst();
            return;
        }
        var g = new Vector3(0, Gravity, 0);
        var positions = CollectionsMarshal.AsSpan(_positions);
        var velocities = CollectionsMarshal.AsSpan(_velocities);
        for (int i = 0; i < positions.Length; i++)
        {
            velocities[i] += g * dt;
            positions[i] += velocities[i] * dt;
        }
        if (Age >= Lifetime && DestroyWhenDone && RepeatEvery <= 0f) Host.Destroy(SceneObject);
    }

    /// <summary>0 at the start of the burst, 1 at its end.</summary>
    public float Progress => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
