using Rankrunner.Engine;
using Rankrunner.Game.Audio;

namespace Rankrunner.Game.Level;

/// <summary>
/// An arsenal button: choosing it puts its weapon in the hero's hands and on the weapon button. While that weapon
/// is the one in hand the button wears <see cref="inHandPicture"/> (a framed plate) instead of its own.
/// </summary>
public class ArsenalSys : Component
{
    [NotContent] public Hero.PlayerMotor? pm;
    [NotContent] public GameController? gc;
    public int numWeapon;
    [NotContent] public Picture? weaponSprite;
    public Picture? inHandPicture;
    public SoundClip? switchSound;
    UiImage? plate;
    Picture? restPicture;

    protected override void Start()
    {
        gc = FindWithTag("GameController")?.GetComponent<GameController>();
        pm = FindWithTag("Player")?.GetComponent<Hero.PlayerMotor>();
        // The button's first child shows the weapon's picture.
        if (Transform.ChildCount > 0) weaponSprite = Transform.GetChild(0).SceneObject.GetComponent<UiImage>()?.Picture;
        plate = GetComponent<UiImage>();
        restPicture = plate?.Picture;
    }

    protected override void Update()
    {
        if (plate is null || inHandPicture is null) return;
        bool held = pm is not null && pm.typeAttack == numWeapon + 1;
        plate.Picture = held ? inHandPicture : restPicture;
    }

    public void ChangeWeapon()
    {
        // Only a real change of weapon clicks: choosing the one in hand again stays quiet.
        if (pm is not null && pm.typeAttack != numWeapon + 1) Cue.Play(this, switchSound, 0.8f, 0.04f);
        pm?.ShowItemOnBody(numWeapon);
        gc?.ChangeWeaponImgBtn(weaponSprite, numWeapon);
    }
}
