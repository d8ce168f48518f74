using Rankrunner.Engine;

namespace Rankrunner.Game.Level;

/// <summary>An arsenal button: choosing it puts its weapon in the hero's hands and on the weapon button.</summary>
public class ArsenalSys : Component
{
    [NotContent] public Hero.PlayerMotor? pm;
    [NotContent] public GameController? gc;
    public int numWeapon;
    [NotContent] public Picture? weaponSprite;

    protected override void Start()
    {
        gc = FindWithTag("GameController")?.GetComponent<GameController>();
        pm = FindWithTag("Player")?.GetComponent<Hero.PlayerMotor>();
        // The button's first child shows the weapon's picture.
        if (Transform.ChildCount > 0) weaponSprite = Transform.GetChild(0).SceneObject.GetComponent<UiImage>()?.Picture;
    }

    public void ChangeWeapon()
    {
        pm?.ShowItemOnBody(numWeapon);
        gc?.ChangeWeaponImgBtn(weaponSprite, numWeapon);
    }
}
