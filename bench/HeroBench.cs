/*
 * Measures two scenes one after the other in the same way: a Step closure moves the stick and runs
 * one frame, is called a few hundred times to warm up, and then goes to Measure.Run for 3,000
 * more. Run builds its level core in code and wires the controller's references before the first
 * frame, while Sandbox loads a scene from the shipped content. In both the frame counter lives
 * outside Step, so the sweep carries on unbroken from warm-up into measurement.
 */
using Rankrunner.Game.Hero;
using Rankrunner.Game.Level;

namespace Rankrunner.Bench;

/// <summary>
/// A running level's core: the controller, the hero running and turning with the stick, the follow camera and
/// three charging skill buttons. Frame cost and bytes allocated per frame once the level runs.
/// </summary>
public static class HeroBench
{
    public static void Run()
    {
        using var host = new GameHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "rankrunner-bench") });
        var scene = host.Scenes.CreateAndActivate("Bench");

        var core = scene.CreateObject("LevelCore");
        core.Tag = "GameController";
        core.AddComponent<AudioSource>();
        var gc = core.AddComponent<GameController>();
        var canvas = scene.CreateObject("Hud");
        canvas.AddComponent<UiCanvas>();
        gc.canvas = canvas;
        gc.sliderHP = scene.CreateObject("Health", canvas).AddComponent<UiSlider>();
        gc.sliderHP.MaxValue = 100f;
        gc.sliderExp = scene.CreateObject("Exp", canvas).AddComponent<UiSlider>();
        gc.sliderExp.MaxValue = 100f;
        gc.sliderHpText = scene.CreateObject("HealthText", canvas).AddComponent<UiText>();
        gc.sliderExpText = scene.CreateObject("RankText", canvas).AddComponent<UiText>();
        gc.coinText = scene.CreateObject("Coins", canvas).AddComponent<UiText>();
        // Entry 0 is the only one open, and the only one with an object in the hero's wearpons
        // below, which also has four entries.
        gc.ammoCount = new int[4];
        gc.arsenalOpenItem = new[] { true, false, false, false };

        var hero = scene.CreateObject("Hero");
        hero.Tag = "Player";
        hero.AddComponent<RigidBody>().FreezeRotation = true;
        hero.AddComponent<CapsuleCollider>();
        var anim = hero.AddComponent<Animator>();
        var controller = new AnimatorController("Hero");
        // Only parameter names are added, with no states or clips, so the hero here plays no
        // animation clip.
        controller.Parameters.AddRange(new[] { "Run", "Sword", "Bow", "ShotGun", "AWP" });
        anim.Controller = controller;
        hero.AddComponent<AudioSource>();
        var pm = hero.AddComponent<PlayerMotor>();
        pm.moveForce = 5f;
        pm.wearpons = new SceneObject?[] { scene.CreateObject("Sword", hero), null, null, null };
        pm.typeAttack = 1;
        pm.shootPoint = scene.CreateObject("ShootPoint", hero);
        scene.CreateObject("AwpView", hero).Tag = "AwpCam";

        var joy = scene.CreateObject("Joystick", canvas);
        joy.Tag = "Joystick";
        joy.AddComponent<Joystick>();

        var cam = scene.CreateObject("MainCamera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0f, 4f, -9f);
        cam.AddComponent<Camera>();
        cam.AddComponent<CameraMotor1>();

        var skills = new ButtonSkill[3];
        for (int i = 0; i < 3; i++)
        {
            var b = scene.CreateObject("Skill" + i, canvas);
            b.AddComponent<UiButton>();
            skills[i] = b.AddComponent<ButtonSkill>();
            skills[i].skillImg = b.AddComponent<UiImage>();
            skills[i].speed = 0.05f;
            skills[i].active = true;
        }
        gc.skill1 = skills[0];
        gc.skill2 = skills[1];
        gc.skill3 = skills[2];

        int frame = 0;
        void Step()
        {
            // The stick sweeps round, so the hero keeps turning and the camera keeps easing.
            float a = frame++ * 0.01f;
            // Set before Frame so that this frame sees it. The stick is always fully out; at 0.01
            // radians a frame a full turn takes about 628 frames, so the measured 3,000 cover
            // nearly five.
            host.Input.SetAxes(MathF.Cos(a), MathF.Sin(a));
            host.Frame(1f / 60f);
        }
        for (int i = 0; i < 200; i++) Step();
        var r = Measure.Run(3000, Step);
        Console.WriteLine($"level core, running hero, follow camera, 3 skill buttons: {r}");
        _ = pm;
        Sandbox();
    }

    /// <summary>The shipped sandbox level: HUD, animated hero on physics, pickups and props, the stick sweeping round.</summary>
    static void Sandbox()
    {
        // The caller's host is still alive, as its using scope ends only after this method
        // returns, so this host gets a data folder of its own.
        using var host = new GameHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "rankrunner-bench-sandbox") });
        host.Audio.KeepHistory = false;
        Rankrunner.Game.GameComponents.Loader(Path.Combine(AppContext.BaseDirectory, "content")).Install(host);
        // The scene is looked up by name among those the loader has installed in this host, so
        // Install has to come first.
        host.Scenes.LoadNow(host.Scenes.IndexOf("Sandbox"));
        int frame = 0;
        void Step()
        {
            float a = frame++ * 0.02f;
            host.Input.SetAxes(0.6f * MathF.Cos(a), 0.6f * MathF.Sin(a));
            host.Frame(1f / 60f);
            // No mixer runs here to take the sounds, so each step empties the pending list itself;
            // the cost of that is part of the measured step.
            host.Audio.ClearPending();
        }
        for (int i = 0; i < 300; i++) Step();
        var r = Measure.Run(3000, Step);
        Console.WriteLine($"sandbox level, hero running in circles: {r}");
    }
}
