using Rankrunner.Engine;

namespace Rankrunner.Game.World;

/// <summary>Spins a pickup's model about its own up axis, the same angle per second at any frame rate.</summary>
public class RotationAmmo : Component
{
    /// <summary>Degrees per second.</summary>
    public const float SpinSpeed = 250f;

    protected override void Update() =>
        Transform.LocalRotation *= Rotation3.Euler(0f, SpinSpeed * Time.DeltaTime, 0f);
}
