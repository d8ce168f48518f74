/*
 * Checks what pickups, chests, hazards, the car wash and the grab trap do to the level's
 * controller: coins, ammunition, health, experience, the enemy count and gravity. Scenes are built
 * with the level kit, stepped once so that the scripts can find each other, and then driven mainly
 * by Enter and Exit, which report a collider to a script without moving it there. Results are read
 * from the controller's fields and HUD at once, without waiting for animations to finish.
 */
using Rankrunner.Game.World;

namespace Rankrunner.Game.Tests;

/// <summary>Pickups, hazards and props against the level's controller.</summary>
public class WorldLevelTests
{
    [Fact]
    public void Coin_PaysOnEveryEntryOfTheHero_AndNothingForOthers()
    {
        using var t = new TestHost();
        var gc = t.Level();
        var hero = t.Hero();
        var coinObj = t.Create("Coin");
        var anim = coinObj.Animator("Add");
        var coin = coinObj.AddComponent<CoinAdd>();
        t.Step();

        t.Enter(coin, t.Body("Goblin", "Enemy"));
        t.Enter(coin, t.Body("Arrow", ""));
        t.Enter(coin, t.Body("Actor", "Actor"));
        Assert.Equal(0, gc.coin);
        Assert.False(anim.GetBool("Add"));

        // The coin is still there while its animation plays, so leaving and coming back pays a
        // second time; hence 2 and not 1.
        t.Enter(coin, hero.Collider());
        t.Exit(coin, hero.Collider());
        t.Enter(coin, hero.Collider());
        Assert.Equal(2, gc.coin);
        Assert.Equal(2, gc.levelCoins);
        // The total is also written to the settings, not only to the controller's fields.
        Assert.Equal(2, t.Host.Settings.GetInt("Coin"));
        Assert.True(anim.GetBool("Add"));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void SpinningPickup_Turns250DegreesASecondAboutItsOwnUp_AtAnyFrameRate(int framesPerSecond)
    {
        using var t = new TestHost();
        var spin = t.Add<RotationAmmo>("Model");
        var tilted = Rotation3.Euler(30, 0, 0);
        spin.Transform.LocalRotation = tilted;
        // As many steps as there are frames in a second, so both rates cover exactly one second
        // and must give the same turn.
        t.Step(framesPerSecond, 1f / framesPerSecond);
        // The spin stands on the right of the product, so it acts first and turns the model about
        // its own tilted axis. The other order would turn it about its parent's up.
        var expected = tilted * Rotation3.Euler(0, 250, 0);
        Assert.True(Rotation3.Angle(expected, spin.Transform.LocalRotation) < 0.05f, spin.Transform.LocalRotation.ToString());
    }

    [Fact]
    public void Ammo_ForTheWeaponInHand_ShowsOnTheButtonAtOnce_ForAnotherOnlyItsCount()
    {
        using var t = new TestHost();
        var gc = t.Level(0, 3, 4, 5);
        var hero = t.Hero();
        var arrows = t.Create("Arrows");
        arrows.Animator("Add");
        var a = arrows.AddComponent<AmmoAdd>();
        // The weapon number is an index into ammoCount: entry 1 starts at 3 and becomes 13 after
        // this pickup's 10.
        a.numberWearpon = 1; a._amocount = 10; a.numInfoImg = 4;
        var rounds = t.Create("Rounds");
        rounds.Animator("Add");
        var r = rounds.AddComponent<AmmoAdd>();
        r.numberWearpon = 3; r._amocount = 2; r.numInfoImg = 6;
        t.Step();
        // The attack type is one above the ammunition index, so type 2 is the weapon at entry 1,
        // the one that the first pickup feeds.
        hero.typeAttack = 2; // the bow in hand
        gc.weaponBtnCount!.Text = "3";

        t.Enter(a, hero.Collider());
        Assert.Equal(13, gc.ammoCount[1]);
        Assert.Equal("13", gc.weaponBtnCount.Text);
        Assert.Same(gc.infoArray[4], gc.NewestNotice());

        t.Enter(r, hero.Collider());
        Assert.Equal(7, gc.ammoCount[3]);
        // The other weapon's count went from 5 to 7, but it is not in hand, so the button keeps
        // the bow's number.
        Assert.Equal("13", gc.weaponBtnCount.Text);
        Assert.Same(gc.infoArray[6], gc.NewestNotice());

        // Walking back in before the animation removes it pays again.
        t.Enter(a, hero.Collider());
        Assert.Equal(23, gc.ammoCount[1]);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(5, 5)]
    public void Chest_OpensItsWeapon_WithAmmunitionOnlyAboveZero(int amount, int ammoAfter)
    {
        using var t = new TestHost();
        var gc = t.Level();
        var hero = t.Hero();
        var chestObj = t.Create("Chest");
        var anim = chestObj.Animator("Open");
        var chest = chestObj.AddComponent<ChestOpen>();
        // One number picks the weapon to open, its button, its ammunition entry and the notice.
        chest.numInfoImg = 2;
        chest._amocount = amount;
        t.Step();
        t.Enter(chest, hero.Collider());
        Assert.True(gc.arsenalOpenItem[2]);
        Assert.True(gc.arsBtn[2]!.Interactable);
        Assert.Equal(ammoAfter, gc.ammoCount[2]);
        Assert.Same(gc.infoArray[2], gc.NewestNotice());
        Assert.True(anim.GetBool("Open"));
    }

    [Theory]
    [InlineData("Player", 1000f, 1000f)]
    [InlineData("Enemy", 100f, -4000f)]
    [InlineData("Actor", 100f, 1000f)]
    public void DeathArea_DealsItsDamageByTag(string tag, float heroHpLost, float enemyHpAfter)
    {
        using var t = new TestHost();
        var gc = t.Level();
        // The kit's bar holds only 100. Raising it to 2000 leaves the hero 1000 after the damage,
        // so the exact loss can be read.
        gc.sliderHP!.MaxValue = 2000f;
        gc.sliderHP.Value = 2000f;
        var hero = t.Hero();
        var enemy = t.Enemy(new Vector3(5, 0, 0));
        var area = t.Add<DeathArea>("Lava");
        t.Step();
        Collider visitor = tag switch
        {
            "Player" => hero.Collider(),
            "Enemy" => enemy.Collider(),
            _ => t.Body("Actor", "Actor"),
        };
        t.Enter(area, visitor);
        // The expected loss applies only to the row where the hero is the visitor; for the others
        // the hero's bar must be untouched.
        Assert.Equal(2000f - (tag == "Player" ? heroHpLost : 0f), gc.sliderHP.Value);
        Assert.Equal(enemyHpAfter, enemy.GetComponent<Enemies.EnemyHp>()!.hpEnemy);
    }

    [Fact]
    public void DamageVolume_HurtsOncePerEntry()
    {
        using var t = new TestHost();
        var gc = t.Level();
        var hero = t.Hero();
        var spikes = t.Add<DamagetoPlayer>("Spikes");
        spikes.thisDamage = 15;
        t.Step();
        t.Enter(spikes, hero.Collider());
        // Thirty steps inside add nothing: 100 less 15 is 85, and it takes a new entry to reach
        // 70.
        t.Step(30);
        Assert.Equal(85f, gc.sliderHP!.Value);
        t.Exit(spikes, hero.Collider());
        t.Enter(spikes, hero.Collider());
        Assert.Equal(70f, gc.sliderHP.Value);
        t.Enter(spikes, t.Body("Goblin", "Enemy"));
        Assert.Equal(70f, gc.sliderHP.Value);
    }

    [Fact]
    public void CarWash_EachWashCountsOneEnemy_WithoutExperience_AndTheLastOpensTheDoor()
    {
        using var t = new TestHost();
        var gc = t.Level();
        var door = t.Create("ExitDoor").Animator();
        door.Enabled = false;
        gc.finishDoor = door;
        t.Hero();
        t.Enemy(new Vector3(10, 0, 0));
        t.Enemy(new Vector3(-10, 0, 0));
        var point = t.Create("Out");
        var wash = t.Add<CarWashInst>("Wash");
        wash.point = point;
        wash.goPref = LevelKit.Template("CleanCar");
        t.Step();
        // The controller has counted both enemies after one step; each wash below must lower this
        // count although neither enemy is killed.
        Assert.Equal(2, gc.enemyCont);
        wash.InstGO();
        Assert.Equal(1, gc.enemyCont);
        // Still at the kit's starting value, whereas the enemy count has already gone down.
        Assert.Equal(50f, gc.sliderExp!.Value);
        Assert.False(door.Enabled);
        wash.InstGO();
        Assert.Equal(0, gc.enemyCont);
        Assert.True(door.Enabled);
        Assert.Equal(2, t.CountAlive("CleanCar"));
    }

    [Fact]
    public void GrabTrap_GravityStaysOffForTheLevel_AndTheNextLevelStartRestoresIt()
    {
        using var t = new TestHost();
        t.Level();
        var hero = t.Hero();
        var trapObj = t.Create("Grabber");
        var box = trapObj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var trap = trapObj.AddComponent<TrapBornakl>();
        trap.bc = box;
        trap.pickPoint = t.Create("Hold", trapObj);
        t.Step();
        t.Enter(trap, hero.Collider());
        var crate = t.Create("Crate");
        crate.Transform.Position = new Vector3(5, 10, 0);
        crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>();
        t.Step(60);
        // Sixty steps in mid-air without falling show that gravity is off for a body that the trap
        // never touched.
        Assert.Equal(10f, crate.Transform.Position.Y, 3);

        // The next level: a new scene whose controller starts.
        var next = t.Host.Scenes.CreateAndActivate("Next");
        // Created in the new scene, not through the test host's helper, so that this controller
        // belongs to the next level.
        var gcObj = next.CreateObject("GameController");
        gcObj.Tag = "GameController";
        var gc = gcObj.AddComponent<Level.GameController>();
        // This controller gets only its ammunition and weapon arrays, with no HUD; that is enough
        // for its start, which sets gravity back.
        gc.ammoCount = new int[4];
        gc.arsenalOpenItem = new bool[4];
        t.Step();
        Assert.Equal(new Vector3(0, -9.8f, 0), t.Host.Physics.Gravity);
    }
}
