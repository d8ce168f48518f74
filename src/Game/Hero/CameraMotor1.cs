using Rankrunner.Engine;

namespace Rankrunner.Game.Hero;

/// <summary>The follow camera at a fixed height above the hero, and the switch into the sniper view and back.</summary>
public class CameraMotor1 : Component
{
    public bool awp;
    public SceneObject? wall;

    public void AWPShoot() { }
}
