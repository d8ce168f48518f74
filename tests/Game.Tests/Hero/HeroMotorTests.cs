/*
 * Checks how PlayerMotor turns the stick, the attack flag, the scope flag and the weapon in hand
 * into a velocity, a facing and the animator's bools. Tests set that state on a LevelTestScene,
 * step it and read the body, the hero and the animator. Running sets the velocity from the stick,
 * attacking keeps the velocity and only turns the hero, and the scope turns him at a steady rate.
 * Bools lists Run first, then Sword, then Bow, so the expected arrays depend on that order.
 */
using Rankrunner.Game.Hero;

namespace Rankrunner.Game.Tests;

public class HeroMotorTests
{
    static float Yaw(Quaternion q) => Rotation3.ToEuler(q).Y;

    /// <summary>
    /// Normalises the expected vector, so callers can pass a velocity or a stick direction of any
    /// length but zero.
    /// </summary>
    static void AssertForward(Vector3 expected, SceneObject obj)
    {
        Vector3 f = obj.Transform.Forward;
        Assert.True(Vector3.Distance(Vec.Normalized(expected), f) < 1e-4f, $"forward {f}, expected {Vec.Normalized(expected)}");
    }

    /// <summary>Bodies move under the physics world, whose damping trims a velocity a little every step.</summary>
    static void AssertAbout(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.02f, $"{actual} is not about {expected}");

    [Fact]
    public void StickAtRest_StopsAtOnce_NoRun_FacingKept()
    {
        using var s = new LevelTestScene().Begin();
        s.Hero.Transform.Rotation = Rotation3.Euler(0f, 70f, 0f);
        // Moving and falling at once: the sideways speed must be exactly 0 after one step, while
        // the fall of about 1 is left alone.
        s.Body.Velocity = new Vector3(4f, -1f, 3f);
        s.Anim.SetBool("Run", true);
        s.T.Step();
        Assert.Equal(0f, s.Body.Velocity.X);
        Assert.Equal(0f, s.Body.Velocity.Z);
        AssertAbout(new Vector3(0f, -1f, 0f), s.Body.Velocity);
        Assert.False(s.Bool("Run"));
        Assert.Equal(70f, Yaw(s.Hero.Transform.Rotation), 3);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.6f, -0.8f)]
    [InlineData(0.01f, 0f)]
    public void StickPushed_RunsInWorldAxes_AndFacesTheRun(float h, float v)
    {
        using var s = new LevelTestScene().Begin();
        // A leftover attack bool, which running has to clear.
        s.Anim.SetBool("Sword", true);
        s.Stick(h, v);
        s.T.Step();
        // Speed grows with the push: (0.6, -0.8) gives (3, 0, -4), and 0.01 still gives 0.05, so a
        // push that small is not ignored. The value is set afresh from the stick and can be
        // compared exactly, unlike a velocity that is merely kept.
        Assert.Equal(new Vector3(h * 5f, 0f, v * 5f), s.Body.Velocity);
        Assert.Equal(new[] { true, false, false, false, false }, s.Bools());
        AssertForward(new Vector3(h, 0f, v), s.Hero);
    }

    [Fact]
    public void StickFullyRight_RunsToTheRightOfTheScreen()
    {
        using var s = new LevelTestScene().Begin();
        s.Stick(1f, 0f);
        s.T.Step();
        // The camera looks along +z, so its right is the world's +x.
        Assert.True(Vector3.Dot(s.Body.Velocity, s.Cam.Transform.Right) > 4.9f);
        AssertForward(Vector3.UnitX, s.Hero);
    }

    [Fact]
    public void Falling_PitchesTheRunningHero_ButNotTheAttackingOne()
    {
        using var s = new LevelTestScene().Begin();
        s.Stick(0f, 1f);
        // The stick adds 5 along z to a fall of 5, so the running hero pitches about 45 degrees
        // down.
        s.Body.Velocity = new Vector3(0f, -5f, 0f);
        s.T.Step();
        Assert.True(s.Body.Velocity.Y < -4.9f);
        AssertForward(s.Body.Velocity, s.Hero);

        s.Pm.attackNow = true;
        s.T.Step();
        // While attacking the facing comes from the stick alone, so it is level although the body
        // still falls.
        AssertForward(Vector3.UnitZ, s.Hero);
    }

    // While attacking: the bools follow the weapon in hand, the hero only turns, the velocity is kept.
    [Theory]
    [InlineData(0, new[] { false, false, false, false, false })]
    [InlineData(1, new[] { false, true, false, false, false })]
    [InlineData(2, new[] { false, false, true, false, false })]
    [InlineData(3, new[] { false, false, false, true, false })]
    [InlineData(4, new[] { false, false, false, false, true })]
    public void Attacking_PlaysTheWeaponsAttack_TurnsToTheStick_KeepsSliding(int typeAttack, bool[] bools)
    {
        using var s = new LevelTestScene().Begin();
        // Types 1 to 4 switch on the bool at that index, and 0 switches on none. Run, set next,
        // must go off in all five cases.
        s.Pm.typeAttack = typeAttack;
        s.Anim.SetBool("Run", true);
        s.Body.Velocity = new Vector3(2f, 0f, 1f);
        s.Pm.attackNow = true;
        s.Stick(-1f, 0f);
        s.T.Step();
        Assert.Equal(bools, s.Bools());
        // The stick points to -x, yet the body keeps sliding towards +x and +z: attacking turns
        // the hero without steering him.
        AssertAbout(new Vector3(2f, 0f, 1f), s.Body.Velocity);
        AssertForward(-Vector3.UnitX, s.Hero);
    }

    [Fact]
    public void Attacking_WithAnUnknownAttackType_LeavesTheBools()
    {
        using var s = new LevelTestScene().Begin();
        s.Pm.typeAttack = 9;
        s.Anim.SetBool("Run", true);
        s.Anim.SetBool("Bow", true);
        s.Pm.attackNow = true;
        s.T.Step();
        // No bool is touched for type 9, so even Run stays on during the attack.
        Assert.Equal(new[] { true, false, true, false, false }, s.Bools());
    }

    [Fact]
    public void AttackButton_HoldsTheSwordsAttack_AndReleasingItRunsAgain()
    {
        using var s = new LevelTestScene();
        var attack = s.T.Create("Attack", s.Canvas);
        var button = attack.AddComponent<UiButton>();
        attack.AddComponent<ActionBotton>();
        s.Begin();
        // Puts weapon 0 in hand, which sets typeAttack to 1, the sword's attack.
        s.Pm.ShowItemOnBody(0);
        s.Stick(0f, 1f);

        s.Host.Ui.QueuePress(button);
        s.T.Step();
        Assert.True(s.Pm.attackNow);
        Assert.True(s.Bool("Sword"));
        // The hero was at rest when the press arrived, and attacking keeps that velocity in spite
        // of the pushed stick.
        Assert.Equal(Vector3.Zero, s.Body.Velocity);

        s.Host.Ui.QueueRelease(button);
        // The release is handled within this step, and the stick, still pushed, makes him run in
        // the same one.
        s.T.Step();
        Assert.False(s.Pm.attackNow);
        Assert.Equal(new[] { true, false, false, false, false }, s.Bools());
        Assert.Equal(new Vector3(0f, 0f, 5f), s.Body.Velocity);
    }

    [Fact]
    public void SniperView_TurnsWithH_ThirtyDegreesASecond_VAlonDoesNothing()
    {
        using var s = new LevelTestScene().Begin();
        s.Pm.awpCam = true;
        s.Body.Velocity = new Vector3(1f, 0f, 0f);
        s.Stick(0f, 1f);
        s.T.Step(30);
        Assert.Equal(0f, Yaw(s.Hero.Transform.Rotation), 3);

        s.Stick(1f, 0f);
        s.T.Step(60);
        // 60 frames are one second, so a full push turns him 30 degrees.
        Assert.Equal(30f, Yaw(s.Hero.Transform.Rotation), 2);
        AssertForward(new Vector3(MathF.Sin(30f * Rotation3.Deg2Rad), 0f, MathF.Cos(30f * Rotation3.Deg2Rad)), s.Hero);
        // The old sideways speed is only damped, and z is still 0: the earlier push of V would
        // have given 5 had the stick made him run.
        Assert.True(s.Body.Velocity.X > 0.5f && s.Body.Velocity.Z == 0f);
        // An open scope does not play the shot by itself. It takes attackNow, set below.
        Assert.False(s.Bool("AWP"));

        s.Pm.attackNow = true;
        s.T.Step();
        Assert.True(s.Bool("AWP"));
        Assert.False(s.Bool("Run"));
    }

    [Fact]
    public void Paused_TheStickStillSetsVelocityRunAndFacing_ButTheSniperTurnStops()
    {
        using var s = new LevelTestScene().Begin();
        // With time stopped a velocity or facing set outright still changes, but a turn in degrees
        // per second adds nothing.
        s.Host.Time.TimeScale = 0f;
        s.Stick(0f, -1f);
        s.T.Step();
        Assert.Equal(new Vector3(0f, 0f, -5f), s.Body.Velocity);
        Assert.True(s.Bool("Run"));
        AssertForward(-Vector3.UnitZ, s.Hero);

        s.Pm.awpCam = true;
        s.Stick(1f, 0f);
        s.T.Step(30);
        AssertForward(-Vector3.UnitZ, s.Hero);
    }

    [Fact]
    public void ShowItemOnBody_ShowsOnlyThatWeapon_SkippingAbsentModels()
    {
        using var s = new LevelTestScene().Begin();
        // An empty slot must be passed over without failing, and the slots after it must still be
        // set.
        s.Pm.wearpons[1] = null;
        s.Pm.ShowItemOnBody(2);
        // The attack type is the weapon's index plus one, which leaves 0 for no attack.
        Assert.Equal(3, s.Pm.typeAttack);
        Assert.False(s.Pm.wearpons[0]!.ActiveSelf);
        Assert.True(s.Pm.wearpons[2]!.ActiveSelf);
        Assert.False(s.Pm.wearpons[3]!.ActiveSelf);
    }

    [Fact]
    public void ItemLevel_FollowsTheRank_AndIgnoresUnknownRanks()
    {
        using var s = new LevelTestScene().Begin();
        // Rank 2 shows both items, rank 1 only itemPro, and rank 0 hides itemPro again. Rank 5
        // comes after rank 1 and must leave that state as it was.
        s.Pm.ItemLevel(2);
        Assert.True(s.Pm.itemPro!.ActiveSelf);
        Assert.True(s.Pm.itemCheater!.ActiveSelf);
        s.Pm.ItemLevel(1);
        Assert.True(s.Pm.itemPro.ActiveSelf);
        Assert.False(s.Pm.itemCheater.ActiveSelf);
        s.Pm.ItemLevel(5);
        Assert.True(s.Pm.itemPro.ActiveSelf);
        Assert.False(s.Pm.itemCheater.ActiveSelf);
        s.Pm.ItemLevel(0);
        Assert.False(s.Pm.itemPro.ActiveSelf);
    }

    [Fact]
    public void Footsteps_Overlap_EachWithItsOwnVolumeAndPitch()
    {
        using var s = new LevelTestScene().Begin();
        // Two calls with no step in between, so both footsteps start in the same frame.
        s.Pm.AudioRun();
        s.Pm.AudioRun();
        var steps = s.Host.Audio.History.Where(p => p.Clip.Name == "step").ToArray();
        Assert.Equal(2, steps.Length);
        Assert.All(steps, p =>
        {
            Assert.InRange(p.Volume, 0.1f, 0.3f);
            Assert.InRange(p.Pitch, 0.8f, 1.1f);
        });
        Assert.NotEqual(steps[0].Pitch, steps[1].Pitch);
    }

    [Fact]
    public void RunningForASecond_CoversMoveForceUnits()
    {
        using var s = new LevelTestScene().Begin();
        s.Stick(1f, 0f);
        s.T.Step(60);
        // At 5 units a second the hero should cover about 5. The range leaves room for damping and
        // for how the first frame counts.
        Assert.InRange(s.Hero.Transform.Position.X, 4.7f, 5.2f);
        Assert.Equal(0f, s.Hero.Transform.Position.Z, 3);
    }
}
