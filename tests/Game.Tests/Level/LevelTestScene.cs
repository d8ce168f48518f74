/*
 * Builds a small level entirely in memory so that tests can play it frame by frame. The
 * constructor creates the host first, then the controller, canvas and HUD, the hero, camera,
 * buttons and finish, and fills the components' public fields with references to one another. It
 * runs no frame itself: Begin hands the skill buttons to the controller and then steps once, which
 * fires the start hooks. After that a test steers with Stick, acts on the exposed components and
 * reads the hero's animator through Bool or Bools. Disposing the scene disposes its host.
 */
using Rankrunner.Game.Hero;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests;

/// <summary>
/// A small level built in code: the controller with its HUD, the hero with its weapons, rank items, shoot point
/// and sniper viewpoint, the joystick, the follow camera, three skill buttons, four arsenal buttons, a finish
/// volume and an exit door. Call <see cref="Begin"/> to run the start hooks.
/// </summary>
public sealed class LevelTestScene : IDisposable
{
    /// <summary>
    /// Used twice: the constructor registers these names as the animator's parameters, and Bools
    /// reads them back in the same order. Bools()[0] is therefore "Run" and Bools()[4] is "AWP";
    /// reordering the list changes what an index means to a test.
    /// </summary>
    public static readonly string[] HeroBools = { "Run", "Sword", "Bow", "ShotGun", "AWP" };

    public TestHost T { get; }
    public GameHost Host => T.Host;
    public GameController Gc { get; }
    public PlayerMotor Pm { get; }
    public SceneObject Hero => Pm.SceneObject;
    public RigidBody Body { get; }
    public Animator Anim { get; }
    public Joystick Joystick { get; }
    public CameraMotor1 Cam { get; }
    public SceneObject AwpView { get; }
    public SceneObject Wall { get; }
    public SceneObject Canvas { get; }
    /// <summary>
    /// Filled by CreateSkills; index 0 holds the object named "Skill1", index 2 the one named
    /// "Skill3".
    /// </summary>
    public ButtonSkill[] Skills { get; } = new ButtonSkill[3];
    public ArsenalSys[] Arsenal { get; } = new ArsenalSys[4];
    public Picture[] WeaponPictures { get; } = new Picture[4];
    public Picture[] InfoPictures { get; } = new Picture[8];
    public Picture[] RankPictures { get; } = new Picture[3];
    public FinishTrigger Finish { get; }
    public Animator Door { get; }
    /// <summary>
    /// Property initialisers run before the constructor body, so the clips and the skill template
    /// already exist when the body hands them out, even if the skill buttons are the first objects
    /// made.
    /// </summary>
    public SoundClip Damage { get; } = Clip("damage");
    public SoundClip Buy { get; } = Clip("buy");
    public SoundClip Step { get; } = Clip("step");
    public Template SkillTemplate { get; } = LevelKit.Template("Bomb");

    public LevelTestScene(int enemies = 2, float hpMax = 100f, float expMax = 100f, bool createSkillsFirst = false)
    {
        T = new TestHost();
        // CreateSkills needs T and nothing else from this class, so it can run this early. It
        // gives the reverse creation order, buttons before controller; the second call further
        // down is then skipped, so there are still just three buttons.
        if (createSkillsFirst) CreateSkills();

        // The controller comes before the skill buttons, so its start hook reaches them first.
        var gcObj = T.Create("GameController");
        gcObj.Tag = "GameController";
        gcObj.AddComponent<AudioSource>();
        Gc = gcObj.AddComponent<GameController>();

        Canvas = T.Create("Canvas");
        Canvas.AddComponent<UiCanvas>();
        Gc.canvas = Canvas;
        Gc.coinText = Text("Coins");
        Gc.sliderHP = Slider("Health", hpMax);
        Gc.sliderExp = Slider("Experience", expMax);
        Gc.sliderHpText = Text("HealthText");
        Gc.sliderExpText = Text("RankText");
        Gc.weaponImageBtn = T.Add<UiImage>("WeaponPicture", Canvas);
        Gc.weaponBtnCount = Text("WeaponCount");
        Gc.ammoText = new UiText?[] { Text("Ammo0"), Text("Ammo1"), Text("Ammo2"), Text("Ammo3") };
        Gc.ammoCount = new int[4];
        // Only slot 0 starts open, in step with the arsenal loop below, where just button 0 is
        // interactable. Change both together.
        Gc.arsenalOpenItem = new[] { true, false, false, false };
        for (int i = 0; i < InfoPictures.Length; i++) InfoPictures[i] = new Picture("info" + i);
        Gc.infoArray = InfoPictures;
        // The notice is the content of a template, so it is made with the constructor instead of
        // T.Create. Its image sits on the first child, not on the root.
        var notice = new SceneObject("Notice");
        new SceneObject("Picture").Transform.SetParent(notice.Transform);
        notice.Transform.GetChild(0).SceneObject.AddComponent<UiImage>();
        Gc.infoImg = new Template("Notice", notice);
        Gc.levelUpText = LevelKit.Template("LevelUpBanner");
        Gc.levelUpPS = LevelKit.Template("LevelUpEffect");
        Gc.noAmmoPref = LevelKit.Template("NoAmmo");
        Gc.damagedPlayer = Damage;
        Gc.buyItem = Buy;
        Gc.deadScreen = T.Create("DeadScreen", Canvas);
        // The dead screen, the aim and its close button start switched off, so a test that finds
        // one active knows that the game turned it on.
        Gc.deadScreen.SetActive(false);
        Gc.aim = T.Create("Aim", Canvas);
        Gc.aim.SetActive(false);
        Gc.aimCloseBtn = T.Create("AimClose", Canvas);
        Gc.aimCloseBtn.SetActive(false);

        var hero = T.Create("Hero");
        hero.Tag = "Player";
        Body = hero.AddComponent<RigidBody>();
        // Velocities in these tests are the motor's own; gravity would blur them once bodies move.
        Body.UseGravity = false;
        Body.FreezeRotation = true;
        Anim = hero.AddComponent<Animator>();
        var controller = new AnimatorController("Hero");
        controller.Parameters.AddRange(HeroBools);
        Anim.Controller = controller;
        hero.AddComponent<AudioSource>();
        Pm = hero.AddComponent<PlayerMotor>();
        Pm.moveForce = 5f;
        Pm.run = Step;
        Pm.wearpons = new SceneObject?[] { T.Create("Sword", hero), T.Create("Bow", hero), T.Create("ShotGun", hero), T.Create("Awp", hero) };
        // Starting at 1 leaves the sword, index 0, as the one active weapon object.
        for (int i = 1; i < 4; i++) Pm.wearpons[i]!.SetActive(false);
        Pm.typeAttack = 1;
        Pm.itemPro = T.Create("ItemPro", hero);
        Pm.itemPro.SetActive(false);
        Pm.itemCheater = T.Create("ItemCheater", hero);
        Pm.itemCheater.SetActive(false);
        Pm.shootPoint = T.Create("ShootPoint", hero);
        // The offset is local to the hero, so the point moves and turns with it: with the hero
        // unrotated at the origin it lies at (0, 1, 0.8).
        Pm.shootPoint.Transform.LocalPosition = new Vector3(0f, 1f, 0.8f);
        AwpView = T.Create("AwpView", hero);
        AwpView.Tag = "AwpCam";
        // The viewpoint differs from the hero's own pose in both position and rotation, so a
        // camera that takes over only one of the two, or the hero's pose, can be told apart.
        AwpView.Transform.LocalPosition = new Vector3(0.3f, 1.6f, 0.2f);
        AwpView.Transform.LocalRotation = Rotation3.Euler(2f, 0f, 0f);

        var joy = T.Create("Joystick", Canvas);
        joy.Tag = "Joystick";
        Joystick = joy.AddComponent<Joystick>();

        var camObj = T.Create("MainCamera");
        camObj.Tag = "MainCamera";
        camObj.Transform.Position = new Vector3(0f, 6f, -8f);
        camObj.Transform.Rotation = Rotation3.Euler(15f, 0f, 0f);
        camObj.AddComponent<Camera>();
        Cam = camObj.AddComponent<CameraMotor1>();
        Wall = T.Create("SniperWall");
        Wall.SetActive(false);
        Cam.wall = Wall;

        if (!createSkillsFirst) CreateSkills();

        var arsenalButtons = new UiButton?[4];
        var arsenalPictures = new UiImage?[4];
        for (int i = 0; i < 4; i++)
        {
            // The loop index ties everything of one slot together: the button, its numWeapon, its
            // entry in WeaponPictures and the image on its child object. The dark tint gives tests
            // a known starting colour.
            var b = T.Create("Arsenal" + i, Canvas);
            arsenalButtons[i] = b.AddComponent<UiButton>();
            arsenalButtons[i]!.Interactable = i == 0;
            Arsenal[i] = b.AddComponent<ArsenalSys>();
            Arsenal[i].numWeapon = i;
            WeaponPictures[i] = new Picture("weapon" + i);
            arsenalPictures[i] = T.Add<UiImage>("Picture", b);
            arsenalPictures[i]!.Picture = WeaponPictures[i];
            arsenalPictures[i]!.Color = new Rgba(60, 60, 60);
        }
        Gc.arsBtn = arsenalButtons;
        Gc.arsenalImg = arsenalPictures;

        var finishObj = T.Create("Finish");
        // Far along Z from the other objects, so the hero has to be brought here before the volume
        // can react. As a trigger the box reports contact without blocking the body.
        finishObj.Transform.Position = new Vector3(0f, 0f, 40f);
        finishObj.AddComponent<BoxCollider>().IsTrigger = true;
        Finish = finishObj.AddComponent<FinishTrigger>();
        Finish.finishScreen = T.Create("Results", Canvas);
        Finish.finishScreen.SetActive(false);
        Finish.winScore = Text("Score");
        Finish.coinScore = Text("CoinScore");
        Finish.plimLvl = Text("RankName");
        Finish.timerWin = Text("Time");
        Finish.plim = T.Add<UiImage>("RankPicture", Canvas);
        for (int i = 0; i < 3; i++) RankPictures[i] = new Picture("rank" + i);
        Finish.plimSprites = RankPictures;
        Gc.finishTrigger = finishObj;

        Door = T.Add<Animator>("ExitDoor");
        // Switched off at first, so that enabling the animator is a change a test can observe.
        Door.Enabled = false;
        Gc.finishDoor = Door;

        // Bare objects with a tag and no motor or health: enough for code that finds or counts
        // enemies by tag, but they do nothing by themselves.
        for (int i = 0; i < enemies; i++) T.Create("Enemy" + i).Tag = "Enemy";
    }

    void CreateSkills()
    {
        for (int i = 0; i < 3; i++)
        {
            var b = T.Create("Skill" + (i + 1));
            b.AddComponent<UiButton>();
            var s = b.AddComponent<ButtonSkill>();
            s.skillImg = b.AddComponent<UiImage>();
            s.skillImg.FillAmount = 0f;
            s.speed = 0.2f;
            // Only the first skill starts active; all three share one SkillTemplate.
            s.active = i == 0;
            s.pref = SkillTemplate;
            Skills[i] = s;
        }
    }

    /// <summary>Hooks the skill buttons to the controller (after the fact when they were made first).</summary>
    void WireSkills()
    {
        // Kept apart from CreateSkills because Gc is still null there when the buttons are made
        // first.
        Gc.skill1 = Skills[0];
        Gc.skill2 = Skills[1];
        Gc.skill3 = Skills[2];
    }

    /// <summary>Runs the first frame: every start hook, with the joystick at rest.</summary>
    public LevelTestScene Begin()
    {
        // The links must be in place before the step, since the step runs the start hooks.
        // Returning the scene lets a test construct and begin it in one expression.
        WireSkills();
        T.Step();
        return this;
    }

    /// <summary>
    /// Takes a zero-based index, so 0 gives the button on "Skill1".
    /// </summary>
    public UiButton SkillButton(int i) => Skills[i].SceneObject.GetComponent<UiButton>()!;

    public bool Bool(string name) => Anim.GetBool(name);

    public bool[] Bools() => Array.ConvertAll(HeroBools, Anim.GetBool);

    /// <summary>
    /// Sets the host's input axes and leaves the Joystick component alone; step afterwards for
    /// components to see the new values.
    /// </summary>
    public void Stick(float h, float v) => Host.Input.SetAxes(h, v);

    UiText Text(string name) => T.Add<UiText>(name, Canvas);

    UiSlider Slider(string name, float max)
    {
        // The range runs from 0 to the given maximum; the slider's value is left as the component
        // creates it.
        var s = T.Add<UiSlider>(name, Canvas);
        s.MinValue = 0f;
        s.MaxValue = max;
        return s;
    }

    /// <summary>
    /// A short clip made from a recipe, so no sound file is needed.
    /// </summary>
    static SoundClip Clip(string name) => new(name, new Rankrunner.Engine.SoundRecipe { Duration = 0.2f });

    public void Dispose() => T.Dispose();
}
