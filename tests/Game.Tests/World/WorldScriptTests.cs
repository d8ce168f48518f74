/*
 * Covers small, mostly single-purpose scene scripts: triggers that show or start things, spawners,
 * panel switches, removers, delayed switches and the burger's launch. Each test creates its own
 * TestHost, sets the script's public fields, and steps once before using it unless the first frame
 * is itself under test. Trigger scripts are driven by hand-fed entries, the others by direct calls
 * or by stepping time. Timing tests pass an explicit frame length and change TimeScale to separate
 * play from pause.
 */
using Rankrunner.Game.World;

namespace Rankrunner.Game.Tests;

public class WorldScriptTests
{
    [Fact]
    public void ShowTrigger_ShowsOnTheHeroOnly_AndRemovesItself_WhileShowTriggerUDStays()
    {
        using var t = new TestHost();
        var a = t.Create("A"); a.SetActive(false);
        var b = t.Create("B"); b.SetActive(false);
        var once = t.Add<ShowTrigger>("Once");
        once.goShow = new[] { a };
        var every = t.Add<ShowTriggerUD>("Every");
        every.goShow = new[] { b };
        t.Step();

        // Both triggers get the wrong tag first, so the later showing can be put down to the
        // hero's entry.
        var enemy = t.Body("Goblin", "Enemy");
        t.Enter(once, enemy);
        t.Enter(every, enemy);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);

        var hero = t.Body("Hero", "Player");
        t.Enter(once, hero);
        t.Enter(every, hero);
        t.Step();
        Assert.True(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        Assert.False(once.SceneObject.Exists());

        // Hiding the object again makes the second showing visible. Without this, the check would
        // pass on the state left by the first entry.
        b.SetActive(false);
        t.Exit(every, hero);
        t.Enter(every, hero);
        t.Step();
        Assert.True(b.ActiveSelf);
        Assert.True(every.SceneObject.Exists());
    }

    [Fact]
    public void TriggerAnimator_IsOneShot_AudoiTriggerStays()
    {
        using var t = new TestHost();
        var anim = t.Create("Gate").Animator();
        anim.Enabled = false;
        var sound = t.Create("Speaker").AddComponent<AudioSource>();
        sound.Clip = LevelKit.Sound("fanfare");
        // The clip plays as soon as the source is enabled, so the trigger has only to switch the
        // source on for the fanfare to be counted.
        sound.PlayWhenEnabled = true;
        sound.Enabled = false;
        var gate = t.Add<TriggerAnimator>("GateTrigger");
        gate.anim = anim;
        var speaker = t.Add<AudoiTrigger>("SpeakerTrigger");
        speaker.asource = sound;
        t.Step();

        t.Enter(gate, t.Body("Arrow", ""));
        Assert.False(anim.Enabled);
        var hero = t.Body("Hero", "Player");
        t.Enter(gate, hero);
        t.Enter(speaker, hero);
        t.Step();
        Assert.True(anim.Enabled);
        Assert.False(gate.SceneObject.Exists());
        Assert.True(sound.Enabled);
        Assert.Equal(1, t.Host.Audio.CountPlayed("fanfare"));
        Assert.True(speaker.SceneObject.Exists());
    }

    [Fact]
    public void Spawners_MakeOneMoreCopyAtTheirPointOnEveryCall()
    {
        using var t = new TestHost();
        var point = t.Create("Point");
        point.Transform.Position = new Vector3(1, 2, 3);
        point.Transform.Rotation = Rotation3.Euler(0, 90, 0);
        var inst = t.Add<InstGO>("Inst");
        inst.pointInst = point; inst.prefGo = LevelKit.Template("Go");
        var lamp = t.Add<DragonLamp>("Lamp");
        lamp.point = point; lamp.pref = LevelKit.Template("Flame");
        var zombie = t.Add<IntroZombieBurger>("Zombie");
        zombie.shootP = point; zombie.prefubBurger = LevelKit.Template("Burger");
        t.Step();

        // Three rounds show that a call adds a copy and does not replace or reuse the one before.
        for (int i = 0; i < 3; i++) { inst.InstGOvoid(); lamp.InstPref(); zombie.ShootBoorger(); }
        Assert.Equal(3, t.CountAlive("Go"));
        Assert.Equal(3, t.CountAlive("Flame"));
        Assert.Equal(3, t.CountAlive("Burger"));
        var burger = t.FindAlive("Burger")!;
        Assert.Equal(point.Transform.Position, burger.Transform.Position);
        Assert.True(Rotation3.Angle(point.Transform.Rotation, burger.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void PanelSwitcher_ShowsAndHidesItsOwnListsOnly()
    {
        using var t = new TestHost();
        var shop = t.Create("Shop"); shop.SetActive(false);
        var hud = t.Create("Hud");
        var panel = t.Add<ShowUnhowPanel>("Switch");
        panel.showPanel = new[] { shop };
        panel.unShowPanel = new[] { hud };
        t.Step();
        panel.ShowPanel();
        Assert.True(shop.ActiveSelf);
        // The hud is on the other list, so showing the shop must leave it alone. Each call works
        // on one list, and swapping panels takes both.
        Assert.True(hud.ActiveSelf);
        panel.UnShowPanel();
        Assert.False(hud.ActiveSelf);
        Assert.True(shop.ActiveSelf);
    }

    [Fact]
    public void Removers_DestroyTheirObjects()
    {
        using var t = new TestHost();
        var a = t.Create("A");
        var b = t.Create("B");
        var c = t.Create("C");
        var onStart = t.Add<DestroyOtherGO>("Clear");
        // The empty slot sits before b, so b goes only if the script passes over the null and
        // carries on.
        onStart.goArray = new SceneObject?[] { a, null, b };
        var onCall = t.Add<DestroyGOPublic>("Remover");
        onCall.goPref = c;
        t.Step();
        Assert.False(a.Exists());
        Assert.False(b.Exists());
        // The other remover waits for its call, so its object outlives the first step.
        Assert.True(c.Exists());
        onCall.DestroyIt();
        t.Step();
        Assert.False(c.Exists());
    }

    [Theory]
    [InlineData(0f, 0)]   // due at once: the first frame step removes it, paused or not
    [InlineData(2f, 128)] // two seconds of play in steps of 1/64 s (a sum that stays exact)
    public void DestroyGo_Countdown_LastsItsTimeOfUnpausedPlay(float timerTime, int playFrames)
    {
        using var t = new TestHost();
        var go = t.Add<DestroyGo>("Smoke");
        go.timer = true;
        go.timerTime = timerTime;

        t.Host.Time.TimeScale = 0f;
        t.Step(30);
        // With a zero time the object has already gone during the pause, and the loop below then
        // counts 0 frames. With two seconds it must survive all 30 paused steps.
        Assert.Equal(playFrames > 0, go.SceneObject.Exists());

        t.Host.Time.TimeScale = 1f;
        int frames = 0;
        // The cap turns an object that stays for good into a wrong count instead of an endless
        // loop. The frame in which the object goes is counted too.
        while (go.SceneObject.Exists() && frames < 1000) { t.Step(1, 1f / 64f); frames++; }
        Assert.Equal(playFrames, frames);
    }

    [Fact]
    public void DestroyGo_DeadNow_GoesAtTheFirstFrameStep_AndWithBothOffStays()
    {
        using var t = new TestHost();
        var now = t.Add<DestroyGo>("Now");
        now.deadnow = true;
        var idle = t.Add<DestroyGo>("Idle");
        // The time is already below zero but the timer flag is off, so the object staying shows
        // that the flag decides, not the time alone.
        idle.timerTime = -5f;
        t.Step();
        Assert.False(now.SceneObject.Exists());
        t.Step(100);
        Assert.True(idle.SceneObject.Exists());
    }

    [Fact]
    public void BoxColliderEnebled_SwitchesOnAfterThreeSecondsOfPlay_AndKeepsItOn()
    {
        using var t = new TestHost();
        var obj = t.Create("Bridge");
        var box = obj.AddComponent<BoxCollider>();
        box.Enabled = false;
        var delay = obj.AddComponent<BoxColliderEnebled>();
        delay.bc = box;

        // A power of two keeps the sum exact: 64 frames make 1 s and 128 make 2 s. The 600 paused
        // frames would add more than 9 s if they counted.
        const float dt = 1f / 64f;
        t.Step(64, dt);
        t.Host.Time.TimeScale = 0f;
        t.Step(600, dt); // paused: not counted
        t.Host.Time.TimeScale = 1f;
        t.Step(128, dt);
        // Exactly three seconds have passed: the collider waits for the countdown to go below zero.
        Assert.False(box.Enabled);
        t.Step(1, dt);
        Assert.True(box.Enabled);

        // Switching the box off by hand shows that the script sets it again on later frames and
        // not just once when the countdown ends.
        box.Enabled = false;
        t.Step(1, dt);
        Assert.True(box.Enabled);
    }

    [Fact]
    public void BurgerIntro_DrawsItsPushAndALightMass()
    {
        // A fixed seed makes the random draws the same on each run. The checks use ranges, so they
        // do not depend on the values drawn.
        using var t = new TestHost(seed: 11);
        var body = t.Create("Burger").AddComponent<RigidBody>();
        var burger = body.SceneObject.AddComponent<BurgerIntro>();
        t.Step();
        Assert.Same(body, burger.rb);
        Assert.InRange(burger.power, 5f, 50f);
        Assert.InRange(body.Mass, 0.01f, 0.05f);
    }

    [Fact]
    public void BurgerIntro_IsBlownStraightUp_ByItsPushOverOneStep_AtItsNewLightMass()
    {
        using var t = new TestHost(seed: 5);
        var obj = t.Create("Burger");
        obj.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = obj.AddComponent<RigidBody>();
        body.UseGravity = false;
        // Start replaces this mass by one between 0.01 and 0.05. A push worked out with mass 1
        // would give a speed 20 to 100 times too low and fail below.
        body.Mass = 1f;
        var burger = obj.AddComponent<BurgerIntro>();
        // Start only, then exactly one physics step: a force, not an impulse, acting for that step.
        t.Step(1, 0.001f);
        // The first step is too short to reach a physics step, so the burger has its push and mass
        // but has not moved yet.
        Assert.Equal(Vector3.Zero, body.Velocity);
        t.Step(1, t.Host.Time.FixedDeltaTime);
        // Speed gained is force times time over mass. For instance, a push of 10 over 0.02 s on a
        // mass of 0.02 gives 10 upwards.
        float expected = burger.power * t.Host.Time.FixedDeltaTime / body.Mass;
        Assert.InRange(body.Velocity.Y, expected * 0.98f, expected * 1.001f);
        Assert.True(MathF.Abs(body.Velocity.X) + MathF.Abs(body.Velocity.Z) < 1e-3f, body.Velocity.ToString());
    }
}
