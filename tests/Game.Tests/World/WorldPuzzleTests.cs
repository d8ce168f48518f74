/*
 * Runs three puzzle props, a keypad door, a cupboard and a secret passage, inside a TestHost. Each
 * test builds its objects, fills the script's fields and calls Step once before acting, so that
 * the scripts are set up when the first press or trigger entry arrives. Keypad tests share
 * MakeKeypad and press digits through direct method calls, while the other two feed trigger
 * entries by hand. A disabled Animator stands for a closed or idle prop, and its Enabled flag is
 * what the tests read. Each test has its own host, so nothing carries over.
 */
using Rankrunner.Game.World;

namespace Rankrunner.Game.Tests;

public class WorldPuzzleTests
{
    sealed class Keypad
    {
        public required CodeScript Script;
        public required UiText Display;
        public required Animator Door;
        public required SoundClip Error;
        public required TestHost Host;

        /// <summary>
        /// Counts by clip name since the host was made, so the figure is a running total and does
        /// not drop when the display is wiped.
        /// </summary>
        public int Beeps => Host.Host.Audio.CountPlayed(Error.Name);

        /// <summary>
        /// A character outside 0 to 9 matches no case and presses nothing.
        /// </summary>
        public void Press(char digit)
        {
            switch (digit)
            {
                case '0': Script.AddSimbol0(); break;
                case '1': Script.AddSimbol1(); break;
                case '2': Script.AddSimbol2(); break;
                case '3': Script.AddSimbol3(); break;
                case '4': Script.AddSimbol4(); break;
                case '5': Script.AddSimbol5(); break;
                case '6': Script.AddSimbol6(); break;
                case '7': Script.AddSimbol7(); break;
                case '8': Script.AddSimbol8(); break;
                case '9': Script.AddSimbol9(); break;
            }
        }
    }

    /// <summary>
    /// The shown text is on the display before the script's first step, which lets a test begin
    /// with a part-filled entry.
    /// </summary>
    static Keypad MakeKeypad(TestHost t, string code, string shown = "")
    {
        var pad = t.Create("Keypad");
        var source = pad.AddComponent<AudioSource>();
        var display = t.Create("Display", pad).AddComponent<UiText>();
        display.Text = shown;
        var doorObj = t.Create("Door");
        var door = doorObj.Animator();
        door.Enabled = false;
        var script = pad.AddComponent<CodeScript>();
        var error = LevelKit.Sound("errorBeep");
        script.code = code;
        script.codeText = display;
        script.errorPass = error;
        script.animDoor = door;
        t.Step();
        // The source was not handed to the script, so this holds only if the script found it on
        // its own object by the end of the first step.
        Assert.Same(source, script.audioSource);
        return new Keypad { Script = script, Display = display, Door = door, Error = error, Host = t };
    }

    [Fact]
    public void RightCode_OpensTheDoorOnTheFourthPress_AndTheKeypadGoes()
    {
        using var t = new TestHost();
        var k = MakeKeypad(t, "4071");
        k.Press('4'); k.Press('0'); k.Press('7');
        Assert.Equal("407", k.Display.Text);
        Assert.False(k.Door.Enabled);
        k.Press('1');
        Assert.True(k.Door.Enabled);
        Assert.Equal(0, k.Beeps);
        // Destroyed objects go at the end of a frame, so the removal shows only after a step.
        t.Step();
        Assert.False(k.Script.SceneObject.Exists());
    }

    [Fact]
    public void WrongFullEntry_StaysSilently_TheFifthPressWipesItWithTheErrorSound_AndItsDigitIsLost()
    {
        using var t = new TestHost();
        var k = MakeKeypad(t, "4071");
        foreach (char d in "1234") k.Press(d);
        Assert.Equal("1234", k.Display.Text);
        Assert.Equal(0, k.Beeps);
        // This 4 is also the first digit of the right code. If it were kept, the next four presses
        // would build 4407 and then wipe, and the door would stay shut.
        k.Press('4');
        Assert.Equal("", k.Display.Text);
        Assert.Equal(1, k.Beeps);
        Assert.Same(k.Error, k.Script.audioSource!.Clip);
        foreach (char d in "4071") k.Press(d);
        Assert.True(k.Door.Enabled);
    }

    [Theory]
    [InlineData("")]
    [InlineData("12a4")]
    public void UnmatchableCode_NeverOpens(string code)
    {
        using var t = new TestHost();
        var k = MakeKeypad(t, code);
        foreach (char d in "1234567890") k.Press(d);
        Assert.False(k.Door.Enabled);
        // An empty code is outgrown by every press: each one wipes and beeps.
        Assert.Equal(code.Length == 0 ? 10 : 2, k.Beeps);
    }

    [Fact]
    public void TextOnTheDisplayBeforeTheFirstPress_CountsAsEntry()
    {
        using var t = new TestHost();
        var k = MakeKeypad(t, "4071", shown: "40");
        // The display already holds 40, so two presses complete 4071.
        k.Press('7'); k.Press('1');
        Assert.True(k.Door.Enabled);
    }

    [Fact]
    public void Cupboard_OpensWhileTheHeroIsInside_WithASoundEachWay()
    {
        using var t = new TestHost();
        var obj = t.Create("Cupboard");
        // The cupboard itself is turned, so the door's local rotation differs from its world
        // rotation and the checks below can tell them apart.
        obj.Transform.Rotation = Rotation3.Euler(0, 30, 0);
        obj.AddComponent<AudioSource>();
        var door = t.Create("Door", obj);
        var cupboard = obj.AddComponent<Capboard>();
        var creak = LevelKit.Sound("door");
        cupboard.door = door;
        cupboard.buyItem = creak;
        t.Step();
        var hero = t.Body("Hero", "Player");

        t.Enter(cupboard, t.Body("Goblin", "Enemy"));
        Assert.Equal(Quaternion.Identity, door.Transform.LocalRotation);
        Assert.Equal(0, t.Host.Audio.CountPlayed("door"));

        t.Enter(cupboard, hero);
        // The open pose is compared by angle with a tolerance because of rounding, while the
        // closed pose must be exactly the identity.
        Assert.True(Rotation3.Angle(Rotation3.Euler(0, -90, 0), door.Transform.LocalRotation) < 0.01f);
        t.Exit(cupboard, hero);
        Assert.Equal(Quaternion.Identity, door.Transform.LocalRotation);
        Assert.Equal(2, t.Host.Audio.CountPlayed("door"));
    }

    [Fact]
    public void SecretKey_StartsOnTheHero_AndItsOperationsRevealTheSecret()
    {
        using var t = new TestHost();
        var key = t.Create("Key");
        var keyAnim = key.Animator();
        keyAnim.Enabled = false;
        var wall = t.Create("Wall");
        var passage = t.Create("Passage");
        passage.SetActive(false);
        var secret = t.Create("Secret").Animator("Active");
        secret.Enabled = false;
        var script = key.AddComponent<SecretKey>();
        script.wall = wall;
        script.wallUnhide = passage;
        script.secretAnim = secret;
        t.Step();

        t.Enter(script, t.Body("Rat", "Actor"));
        Assert.False(keyAnim.Enabled);
        t.Enter(script, t.Body("Hero", "Player"));
        Assert.True(keyAnim.Enabled);

        // The trigger only starts the key's animator. The three operations that change the wall,
        // the passage and the secret are called directly here.
        script.OpenSecret();
        Assert.False(wall.ActiveSelf);
        Assert.True(passage.ActiveSelf);
        script.SecretAnimation();
        Assert.True(secret.Enabled);
        script.SecretBoolAnim();
        Assert.True(secret.GetBool("Active"));
    }
}
