/*
 * Pins down the level controller's rules for starting a level, time, coins, experience and ranks,
 * damage and death, and the exit door. Stored coins, gravity and shop texts are set before Begin,
 * because the controller takes them up as the level starts; most tests then set a rank, a bar or a
 * count directly and make one call. Experience links two paths: EnemyDead fills the bar and can
 * raise the rank, DamageToPlayer drains it and can lower the rank, and PlimLvl applies a rank's
 * name and skills. Death shows its screen and sets the time scale to 0.
 */
namespace Rankrunner.Game.Tests;

public class LevelControllerTests
{
    [Fact]
    public void Start_CountsEnemies_FillsHealth_LoadsCoins_SetsGravity_AndStoresTheLevel()
    {
        using var s = new LevelTestScene(enemies: 3, hpMax: 250f);
        s.Host.Settings.SetInt("Coin", 12);
        // Gravity is cleared first, so the -9.8 found below must have been set by the level's
        // start.
        s.Host.Physics.Gravity = Vector3.Zero;
        s.Begin();

        Assert.Equal(3, s.Gc.enemyCont);
        Assert.Equal(3, s.Gc.enemyScore);
        Assert.Equal(3, s.Gc.enemies.Length);
        Assert.Same(s.Pm, s.Gc.pm);
        Assert.Same(s.Hero, s.Gc.player);
        Assert.Equal(250f, s.Gc.sliderHP!.Value);
        Assert.Equal("250❤", s.Gc.sliderHpText!.Text);
        Assert.Equal(12, s.Gc.coin);
        Assert.Equal("12", s.Gc.coinText!.Text);
        Assert.Equal(new Vector3(0f, -9.8f, 0f), s.Host.Physics.Gravity);
        // The fallback of 99 keeps a missing key from passing as build index 0.
        Assert.Equal(s.Host.Scenes.ActiveBuildIndex, s.Host.Settings.GetInt("SaveLvl", 99));
        Assert.True(s.Host.Settings.HasKey("SaveLvl"));
    }

    [Fact]
    public void Start_WithAShop_ShowsStoredCoinsAndAmmunitionThere()
    {
        using var s = new LevelTestScene();
        s.Gc.shopCoinText = s.T.Add<UiText>("ShopCoins", s.Canvas);
        // Slots 0 and 2 have no label and must be passed over, though weapon 2 has 3 rounds. The
        // rifle's -2 is shown as it stands.
        s.Gc.shopAmmoText = new UiText?[] { null, s.T.Add<UiText>("ShopBow", s.Canvas), null, s.T.Add<UiText>("ShopAwp", s.Canvas) };
        s.Gc.ammoCount = new[] { 0, 7, 3, -2 };
        s.Host.Settings.SetInt("Coin", 40);
        s.Begin();

        Assert.Equal("40", s.Gc.shopCoinText.Text);
        Assert.Equal("7", s.Gc.shopAmmoText[1]!.Text);
        Assert.Equal("-2", s.Gc.shopAmmoText[3]!.Text);
    }

    [Fact]
    public void Timer_CountsScaledTime_AndStandsStillWhilePaused()
    {
        using var s = new LevelTestScene().Begin();
        // The start value is kept because the timer may already have run during Begin. Sixty steps
        // make one second of game time, and with the time scale at 0 the same sixty add nothing.
        float before = s.Gc.timer;
        s.T.Step(60);
        Assert.Equal(before + 1f, s.Gc.timer, 3);
        s.Host.Time.TimeScale = 0f;
        s.T.Step(60);
        Assert.Equal(before + 1f, s.Gc.timer, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CoinAdd_CountsStoresAndShowsANotice_WithOrWithoutAShopPanel(bool shop)
    {
        using var s = new LevelTestScene();
        if (shop) s.Gc.shopCoinText = s.T.Add<UiText>("ShopCoins", s.Canvas);
        s.Host.Settings.SetInt("Coin", 4);
        s.Begin();
        // A child already on the canvas shows that the notice is moved to the front: if it were
        // merely appended, child 0 would not be the notice.
        var other = s.T.Create("Other", s.Canvas);

        s.Gc.CoinAdd();

        Assert.Equal(5, s.Gc.coin);
        // Here levelCoins counts the pickup alone, while coin also holds the stored 4, so one
        // pickup gives 1 and 5.
        Assert.Equal(1, s.Gc.levelCoins);
        Assert.Equal(5, s.Host.Settings.GetInt("Coin"));
        Assert.Equal("5", s.Gc.coinText!.Text);
        // The shop counts the picked-up coin at once, or the player could not buy with it until the next level.
        if (shop) Assert.Equal("5", s.Gc.shopCoinText!.Text);
        var first = s.Canvas.Transform.GetChild(0).SceneObject;
        Assert.Equal("Notice", first.Name);
        Assert.Same(s.InfoPictures[7], first.Transform.GetChild(0).SceneObject.GetComponent<UiImage>()!.Picture);
        Assert.NotSame(other, first);
    }

    [Fact]
    public void InfoImageAnim_ShowsTheChosenPicture()
    {
        using var s = new LevelTestScene().Begin();
        s.Gc.InfoImageAnim(2);
        var first = s.Canvas.Transform.GetChild(0).SceneObject;
        Assert.Same(s.InfoPictures[2], first.Transform.GetChild(0).SceneObject.GetComponent<UiImage>()!.Picture);
    }

    // Rank-ups: the bar clamps at its maximum, so reaching or passing it is the same; rank 2 only fills.
    [Theory]
    [InlineData(0, 40f, 60, 1, 0f, true)]
    [InlineData(0, 40f, 500, 1, 0f, true)]
    [InlineData(1, 99f, 1, 2, 0f, true)]
    [InlineData(0, 40f, 59, 0, 99f, false)]
    [InlineData(2, 40f, 500, 2, 100f, false)]
    [InlineData(2, 100f, 0, 2, 100f, false)]
    public void EnemyDead_RanksUpOnAFullBar(int rank, float exp, int reward, int rankAfter, float expAfter, bool rankedUp)
    {
        // The bar's maximum is 100. At rank 0, 40 + 60 fills it, giving rank 1 and an empty bar; a
        // reward of 500 ends the same way, since nothing is carried over. 40 + 59 = 99 changes no
        // rank.
        using var s = new LevelTestScene().Begin();
        s.Gc.plimlvl = rank;
        s.Gc.sliderExp!.Value = exp;
        // Counted before the kill: a rank-up adds one child to the canvas, the banner, and one
        // root object to the scene, and a kill without a rank-up adds neither.
        int children = s.Canvas.Transform.ChildCount;
        int roots = s.T.Scene.RootObjects.Count;

        s.Gc.EnemyDead(reward);

        Assert.Equal(rankAfter, s.Gc.plimlvl);
        Assert.Equal(expAfter, s.Gc.sliderExp.Value);
        Assert.Equal(rankedUp ? children + 1 : children, s.Canvas.Transform.ChildCount);
        Assert.Equal(rankedUp ? roots + 1 : roots, s.T.Scene.RootObjects.Count);
        if (rankedUp)
        {
            Assert.Equal("LevelUpBanner", s.Canvas.Transform.GetChild(0).SceneObject.Name);
            Assert.Equal(new[] { "Plim", "Pro", "Hacker" }[rankAfter], s.Gc.sliderExpText!.Text);
            // The rank items add up: itemPro stays on at rank 2, where itemCheater joins it.
            Assert.True(s.Pm.itemPro!.ActiveSelf);
            Assert.Equal(rankAfter == 2, s.Pm.itemCheater!.ActiveSelf);
        }
    }

    [Fact]
    public void RankUp_SwitchesTheSkillButtons()
    {
        using var s = new LevelTestScene().Begin();
        // A full bar ranks up on the next kill even with a reward of 0. That empties it, so the
        // second rank-up needs the whole 100.
        s.Gc.sliderExp!.Value = 100f;
        s.Gc.EnemyDead(0);
        Assert.True(s.Skills[1].active);
        Assert.False(s.Skills[2].active);
        s.Gc.EnemyDead(100);
        Assert.True(s.Skills[1].active);
        Assert.True(s.Skills[2].active);
        Assert.True(s.Skills[0].active);
    }

    // A hit drains twice its damage in experience; an empty bar at rank 1 or 2 demotes and refills it.
    [Theory]
    [InlineData(1, 0f, 0, 0, 100f)]
    [InlineData(2, 10f, 5, 1, 100f)]
    [InlineData(2, 30f, 5, 2, 20f)]
    [InlineData(0, 0f, 5, 0, 0f)]
    [InlineData(0, 50f, 10, 0, 30f)]
    public void DamageToPlayer_DrainsExperience_AndDemotesOnAnEmptyBar(int rank, float exp, int dmg, int rankAfter, float expAfter)
    {
        using var s = new LevelTestScene().Begin();
        s.Gc.plimlvl = rank;
        // Puts the starting rank's name and skills in place, so the checks at the end show what
        // the hit changed.
        s.Gc.PlimLvl(rank);
        s.Gc.sliderExp!.Value = exp;

        // At rank 2, a hit of 5 takes 10 from the bar: 10 becomes 0 and costs the rank, 30 becomes
        // 20 and does not. The bar being empty is what counts, so at rank 1 even a hit of 0
        // demotes. Rank 0 has nothing below it, and its bar stays at 0.
        s.Gc.DamageToPlayer(dmg);

        Assert.Equal(rankAfter, s.Gc.plimlvl);
        Assert.Equal(expAfter, s.Gc.sliderExp.Value);
        if (rankAfter != rank)
        {
            Assert.Equal(new[] { "Plim", "Pro", "Hacker" }[rankAfter], s.Gc.sliderExpText!.Text);
            Assert.Equal(rankAfter >= 1, s.Pm.itemPro!.ActiveSelf);
            Assert.False(s.Pm.itemCheater!.ActiveSelf);
        }
        // A rank's skills go with it: the second from rank 1, the third from rank 2.
        Assert.Equal(rankAfter >= 1, s.Skills[1].active);
        Assert.Equal(rankAfter >= 2, s.Skills[2].active);
    }

    // Whatever the buttons were before (a level may start with all three on), a rank sets exactly its skills.
    [Theory]
    [InlineData(0, "Plim", false, false)]
    [InlineData(1, "Pro", true, false)]
    [InlineData(2, "Hacker", true, true)]
    public void Rank_SwitchesOnItsSkills_AndOffTheOnesAbove(int rank, string name, bool second, bool third)
    {
        using var s = new LevelTestScene().Begin();
        // All three go on first, so each one found off was switched off by PlimLvl.
        foreach (var skill in s.Skills) skill.active = true;
        s.Gc.PlimLvl(rank);
        Assert.Equal(name, s.Gc.sliderExpText!.Text);
        Assert.Equal((true, second, third), (s.Skills[0].active, s.Skills[1].active, s.Skills[2].active));
    }

    [Fact]
    public void Demotion_LeavesTheBarFull_SoTheNextKillRanksUpAgain()
    {
        using var s = new LevelTestScene().Begin();
        s.Gc.plimlvl = 1;
        s.Gc.sliderExp!.Value = 0f;
        s.Gc.DamageToPlayer(1);
        Assert.Equal(0, s.Gc.plimlvl);
        Assert.False(s.Skills[1].active);

        // The demotion left 100 in the bar, so a kill worth nothing is enough to go from rank 0
        // back to 1 and empty it.
        s.Gc.EnemyDead(0);
        Assert.Equal(1, s.Gc.plimlvl);
        Assert.Equal(0f, s.Gc.sliderExp.Value);
    }

    [Fact]
    public void DamageToPlayer_Zero_PlaysNoSound_KeepsHealth()
    {
        using var s = new LevelTestScene().Begin();
        s.Gc.DamageToPlayer(0);
        Assert.Equal(100f, s.Gc.sliderHP!.Value);
        Assert.Equal("100❤", s.Gc.sliderHpText!.Text);
        Assert.Equal(0, s.Host.Audio.CountPlayed("damage"));
        Assert.Equal(1f, s.Host.Time.TimeScale);
    }

    [Fact]
    public void DamageToPlayer_ShowsHealthInInvariantDigits_AndPlaysTheHitSound()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // German formatting would write "12,5". The old culture is put back in the finally block
        // even when a check fails, or it could carry over into other tests on this thread.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            using var s = new LevelTestScene(hpMax: 100.5f).Begin();
            s.Gc.DamageToPlayer(88);
            Assert.Equal("12.5❤", s.Gc.sliderHpText!.Text);
            Assert.Equal(1, s.Host.Audio.CountPlayed("damage"));
            Assert.Same(s.Damage, s.Gc.audioSource!.Clip);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The drain would be 2000 against a bar of 100, yet one hit costs one rank only: 2 becomes 1
    /// and the bar is refilled. Health goes from 1000 to exactly 0, which already counts as death.
    /// </summary>
    [Fact]
    public void DamageToPlayer_1000_DemotesOnce_EmptiesHealth_ShowsDeathAndPauses()
    {
        using var s = new LevelTestScene(hpMax: 1000f).Begin();
        s.Gc.plimlvl = 2;
        s.Gc.sliderExp!.Value = 100f;

        s.Gc.DamageToPlayer(1000);

        Assert.Equal(1, s.Gc.plimlvl);
        Assert.Equal(100f, s.Gc.sliderExp.Value);
        Assert.Equal(0f, s.Gc.sliderHP!.Value);
        Assert.Equal("0❤", s.Gc.sliderHpText!.Text);
        Assert.True(s.Gc.deadScreen!.ActiveSelf);
        Assert.Equal(0f, s.Host.Time.TimeScale);
    }

    [Fact]
    public void GodMode_HidesDeath_MovesTheHeroToTheFinish_AndTheNextHitKillsAgain()
    {
        using var s = new LevelTestScene().Begin();
        s.Gc.DamageToPlayer(100);
        // Death left the time scale at 0; setting it back here means the 0 at the end must come
        // from the second death.
        s.Host.Time.TimeScale = 1f;

        s.Gc.GodMode();

        Assert.False(s.Gc.deadScreen!.ActiveSelf);
        Assert.Equal(s.Gc.finishTrigger!.Transform.Position, s.Hero.Transform.Position);
        // GodMode does not heal. Health is still 0, which is why a hit of a single point brings
        // the death screen back.
        Assert.Equal(0f, s.Gc.sliderHP!.Value);

        s.Gc.DamageToPlayer(1);
        Assert.True(s.Gc.deadScreen.ActiveSelf);
        Assert.Equal(0f, s.Host.Time.TimeScale);
    }

    [Theory]
    [InlineData(0, 1, -1)]
    [InlineData(2, 1, 1)]
    [InlineData(2, 2, 0)]
    [InlineData(1, 3, -2)]
    public void ExitDoor_OpensOnceNoEnemyIsLeft(int enemies, int deaths, int left)
    {
        using var s = new LevelTestScene(enemies).Begin();
        // Each death takes one from enemyCont with no floor, so one enemy and three deaths give
        // -2, and the door must open at zero or below. The starting total in enemyScore stays as
        // it was.
        for (int i = 0; i < deaths; i++) s.Gc.EnemyDead(0);
        Assert.Equal(left, s.Gc.enemyCont);
        Assert.Equal(enemies, s.Gc.enemyScore);
        Assert.Equal(left <= 0, s.Door.Enabled);
    }

    [Fact]
    public void PlimLvl_OutsideTheRanks_ChangesNothing()
    {
        using var s = new LevelTestScene().Begin();
        // These states would give away a rank forced into range: 3 taken as 2 would write
        // "Hacker", and -1 taken as 0 would switch the second skill off.
        s.Gc.sliderExpText!.Text = "Pro";
        s.Skills[1].active = true;
        s.Gc.PlimLvl(3);
        s.Gc.PlimLvl(-1);
        Assert.Equal("Pro", s.Gc.sliderExpText.Text);
        Assert.True(s.Skills[1].active);
    }

    [Fact]
    public void CoinFinish_StoresTheCoins()
    {
        using var s = new LevelTestScene().Begin();
        s.Gc.coin = 33;
        s.Gc.CoinFinish();
        Assert.Equal(33, s.Host.Settings.GetInt("Coin"));
    }
}
