/*
 * Checks the camera behind the hero, the sniper view that replaces it, the control that closes
 * that view, and the trigger volume that switches on a second camera. Tests drive a LevelTestScene
 * through its stick, its buttons or direct calls, step frames, and compare the camera's transform.
 * Entering the sniper view must keep the old position and rotation, because leaving it has to
 * bring back exactly those. Objects that need to take part from the first frame are added before
 * Begin.
 */
using Rankrunner.Game.Hero;

namespace Rankrunner.Game.Tests;

public class HeroCameraTests
{
    static void AssertSameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f) =>
        Assert.True(Rotation3.Angle(expected, actual) < degrees, $"{Rotation3.ToEuler(actual)} is not {Rotation3.ToEuler(expected)}");

    /// <summary>Forward for a heading (positive turns right, towards +x) and a pitch (positive looks down, towards −y).</summary>
    static void AssertLooksAlong(float yawDegrees, float pitchDegrees, Vector3 forward)
    {
        // Heading 0 and pitch 0 give +z. Heading 15 and pitch 15 give about (0.25, -0.26, 0.93):
        // right, down and ahead.
        float yaw = yawDegrees * Rotation3.Deg2Rad, pitch = pitchDegrees * Rotation3.Deg2Rad;
        var expected = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        Assert.True(Vector3.Distance(expected, forward) < 3e-3f, $"forward {forward}, expected {expected}");
    }

    [Fact]
    public void Follow_AtRest_KeepsRotation_FollowsXAndHeight_NeverZ()
    {
        using var s = new LevelTestScene().Begin();
        Quaternion rotation = s.Cam.Transform.Rotation;
        s.Hero.Transform.Position = new Vector3(3f, 2f, 10f);
        s.T.Step(3);
        // The camera takes the hero's x and stays 6 above his height (2 + 6 = 8), while its z
        // remains -8 although he stands at z = 10.
        Assert.Equal(new Vector3(3f, 8f, -8f), s.Cam.Transform.Position);
        Assert.Equal(rotation, s.Cam.Transform.Rotation);
    }

    [Fact]
    public void Follow_StickRight_EasesTowardsLookingRightAndDown_AndStaysWhenReleased()
    {
        using var s = new LevelTestScene().Begin();
        // Starting from no rotation makes the angles read below the amount turned so far.
        s.Cam.Transform.Rotation = Quaternion.Identity;
        s.Stick(1f, 0f);
        s.T.Step(10);
        Vector3 partway = Rotation3.ToEuler(s.Cam.Transform.Rotation);
        // After ten frames the heading has left 0 but not reached 15, which tells easing from a
        // jump.
        Assert.InRange(partway.Y, 1f, 14f);
        s.T.Step(300);
        AssertSameRotation(Rotation3.Euler(15f, 15f, 0f), s.Cam.Transform.Rotation, 0.1f);
        // In the world: turned towards +x (the side pushed) and looking 15 degrees down.
        AssertLooksAlong(15f, 15f, s.Cam.Transform.Forward);

        s.Stick(0f, 0f);
        // Releasing the stick must freeze the view where it is, hence the exact comparison after
        // 30 more frames.
        Quaternion held = s.Cam.Transform.Rotation;
        s.T.Step(30);
        Assert.Equal(held, s.Cam.Transform.Rotation);

        s.Stick(0f, 1f);
        s.T.Step(300);
        // With V alone the heading returns to 0, yet the view still looks 15 degrees down.
        AssertSameRotation(Rotation3.Euler(15f, 0f, 0f), s.Cam.Transform.Rotation, 0.1f);
    }

    [Fact]
    public void SniperView_EnterAndLeave_RestoresPositionAndRotationExactly()
    {
        using var s = new LevelTestScene().Begin();
        s.Hero.Transform.Position = new Vector3(1f, 0f, 5f);
        // Half a push for 20 frames leaves the camera at an odd angle, so a return to some default
        // rotation would not pass.
        s.Stick(0.5f, 0f);
        s.T.Step(20);
        s.Stick(0f, 0f);
        Vector3 position = s.Cam.Transform.Position;
        Quaternion rotation = s.Cam.Transform.Rotation;
        Assert.False(s.AwpView.ActiveSelf);

        s.Cam.AWPShoot();
        Assert.True(s.Cam.awp);
        Assert.True(s.AwpView.ActiveSelf);
        Assert.True(s.Wall.ActiveSelf);
        Assert.True(s.Gc.aim!.ActiveSelf);
        Assert.True(s.Gc.aimCloseBtn!.ActiveSelf);
        // The camera is at the viewpoint as soon as AWPShoot returns, with no step in between.
        Assert.Equal(s.AwpView.Transform.Position, s.Cam.Transform.Position);
        // Tilting inside the scope moves the rotation away from the one held at entry, so leaving
        // has to restore it.
        s.Stick(0f, 1f);
        s.T.Step(40);

        s.Cam.UnAWPShoot();
        // Read before another step, since following the hero could move the camera again.
        Assert.Equal(position, s.Cam.Transform.Position);
        Assert.Equal(rotation, s.Cam.Transform.Rotation);
        Assert.False(s.AwpView.ActiveSelf);
        Assert.False(s.Wall.ActiveSelf);
    }

    [Fact]
    public void UnAWPShoot_WhenOff_ChangesNothing()
    {
        using var s = new LevelTestScene().Begin();
        // The wall is on and the camera stands at an arbitrary place, so a call that restored
        // anything would show.
        s.Wall.SetActive(true);
        s.Cam.Transform.Position = new Vector3(9f, 9f, 9f);
        s.Cam.UnAWPShoot();
        Assert.True(s.Wall.ActiveSelf);
        Assert.Equal(new Vector3(9f, 9f, 9f), s.Cam.Transform.Position);
    }

    [Theory]
    [InlineData(1f, -15f)]
    [InlineData(-1f, 15f)]
    [InlineData(0f, 0f)]
    public void SniperView_TiltsWithV_AroundTheViewpointsOwnAxis(float v, float pitch)
    {
        using var s = new LevelTestScene().Begin();
        // A heading of 40 separates a tilt about the viewpoint's own axis from one about the
        // world's x axis, which would look the same at heading 0.
        s.Hero.Transform.Rotation = Rotation3.Euler(0f, 40f, 0f);
        s.Pm.awpCam = true; // the hero's own flag, as the rifle sets it: V alone does not turn the hero then
        s.Cam.AWPShoot();
        s.Stick(0f, v);
        s.T.Step(300);
        // Multiplying on the right applies the tilt in the viewpoint's own frame. V = 1 gives 2 -
        // 15 = -13, so 13 degrees up, and V = -1 gives 2 + 15 = 17 degrees down.
        AssertSameRotation(s.AwpView.Transform.Rotation * Rotation3.Euler(pitch, 0f, 0f), s.Cam.Transform.Rotation, 0.05f);
        // In the world: the hero's heading, and up (V = 1) or down from the scope's own 2 degree dip.
        AssertLooksAlong(40f, 2f + pitch, s.Cam.Transform.Forward);
        Assert.Equal(s.AwpView.Transform.Position, s.Cam.Transform.Position);
    }

    [Fact]
    public void CloseControl_HidesTheCrosshair_ReturnsTheCamera_AndDropsTheAttack()
    {
        // Begin waits until the attack button, the close button and its binding exist, so they are
        // in place when the level starts.
        using var s = new LevelTestScene();
        var attack = s.T.Create("Attack", s.Canvas);
        var attackButton = attack.AddComponent<UiButton>();
        attack.AddComponent<ActionBotton>();
        var close = s.Gc.aimCloseBtn!.AddComponent<UiButton>();
        // The method is bound by its name as text, so renaming AimOff means changing this string
        // as well.
        close.OnClick = new[] { ActionBinding.Create(s.Gc, "AimOff") };
        s.Begin();
        Vector3 position = s.Cam.Transform.Position;
        Quaternion rotation = s.Cam.Transform.Rotation;

        s.Pm.awpCam = true;
        s.Cam.AWPShoot();
        s.Host.Ui.QueuePress(attackButton);
        s.T.Step();
        Assert.True(s.Pm.attackNow);

        // The attack button is never released here, so closing the scope must itself clear
        // attackNow.
        s.Host.Ui.QueueClick(close);
        s.T.Step();

        Assert.False(s.Gc.aim!.ActiveSelf);
        Assert.False(s.Gc.aimCloseBtn.ActiveSelf);
        Assert.False(s.Pm.awpCam);
        Assert.False(s.Pm.attackNow);
        Assert.False(s.Cam.awp);
        // Only z is compared, because the following camera takes its x and height from the hero.
        Assert.Equal(position.Z, s.Cam.Transform.Position.Z);
        Assert.Equal(rotation, s.Cam.Transform.Rotation);
    }

    [Fact]
    public void AWPCLOSE_WhenOff_OnlyClearsTheFlags()
    {
        using var s = new LevelTestScene().Begin();
        s.Pm.attackNow = true;
        // The scope was never opened, so the held attack is dropped and the view stays off.
        s.Pm.AWPCLOSE();
        Assert.False(s.Pm.attackNow);
        Assert.False(s.Pm.awpCam);
        Assert.False(s.AwpView.ActiveSelf);
    }

    [Fact]
    public void SecondCamera_IsOnWhileTheHeroIsInside_EnemiesDoNothing()
    {
        using var s = new LevelTestScene();
        var volume = s.T.Create("CameraVolume");
        var trigger = volume.AddComponent<CameraSecondTrigger>();
        trigger.anCamera = s.T.Create("SideCamera");
        trigger.anCamera.SetActive(false);
        var enemy = s.T.Create("Walker");
        enemy.Tag = "Enemy";
        s.Begin();
        var heroCollider = s.Hero.AddComponent<CapsuleCollider>();
        var enemyCollider = enemy.AddComponent<CapsuleCollider>();

        // Triggers are dispatched by hand, so nobody has to overlap the volume. The enemy enters
        // before the hero and leaves while he is inside: the first must not switch the camera on,
        // nor the second switch it off.
        s.T.Scene.DispatchTrigger(volume, enemyCollider, enter: true);
        Assert.False(trigger.anCamera.ActiveSelf);
        s.T.Scene.DispatchTrigger(volume, heroCollider, enter: true);
        Assert.True(trigger.anCamera.ActiveSelf);
        s.T.Scene.DispatchTrigger(volume, enemyCollider, enter: false);
        Assert.True(trigger.anCamera.ActiveSelf);
        s.T.Scene.DispatchTrigger(volume, heroCollider, enter: false);
        Assert.False(trigger.anCamera.ActiveSelf);
    }
}
