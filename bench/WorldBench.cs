using Rankrunner.Game.World;

namespace Rankrunner.Bench;

/// <summary>
/// A busy level's world from the shipped templates: 200 spinning coins, 100 crates, 20 turrets each tracking
/// three enemies, 10 ladders, grab traps, death areas and timed props. First with the turrets holding fire
/// (the frame steps alone, which must not allocate), then firing arrows that fly into the enemies.
/// </summary>
public static class WorldBench
{
    public static void Run()
    {
        var library = Rankrunner.Game.GameComponents.Loader(Path.Combine(AppContext.BaseDirectory, "content")).LoadLibrary();
        Report("world frame, turrets holding fire", library, fire: false);
        Report("world frame, turrets firing", library, fire: true);
    }

    static void Report(string label, ContentLibrary library, bool fire)
    {
        using var host = new GameHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "rankrunner-bench") });
        host.Content = library;
        host.Scenes.CreateAndActivate("World");
        SceneObject Spawn(string name, Vector3 at) => host.Instantiate(library.Templates[name], at, Quaternion.Identity);

        var stick = host.Scenes.Active!.CreateObject("Stick");
        stick.Tag = "Joystick";
        stick.AddComponent<Joystick>();
        for (int i = 0; i < 200; i++) Spawn("Coin", new Vector3(i % 20 * 3, 0, i / 20 * 3));
        for (int i = 0; i < 100; i++) Spawn("Crate", new Vector3(i % 10 * 3, 0, 40 + i / 10 * 3));
        for (int i = 0; i < 10; i++) Spawn("Ladder", new Vector3(-20, 0, i * 4));
        for (int i = 0; i < 5; i++) Spawn("GrabTrap", new Vector3(-40, 0, i * 4));
        for (int i = 0; i < 5; i++) Spawn("DeathLava", new Vector3(100 + i * 12, 0, 0));
        for (int i = 0; i < 20; i++) Spawn("DelayedBridge", new Vector3(-60, 0, i * 7));
        for (int i = 0; i < 20; i++)
        {
            var turret = Spawn("ArrowTurret", new Vector3(200 + i * 30, 1, 0));
            if (!fire) turret.GetComponent<TrapArcher>()!.arrowPref = null;
            for (int e = 0; e < 3; e++)
            {
                var enemy = host.Scenes.Active!.CreateObject("Enemy");
                enemy.Tag = "Enemy";
                enemy.Transform.Position = new Vector3(200 + i * 30 + 3 * (e - 1), 0, 5);
                enemy.AddComponent<RigidBody>().IsKinematic = true;
                enemy.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
            }
        }
        // A second of play first, so the measured frames run fully compiled code.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1000) host.Frame(1f / 60f);
        var r = Measure.Frames(host, 1200);
        Console.WriteLine($"{label}: {r}");
    }
}
