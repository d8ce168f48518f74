using Rankrunner.Game.Hero;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests.Input;

/// <summary>The sniper view of the shipped Sandbox driven through the window's input path: keys, the mouse and its aim.</summary>
public class SniperInputTests
{
    sealed class Play : IDisposable
    {
        readonly ShippedScreen _screen;
        public readonly PlayerMotor Hero;
        public readonly SceneObject Camera;

        public Play(int sensitivity = 100)
        {
            _screen = new ShippedScreen("Sandbox", t => t.Host.Options.MouseSensitivity = sensitivity);
            Hero = T.Scene.FindWithTag("Player")!.GetComponent<PlayerMotor>()!;
            Camera = T.Scene.FindWithTag("MainCamera")!;
        }

        public TestHost T => _screen.T;
        public FakeDevices Dev => _screen.Dev;
        public UiLayout Layout => _screen.Layout;
        public InputRouter Router => _screen.Router;
        public GameController Gc => _screen.Gc;

        public void Frame(int n = 1) => _screen.Frame(n);

        public void Key(Key key, int hold = 1) => _screen.Key(key, hold);

        /// <summary>The rifle in hand (key 4), then a tap of Space: the press that opens the scope.</summary>
        public void OpenScope()
        {
            Key(Engine.Key.D4);
            Dev.KeyDown(Engine.Key.Space);
            Assert.True(T.RunUntil(() => { Frame(); return Hero.awpCam; }, 120), "the scope did not open");
            Dev.KeyUp(Engine.Key.Space);
            Frame(2);
        }

        public void MoveMouse(float dx, float dy)
        {
            Dev.MouseDelta = new Vector2(dx, dy);
            Frame();
        }

        public float HeroYaw => Rotation3.ToEuler(Hero.Transform.Rotation).Y;

        /// <summary>The camera's tilt against the scope's own viewpoint, positive down.</summary>
        public float Tilt
        {
            get
            {
                var view = T.Scene.FindWithTag("AwpCam")!.Transform.Rotation;
                return Rotation3.ToEuler(Quaternion.Inverse(view) * Camera.Transform.Rotation).X is var x && x > 180f ? x - 360f : x;
            }
        }

        public bool Shown(string hudPath) =>
            Layout.TryGetElement(Gc.canvas!.Transform.Find(hudPath)!.SceneObject, out var e) && e.Shown;

        public void Dispose() => T.Dispose();
    }

    static float Turn(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;

    [Theory]
    [InlineData(100, 5f)]
    [InlineData(200, 10f)]
    [InlineData(50, 2.5f)]
    public void Mouse_TurnsTheHeroInTheSniperView_ByItsSensitivity(int sensitivity, float degrees)
    {
        using var p = new Play(sensitivity);
        p.OpenScope();
        Assert.True(p.T.Host.Input.WantsMouseAim);
        float before = p.HeroYaw;
        p.MoveMouse(50f, 0f);
        Assert.Equal(InputDevice.Mouse, p.T.Host.Input.LastDevice);
        Assert.Equal(degrees, Turn(before, p.HeroYaw), 2);
        // Outside the view the mouse turns nothing.
        p.Key(Engine.Key.Escape);
        Assert.False(p.Hero.awpCam);
        Assert.False(p.T.Host.Input.WantsMouseAim);
        before = p.HeroYaw;
        p.MoveMouse(50f, 0f);
        Assert.Equal(before, p.HeroYaw, 3);
    }

    [Fact]
    public void Mouse_TiltsTheView_UpAndDown_NoFurtherThanTheLimit_AndThePauseStopsIt()
    {
        using var p = new Play();
        p.OpenScope();
        p.MoveMouse(0f, -80f); // away from the player: look up
        p.Frame(40);
        Assert.Equal(-8f, p.Tilt, 1);
        p.MoveMouse(0f, 2000f);
        p.Frame(40);
        Assert.Equal(CameraMotor1.SniperMaxTilt, p.Tilt, 1);
        // The stick pushing up on top of a mouse held low brings the view back up, within the limit too.
        p.Dev.KeyDown(Engine.Key.W);
        p.Frame(120);
        Assert.Equal(CameraMotor1.SniperMaxTilt - 15f, p.Tilt, 1);
        p.Dev.KeyUp(Engine.Key.W);

        p.Key(Engine.Key.P);
        Assert.Equal(0f, p.T.Host.Time.TimeScale);
        float yaw = p.HeroYaw;
        p.MoveMouse(300f, -300f);
        p.Frame(10);
        Assert.Equal(yaw, p.HeroYaw, 3);
    }

    /// <summary>
    /// In the sniper view the skills and the arsenal are hidden, but a hidden skill still charges and its key still
    /// throws it; the right button closes the view, and taking up another weapon closes it too.
    /// </summary>
    [Fact]
    public void SniperView_HidesTheSkills_WhichStillChargeAndFireByKey_RightClickCloses()
    {
        using var p = new Play();
        var skill = p.Gc.skill1!;
        p.OpenScope();
        Assert.False(p.Shown("Skills/Skill1"));
        Assert.False(p.Shown("Arsenal/Awp"));
        Assert.True(p.Shown("Attack/WeaponCount"));
        Assert.Equal("3", p.Gc.weaponBtnCount!.Text);
        float fill = skill.skillImg!.FillAmount;
        p.Frame(30);
        Assert.True(skill.skillImg.FillAmount > fill, "the hidden skill stopped charging");
        skill.skillImg.FillAmount = 1f;
        p.Frame();
        p.Key(Engine.Key.Q);
        Assert.Equal(0f, skill.skillImg.FillAmount, 2);

        p.Dev.MouseDown(PointerButton.Right);
        p.Frame();
        p.Dev.MouseUp(PointerButton.Right);
        p.Frame();
        Assert.False(p.Hero.awpCam);
        Assert.False(p.Gc.aim!.ActiveSelf);
        p.Frame();
        Assert.True(p.Shown("Skills/Skill1"));

        p.OpenScope();
        p.Key(Engine.Key.D1);
        Assert.False(p.Hero.awpCam);
        Assert.False(p.Gc.aim.ActiveSelf);
        Assert.Equal(1, p.Hero.typeAttack);
    }

    [Fact]
    public void LeavingTheLevelFromTheSniperView_GivesTheCursorBack()
    {
        using var p = new Play();
        p.OpenScope();
        Assert.True(p.T.Host.Input.WantsMouseAim);
        p.T.Host.Scenes.LoadScene("MainMenu");
        p.Frame(2);
        Assert.Equal("MainMenu", p.T.Host.Scenes.Active?.Name);
        Assert.False(p.T.Host.Input.WantsMouseAim);
    }

    /// <summary>The weapon in hand wears the framed plate in the arsenal, in either form.</summary>
    [Fact]
    public void TheWeaponInHand_IsFramedInTheArsenal()
    {
        using var p = new Play();
        var hud = p.Gc.canvas!.Transform;
        UiImage Plate(string name) => hud.Find("Arsenal/" + name)!.SceneObject.GetComponent<UiImage>()!;
        var framed = Plate("Sword").Picture;
        var rest = Plate("Bow").Picture;
        Assert.NotSame(framed, rest);
        p.Key(Engine.Key.D3);
        Assert.Same(framed, Plate("ShotGun").Picture);
        Assert.Same(rest, Plate("Sword").Picture);
        Assert.Same(rest, Plate("Awp").Picture);
    }
}
