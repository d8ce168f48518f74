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

    public const float Mass = LevelKit.EnemyMass;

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

    /// <summary>An enemy as the content builds it: tag, kinematic body, agent, animator, health, ice block.</summary>
    public Enemy MakeEnemy(Vector3 at, float hp = 100, bool boss = false, bool aggressive = false, float stopping = 1f) =>
        T.ContentEnemy(at, new EnemyTemplates(DeadBody, Coins, HitEffect), hp, boss, aggressive, stopping);

    /// <summary>Objects of the scene named <paramref name="name"/> that still exist (copies of a template keep its name).</summary>
    public int Count(string name) => T.CountAlive(name);

    public void Dispose() => T.Dispose();
}
