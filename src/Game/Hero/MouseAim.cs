using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.Hero;

/// <summary>How far the mouse turns the sniper view: a tenth of a degree a pixel at the normal sensitivity (100 %).</summary>
public static class MouseAim
{
    public const float DegreesPerPixel = 0.1f;

    /// <summary>
    /// This frame's mouse aim in degrees, x to the right and y down. Nothing while the game stands still (paused,
    /// a screen over it) or another device is in use.
    /// </summary>
    public static Vector2 Degrees(GameHost host) =>
        host.Time.DeltaTime > 0f ? host.Input.AimDelta * (DegreesPerPixel * host.Options.MouseSensitivity / 100f) : Vector2.Zero;
}
