/*
 * Checks the level's finish: how the time is written on the results, and what happens when the
 * hero or something else enters. Entry is dispatched to the scene by hand with a collider, so
 * nothing has to move there.
 */
namespace Rankrunner.Game.Tests;

public class LevelFinishTests
{
    static Collider ColliderOf(LevelTestScene s, SceneObject obj) => obj.GetComponent<Collider>() ?? obj.AddComponent<CapsuleCollider>();

    [Theory]
    [InlineData(65.2f, "1:05")]
    [InlineData(9.4f, "0:09")]
    [InlineData(600f, "10:00")]
    [InlineData(59.6f, "0:60")]
    [InlineData(60.2f, "1:00")]
    [InlineData(0f, "0:00")]
    public void ResultsTimeLine(float seconds, string shown)
    {
        using var s = new LevelTestScene().Begin();
        s.Gc.timer = seconds;
        // Minutes and seconds are worked out apart: 59.6 has 0 whole minutes and rounds to 60
        // seconds, hence "0:60".
        s.Finish.CountMutagenStart();
        Assert.Equal(shown, s.Finish.timerWin!.Text);
    }

    [Fact]
    public void HeroEntering_StoresCoins_ShowsTheResults_AndPauses()
    {
        using var s = new LevelTestScene(enemies: 4).Begin();
        // 9 coins and two pickups make 11, and the bow's rounds cost 5, so 6 must be stored. The
        // results still show 2 coins, as spending does not lower the level's pickups, and 4
        // enemies, the starting total, after one kill.
        s.Gc.coin = 9;
        s.Gc.CoinAdd();
        s.Gc.CoinAdd();
        s.Gc.BuyAmmoBow();
        s.Gc.EnemyDead(0);
        s.Gc.plimlvl = 1;
        s.Gc.PlimLvl(1);

        s.T.Scene.DispatchTrigger(s.Finish.SceneObject, ColliderOf(s, s.Hero), enter: true);

        Assert.True(s.Finish.finishScreen!.ActiveSelf);
        Assert.Equal("4", s.Finish.winScore!.Text);
        Assert.Equal("2", s.Finish.coinScore!.Text);
        Assert.Equal("Pro", s.Finish.plimLvl!.Text);
        Assert.Same(s.RankPictures[1], s.Finish.plim!.Picture);
        Assert.Equal(6, s.Host.Settings.GetInt("Coin"));
        Assert.Equal(0f, s.Host.Time.TimeScale);
    }

    [Fact]
    public void AnythingButTheHero_IsIgnored()
    {
        using var s = new LevelTestScene().Begin();
        var enemy = s.T.Create("Walker");
        enemy.Tag = "Enemy";
        s.T.Scene.DispatchTrigger(s.Finish.SceneObject, ColliderOf(s, enemy), enter: true);
        Assert.False(s.Finish.finishScreen!.ActiveSelf);
        Assert.Equal(1f, s.Host.Time.TimeScale);
        Assert.False(s.Host.Settings.HasKey("Coin"));
    }
}
