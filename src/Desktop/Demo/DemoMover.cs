using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Desktop.Demo;

/// <summary>Walks the demo's body with the on-screen joystick (or the keys and stick behind it), turning to face its way.</summary>
public sealed class DemoMover : Component
{
    public Joystick? Joystick { get; set; }
    public float Speed { get; set; } = 4f;

    protected override void Update()
    {
        float h = Joystick?.Horizontal ?? Host.Input.Horizontal;
        float v = Joystick?.Vertical ?? Host.Input.Vertical;
        if (h == 0f && v == 0f) return;
        var dir = new Vector3(h, 0, v);
        var p = Transform.Position + dir * Speed * Time.DeltaTime;
        p.X = Math.Clamp(p.X, -9f, 9f);
        p.Z = Math.Clamp(p.Z, -6f, 10f);
        Transform.Position = p;
        Transform.Rotation = Rotation3.LookRotation(dir, Vector3.UnitY);
    }
}
