/*
 * Checks the ammunition and weapon stock that the level controller keeps: buying rounds, chests
 * that open a weapon, choosing a weapon, and the counters that follow. Each test builds its own
 * LevelTestScene, starts it with Begin, acts through the controller (s.Gc), the hero (s.Pm) or an
 * arsenal button, and reads back fields and texts. One index runs through ammoCount, arsBtn,
 * arsenalOpenItem and the shop texts, with 0 for the sword; the hero's typeAttack is that index
 * plus one.
 */
namespace Rankrunner.Game.Tests;

public class LevelArsenalTests
{
    // Each purchase: weapon, price; exactly the price buys, one coin less buys nothing and plays nothing.
    [Theory]
    [InlineData("Bow", 1, 5)]
    [InlineData("SG", 2, 10)]
    [InlineData("AWP", 3, 15)]
    public void Purchase_AtThePrice_BuysTen_AndBelowItNothing(string shop, int weapon, int price)
    {
        using var s = new LevelTestScene();
        s.Gc.shopCoinText = s.T.Add<UiText>("ShopCoins", s.Canvas);
        // Slot 0 stays null because the shop shows no count for the sword, so the texts can still
        // be indexed by weapon.
        s.Gc.shopAmmoText = new UiText?[] { null, s.T.Add<UiText>("S1", s.Canvas), s.T.Add<UiText>("S2", s.Canvas), s.T.Add<UiText>("S3", s.Canvas) };
        s.Begin();
        void Buy()
        {
            if (shop == "Bow") s.Gc.BuyAmmoBow();
            else if (shop == "SG") s.Gc.BuyAmmoSG();
            else s.Gc.BuyAmmoAWP();
        }

        // The refused purchase goes first, so the single "buy" sound counted at the end can only
        // come from the paid one.
        s.Gc.coin = price - 1;
        Buy();
        Assert.Equal(price - 1, s.Gc.coin);
        Assert.Equal(0, s.Gc.ammoCount[weapon]);
        Assert.Equal(0, s.Host.Audio.CountPlayed("buy"));

        s.Gc.coin = price;
        // A marker in both labels proves that the purchase itself redraws the HUD and the shop; a
        // "0" left from the start would otherwise pass.
        s.Gc.coinText!.Text = s.Gc.shopCoinText.Text = "before";
        Buy();
        Assert.Equal(0, s.Gc.coin);
        Assert.Equal(10, s.Gc.ammoCount[weapon]);
        Assert.Equal("0", s.Gc.coinText!.Text);
        Assert.Equal("0", s.Gc.shopCoinText.Text);
        Assert.Equal("10", s.Gc.shopAmmoText[weapon]!.Text);
        Assert.Equal(1, s.Host.Audio.CountPlayed("buy"));
        // The stored count catches up only at the next pickup or at the finish.
        Assert.False(s.Host.Settings.HasKey("Coin"));
    }

    [Fact]
    public void Purchase_UpdatesTheWeaponButtonOnlyForTheWeaponInHand()
    {
        using var s = new LevelTestScene().Begin();
        s.Gc.coin = 100;
        s.Pm.ShowItemOnBody(2);
        s.Gc.weaponBtnCount!.Text = "old";
        s.Gc.BuyAmmoSG();
        Assert.Equal("10", s.Gc.weaponBtnCount.Text);

        // With the bow in hand the same purchase still takes the shotgun from 10 to 20 rounds, but
        // the counter now belongs to the bow and must keep its marker.
        s.Pm.ShowItemOnBody(1);
        s.Gc.weaponBtnCount.Text = "bow";
        s.Gc.BuyAmmoSG();
        Assert.Equal("bow", s.Gc.weaponBtnCount.Text);
        Assert.Equal(20, s.Gc.ammoCount[2]);
    }

    /// <summary>
    /// Amounts are added as they come, without clamping: 0 + 3 = 3, then 3 - 5 = -2. The infinity
    /// sign is only text that ChangeWeapon puts there, so a grant to the weapon in hand overwrites
    /// it with the number.
    /// </summary>
    [Fact]
    public void AddArsenalAmmo_HasNoBounds_AndAGrantForTheSwordInHandReplacesInfinity()
    {
        using var s = new LevelTestScene().Begin();
        s.Arsenal[0].ChangeWeapon();
        Assert.Equal("∞", s.Gc.weaponBtnCount!.Text);
        s.Gc.AddArsenalAmmo(0, 3);
        Assert.Equal("3", s.Gc.weaponBtnCount.Text);
        s.Gc.AddArsenalAmmo(0, -5);
        Assert.Equal("-2", s.Gc.weaponBtnCount.Text);
        Assert.Equal(-2, s.Gc.ammoCount[0]);
    }

    /// <summary>
    /// Opening does not depend on the amount: the weapon opens even with 0 or -3. A negative amount
    /// is dropped here, whereas AddArsenalAmmo would subtract it.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(-3, 0)]
    public void Chest_OpensTheWeapon_AndAddsOnlyAPositiveAmount(int amount, int ammoAfter)
    {
        using var s = new LevelTestScene().Begin();
        Assert.False(s.Gc.arsBtn[2]!.Interactable);
        s.Gc.AddArsenalNewWeapon(2, amount);
        Assert.True(s.Gc.arsenalOpenItem[2]);
        Assert.True(s.Gc.arsBtn[2]!.Interactable);
        Assert.Equal(ammoAfter, s.Gc.ammoCount[2]);
    }

    [Theory]
    [InlineData(0, "∞", 1)]
    [InlineData(1, "0", 2)]
    [InlineData(3, "7", 4)]
    public void ChangeWeapon_PutsTheWeaponInHand_AndOnTheWeaponButton(int weapon, string counter, int attackType)
    {
        using var s = new LevelTestScene().Begin();
        // Only the rifle gets rounds, so the rows cover a stocked weapon, an empty one that shows
        // "0", and the sword, which shows no number.
        s.Gc.ammoCount[3] = 7;
        s.Arsenal[weapon].ChangeWeapon();
        Assert.Equal(counter, s.Gc.weaponBtnCount!.Text);
        Assert.Same(s.WeaponPictures[weapon], s.Gc.weaponImageBtn!.Picture);
        Assert.Equal(attackType, s.Pm.typeAttack);
        for (int i = 0; i < 4; i++) Assert.Equal(i == weapon, s.Pm.wearpons[i]!.ActiveSelf);
    }

    [Fact]
    public void UpdateArsenal_ColoursOpenedWeapons_AndNeverWritesTheSwordCounter()
    {
        using var s = new LevelTestScene().Begin();
        s.Gc.ammoText[0]!.Text = "sword";
        // The sword's 9 would replace the marker if its counter were written, and -1 must come out
        // unclamped. Colour follows the opened flag and not the rounds: weapon 2 is white with 0
        // rounds, weapon 1 is dark with 4.
        s.Gc.ammoCount = new[] { 9, 4, 0, -1 };
        s.Gc.arsenalOpenItem = new[] { true, false, true, false };

        s.Gc.UpdateArsenal();

        Assert.Equal("sword", s.Gc.ammoText[0]!.Text);
        Assert.Equal(new[] { "4", "0", "-1" }, new[] { s.Gc.ammoText[1]!.Text, s.Gc.ammoText[2]!.Text, s.Gc.ammoText[3]!.Text });
        Assert.Equal(Rgba.White, s.Gc.arsenalImg[0]!.Color);
        Assert.Equal(new Rgba(60, 60, 60), s.Gc.arsenalImg[1]!.Color);
        Assert.Equal(Rgba.White, s.Gc.arsenalImg[2]!.Color);
    }

    [Fact]
    public void LastShot_ShowsZero_AndNoAmmoPutsANoticeFirstOnTheHud()
    {
        using var s = new LevelTestScene().Begin();
        s.Gc.ammoCount[1] = 1;
        s.Pm.ShowItemOnBody(1);
        // A shot is spent as a grant of -1, so 1 - 1 = 0; WeaponAmmoCount then brings the counter
        // to that stock.
        s.Gc.AddArsenalAmmo(1, -1);
        s.Gc.WeaponAmmoCount(1);
        Assert.Equal("0", s.Gc.weaponBtnCount!.Text);

        s.Gc.NoAmmo();
        Assert.Equal("NoAmmo", s.Canvas.Transform.GetChild(0).SceneObject.Name);
    }
}
