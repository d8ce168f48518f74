using Rankrunner.Engine;

namespace Rankrunner.Game.Hero;

/// <summary>A ladder: while the hero is inside and the stick is pushed any way, the hero is lifted along its own up axis.</summary>
public class StairsUp : Component
{
    /// <summary>World units per second.</summary>
    public const float LiftSpeed = 5f;

    public SceneObject? player;
    Joystick? joystick;
    bool canClimb;

    protected override void Start()
    {
        player = FindWithTag("Player");
        joystick = FindWithTag("Joystick")?.GetComponent<Joystick>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) canClimb = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player")) canClimb = false;
    }

    protected override void FixedUpdate()
    {
        if (!canClimb || player is null) return;
        float h = joystick?.Horizontal ?? 0f;
        float v = joystick?.Vertical ?? 0f;
        if (h == 0f && v == 0f) return;
        // Moved directly, not through the body: gravity and the run still act on top of the lift.
        var t = player.Transform;
        t.Position += t.Up * (LiftSpeed * Time.FixedDeltaTime);
    }
}
