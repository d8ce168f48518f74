using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.Enemies;

/// <summary>
/// A hamburger thrown at the hero: flies straight ahead, hurts the hero on contact and is gone on contact
/// with the hero or a wall, or when its life time runs out.
/// </summary>
public class HamburgerMotor : Component
{
    public const int HamburgerDamage = 20;
    public const float ImpactHeight = 1f;

    public float speed;
    public float lifeTimer;
    public Template? imactPref;
    [NotContent] public Level.GameController? gc;

    protected override void Start() => gc = FindWithTag("GameController")?.GetComponent<Level.GameController>();

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // It still flies in the frame its time runs out; it goes at the frame's end.
        Transform.Position += Transform.Forward * speed * dt;
        lifeTimer -= dt;
        if (lifeTimer < 0f) Destroy(SceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Gone already (a wall, or the hero's other collider in the same step): it hurts no one twice.
        if (SceneObject.IsDestroyPending) return;
        if (other.CompareTag("Wall")) Destroy(SceneObject);
        if (other.CompareTag("Player"))
        {
            if (imactPref is not null)
                Instantiate(imactPref, other.Transform.Position + new Vector3(0f, ImpactHeight, 0f), Quaternion.Identity);
            gc?.DamageToPlayer(HamburgerDamage);
            Destroy(SceneObject);
        }
    }
}
