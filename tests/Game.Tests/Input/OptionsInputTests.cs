/*
 * Drives the options panel, the key bindings page and the pause panel with keys, pad buttons and
 * taps, then checks the screen and the state behind it together. The nested Screen wraps
 * ShippedScreen and gives every press enough frames for its click to land and the next panel to
 * open. MenuOptions starts the tests that enter from the main menu, while the pause test loads
 * Level1. Focus names carry the parent's name, because each bindings row has buttons called Key
 * and Pad.
 */
using Rankrunner.Game.Level;
using Rankrunner.Game.Services;

namespace Rankrunner.Game.Tests.Input;

/// <summary>The shipped options panel, its key bindings page and the pause panel, driven through the window's input path.</summary>
[Collection(nameof(Services.ServicesLocalizationTests))]
public class OptionsInputTests : IDisposable
{
    /// <summary>
    /// The language is static and would outlast a test, so it is put back to English after each
    /// one.
    /// </summary>
    public void Dispose() => LocalizationManager.GameLanguage = LocalizationManager.Languages.English;

    sealed class Screen : IDisposable
    {
        readonly ShippedScreen _screen;

        public Screen(string scene) => _screen = new ShippedScreen(scene);

        public TestHost T => _screen.T;
        public FakeDevices Dev => _screen.Dev;
        public UiLayout Layout => _screen.Layout;
        public InputRouter Router => _screen.Router;

        public void Frame(int n = 1) => _screen.Frame(n);

        /// <summary>
        /// The second argument counts separate presses here, whereas in ShippedScreen.Key it is the
        /// number of frames the key is held. To hold a key, a test uses Dev.KeyDown and Frame
        /// itself.
        /// </summary>
        public void Key(Key key, int times = 1)
        {
            for (int i = 0; i < times; i++)
            {
                Dev.KeyDown(key);
                Frame();
                Dev.KeyUp(key);
                // The click lands as the key comes up; the screen it opens is on the next frame.
                Frame(2);
            }
        }

        public void Pad(PadButton button)
        {
            Dev.PadDown(button);
            Frame();
            Dev.PadUp(button);
            Frame(2);
        }

        /// <summary>
        /// Presses a button by its scene path wherever the focus is, so tests use it to reach a
        /// page without walking there.
        /// </summary>
        public void Tap(string path)
        {
            T.Tap(path);
            Frame(2);
        }

        /// <summary>
        /// Looks in the scene active at the time of the call, so it keeps working after a scene
        /// change, and a wrong path fails with that path in the message.
        /// </summary>
        public SceneObject At(string path) => T.Host.Scenes.Active!.Find(path) ?? throw new Xunit.Sdk.XunitException($"nothing at {path}");

        public string Text(string path) => At(path).GetComponent<UiText>()!.Text;

        /// <summary>The focused button's object, named with its row ("Skill1/Key").</summary>
        public string Focus => Router.Focused is { } f
            ? (f.SceneObject.Transform.Parent?.SceneObject.Name is { } parent ? parent + "/" : "") + f.SceneObject.Name
            : "";

        public void Dispose() => T.Dispose();
    }

    const string Options = "MenuCanvas/OptionsPage/OptionsPanel/Options";
    const string Bindings = "MenuCanvas/OptionsPage/OptionsPanel/Bindings";

    static Screen MenuOptions()
    {
        var s = new Screen("MainMenu");
        s.Tap("MenuCanvas/MainPage/Options");
        return s;
    }

    [Fact]
    public void OptionRows_StepByKeys_AreStoredAtOnce_AndReachTheMix()
    {
        using var s = MenuOptions();
        var o = s.T.Host.Options;
        Assert.Equal("Options/Fullscreen", s.Focus);
        s.Key(Engine.Key.Down, 3);
        Assert.Equal("Options/MasterVolume", s.Focus);

        // Left and Right step the focused row instead of moving the focus.
        s.Key(Engine.Key.Left, 2);
        Assert.Equal("Options/MasterVolume", s.Focus);
        // One change has to show in five places: the option and the stored setting as 80, the
        // mixer as 0.8, the label as "80%", and the bar, which runs on the same scale as the
        // option.
        Assert.Equal(80, o.MasterVolume);
        Assert.Equal(80, s.T.Host.Settings.GetInt(PlayerOptions.MasterVolumeKey));
        Assert.Equal(0.8f, s.T.Host.Audio.MasterVolume, 3);
        Assert.Equal("80%", s.Text(Options + "/MasterVolume/Value"));
        Assert.Equal(80f, s.At(Options + "/MasterVolume/Bar").GetComponent<UiSlider>()!.Value);

        // Held, Right steps again and again, and stops at the top.
        s.Dev.KeyDown(Engine.Key.Right);
        // The key goes down once for all 60 frames, so getting from 80 to 100 rests on the repeat,
        // and the exact 100 shows that further repeats do not overshoot.
        s.Frame(60);
        s.Dev.KeyUp(Engine.Key.Right);
        s.Frame();
        Assert.Equal(100, o.MasterVolume);

        // Three rows up is Fullscreen again, where Enter switches the row over; the setting is
        // stored as 1 for on.
        s.Key(Engine.Key.Up, 3);
        s.Key(Engine.Key.Enter);
        Assert.True(o.Fullscreen);
        Assert.Equal(1, s.T.Host.Settings.GetInt(PlayerOptions.FullscreenKey));
        Assert.Equal("On", s.Text(Options + "/Fullscreen/Value"));
        // A change made elsewhere (F11 in the window) shows on the row too.
        o.Fullscreen = false;
        // The row is not told of the change, so it needs a frame to read the option again.
        s.Frame();
        Assert.Equal("Off", s.Text(Options + "/Fullscreen/Value"));

        s.Tap(Options + "/TouchControls/Less");
        Assert.Equal(TouchControlsMode.Never, o.TouchControls);
        // The option and the input service are checked apart, since the choice has to reach the
        // service as well as the row.
        Assert.Equal(TouchControlsMode.Never, s.T.Host.Input.TouchControls);
        Assert.Equal("Never", s.Text(Options + "/TouchControls/Value"));

        s.Key(Engine.Key.Escape);
        Assert.True(s.At("MenuCanvas/MainPage").ActiveSelf);
        Assert.False(s.At("MenuCanvas/OptionsPage").ActiveSelf);
    }

    [Fact]
    public void BindingsPage_BindsSwapsAndRefuses_SaysSo_AndStoresEveryChange()
    {
        using var s = MenuOptions();
        // The same reference is read to the end of the test, so each change, Reset included, has
        // to show in this object.
        var bindings = s.T.Host.Input.Bindings;
        s.Tap(Options + "/Controls");
        Assert.Equal("MoveUp/Key", s.Focus);
        Assert.Equal("W / ↑", s.Text(Bindings + "/MoveUp/Key/Text"));
        s.Key(Engine.Key.Right, 2);
        s.Key(Engine.Key.Down);
        Assert.Equal("Skill1/Key", s.Focus);
        // Both are functions so that each assert reads the text as it is then.
        string status() => s.Text(Bindings + "/Status");
        string skill1Key() => s.Text(Bindings + "/Skill1/Key/Text");

        // Enter starts listening and the label turns into a prompt. Key has let Enter go by the
        // time it returns, so the next key pressed is the one that gets bound.
        s.Key(Engine.Key.Enter);
        Assert.Equal("Press a key…", skill1Key());
        s.Key(Engine.Key.J);
        Assert.Equal(Engine.Key.J, bindings[InputAction.Skill1].Key);
        Assert.Equal("J", skill1Key());
        Assert.Equal("Bomb is now on J", status());
        Assert.Contains("\"Skill1\":{\"key\":\"J\"", s.T.Host.Settings.GetString(InputBindings.SettingKey));

        // A key another action has: the two swap, and both rows show it.
        s.Key(Engine.Key.Enter);
        s.Key(Engine.Key.W);
        // Bomb was on J and Move up on W; asking for W hands J over to Move up, so neither action
        // is left without a key. The arrow key beside it is a second binding that the swap leaves
        // alone, hence "J / ↑" below.
        Assert.Equal((Engine.Key.W, Engine.Key.J), (bindings[InputAction.Skill1].Key, bindings[InputAction.MoveUp].Key));
        Assert.Equal("Swapped: Bomb is now on W, Move up on J", status());
        Assert.Equal("J / ↑", s.Text(Bindings + "/MoveUp/Key/Text"));
        Assert.Equal(new Rgba(255, 210, 63), s.At(Bindings + "/MoveUp/Key/Text").GetComponent<UiText>()!.Color);

        // The window's full-screen and debug keys are refused; Esc leaves the binding, and the page, as they were.
        s.Key(Engine.Key.Enter);
        s.Key(Engine.Key.F11);
        Assert.Equal("F11 is kept for full screen", status());
        Assert.Equal(Engine.Key.W, bindings[InputAction.Skill1].Key);
        // Enter is pressed again before F4, so that this key too meets a row that is listening.
        // Bomb still being on W afterwards shows that neither refused key was stored.
        s.Key(Engine.Key.Enter);
        s.Key(Engine.Key.F4);
        Assert.Equal("F4 is kept for the debug views", status());
        Assert.Equal(Engine.Key.W, bindings[InputAction.Skill1].Key);
        s.Key(Engine.Key.Enter);
        // While a row listens, Escape ends only the listening: the page stays open with the focus
        // on the same button. The Escape at the end of the test, with nothing listening, closes
        // the page.
        s.Key(Engine.Key.Escape);
        Assert.Equal("W", skill1Key());
        Assert.True(s.At(Bindings).ActiveSelf);
        Assert.Equal("Skill1/Key", s.Focus);

        // The pad: A listens for a button, and Y swaps with the ice shot.
        s.Key(Engine.Key.Right);
        Assert.Equal("Skill1/Pad", s.Focus);
        s.Pad(PadButton.A);
        Assert.Equal("Press a button…", s.Text(Bindings + "/Skill1/Pad/Text"));
        s.Pad(PadButton.Y);
        // Bomb starts on X and Ice shot on Y, so taking Y for Bomb passes X to Ice shot.
        Assert.Equal((PadButton.Y, PadButton.X), (bindings[InputAction.Skill1].Pad, bindings[InputAction.Skill2].Pad));
        Assert.Equal("Swapped: Bomb is now on Y, Ice shot on X", status());

        s.Tap(Bindings + "/Reset");
        // Compared as JSON with a newly made set, which covers every binding at once. The next
        // assert shows that the restored set is written to the settings too.
        Assert.Equal(new InputBindings().ToJson(), bindings.ToJson());
        Assert.Equal(bindings.ToJson(), s.T.Host.Settings.GetString(InputBindings.SettingKey));
        Assert.Equal("Default controls restored", status());
        Assert.Equal("Q", skill1Key());

        s.Key(Engine.Key.Escape);
        Assert.True(s.At(Options).ActiveSelf);
        Assert.False(s.At(Bindings).ActiveSelf);
    }

    [Fact]
    public void LeavingTheBindingsPage_WhileItListens_LeavesTheNextKeyAlone()
    {
        using var s = MenuOptions();
        s.Tap(Options + "/Controls");
        // The focus is on the first row's key button, so Enter makes that row listen.
        s.Key(Engine.Key.Enter);
        Assert.NotNull(s.T.Host.Input.Capturing);
        s.Tap(Bindings + "/Back");
        Assert.Null(s.T.Host.Input.Capturing);
        Assert.Equal(new InputBindings().ToJson(), s.T.Host.Input.Bindings.ToJson());
        // Were the page still listening, Down would be bound to the row instead of moving the
        // focus. Landing on VSync, the row below Fullscreen, shows that it acts as an arrow again.
        s.Key(Engine.Key.Down);
        Assert.Equal("Options/VSync", s.Focus);
    }

    [Fact]
    public void PausePanel_OffersResumeRestartOptionsAndMenu_OptionsOpenOverTheLevel_AndBackReturns()
    {
        using var s = new Screen("Level1");
        var hud = s.T.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!.canvas!.Transform;
        // Both panels are kept as objects, so their state can be read whether they are shown or
        // hidden.
        var pause = hud.Find("PausePanel")!.SceneObject;
        var options = hud.Find("OptionsPanel")!.SceneObject;
        s.Key(Engine.Key.Escape);
        Assert.True(pause.ActiveSelf);
        Assert.Equal("PausePanel/Resume", s.Focus);
        // The order comes from the laid-out boxes, left to right, and not from the order in the
        // scene. Only buttons directly under the panel count. The query runs when the assert below
        // reads it.
        var order = s.Layout.Elements
            .Where(e => e.Object.Transform.Parent == pause.Transform && e.Object.GetComponent<UiButton>() is not null)
            .OrderBy(e => e.Box.X).Select(e => e.Object.Name);
        Assert.Equal(new[] { "Resume", "Restart", "Options", "Menu" }, order);

        s.Key(Engine.Key.Right, 2);
        Assert.Equal("PausePanel/Options", s.Focus);
        s.Key(Engine.Key.Enter);
        Assert.True(options.ActiveSelf);
        Assert.False(pause.ActiveSelf);
        // Time has to stay stopped while one panel takes the other's place, or the level would run
        // on behind the options.
        Assert.Equal(0f, s.T.Host.Time.TimeScale);
        Assert.Equal("Options", s.Router.Menu?.SceneObject.Name);
        Assert.Equal("Options/Fullscreen", s.Focus);
        // Escape steps back one panel only: the game stays paused, and the focus starts over at
        // Resume, not at the Options button that was used.
        s.Key(Engine.Key.Escape);
        Assert.False(options.ActiveSelf);
        Assert.True(pause.ActiveSelf);
        Assert.Equal(0f, s.T.Host.Time.TimeScale);
        Assert.Equal("PausePanel/Resume", s.Focus);

        // Restart loads the level afresh, running.
        var level = s.T.Host.Scenes.Active;
        s.Key(Engine.Key.Right);
        Assert.Equal("PausePanel/Restart", s.Focus);
        s.Key(Engine.Key.Enter);
        s.Frame();
        // The name alone could not tell a restart from staying put, so the scene object must be a
        // different one. The time scale of 1 shows that the pause did not carry over into it.
        Assert.NotSame(level, s.T.Host.Scenes.Active);
        Assert.Equal("Level1", s.T.Host.Scenes.Active!.Name);
        Assert.Equal(1f, s.T.Host.Time.TimeScale);
    }
}
