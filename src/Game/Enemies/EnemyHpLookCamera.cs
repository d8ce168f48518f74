using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.Enemies;

/// <summary>Keeps an enemy's health text turned toward the player's view.</summary>
public class EnemyHpLookCamera : Component
{
    [NotContent] public Transform? camera1;

    protected override void Start() => camera1 = Host.MainCamera?.Transform;

    protected override void Update()
    {
        if (!camera1.Exists()) return;
        Vector3 toCamera = camera1.Position - Transform.Position;
        // A text right at the camera has no way to face it: it keeps its turn.
        if (toCamera.LengthSquared() < 1e-12f) return;
        Transform.Rotation = Rotation3.LookRotation(toCamera, Vector3.UnitY);
    }
}
