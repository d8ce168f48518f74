using Rankrunner.Engine;

namespace Rankrunner.Game.Level;

/// <summary>
/// The hub of a level: the hero's health, experience and rank, coins, the enemy count, the level timer,
/// the arsenal and the HUD that shows them. Everything else changes level state through its operations.
/// </summary>
public partial class GameController : Component
{
    public int enemyCont;
    public int enemyScore;
    public int coin;
    public int levelCoins;
    public UiText? coinText;
    public UiText? shopCoinText;
    public SceneObject[] enemies = Array.Empty<SceneObject>();
    public UiSlider? sliderHP;
    public UiSlider? sliderExp;
    public UiText? sliderHpText;
    public UiText? sliderExpText;
    public SceneObject? player;
    public Template? levelUpPS;
    public Template? levelUpText;
    public Template? infoImg;
    public SceneObject? canvas;
    public Picture?[] infoArray = Array.Empty<Picture?>();
    public UiButton?[] arsBtn = Array.Empty<UiButton?>();
    public UiImage?[] arsenalImg = Array.Empty<UiImage?>();
    public bool[] arsenalOpenItem = Array.Empty<bool>();
    public int[] ammoCount = Array.Empty<int>();
    public UiText?[] ammoText = Array.Empty<UiText?>();
    public UiText?[] shopAmmoText = Array.Empty<UiText?>();
    public UiImage? weaponImageBtn;
    public UiText? weaponBtnCount;
    public Hero.PlayerMotor? pm;
    public int[] skills = Array.Empty<int>();
    public SceneObject? aim;
    public SceneObject? aimCloseBtn;
    public Template? noAmmoPref;
    public Animator? finishDoor;
    public SceneObject? deadScreen;
    [NotContent] public AudioSource? audioSource;
    public SoundClip? damagedPlayer;
    public SoundClip? buyItem;
    public int plimlvl;
    public Hero.ButtonSkill? skill1;
    public Hero.ButtonSkill? skill2;
    public Hero.ButtonSkill? skill3;
    public float timer;
    public SceneObject? finishTrigger;

    public void HpStart() { }
    public void CoinAdd() { }
    public void EnemyDead(int exp) { }
    public void DamageToPlayer(int dmg) { }
    public void GodMode() { }
    public void InfoImageAnim(int imgNum) { }
    public void PlimLvl(int lvl) { }
    public void CoinFinish() { }
    public void ShopUpdate() { }

    // Arsenal and shop.
    public void AddArsenalAmmo(int num, int ammocount) { }
    public void AddArsenalNewWeapon(int num, int ammocount) { }
    public void ChangeWeaponImgBtn(Picture? imgWeapon, int numWeapon) { }
    public void UpdateArsenal() { }
    public void WeaponAmmoCount(int numWeapon) { }
    public void NoAmmo() { }
    public void BuyAmmoBow() { }
    public void BuyAmmoSG() { }
    public void BuyAmmoAWP() { }

    // Sniper crosshair.
    public void AimOn() { }
    public void AimOff() { }

    // Saved inventory.
    public void InvLoad() { }
    public void InvSave() { }
}
