/*
 * Builds the smallest level that the controller and its partners can run in, as extension methods
 * on TestHost. Level makes the GameController with its HUD, sliders, weapon arrays and notices;
 * Hero and Enemy add tagged bodies with their motors; the remaining helpers read back notices,
 * health and colliders. Objects are only assembled here, so a test must step the host before it
 * relies on what their scripts do at the start.
 */
using Rankrunner.Game.Enemies;
using Rankrunner.Game.Hero;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests;

/// <summary>A small level in code: the controller with its HUD pieces, the hero and enemies.</summary>
static class WorldLevelKit
{
    public static GameController Level(this TestHost t, params int[] ammo)
    {
        var obj = t.Create("GameController");
        obj.Tag = "GameController";
        obj.AddComponent<AudioSource>();
        var gc = obj.AddComponent<GameController>();
        // Without arguments there are four weapons with no ammunition. The length of this array
        // sizes all the weapon arrays below, so one index means the same weapon in each.
        gc.ammoCount = ammo.Length > 0 ? ammo : new int[4];
        int weapons = gc.ammoCount.Length;
        gc.arsenalOpenItem = new bool[weapons];
        gc.arsBtn = new UiButton?[weapons];
        gc.ammoText = new UiText?[weapons];
        gc.shopAmmoText = new UiText?[weapons];
        gc.arsenalImg = new UiImage?[weapons];
        for (int i = 0; i < weapons; i++)
        {
            var button = t.Create("Arsenal" + i).AddComponent<UiButton>();
            // Buttons start locked, so a test can tell that a weapon was opened by its button
            // becoming interactable.
            button.Interactable = false;
            gc.arsBtn[i] = button;
        }
        var hud = t.Create("Hud");
        hud.AddComponent<UiCanvas>();
        gc.canvas = hud;
        gc.weaponBtnCount = t.Create("WeaponCount", hud).AddComponent<UiText>();
        gc.coinText = t.Create("Coins", hud).AddComponent<UiText>();
        gc.sliderHP = Slider(t, "Health", 100f);
        gc.sliderExp = Slider(t, "Experience", 100f);
        // Half full, so that a gain and a loss of experience would both show.
        gc.sliderExp.Value = 50f;
        var notice = new SceneObject("Notice");
        // The picture has to be the notice's first child, since NewestNotice looks for it there.
        new SceneObject("Picture").Transform.SetParent(notice.Transform, keepWorld: false);
        notice.Transform.GetChild(0).SceneObject.AddComponent<UiImage>();
        gc.infoImg = new Template("Notice", notice);
        gc.noAmmoPref = new Template("NoAmmoNotice", new SceneObject("NoAmmoNotice"));
        gc.infoArray = new Picture?[8];
        // Each entry is a separate Picture, which lets a test tell by reference which index was
        // shown.
        for (int i = 0; i < 8; i++) gc.infoArray[i] = new Picture("info" + i);
        return gc;
    }

    static UiSlider Slider(TestHost t, string name, float max)
    {
        var s = t.Create(name).AddComponent<UiSlider>();
        s.MinValue = 0f;
        s.MaxValue = max;
        s.Value = max;
        return s;
    }

    /// <summary>Notices the controller put on the HUD, newest first.</summary>
    public static int Notices(this GameController gc, string name)
    {
        int n = 0;
        // The canvas also holds the weapon and coin texts, so its children are picked out by name.
        foreach (var child in gc.canvas!.Transform.Children) if (child.SceneObject.Name == name) n++;
        return n;
    }

    /// <summary>
    /// Requires that a notice has been shown. Until then the first child is the weapon text, which
    /// has no child of its own to read.
    /// </summary>
    public static Picture? NewestNotice(this GameController gc) =>
        gc.canvas!.Transform.GetChild(0).GetChild(0).SceneObject.GetComponent<UiImage>()!.Picture;

    public static PlayerMotor Hero(this TestHost t, Vector3 at = default)
    {
        var obj = t.Create("Hero");
        obj.Tag = "Player";
        obj.Transform.Position = at;
        // Frozen rotation keeps the upright capsule from toppling when it is pushed.
        obj.AddComponent<RigidBody>().FreezeRotation = true;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 1, 0);
        return obj.AddComponent<PlayerMotor>();
    }

    /// <summary>An enemy with plenty of health standing still (no navigation agent), so every hit can be read off.</summary>
    public static EnemyMotor Enemy(this TestHost t, Vector3 at = default, float hp = 1000f, bool boss = false)
    {
        var obj = t.Create("Enemy");
        obj.Tag = "Enemy";
        obj.Transform.Position = at;
        // Kinematic, so hits and gravity do not move the enemy and its distance to the hero stays
        // as the test set it.
        obj.AddComponent<RigidBody>().IsKinematic = true;
        obj.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
        obj.AddComponent<EnemyHp>().hpEnemy = hp;
        var motor = obj.AddComponent<EnemyMotor>();
        motor.boss = boss;
        var ice = t.Create("Ice", obj);
        // The ice starts hidden, so a test can see when the motor switches it on.
        ice.SetActive(false);
        motor.iceCube = ice;
        return motor;
    }

    public static float Hp(this EnemyMotor enemy) => enemy.GetComponent<EnemyHp>()!.hpEnemy;

    public static Collider Collider(this Component c) => c.GetComponent<Collider>()!;
}
