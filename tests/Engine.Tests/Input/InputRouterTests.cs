/*
 * Drives an InputRouter with scripted devices over a small UI and checks what reaches the buttons,
 * the actions, the axes and the menu focus. Each test owns a Fixture, changes device state through
 * Dev, then runs Frame so the router sees the change; a key stays held across frames until it is
 * released. Buttons report into two dictionaries by object name, presses on pointer-down and
 * clicks on the Clicked event, so a press let go without a click can be told from a finished one.
 * Tap does a whole key stroke, while tests of held keys set the key down and up themselves.
 */
namespace Rankrunner.Engine.Tests;

public class InputRouterTests
{
    /// <summary>A HUD with an attack, a pause and a scope-close button, and a pause panel menu of three buttons.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly TestHost T = new();
        public readonly FakeDevices Dev = new();
        public readonly UiLayout Layout = new();
        public readonly InputRouter Router;
        public readonly Dictionary<string, int> Clicks = new();
        /// <summary>
        /// Kept apart from Clicks because a cancelled press must raise this count and leave the
        /// other alone.
        /// </summary>
        public readonly Dictionary<string, int> Presses = new();
        public readonly SceneObject Panel, Close;
        public readonly UiButton Resume, Restart, Quit;

        /// <summary>
        /// Sits on the same object as the UiButton to hear its pointer-down. F has to be set before
        /// the first press, which Button does as it adds the component.
        /// </summary>
        sealed class PressCounter : Component, IPointerDownHandler
        {
            public Fixture? F;
            public void OnPointerDown() => F!.Presses[SceneObject.Name] = F.Presses.GetValueOrDefault(SceneObject.Name) + 1;
        }

        public Fixture()
        {
            var canvas = T.Create("Canvas");
            canvas.AddComponent<UiCanvas>();
            Button("Attack", canvas, 1000, 500, 1200, 700, InputAction.Attack);
            Button("Pause", canvas, 1200, 10, 1270, 80, InputAction.Pause);
            Close = Button("Close", canvas, 1100, 10, 1180, 80, InputAction.ScopeClose).SceneObject;
            // Escape serves both ScopeClose and Pause, so Close starts inactive and Escape means
            // pause until a test shows it.
            Close.SetActive(false);
            Panel = T.Create("Panel", canvas);
            Place(Panel, 0, 0, 1280, 720);
            Resume = Button("Resume", Panel, 500, 200, 780, 260);
            Restart = Button("Restart", Panel, 500, 300, 780, 360);
            Quit = Button("Quit", Panel, 500, 400, 780, 460);
            var menu = Panel.AddComponent<UiMenu>();
            // Resume is both the first button to get the focus and the back button, so its click
            // count rises for Confirm on it and for Back from anywhere in the menu.
            menu.BackButton = Resume;
            // Tests start in play: the menu claims input only once a test activates the panel.
            Panel.SetActive(false);
            Router = new InputRouter(T.Host);
        }

        /// <summary>
        /// Builds a button that counts its own presses and clicks under its name, so names must
        /// differ within a test. With no action given, only the pointer, the menu focus or a
        /// shortcut can reach it.
        /// </summary>
        public UiButton Button(string name, SceneObject parent, float x0, float y0, float x1, float y1, InputAction action = InputAction.None)
        {
            var o = T.Create(name, parent);
            Place(o, x0, y0, x1, y1);
            var b = o.AddComponent<UiButton>();
            b.Action = action;
            b.Clicked += () => Clicks[name] = Clicks.GetValueOrDefault(name) + 1;
            o.AddComponent<PressCounter>().F = this;
            return b;
        }

        /// <summary>
        /// Both anchors sit at zero, so the offsets are plain coordinates within the parent. Larger
        /// y is lower on the screen: Down goes from Resume at 200 to Restart at 300.
        /// </summary>
        public static void Place(SceneObject o, float x0, float y0, float x1, float y1)
        {
            var r = o.AddComponent<UiRect>();
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.OffsetMin = new Vector2(x0, y0);
            r.OffsetMax = new Vector2(x1, y1);
        }

        public int ClicksOf(string name) => Clicks.GetValueOrDefault(name);
        public int PressesOf(string name) => Presses.GetValueOrDefault(name);
        public void Frame(int n = 1) => Dev.Frame(T, Router, Layout, n);

        public void Dispose() => T.Dispose();
    }

    public enum Device { Keyboard, Pad, PadSecond, Mouse }

    /// <summary>
    /// The button is held for five frames and must still count one press, so holding does not
    /// repeat it; the click waits for the release. RightTrigger and A both attack, hence the two
    /// pad cases with one expected device.
    /// </summary>
    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Pad)]
    [InlineData(Device.PadSecond)]
    [InlineData(Device.Mouse)]
    public void Attack_FromEachDevice_PressesOnDown_ClicksOnRelease(Device device)
    {
        using var f = new Fixture();
        Action down = device switch
        {
            Device.Keyboard => () => f.Dev.KeyDown(Key.Space),
            Device.Pad => () => f.Dev.PadDown(PadButton.RightTrigger),
            Device.PadSecond => () => f.Dev.PadDown(PadButton.A),
            _ => () => f.Dev.MouseDown(PointerButton.Left),
        };
        Action up = device switch
        {
            Device.Keyboard => () => f.Dev.KeyUp(Key.Space),
            Device.Pad => () => f.Dev.PadUp(PadButton.RightTrigger),
            Device.PadSecond => () => f.Dev.PadUp(PadButton.A),
            _ => () => f.Dev.MouseUp(PointerButton.Left),
        };
        down();
        f.Frame(5);
        Assert.Equal(1, f.PressesOf("Attack"));
        Assert.True(f.T.Host.Input.Actions.IsDown(InputAction.Attack));
        Assert.Equal(0, f.ClicksOf("Attack"));
        up();
        f.Frame();
        Assert.Equal(1, f.ClicksOf("Attack"));
        Assert.Equal(1, f.PressesOf("Attack"));
        var expected = device switch { Device.Keyboard => InputDevice.Keyboard, Device.Mouse => InputDevice.Mouse, _ => InputDevice.Gamepad };
        Assert.Equal(expected, f.T.Host.Input.LastDevice);
    }

    /// <summary>
    /// D and W together give (1, 1), so the diagonal is not scaled to unit length. A stick at 0.1
    /// on both axes reads as exactly zero, and a full push as exactly -1. The keys are let go
    /// first, or they would hide what the stick does.
    /// </summary>
    [Fact]
    public void MoveKeys_AndPadStick_SetTheAxes_StickPastItsDeadZone()
    {
        using var f = new Fixture();
        f.Dev.KeyDown(Key.D);
        f.Dev.KeyDown(Key.W);
        f.Frame();
        Assert.Equal((1f, 1f), (f.T.Host.Input.Horizontal, f.T.Host.Input.Vertical));
        f.Dev.KeyUp(Key.D);
        f.Dev.KeyUp(Key.W);
        f.Dev.PadLeftStick = new Vector2(0.1f, 0.1f);
        f.Frame();
        Assert.Equal((0f, 0f), (f.T.Host.Input.Horizontal, f.T.Host.Input.Vertical));
        f.Dev.PadLeftStick = new Vector2(-1f, 0f);
        f.Frame();
        Assert.Equal((-1f, 0f), (f.T.Host.Input.Horizontal, f.T.Host.Input.Vertical));
    }

    [Fact]
    public void Escape_ClosesTheScope_WithoutAlsoPausing()
    {
        using var f = new Fixture();
        f.Close.SetActive(true);
        f.Dev.KeyDown(Key.Escape);
        f.Frame();
        f.Dev.KeyUp(Key.Escape);
        f.Frame();
        Assert.Equal(1, f.ClicksOf("Close"));
        // Presses are checked rather than clicks, so even a pause press that was later cancelled
        // would fail here.
        Assert.Equal(0, f.PressesOf("Pause"));
        // With the scope closed, the same key pauses.
        f.Close.SetActive(false);
        f.Dev.KeyDown(Key.Escape);
        f.Frame();
        f.Dev.KeyUp(Key.Escape);
        f.Frame();
        Assert.Equal(1, f.ClicksOf("Pause"));
    }

    [Fact]
    public void Menu_TakesTheKeys_FocusMoves_ConfirmClicks_BackClicksItsBackButton()
    {
        using var f = new Fixture();
        f.Panel.SetActive(true);
        // The router takes up the menu and focuses its first button during a frame, so one has to
        // run before Focused is read.
        f.Frame();
        Assert.Same(f.Resume, f.Router.Focused);
        Assert.True(f.Resume.IsFocused);

        Tap(f, Key.Down);
        Assert.Same(f.Restart, f.Router.Focused);
        Tap(f, Key.Down);
        Tap(f, Key.Down); // the bottom: focus stays
        Assert.Same(f.Quit, f.Router.Focused);
        Tap(f, Key.Up);
        Assert.Same(f.Restart, f.Router.Focused);
        Tap(f, Key.Enter);
        Assert.Equal(1, f.ClicksOf("Restart"));

        // Play buttons outside the menu take nothing while it is up: Space and Escape belong to the menu.
        Tap(f, Key.Space);
        Assert.Equal(0, f.PressesOf("Attack"));
        // Space is Confirm as well as Attack, so it clicks the focused Restart a second time after
        // Enter.
        Assert.Equal(2, f.ClicksOf("Restart"));
        Tap(f, Key.Escape);
        // Focus is still on Restart, so this click on Resume can only have come through
        // BackButton.
        Assert.Equal(1, f.ClicksOf("Resume"));
        Assert.Equal(0, f.PressesOf("Pause"));
        Assert.Equal(0f, f.T.Host.Input.Horizontal);
    }

    /// <summary>The menu's sounds: a tick for each real move of the focus (none at the edge), a click and Back their own.</summary>
    [Fact]
    public void Menu_PlaysItsSounds_ForFocusMoves_ConfirmAndBack()
    {
        using var f = new Fixture();
        var menu = f.Panel.GetComponent<UiMenu>()!;
        // The plays are counted by clip name, so an empty recipe is enough.
        SoundClip Clip(string name) => new(name, new SoundRecipe());
        (menu.FocusSound, menu.ConfirmSound, menu.BackSound) = (Clip("focus"), Clip("confirm"), Clip("back"));
        var audio = f.T.Host.Audio;
        f.Panel.SetActive(true);
        f.Frame();
        Assert.Equal(0, audio.CountPlayed("focus")); // the first focus comes with the menu, unheard

        Tap(f, Key.Down);
        Tap(f, Key.Down);
        Tap(f, Key.Down); // already at the bottom: nothing moves, nothing ticks
        // Three taps from Resume: to Restart, to Quit, then against the edge, which makes two
        // ticks.
        Assert.Equal(2, audio.CountPlayed("focus"));
        Tap(f, Key.Enter);
        Tap(f, Key.Escape);
        // Escape clicks Resume with the back sound alone; had it also played the confirm sound,
        // that count would be 2.
        Assert.Equal((1, 1), (audio.CountPlayed("confirm"), audio.CountPlayed("back")));
        Assert.Equal((1, 1), (f.ClicksOf("Quit"), f.ClicksOf("Resume")));

        // The pointer's click is heard the same; a button outside the menu is not the menu's.
        f.T.Host.Ui.QueueTap(f.Restart);
        f.T.Host.Ui.QueueTap(f.T.Scene.Find("Canvas/Attack")!.GetComponent<UiButton>()!);
        f.Frame();
        // Of the two queued taps only Restart belongs to the menu, so the count goes from 1 to 2
        // and not to 3.
        Assert.Equal(2, audio.CountPlayed("confirm"));
    }

    /// <summary>
    /// A button only the touch controls show is laid out but hidden for the keyboard: its key still presses it,
    /// the pointer passes it by, and a menu's focus skips a hidden button. A touch brings it back.
    /// </summary>
    [Fact]
    public void HiddenButton_StillTakesItsAction_ButNeitherThePointerNorTheFocus()
    {
        using var f = new Fixture();
        var attack = f.T.Scene.Find("Canvas/Attack")!;
        attack.AddComponent<UiVisibility>().Form = UiForm.Touch;
        f.Restart.SceneObject.AddComponent<UiVisibility>().Form = UiForm.Touch;
        f.Frame();
        // The element keeps its box while hidden, and its centre is the point used for both
        // pointer lookups, here and after the touch.
        Assert.True(f.Layout.TryGetElement(attack, out var e));
        Assert.False(e.Shown);
        Assert.Null(f.Layout.ButtonAt(e.Box.CenterX, e.Box.CenterY));
        Tap(f, Key.Space);
        Assert.Equal((1, 1), (f.PressesOf("Attack"), f.ClicksOf("Attack")));

        f.Panel.SetActive(true);
        f.Frame();
        Tap(f, Key.Down);
        // One step from Resume lands on Quit, since Restart between them is hidden.
        Assert.Same(f.Quit, f.Router.Focused);
        f.Panel.SetActive(false);

        f.Dev.TouchActive = true;
        f.Frame(2);
        Assert.Equal(InputDevice.Touch, f.T.Host.Input.LastDevice);
        // The point that found nothing before the touch now finds the button.
        Assert.Same(attack.GetComponent<UiButton>(), f.Layout.ButtonAt(e.Box.CenterX, e.Box.CenterY));
    }

    [Fact]
    public void Menu_PadDpadAndStick_MoveFocus_AButtonConfirms_BGoesBack()
    {
        using var f = new Fixture();
        f.Panel.SetActive(true);
        f.Frame();
        f.Dev.PadDown(PadButton.DpadDown);
        f.Frame();
        f.Dev.PadUp(PadButton.DpadDown);
        f.Frame();
        Assert.Same(f.Restart, f.Router.Focused);
        // A stick held down steps once, then repeats after a pause.
        f.Dev.PadLeftStick = new Vector2(0f, -1f);
        f.Frame();
        Assert.Same(f.Quit, f.Router.Focused);
        // Swinging straight from down to up, with no frame at the centre, counts as a new
        // direction and steps at once.
        f.Dev.PadLeftStick = new Vector2(0f, 1f);
        f.Frame();
        Assert.Same(f.Restart, f.Router.Focused);
        // Long enough for the held stick to repeat at least once. Further repeats stop at Resume,
        // the top, so the test does not depend on the exact repeat timing.
        f.Frame(40);
        Assert.Same(f.Resume, f.Router.Focused);
        // The stick is centred first so that it cannot move the focus while A is pressed.
        f.Dev.PadLeftStick = Vector2.Zero;
        f.Dev.PadDown(PadButton.A);
        f.Frame();
        f.Dev.PadUp(PadButton.A);
        f.Frame();
        Assert.Equal(1, f.ClicksOf("Resume"));
        f.Dev.PadDown(PadButton.B);
        f.Frame();
        f.Dev.PadUp(PadButton.B);
        f.Frame();
        Assert.Equal(2, f.ClicksOf("Resume"));
        Assert.Equal(InputDevice.Gamepad, f.T.Host.Input.LastDevice);
    }

    /// <summary>
    /// Resume gets the focus as the menu appears, so a Space still held could click it either on a
    /// held frame or on release. Frames run both before and after the release to catch either.
    /// </summary>
    [Fact]
    public void KeyHeldWhenAMenuAppears_DoesNotActInIt()
    {
        using var f = new Fixture();
        f.Dev.KeyDown(Key.Space);
        f.Frame();
        Assert.Equal(1, f.PressesOf("Attack"));
        // The hero dies mid-attack: the menu appears while Space (also Confirm) is still held.
        f.Panel.SetActive(true);
        f.Frame(3);
        f.Dev.KeyUp(Key.Space);
        f.Frame(2);
        Assert.Equal(0, f.ClicksOf("Resume"));
        Assert.Equal(0, f.ClicksOf("Attack")); // let go without a click
        Assert.False(f.T.Host.Input.Actions.IsDown(InputAction.Attack));
    }

    [Fact]
    public void MouseOverAMenuButton_MovesTheFocusThere()
    {
        using var f = new Fixture();
        f.Panel.SetActive(true);
        f.Frame();
        // The point lies inside Quit, which spans 500 to 780 across and 400 to 460 down. The delta
        // goes with it to show a moving mouse; a resting one is not covered here.
        f.Dev.MousePosition = new Vector2(640, 430);
        f.Dev.MouseDelta = new Vector2(3, 1);
        f.Frame();
        Assert.Same(f.Quit, f.Router.Focused);
        Assert.Equal(InputDevice.Mouse, f.T.Host.Input.LastDevice);
    }

    /// <summary>
    /// A capture ends with the next key or button, and that stroke must not also act in the game.
    /// Escape ends it with None for both key and pad, even when a gamepad button was awaited.
    /// </summary>
    [Fact]
    public void Capture_CatchesTheNextKey_AndActsOnNothing_EscapeCancels()
    {
        using var f = new Fixture();
        var input = f.T.Host.Input;
        input.BeginCapture(InputDevice.Keyboard);
        Tap(f, Key.Space);
        Assert.Null(input.Capturing);
        Assert.Equal(Key.Space, input.CapturedKey);
        // Tap has also released Space by now, so neither half of the captured stroke reached the
        // attack button.
        Assert.Equal(0, f.PressesOf("Attack"));

        input.BeginCapture(InputDevice.Gamepad);
        Tap(f, Key.Escape);
        Assert.Equal((Key.None, PadButton.None), (input.CapturedKey, input.CapturedPad));
        Assert.Equal(0, f.PressesOf("Pause"));

        input.BeginCapture(InputDevice.Gamepad);
        f.Dev.PadDown(PadButton.Y);
        f.Frame();
        Assert.Equal(PadButton.Y, input.CapturedPad);
        // The cancelled capture counts too, along with the two that caught something.
        Assert.Equal(3, input.CaptureCount);
    }

    /// <summary>
    /// The centres lie at x 415 for Leave, 865 for Other and 640 for Back. Down must reach Back
    /// although it is 225 to the side and only 80 below. Up from Back is a tie at 225 each way, and
    /// Leave is expected.
    /// </summary>
    [Fact]
    public void Move_FollowsTheRow_AndReachesAButtonFarOffToTheSide_WhenNothingLiesAhead()
    {
        // A row of two wide buttons over a narrow back button centred under them (the comment board's page).
        using var f = new Fixture();
        var page = f.T.Create("Board", f.T.Scene.Find("Canvas"));
        Fixture.Place(page, 0, 0, 1280, 720);
        var leave = f.Button("Leave", page, 205, 545, 625, 605);
        var other = f.Button("Other", page, 655, 545, 1075, 605);
        var back = f.Button("Back", page, 490, 625, 790, 685);
        page.AddComponent<UiMenu>().BackButton = back;
        f.Frame();
        Assert.Same(leave, f.Router.Focused);
        Tap(f, Key.Down);
        Assert.Same(back, f.Router.Focused);
        Tap(f, Key.Up);
        Assert.Same(leave, f.Router.Focused);
        // Back's centre is nearer to the right of Leave than Other's is, but Right has to keep to
        // the row.
        Tap(f, Key.Right);
        Assert.Same(other, f.Router.Focused);
        Tap(f, Key.Down);
        Assert.Same(back, f.Router.Focused);
        Tap(f, Key.Down); // nothing below the bottom
        Assert.Same(back, f.Router.Focused);
    }

    /// <summary>
    /// Focus rests on Resume throughout, so clicks on Quit can only come from its shortcut. The
    /// number pad and the top row give the same digit, and 8 matches no button.
    /// </summary>
    [Fact]
    public void NumberPadDigit_PressesTheButtonOfThatDigit()
    {
        using var f = new Fixture();
        f.Panel.SetActive(true);
        f.Quit.Shortcut = "7";
        f.Frame();
        Tap(f, Key.Keypad7);
        Assert.Equal(1, f.ClicksOf("Quit"));
        Tap(f, Key.D7);
        Assert.Equal(2, f.ClicksOf("Quit"));
        Tap(f, Key.Keypad8);
        Assert.Equal(2, f.ClicksOf("Quit"));
    }

    [Theory]
    [InlineData(false, true, 1)]  // play: the pause button is pressed
    [InlineData(true, true, 0)]   // a menu is up already: pressing pause would let the game run behind it
    [InlineData(false, false, 0)] // the player switched it off
    public void FocusLost_LetsGoOfEverything_AndPressesPauseOnlyDuringPlay(bool menuUp, bool option, int pauses)
    {
        using var f = new Fixture();
        f.T.Host.Options.PauseOnFocusLoss = option;
        f.Panel.SetActive(menuUp);
        f.Dev.KeyDown(Key.D);
        // Space is Confirm inside a menu, so it is held only in the play cases, where it stands
        // for an attack in progress.
        if (!menuUp) f.Dev.KeyDown(Key.Space);
        f.Frame();
        f.Router.FocusLost();
        f.Frame();
        Assert.Equal(pauses, f.ClicksOf("Pause"));
        Assert.Equal(0, f.ClicksOf("Attack")); // let go, not clicked
        Assert.False(f.T.Host.Input.Actions.IsDown(InputAction.Attack));
        Assert.Equal(0f, f.T.Host.Input.Horizontal);
        // D, and Space in play, are still down on these frames: they must neither act again nor
        // bring a second pause click.
        f.Frame(3);
        Assert.Equal(pauses, f.ClicksOf("Pause"));
        // Keys still held when the focus comes back need a fresh press.
        Assert.Equal(0f, f.T.Host.Input.Horizontal);
        f.Dev.KeyUp(Key.D);
        f.Frame();
        f.Dev.KeyDown(Key.D);
        f.Frame();
        // Clicking Pause only raises a counter here and opens no menu, so in play the fresh press
        // moves again. With the panel up, movement stays at zero.
        Assert.Equal(menuUp ? 0f : 1f, f.T.Host.Input.Horizontal);
    }

    /// <summary>
    /// PollCovered takes the place of a normal frame while something covers the game. Space is both
    /// Attack and Confirm, so it shows that the same key keeps its menu meaning and loses its play
    /// meaning.
    /// </summary>
    [Fact]
    public void Covered_OnlyMenuActionsAreLive_AndKeysHeldAcrossItNeedAFreshPress()
    {
        using var f = new Fixture();
        var actions = f.T.Host.Input.Actions;
        f.Panel.SetActive(true);
        f.Frame();
        // Escape held as the cover comes: it does not close the cover.
        f.Dev.KeyDown(Key.Escape);
        f.Router.PollCovered(f.Dev);
        Assert.False(actions.IsDown(InputAction.Back));
        f.Dev.KeyUp(Key.Escape);
        // The release has to be polled, or the next Escape would look like the same long hold and
        // not like a fresh press.
        f.Router.PollCovered(f.Dev);
        f.Dev.KeyDown(Key.Space);
        f.Dev.KeyDown(Key.Escape);
        f.Router.PollCovered(f.Dev);
        Assert.True(actions.WasPressed(InputAction.Back));
        Assert.True(actions.WasPressed(InputAction.Confirm));
        Assert.False(actions.IsDown(InputAction.Attack));
        // The cover goes with both still held: the menu beneath takes neither.
        f.Frame(2);
        f.Dev.KeyUp(Key.Space);
        f.Dev.KeyUp(Key.Escape);
        f.Frame(2);
        Assert.Equal(0, f.ClicksOf("Resume"));
        Tap(f, Key.Escape);
        Assert.Equal(1, f.ClicksOf("Resume"));
    }

    /// <summary>
    /// One frame sees the key down and the next sees it up. Both are needed: clicks come on
    /// release, and a key set down and up before a single frame would leave no press to see.
    /// </summary>
    static void Tap(Fixture f, Key key)
    {
        f.Dev.KeyDown(key);
        f.Frame();
        f.Dev.KeyUp(key);
        f.Frame();
    }
}
