namespace Rankrunner.Game.Hero;

/// <summary>The hero's ranged weapons, fired at the moments their attack animations give.</summary>
public partial class PlayerMotor
{
    public void BowShoot() { }
    public void ShotGunShot() { }
    public void AwpCam() { }
    public void AwpShoot() { }
}
