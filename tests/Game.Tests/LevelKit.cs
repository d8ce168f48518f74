using Rankrunner.Game.Enemies;
using Rankrunner.Game.Hero;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests;

/// <summary>
/// The one place tests build level pieces in code, as extensions of <see cref="TestHost"/>: the controller with its
/// HUD, the hero, enemies (standing still, or built like the content's), tagged bodies, templates, animators and
/// sounds. <see cref="LevelTestScene"/> and <see cref="EnemiesFixture"/> are whole small levels made of these.
/// </summary>
public static class LevelKit
{
    /// <summary>The enemies' body mass: the knock-back's impulse of 300 throws a 40 kg zombie a few metres.</summary>
    public const float EnemyMass = 40f;

    public static GameController Level(this TestHost t, params int[] ammo)
    {
        var obj = t.Create("GameController");
        obj.Tag = "GameController";
        obj.AddComponent<AudioSource>();
        var gc = obj.AddComponent<GameController>();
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
        gc.sliderExp.Value = 50f;
        var notice = new SceneObject("Notice");
        new SceneObject("Picture").Transform.SetParent(notice.Transform, keepWorld: false);
        notice.Transform.GetChild(0).SceneObject.AddComponent<UiImage>();
        gc.infoImg = new Template("Notice", notice);
        gc.noAmmoPref = new Template("NoAmmoNotice", new SceneObject("NoAmmoNotice"));
        gc.infoArray = new Picture?[8];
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
        foreach (var child in gc.canvas!.Transform.Children) if (child.SceneObject.Name == name) n++;
        return n;
    }

    public static Picture? NewestNotice(this GameController gc) =>
        gc.canvas!.Transform.GetChild(0).GetChild(0).SceneObject.GetComponent<UiImage>()!.Picture;

    public static PlayerMotor Hero(this TestHost t, Vector3 at = default)
    {
        var obj = t.Create("Hero");
        obj.Tag = "Player";
        obj.Transform.Position = at;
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
        obj.AddComponent<RigidBody>().IsKinematic = true;
        obj.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
        obj.AddComponent<EnemyHp>().hpEnemy = hp;
        var motor = obj.AddComponent<EnemyMotor>();
        motor.boss = boss;
        var ice = t.Create("Ice", obj);
        ice.SetActive(false);
        motor.iceCube = ice;
        return motor;
    }

    public static float Hp(this EnemyMotor enemy) => enemy.GetComponent<EnemyHp>()!.hpEnemy;

    public static Collider Collider(this Component c) => c.GetComponent<Collider>()!;

    /// <summary>An enemy as the content builds it: tag, kinematic body, agent, animator, health, ice block.</summary>
    public static Enemy ContentEnemy(this TestHost t, Vector3 at, EnemyTemplates templates, float hp = 100, bool boss = false, bool aggressive = false, float stopping = 1f)
    {
        var obj = new SceneObject("Enemy") { Tag = "Enemy" };
        obj.Transform.Position = at;
        var rb = obj.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.Mass = EnemyMass;
        rb.FreezeRotation = true;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        var agent = obj.AddComponent<NavAgent>();
        agent.StoppingDistance = stopping;
        var anim = obj.AddComponent<Animator>();
        anim.Controller = Controller("Attack");
        var ice = new SceneObject("IceCube");
        ice.SetActive(false);
        ice.Transform.SetParent(obj.Transform, keepWorld: false);
        var textHolder = new SceneObject("HpText");
        textHolder.Transform.SetParent(obj.Transform, keepWorld: false);
        var text = textHolder.AddComponent<Text3D>();
        var hpc = obj.AddComponent<EnemyHp>();
        hpc.hpEnemy = hp;
        hpc.expReward = 10;
        hpc.textDamage = text;
        hpc.TextHp = textHolder;
        hpc.deadEnemiePref = templates.DeadBody;
        hpc.dieCoins = templates.Coins;
        hpc.prefDamagePS = templates.HitEffect;
        var motor = obj.AddComponent<EnemyMotor>();
        motor.speed = 3.5f;
        motor.rangeFindPoint = 1f;
        motor.enemyDamage = 15;
        motor.agressiveMode = aggressive;
        motor.boss = boss;
        motor.iceCube = ice;
        t.Scene.Add(obj);
        return new Enemy(obj, motor, hpc, agent, rb, anim, ice, text, textHolder);
    }

    public static AnimatorController Controller(params string[] parameters)
    {
        var c = new AnimatorController("Test");
        c.Parameters.AddRange(parameters);
        return c;
    }

    /// <summary>An object with a tag and a box collider, to feed trigger entries with.</summary>
    public static BoxCollider Body(this TestHost t, string name, string tag, Vector3 position = default, SceneObject? parent = null)
    {
        var obj = t.Create(name, parent);
        obj.Tag = tag;
        obj.Transform.Position = position;
        return obj.AddComponent<BoxCollider>();
    }

    public static void Enter(this TestHost t, Component volume, Collider other) => t.Scene.DispatchTrigger(volume.SceneObject, other, true);

    public static void Exit(this TestHost t, Component volume, Collider other) => t.Scene.DispatchTrigger(volume.SceneObject, other, false);

    /// <summary>A template whose root is named <paramref name="name"/> and carries a marker tag.</summary>
    public static Template Template(string name, string tag = "")
    {
        var proto = new SceneObject(name) { Tag = tag };
        return new Template(name, proto);
    }

    public static Animator Animator(this SceneObject obj, params string[] parameters)
    {
        var controller = new AnimatorController(obj.Name);
        controller.Parameters.AddRange(parameters);
        var anim = obj.AddComponent<Animator>();
        anim.Controller = controller;
        return anim;
    }

    public static SoundClip Sound(string name) => new(name, new SoundRecipe());

    /// <summary>Root objects of the active scene with the given name that are still alive.</summary>
    public static int CountAlive(this TestHost t, string name)
    {
        int n = 0;
        foreach (var root in t.Scene.RootObjects)
            if (root.Name == name && root.Exists()) n++;
        return n;
    }

    public static SceneObject? FindAlive(this TestHost t, string name)
    {
        foreach (var root in t.Scene.RootObjects)
            if (root.Name == name && root.Exists()) return root;
        return null;
    }
}

/// <summary>What a content-built enemy leaves behind: its dead body, its coins and its hit effect.</summary>
public sealed record EnemyTemplates(Template DeadBody, Template Coins, Template HitEffect);

/// <summary>A content-built enemy and the parts tests look at.</summary>
public sealed record Enemy(
    SceneObject Obj, EnemyMotor Motor, EnemyHp Hp, NavAgent Agent, RigidBody Body, Animator Anim,
    SceneObject Ice, Text3D Text, SceneObject TextHolder)
{
    public bool Attack => Anim.GetBool("Attack");
}
