namespace Rankrunner.Game.Level;

/// <summary>The sniper crosshair over the HUD and its close control.</summary>
public partial class GameController
{
    public void AimOn()
    {
        aim?.SetActive(true);
        aimCloseBtn?.SetActive(true);
    }

    /// <summary>The close control: the crosshair goes and the hero leaves the sniper view.</summary>
    public void AimOff()
    {
        aim?.SetActive(false);
        aimCloseBtn?.SetActive(false);
        pm?.AWPCLOSE();
    }
}
