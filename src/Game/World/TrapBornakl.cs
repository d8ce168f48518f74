using System.Numerics;
using Rankrunner.Engine;
using Rankrunner.Game.Hero;

namespace Rankrunner.Game.World;

/// <summary>
/// A grabbing trap: what walks in (the hero, or an "Actor" body) is held at the hold point for the rest of
/// the level. Catching the hero takes its controls away and switches gravity off until the next level starts.
/// </summary>
public class TrapBornakl : Component
{
    [NotContent] public Animator? animTrap;
    [NotContent] public PlayerMotor? pm;
    [NotContent] public SceneObject? player;
    public SceneObject? pickPoint;
    public BoxCollider? bc;
    [NotContent] public bool active;

    protected override void Start()
    {
        player = FindWithTag("Player");
        pm = player?.GetComponent<PlayerMotor>();
        animTrap = GetComponent<Animator>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player"))
        {
            animTrap?.SetBool("Active", true);
            if (pm is not null) pm.Enabled = false;
            active = true;
            Host.Physics.Gravity = Vector3.Zero;
            if (player is not null && pickPoint is not null) player.Transform.Position = pickPoint.Transform.Position;
            if (bc is not null) bc.Enabled = false;
        }
        if (other.CompareTag("Actor"))
        {
            if (bc is not null) bc.Enabled = false;
            var body = other.AttachedRigidBody ?? other.GetComponent<RigidBody>();
            if (body is not null) body.IsKinematic = true;
            animTrap?.SetBool("Active", true);
            player = other.SceneObject;
            active = true;
        }
    }

    protected override void FixedUpdate()
    {
        // The captive follows the hold point wherever the trap's animation moves it.
        if (!active || !player.Exists() || pickPoint is null) return;
        player.Transform.Position = pickPoint.Transform.Position;
    }
}
