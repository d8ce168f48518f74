using Rankrunner.Engine;

namespace Rankrunner.Game.World;

/// <summary>A burger of the intro that bursts away at a random strength the moment it appears.</summary>
public class BurgerIntro : Component
{
    [NotContent] public RigidBody? rb;
    [NotContent] public float power;

    protected override void Start()
    {
        rb = GetComponent<RigidBody>();
        power = Random.Range(5f, 50f);
        if (rb is null) return;
        rb.Mass = Random.Range(0.01f, 0.05f);
        rb.AddExplosionForce(power, Transform.Position, power);
    }
}
