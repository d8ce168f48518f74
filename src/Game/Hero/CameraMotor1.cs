using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.Hero;

/// <summary>The follow camera at a fixed height above the hero, and the switch into the sniper view and back.</summary>
public class CameraMotor1 : Component
{
    Joystick? joystick;
    SceneObject? target;
    SceneObject? awpCam;
    public bool awp;
    float offset;
    Vector3 lastPointBeforeAwp;
    // A level that starts in the sniper view and leaves it before entering it again gets an upright camera, not a zero rotation.
    Quaternion LastRotationBeforeAwp = Quaternion.Identity;
    Level.GameController? gc;
    public SceneObject? wall;

    /// <summary>Degrees the follow camera looks down, and at most turns towards the stick's side.</summary>
    const float FollowPitch = 15f, FollowYaw = 15f;

    /// <summary>Degrees the sniper view tilts up or down at full vertical push.</summary>
    const float SniperTilt = 15f;

    /// <summary>Degrees the sniper view tilts at most, stick and mouse together: the mouse reaches a little past the stick.</summary>
    public const float SniperMaxTilt = 20f;

    /// <summary>The mouse's tilt of the sniper view in degrees, positive down; level again each time the view opens.</summary>
    float mouseTilt;

    const float FollowEase = 3f, SniperEase = 5f;

    /// <summary>A mouse aims at once: the scope catches up within a few frames instead of the stick's easy drift.</summary>
    const float MouseEase = 25f;

    protected override void Start()
    {
        gc = FindWithTag("GameController")?.GetComponent<Level.GameController>();
        joystick = FindWithTag("Joystick")?.GetComponent<Joystick>();
        target = FindWithTag("Player");
        if (target is not null) offset = Transform.Position.Y - target.Transform.Position.Y;
        awpCam = FindWithTag("AwpCam");
        awpCam?.SetActive(false);
    }

    protected override void Update()
    {
        float h = joystick?.Horizontal ?? 0f;
        float v = joystick?.Vertical ?? 0f;

        if (awp)
        {
            if (awpCam is null) return;
            // The scope's own pitch axis: pushing the stick up looks up, and so does moving the mouse away.
            mouseTilt = Math.Clamp(mouseTilt + MouseAim.Degrees(Host).Y, -SniperMaxTilt, SniperMaxTilt);
            float tilt = Math.Clamp(mouseTilt - SniperTilt * v, -SniperMaxTilt, SniperMaxTilt);
            Quaternion aim = awpCam.Transform.Rotation * Rotation3.Euler(tilt, 0f, 0f);
            float ease = Host.Input.LastDevice == InputDevice.Mouse ? MouseEase : SniperEase;
            Transform.Rotation = Rotation3.Slerp(Transform.Rotation, aim, ease * Time.DeltaTime);
            Transform.Position = awpCam.Transform.Position;
            return;
        }

        if (h == 0f && v == 0f) return;
        Quaternion look = Rotation3.Euler(FollowPitch, FollowYaw * h, 0f);
        Transform.Rotation = Rotation3.Nlerp(Transform.Rotation, look, FollowEase * Time.DeltaTime);
    }

    /// <summary>Sideways and in height the camera sticks to the hero; its depth never changes while following.</summary>
    protected override void FixedUpdate()
    {
        if (awp || !target.Exists()) return;
        Vector3 hero = target.Transform.Position;
        Transform.Position = new Vector3(hero.X, hero.Y + offset, Transform.Position.Z);
    }

    /// <summary>Enters the sniper view, remembering where the camera stood.</summary>
    public void AWPShoot()
    {
        awpCam?.SetActive(true);
        lastPointBeforeAwp = Transform.Position;
        LastRotationBeforeAwp = Transform.Rotation;
        awp = true;
        mouseTilt = 0f;
        // The window captures the cursor while the view is open, so the mouse aims instead of pointing.
        Host.Input.WantsMouseAim = true;
        gc?.AimOn();
        wall?.SetActive(true);
        if (awpCam is not null) Transform.SetPositionAndRotation(awpCam.Transform.Position, awpCam.Transform.Rotation);
    }

    /// <summary>Leaves the sniper view and puts the camera back exactly where it was.</summary>
    public void UnAWPShoot()
    {
        if (!awp) return;
        awpCam?.SetActive(false);
        wall?.SetActive(false);
        awp = false;
        Host.Input.WantsMouseAim = false;
        Transform.SetPositionAndRotation(lastPointBeforeAwp, LastRotationBeforeAwp);
    }

    /// <summary>Leaving the level from the sniper view (its pause menu) gives the cursor back.</summary>
    protected override void OnDestroy()
    {
        if (awp && SceneObject.Scene?.Host is { } host) host.Input.WantsMouseAim = false;
    }
}
