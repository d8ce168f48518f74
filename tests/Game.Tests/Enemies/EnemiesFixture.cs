using Rankrunner.Game.Enemies;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests;

/// <summary>
/// A small level for enemy tests: a hero, a level controller and enemies built like the content's.
/// The controller is kept disabled so that only the operations the enemies call act on it.
/// </summary>
public sealed class EnemiesFixture : IDisposable
{
    public EnemiesFixture(int seed = 1)
    {
        T = new TestHost(seed);
        var gcObj = T.Create("GameController");
        gcObj.Tag = "GameController";
        Gc = new GameController { Enabled = false };
        HpBar = T.Add<UiSlider>("HpBar");
        HpBar.MaxValue = 10000;
        HpBar.Value = 10000;
        ExpBar = T.Add<UiSlider>("ExpBar");
        ExpBar.MaxValue = 100000;
        Gc.sliderHP = HpBar;
        Gc.sliderExp = ExpBar;
        Gc.sliderHpText = T.Add<UiText>("HpText");
        Gc.sliderExpText = T.Add<UiText>("ExpText");
        Gc.enemyCont = 100;
        gcObj.AddComponent(Gc);
        Hero = T.Create("Hero");
        Hero.Tag = "Player";
    }

    public TestHost T { get; }
    public GameController Gc { get; }
    public UiSlider HpBar { get; }
    public UiSlider ExpBar { get; }
    public SceneObject Hero { get; }

    /// <summary>The enemies' body mass: the knock-back's impulse of 300 throws a 40 kg zombie a few metres.</summary>
    public const float Mass = 40f;

    public Template DeadBody { get; } = new("DeadBody", new SceneObject("DeadBody"));
    public Template Coins { get; } = new("Coins", new SceneObject("Coins"));
    public Template HitEffect { get; } = new("HitEffect", new SceneObject("HitEffect"));

    /// <summary>A flat floor, its top at y = 0, with the navigation mesh baked on it.</summary>
    public void Floor(float size = 120f)
    {
        var floor = T.Create("Floor").At(new Vector3(0, -0.5f, 0));
        floor.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        T.Host.Navigation.Bake(T.Scene);
    }

    public static AnimatorController Controller(params string[] parameters)
    {
        var c = new AnimatorController("Test");
        c.Parameters.AddRange(parameters);
        return c;
    }

    /// <summary>An enemy as the content builds it: tag, kinematic body, agent, animator, health, ice block.</summary>
    public Enemy MakeEnemy(Vector3 at, float hp = 100, bool boss = false, bool aggressive = false, float stopping = 1f)
    {
        var obj = new SceneObject("Enemy") { Tag = "Enemy" };
        obj.Transform.Position = at;
        var rb = obj.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.Mass = Mass;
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
        hpc.deadEnemiePref = DeadBody;
        hpc.dieCoins = Coins;
        hpc.prefDamagePS = HitEffect;
        var motor = obj.AddComponent<EnemyMotor>();
        motor.speed = 3.5f;
        motor.rangeFindPoint = 1f;
        motor.enemyDamage = 15;
        motor.agressiveMode = aggressive;
        motor.boss = boss;
        motor.iceCube = ice;
        T.Scene.Add(obj);
        return new Enemy(obj, motor, hpc, agent, rb, anim, ice, text, textHolder);
    }

    /// <summary>Objects of the scene named <paramref name="name"/> that still exist (copies of a template keep its name).</summary>
    public int Count(string name)
    {
        int n = 0;
        foreach (var root in T.Scene.RootObjects)
            if (root.Name == name && root.Exists()) n++;
        return n;
    }

    public void Dispose() => T.Dispose();
}

public sealed record Enemy(
    SceneObject Obj, EnemyMotor Motor, EnemyHp Hp, NavAgent Agent, RigidBody Body, Animator Anim,
    SceneObject Ice, Text3D Text, SceneObject TextHolder)
{
    public bool Attack => Anim.GetBool("Attack");
}
