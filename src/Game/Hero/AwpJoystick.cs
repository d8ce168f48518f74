using Rankrunner.Engine;

namespace Rankrunner.Game.Hero;

/// <summary>Tilts its object with the stick's vertical push: up to 15 degrees, easing in quickly.</summary>
public class AwpJoystick : Component
{
    public const float MaxPitch = 15f;
    public const float Ease = 20f;

    Joystick? joystick;

    protected override void Start() => joystick = FindWithTag("Joystick")?.GetComponent<Joystick>();

    protected override void Update()
    {
        float v = joystick?.Vertical ?? 0f;
        Transform.Rotation = Rotation3.Nlerp(Transform.Rotation, Rotation3.Euler(MaxPitch * v, 0f, 0f), Ease * Time.DeltaTime);
    }
}
