using Rankrunner.Engine;
using Rankrunner.Game.Audio;

namespace Rankrunner.Game.Level;

/// <summary>The arsenal: ammunition by weapon number, opened weapons, the weapon button and the ammunition shop.</summary>
public partial class GameController
{
    /// <summary>The sword never runs out, so its counter on the weapon button shows this.</summary>
    const string Endless = "∞";

    /// <summary>Every purchase in the shop brings this many shots.</summary>
    const int AmmoPerPurchase = 10;

    public void AddArsenalAmmo(int num, int ammocount)
    {
        ammoCount[num] += ammocount;
        if (pm is not null && pm.typeAttack == num + 1) SetText(weaponBtnCount, ammoCount[num]);
    }

    /// <summary>A chest opens a weapon; the arsenal panel shows it after its next refresh.</summary>
    public void AddArsenalNewWeapon(int num, int ammocount)
    {
        arsenalOpenItem[num] = true;
        if (arsBtn[num] is { } button) button.Interactable = true;
        if (ammocount > 0) ammoCount[num] += ammocount;
    }

    public void ChangeWeaponImgBtn(Picture? imgWeapon, int numWeapon)
    {
        if (weaponImageBtn is not null) weaponImageBtn.Picture = imgWeapon;
        if (numWeapon == 0)
        {
            if (weaponBtnCount is not null) weaponBtnCount.Text = Endless;
        }
        else
        {
            SetText(weaponBtnCount, ammoCount[numWeapon]);
        }
    }

    public void UpdateArsenal()
    {
        for (int i = 0; i < arsenalImg.Length; i++)
        {
            // A closed weapon keeps the colour the level gave its picture.
            if (arsenalOpenItem[i] && arsenalImg[i] is { } picture) picture.Color = Rgba.White;
            if (i != 0) SetText(ammoText[i], ammoCount[i]);
        }
    }

    public void WeaponAmmoCount(int numWeapon) => SetText(weaponBtnCount, ammoCount[numWeapon]);

    public void NoAmmo()
    {
        if (noAmmoPref is null || !canvas.Exists()) return;
        Instantiate(noAmmoPref, canvas.Transform).Transform.SetAsFirstSibling();
    }

    public void BuyAmmoBow() => BuyAmmo(1, 5);

    public void BuyAmmoSG() => BuyAmmo(2, 10);

    public void BuyAmmoAWP() => BuyAmmo(3, 15);

    /// <summary>
    /// Spends coins on ammunition. The stored coin count is left alone: it catches up with the next coin
    /// pickup or the results screen, so leaving the level before either gives the coins back.
    /// </summary>
    void BuyAmmo(int weapon, int price)
    {
        if (coin < price)
        {
            Cue.Play(this, refused, 0.7f);
            return;
        }
        AddArsenalAmmo(weapon, AmmoPerPurchase);
        coin -= price;
        if (shopCoinText is not null) SetText(shopCoinText, coin);
        SetText(coinText, coin);
        ShopUpdate();
        PlayOnce(buyItem);
    }
}
