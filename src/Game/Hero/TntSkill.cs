using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.Hero;

/// <summary>The bomb: thrown away from the hero by one push, it bursts when its fuse animation calls <see cref="Blow"/>.</summary>
public class TntSkill : Component
{
    public const float ThrowImpulse = 50f;

    RigidBody? rb;
    SceneObject? player;
    public Template? bombPs;

    protected override void Start()
    {
        player = FindWithTag("Player");
        rb = GetComponent<RigidBody>();
        if (rb is null || player is null) return;
        // Spawned on the hero itself the bomb gets no direction and simply drops.
        var away = Vec.Normalized(Transform.Position - player.Transform.Position);
        rb.AddImpulse(ThrowImpulse * away);
    }

    /// <summary>The fuse has burnt: the explosion appears a unit above the bomb, and the bomb is gone.</summary>
    public void Blow()
    {
        if (bombPs is not null) Instantiate(bombPs, Transform.Position + Vector3.UnitY, Quaternion.Identity);
        Destroy(SceneObject);
    }
}
