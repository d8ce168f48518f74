using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.World;

/// <summary>
/// Turns its object to the hero's facing (level, yaw only) when it appears. Skill objects are spawned unturned,
/// facing world +z; one that must fly where the hero looks, like the ice shot, carries this.
/// </summary>
public class TurnToPlayerFacing : Component
{
    protected override void Start()
    {
        var player = FindWithTag("Player");
        if (player is null) return;
        var forward = player.Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Rotation3.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
    }
}
