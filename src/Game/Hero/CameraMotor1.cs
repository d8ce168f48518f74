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

    const float FollowEase = 3f, SniperEase = 5f;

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
            // The scope's own pitch axis: pushing the stick up looks up.
            Quaternion aim = awpCam.Transform.Rotation * Rotation3.Euler(-SniperTilt * v, 0f, 0f);
            Transform.Rotation = Rotation3.Slerp(Transform.Rotation, aim, SniperEase * Time.DeltaTime);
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
        Transform.SetPositionAndRotation(lastPointBeforeAwp, LastRotationBeforeAwp);
    }
}
