using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Desktop.Demo;

/// <summary>
/// A scene built in code that shows everything the window draws: lit shapes with shadows, sparks, 3D text,
/// every UI widget, texts in Russian, Arabic and Turkish, and a body the joystick or WASD walks around.
/// The benchmark's crowd of shapes can be added to it.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static Scene Build(GameHost host, int extraShapes = 0)
    {
        var scene = new Scene(host, Name);
        var clips = Sounds(host);

        var world = Root(scene, "World");
        var look = world.AddComponent<SceneLook>();
        look.FogStart = 25f;
        look.FogEnd = 90f;

        var cam = Child(world, "Main Camera", new Vector3(0, 7.5f, -10.5f));
        cam.Tag = "MainCamera";
        cam.Transform.LocalRotation = Rotation3.Euler(30f, 0, 0);
        cam.AddComponent<Engine.Camera>().FieldOfView = 55f;

        Shape(world, "Ground", MeshShape.Plane, new(0, 0, 4), new(60, 1, 60), new Rgba(92, 152, 80));
        Shape(world, "Path", MeshShape.Box, new(0, 0.02f, 4), new(3.2f, 0.04f, 26), new Rgba(196, 168, 120));
        for (int i = 0; i < 6; i++)
        {
            float x = i % 2 == 0 ? -6.5f : 6.5f, z = -2f + i * 3f;
            var crate = Shape(world, "Crate", MeshShape.Box, new(x * 0.75f, 0.5f, z), Vector3.One, new Rgba(176, 118, 64), shadow: true);
            crate.Transform.LocalRotation = Rotation3.Euler(0, i * 17f, 0);
        }
        for (int i = 0; i < 8; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            var tree = Child(world, "Tree", new Vector3(side * (8f + i % 3), 0, -1f + i * 2.2f));
            Shape(tree, "Trunk", MeshShape.Cylinder, new(0, 0.6f, 0), new(0.35f, 1.2f, 0.35f), new Rgba(120, 84, 52), shadow: true);
            Shape(tree, "Leaves", MeshShape.Cone, new(0, 2f, 0), new(1.8f, 2.2f, 1.8f), new Rgba(52, 128, 70));
        }
        Shape(world, "Pillar", MeshShape.Cylinder, new(-3.2f, 1.25f, 7f), new(0.9f, 2.5f, 0.9f), new Rgba(200, 200, 212), shadow: true);
        Shape(world, "Orb", MeshShape.Sphere, new(-3.2f, 3f, 7f), new(1f, 1f, 1f), new Rgba(120, 200, 255), shadow: true).GetComponent<MeshRenderer>()!.Emission = 0.6f;
        Shape(world, "Lava", MeshShape.Box, new(4f, 0.03f, 8f), new(2.5f, 0.06f, 2.5f), new Rgba(255, 110, 30)).GetComponent<MeshRenderer>()!.Emission = 1f;
        Shape(world, "Glass", MeshShape.Sphere, new(3.5f, 0.8f, 3.5f), new(1.2f, 1.2f, 1.2f), new Rgba(120, 220, 255, 120), shadow: true);

        var spinners = new List<Transform>();
        for (int i = 0; i < 5; i++)
        {
            var coin = Shape(world, "Coin", MeshShape.Cylinder, new(-2f + i, 0.8f, 1.5f), new(0.5f, 0.08f, 0.5f), new Rgba(255, 206, 60), shadow: true);
            coin.GetComponent<MeshRenderer>()!.Rotation = new Vector3(0, 0, 90);
            coin.GetComponent<MeshRenderer>()!.Emission = 0.25f;
            spinners.Add(coin.Transform);
        }

        var hero = Child(world, "Hero", new Vector3(0, 0.8f, 0));
        hero.Tag = "Player";
        Shape(hero, "Body", MeshShape.Capsule, Vector3.Zero, new(0.8f, 0.8f, 0.8f), new Rgba(58, 123, 213), shadow: true);
        Shape(hero, "Visor", MeshShape.Box, new(0, 0.55f, 0.32f), new(0.5f, 0.16f, 0.2f), new Rgba(30, 34, 48));
        Shape(hero, "Sword", MeshShape.Box, new(0.5f, 0.1f, 0.3f), new(0.08f, 0.08f, 1.1f), new Rgba(220, 224, 235));
        var heroLabel = Child(hero, "Label", new Vector3(0, 1.6f, 0));
        var heroText = heroLabel.AddComponent<Text3D>();
        heroText.Text = "100❤";
        heroText.Color = new Rgba(255, 120, 130);

        var enemy = Child(world, "Enemy", new Vector3(2.5f, 0.9f, 6f));
        Shape(enemy, "Body", MeshShape.Capsule, Vector3.Zero, new(0.9f, 0.9f, 0.9f), new Rgba(196, 64, 64), shadow: true);
        Shape(enemy, "Horn", MeshShape.Cone, new(0, 1.05f, 0), new(0.3f, 0.4f, 0.3f), new Rgba(250, 230, 200));
        var enemyText = Child(enemy, "Hp", new Vector3(0, 1.7f, 0)).AddComponent<Text3D>();
        enemyText.Text = "150♥";
        var sign = Child(world, "Sign", new Vector3(-3.2f, 4.3f, 7f)).AddComponent<Text3D>();
        sign.Text = "Rankrunner";
        sign.Size = 0.7f;
        sign.Color = new Rgba(255, 236, 170);

        if (extraShapes > 0) AddCrowd(world, extraShapes);

        var burstAt = Child(world, "Fountain", new Vector3(-3.2f, 3.2f, 7f));
        var fx = world.AddComponent<DemoEffects>();
        fx.BurstAt = burstAt.Transform;
        fx.Spinners = spinners.ToArray();
        var audio = world.AddComponent<AudioSource>();
        fx.Audio = audio;
        fx.Sparkle = clips.Sparkle;

        var ui = BuildUi(scene, fx, clips);
        var mover = hero.AddComponent<DemoMover>();
        mover.Joystick = ui;
        return scene;
    }

    sealed record Clips(SoundClip Sparkle, SoundClip Click, SoundClip Hit);

    static Clips Sounds(GameHost host)
    {
        SoundClip Make(string name, SoundRecipe recipe)
        {
            var clip = new SoundClip(name, recipe);
            host.Content.Sounds[name] = clip;
            return clip;
        }
        return new Clips(
            Make("sparkle", new SoundRecipe { Duration = 0.35f, Layers = { new SoundLayer { Wave = "sine", StartHz = 880, EndHz = 1760, Volume = 0.3f, Attack = 0.005f, Decay = 0.3f }, new SoundLayer { Wave = "triangle", StartHz = 1320, EndHz = 2000, Volume = 0.2f, Delay = 0.06f, Decay = 0.25f } } }),
            Make("click", new SoundRecipe { Duration = 0.08f, Layers = { new SoundLayer { Wave = "square", StartHz = 660, EndHz = 440, Volume = 0.25f, Attack = 0.002f, Decay = 0.07f } } }),
            Make("hit", new SoundRecipe { Duration = 0.3f, Layers = { new SoundLayer { Wave = "noise", StartHz = 3000, EndHz = 400, Volume = 0.5f, Attack = 0.002f, Decay = 0.25f }, new SoundLayer { Wave = "saw", StartHz = 180, EndHz = 60, Volume = 0.4f, Decay = 0.25f } } }));
    }

    static void AddCrowd(SceneObject world, int count)
    {
        var shapes = new[] { MeshShape.Box, MeshShape.Sphere, MeshShape.Cylinder, MeshShape.Capsule, MeshShape.Cone };
        var rnd = new System.Random(7);
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            float x = (i % side - side / 2f) * 1.3f, z = 14f + i / side * 1.3f;
            var color = new Rgba((byte)rnd.Next(80, 255), (byte)rnd.Next(80, 255), (byte)rnd.Next(80, 255));
            var obj = Shape(world, "Crowd", shapes[i % shapes.Length], new(x, 0.5f, z), new(0.6f, 0.6f, 0.6f), color);
            obj.Transform.LocalRotation = Rotation3.Euler(0, i * 13f, 0);
        }
    }

    static Joystick BuildUi(Scene scene, DemoEffects fx, Clips clips)
    {
        var canvasObj = Root(scene, "Canvas");
        canvasObj.AddComponent<UiCanvas>();
        var clickSource = canvasObj.AddComponent<AudioSource>();

        // Health and experience, top left.
        var hud = Panel(canvasObj, "Hud", new(0, 0), new(0, 0), new(20, 20), new(420, 132), new Rgba(16, 22, 38, 170), 16);
        var hp = Ui(hud, "Health", new(0, 0), new(1, 0), new(16, 16), new(-16, 52));
        var hpSlider = hp.AddComponent<UiSlider>();
        hpSlider.MaxValue = 100;
        hpSlider.Value = 78;
        hpSlider.FillColor = new Rgba(226, 72, 86);
        Text(hp, "HpText", "78❤", 24, TextAlign.Center);
        var xp = Ui(hud, "Experience", new(0, 0), new(1, 0), new(16, 62), new(-16, 84));
        var xpSlider = xp.AddComponent<UiSlider>();
        xpSlider.FillColor = new Rgba(90, 200, 120);
        fx.Experience = xpSlider;
        var rank = Text(Ui(hud, "Rank", new(0, 0), new(1, 0), new(16, 88), new(-16, 122)), "RankText", "Plim  ·  ∞", 24, TextAlign.Left);
        rank.Color = new Rgba(255, 226, 140);

        // Coins, top centre.
        var coins = Panel(canvasObj, "Coins", new(0.5f, 0), new(0.5f, 0), new(-110, 20), new(110, 76), new Rgba(16, 22, 38, 170), 28);
        var coinIcon = Ui(coins, "Icon", new(0, 0.5f), new(0, 0.5f), new(10, -20), new(50, 20)).AddComponent<UiImage>();
        coinIcon.Picture = new Picture("coin", recipe: new PictureRecipe
        {
            Shapes =
            {
                new PictureShape { Kind = "circle", Color = new Rgba(255, 200, 40), Points = new[] { 0.5f, 0.5f, 0.48f } },
                new PictureShape { Kind = "ring", Color = new Rgba(200, 140, 20), Points = new[] { 0.5f, 0.5f, 0.36f }, Thickness = 0.08f },
            },
        });
        Text(Ui(coins, "Count", new(0, 0), new(1, 1), new(56, 0), new(-12, 0)), "CountText", "1250", 32, TextAlign.Left);

        // Greetings in three scripts, top right.
        var langs = Panel(canvasObj, "Languages", new(1, 0), new(1, 0), new(-340, 96), new(-20, 300), new Rgba(255, 255, 255, 210), 14);
        var ru = Text(Ui(langs, "Russian", new(0, 0), new(1, 0), new(16, 10), new(-16, 56)), "RuText", "Привет, герой!", 30, TextAlign.Left);
        ru.Color = new Rgba(30, 40, 70);
        ru.Outline = false;
        var ar = Text(Ui(langs, "Arabic", new(0, 0), new(1, 0), new(16, 58), new(-16, 104)), "ArText", "مرحبا بالبطل", 30, TextAlign.Right);
        ar.Color = new Rgba(30, 40, 70);
        ar.Outline = false;
        var tr = Text(Ui(langs, "Turkish", new(0, 0), new(1, 0), new(16, 106), new(-16, 150)), "TrText", "Işık ğüş İzmir", 30, TextAlign.Left);
        tr.Color = new Rgba(30, 40, 70);
        tr.Outline = false;
        var wrap = Text(Ui(langs, "Wrapped", new(0, 0), new(1, 0), new(16, 150), new(-16, 198)), "WrapText", "Long texts wrap onto the next line inside their box.", 17, TextAlign.Center);
        wrap.Wrap = true;
        wrap.Color = new Rgba(80, 90, 110);
        wrap.Outline = false;

        // Pause, top right corner.
        var pause = Button(canvasObj, "Pause", new(1, 0), new(1, 0), new(-84, 20), new(-20, 84), "II", "P", clickSource, clips.Click);
        _ = pause;

        // Attack and skills, bottom right.
        var attack = Button(canvasObj, "Attack", new(1, 1), new(1, 1), new(-200, -200), new(-40, -40), "Attack", "Space", clickSource, clips.Hit);
        attack.GetComponent<UiImage>()!.Rounding = 80;
        attack.GetComponent<UiButton>()!.Clicked += () => fx.Burst(new Vector3(0, 2f, 1f));
        var skill = Button(canvasObj, "Bomb", new(1, 1), new(1, 1), new(-330, -150), new(-230, -50), "", "Q", clickSource, clips.Click);
        var skillImage = skill.GetComponent<UiImage>()!;
        skillImage.Picture = new Picture("bomb", recipe: new PictureRecipe
        {
            Shapes =
            {
                new PictureShape { Kind = "circle", Color = new Rgba(60, 66, 84), Points = new[] { 0.5f, 0.5f, 0.47f } },
                new PictureShape { Kind = "circle", Color = new Rgba(30, 30, 36), Points = new[] { 0.5f, 0.58f, 0.28f } },
                new PictureShape { Kind = "line", Color = new Rgba(200, 160, 90), Points = new[] { 0.6f, 0.34f, 0.74f, 0.16f }, Thickness = 0.06f },
                new PictureShape { Kind = "circle", Color = new Rgba(255, 180, 40), Points = new[] { 0.76f, 0.14f, 0.07f } },
            },
        });
        skillImage.Fill = FillMethod.Radial;
        skillImage.Color = Rgba.White;
        fx.Cooldown = skillImage;
        var ice = Button(canvasObj, "Ice", new(1, 1), new(1, 1), new(-200, -330), new(-100, -230), "", "E", clickSource, clips.Click);
        ice.GetComponent<UiImage>()!.Color = Rgba.White;
        ice.GetComponent<UiImage>()!.Picture = new Picture("ice", recipe: new PictureRecipe
        {
            Shapes =
            {
                new PictureShape { Kind = "circle", Color = new Rgba(70, 130, 200), Points = new[] { 0.5f, 0.5f, 0.47f } },
                new PictureShape { Kind = "triangle", Color = new Rgba(220, 245, 255), Points = new[] { 0.5f, 0.15f, 0.25f, 0.7f, 0.75f, 0.7f } },
                new PictureShape { Kind = "triangle", Color = new Rgba(220, 245, 255), Points = new[] { 0.5f, 0.85f, 0.25f, 0.3f, 0.75f, 0.3f } },
            },
        });
        var locked = Button(canvasObj, "Locked", new(1, 1), new(1, 1), new(-330, -280), new(-230, -180), "", "R", clickSource, clips.Click);
        locked.GetComponent<UiButton>()!.Interactable = false;
        Text(locked, "LockedText", "Locked", 20, TextAlign.Center);

        // Ammunition as a vertical bar, right edge.
        var ammoBack = Panel(canvasObj, "AmmoBack", new(1, 0.5f), new(1, 0.5f), new(-56, -20), new(-26, 130), new Rgba(16, 22, 38, 170), 8);
        var ammo = Ui(ammoBack, "Ammo", new(0, 0), new(1, 1), new(4, 4), new(-4, -4)).AddComponent<UiImage>();
        ammo.Color = new Rgba(255, 190, 70);
        ammo.Fill = FillMethod.Vertical;
        fx.Ammo = ammo;

        // The joystick, bottom left.
        var joy = Ui(canvasObj, "Joystick", new(0, 1), new(0, 1), new(50, -270), new(270, -50));
        joy.Tag = "Joystick";
        var stick = joy.AddComponent<Joystick>();
        stick.Radius = 80;
        return stick;
    }

    static SceneObject Button(SceneObject parent, string name, Vector2 amin, Vector2 amax, Vector2 omin, Vector2 omax, string label, string shortcut, AudioSource source, SoundClip clip)
    {
        var obj = Ui(parent, name, amin, amax, omin, omax);
        var image = obj.AddComponent<UiImage>();
        image.Color = new Rgba(70, 140, 230);
        image.Rounding = 18;
        var button = obj.AddComponent<UiButton>();
        button.Shortcut = shortcut;
        button.Clicked += () => source.PlayOneShot(clip);
        if (label.Length > 0) Text(obj, name + "Text", label, 28, TextAlign.Center);
        return obj;
    }

    static SceneObject Panel(SceneObject parent, string name, Vector2 amin, Vector2 amax, Vector2 omin, Vector2 omax, Rgba color, float rounding)
    {
        var obj = Ui(parent, name, amin, amax, omin, omax);
        var image = obj.AddComponent<UiImage>();
        image.Color = color;
        image.Rounding = rounding;
        return obj;
    }

    static UiText Text(SceneObject parent, string name, string text, float size, TextAlign align)
    {
        var t = new SceneObject(name);
        t.Transform.SetParent(parent.Transform, keepWorld: false);
        var ui = t.AddComponent<UiText>();
        ui.Text = text;
        ui.FontSize = size;
        ui.Alignment = align;
        return ui;
    }

    static SceneObject Ui(SceneObject parent, string name, Vector2 amin, Vector2 amax, Vector2 omin, Vector2 omax)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        var r = obj.AddComponent<UiRect>();
        r.AnchorMin = amin;
        r.AnchorMax = amax;
        r.OffsetMin = omin;
        r.OffsetMax = omax;
        return obj;
    }

    static SceneObject Root(Scene scene, string name)
    {
        var obj = new SceneObject(name);
        scene.Stage(obj);
        return obj;
    }

    static SceneObject Child(SceneObject parent, string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        obj.Transform.LocalPosition = position;
        return obj;
    }

    static SceneObject Shape(SceneObject parent, string name, MeshShape shape, Vector3 position, Vector3 size, Rgba color, bool shadow = false)
    {
        var obj = Child(parent, name, position);
        var mr = obj.AddComponent<MeshRenderer>();
        mr.Shape = shape;
        mr.Size = size;
        mr.Color = color;
        mr.CastShadow = shadow;
        return obj;
    }
}
