/*
 * Builds the demo scene from its content file, makes it active and wires behaviour onto objects it
 * finds by path. Load runs one zero-length frame and then Animate, which registers the sounds,
 * adds the optional crowd, attaches DemoEffects and DemoMover, and connects pictures and button
 * clicks. The paths and component types in Animate must match the JSON, so renaming an object
 * there means changing it here too. A ContentException raised on the way is logged and turned into
 * a false result.
 */
using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Desktop.Demo;

/// <summary>
/// The demo level: content/scenes/Demo.json holds what it shows (lit shapes with shadows, 3D texts, every UI
/// widget, texts in Russian, Arabic and Turkish, the joystick); this adds what moves it (a body the joystick or
/// WASD walks, sparks, spinning coins, a cooling skill), its icons and sounds, and for the benchmark a crowd.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public const string File = "scenes/Demo.json";

    /// <summary>
    /// Loads content/scenes/Demo.json and makes it the active scene, then gives it the demo's behaviour (which
    /// lives with the window, not in the game): the walking body, sparks, spinning coins, icons and sounds.
    /// <paramref name="extraShapes"/> adds a crowd of mixed shapes for the benchmark.
    /// </summary>
    public static bool Load(GameHost host, ContentLoader loader, int extraShapes = 0)
    {
        try
        {
            // The demo is no level of the build list: it is built as one and shown outside the list.
            host.Scenes.LoadBuilt(loader.BuildScene(host, new BuildEntry(Name, File), -1));
            // The zero-length frame comes between LoadBuilt and the reading of Active, so Animate
            // works on whatever scene is active after it. A false result from a failed Need
            // therefore comes after the scene was handed over, not before.
            host.Frame(0f);
            Animate(host, host.Scenes.Active!, extraShapes);
        }
        catch (ContentException e)
        {
            host.Log.Error(e.Message);
            return false;
        }
        return true;
    }

    /// <summary>
    /// A missing object and a missing component end in the same ContentException, which Load
    /// catches. Without an image at Canvas/Bomb the message reads "scenes/Demo.json: the demo needs
    /// 'Canvas/Bomb' with a UiImage".
    /// </summary>
    static T Need<T>(Scene scene, string path) where T : Component =>
        scene.Find(path)?.GetComponent<T>() ?? throw new ContentException(new List<string> { $"{File}: the demo needs '{path}' with a {typeof(T).Name}" });

    static void Animate(GameHost host, Scene scene, int extraShapes)
    {
        var clips = Sounds(host);
        var world = scene.Find("World")!;
        if (extraShapes > 0) AddCrowd(world, extraShapes);
        var fx = world.AddComponent<DemoEffects>();
        fx.BurstAt = scene.Find("World/Fountain")!.Transform;
        var spinners = new List<Transform>();
        // Only direct children of World named exactly "Coin" spin. Their order here becomes the
        // index that DemoEffects uses to offset each coin's turn and bob.
        foreach (var child in world.Transform.Children)
            if (child.SceneObject.Name == "Coin") spinners.Add(child);
        fx.Spinners = spinners.ToArray();
        fx.Audio = world.GetComponent<AudioSource>();
        fx.Sparkle = clips.Sparkle;
        fx.Experience = Need<UiSlider>(scene, "Canvas/Hud/Experience");
        fx.Ammo = Need<UiImage>(scene, "Canvas/AmmoBack/Ammo");
        scene.Find("World/Hero")!.AddComponent<DemoMover>().Joystick = Need<Joystick>(scene, "Canvas/Joystick");

        Need<UiImage>(scene, "Canvas/Coins/Icon").Picture = CoinPicture;
        var bomb = Need<UiImage>(scene, "Canvas/Bomb");
        bomb.Picture = BombPicture;
        bomb.Color = Rgba.White;
        bomb.Fill = FillMethod.Radial;
        // DemoEffects rewrites this image's FillAmount each update, which the radial fill set
        // above shows as a sweep.
        fx.Cooldown = bomb;
        var ice = Need<UiImage>(scene, "Canvas/Ice");
        ice.Picture = IcePicture;
        ice.Color = Rgba.White;

        var click = scene.Find("Canvas")!.GetComponent<AudioSource>()!;
        // The four buttons share the Canvas audio source and one clip; a button missing from the
        // scene fails the load through Need.
        foreach (var name in new[] { "Pause", "Bomb", "Ice", "Locked" })
            Need<UiButton>(scene, "Canvas/" + name).Clicked += () => click.PlayOneShot(clips.Click);
        var attack = Need<UiButton>(scene, "Canvas/Attack");
        attack.Clicked += () => click.PlayOneShot(clips.Hit);
        // A second handler on the same button, so one click plays the hit and throws sparks. The
        // hero is looked up at click time, so the burst appears 1.2 above where it stands then,
        // not where it started.
        attack.Clicked += () => fx.Burst(scene.Find("World/Hero")!.Transform.Position + new Vector3(0, 1.2f, 0));
    }

    static readonly Picture CoinPicture = new("coin", recipe: new PictureRecipe
    {
        Shapes =
        {
            new PictureShape { Kind = "circle", Color = new Rgba(255, 200, 40), Points = new[] { 0.5f, 0.5f, 0.48f } },
            new PictureShape { Kind = "ring", Color = new Rgba(200, 140, 20), Points = new[] { 0.5f, 0.5f, 0.36f }, Thickness = 0.08f },
        },
    });

    /// <summary>
    /// Shapes are listed from the back forward: the spark circle at 0.76, 0.14 sits on the end of
    /// the line at 0.74, 0.16, so move the two together.
    /// </summary>
    static readonly Picture BombPicture = new("bomb", recipe: new PictureRecipe
    {
        Shapes =
        {
            new PictureShape { Kind = "circle", Color = new Rgba(60, 66, 84), Points = new[] { 0.5f, 0.5f, 0.47f } },
            new PictureShape { Kind = "circle", Color = new Rgba(30, 30, 36), Points = new[] { 0.5f, 0.58f, 0.28f } },
            new PictureShape { Kind = "line", Color = new Rgba(200, 160, 90), Points = new[] { 0.6f, 0.34f, 0.74f, 0.16f }, Thickness = 0.06f },
            new PictureShape { Kind = "circle", Color = new Rgba(255, 180, 40), Points = new[] { 0.76f, 0.14f, 0.07f } },
        },
    });

    /// <summary>
    /// The second triangle is the first with each y turned into 1 - y (0.15 to 0.85, 0.7 to 0.3),
    /// and together they make a six-pointed star.
    /// </summary>
    static readonly Picture IcePicture = new("ice", recipe: new PictureRecipe
    {
        Shapes =
        {
            new PictureShape { Kind = "circle", Color = new Rgba(70, 130, 200), Points = new[] { 0.5f, 0.5f, 0.47f } },
            new PictureShape { Kind = "triangle", Color = new Rgba(220, 245, 255), Points = new[] { 0.5f, 0.15f, 0.25f, 0.7f, 0.75f, 0.7f } },
            new PictureShape { Kind = "triangle", Color = new Rgba(220, 245, 255), Points = new[] { 0.5f, 0.85f, 0.25f, 0.3f, 0.75f, 0.3f } },
        },
    });

    sealed record Clips(SoundClip Sparkle, SoundClip Click, SoundClip Hit);

    static Clips Sounds(GameHost host)
    {
        SoundClip Make(string name, SoundRecipe recipe)
        {
            var clip = new SoundClip(name, recipe);
            // Registering the clip by name puts it among the sounds that DesktopApp passes to
            // Prepare when it is constructed and after a reload. A clip already under that name is
            // replaced.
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
        // The fixed seed repeats the same colours on each run, which keeps benchmark runs
        // comparable; adding or reordering Next calls changes them.
        var rnd = new System.Random(7);
        // The smallest square grid that holds the count: 10 shapes give a side of 4, in rows of 4,
        // 4 and 2. The caller only passes counts above zero, so the side is at least 1.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            // The row is an integer division, done before the multiplication by 1.3. With a side
            // of 4, i = 5 is column 1 of row 1: x = -1.3, z = 15.3. Rows start at z = 14, beyond
            // the 10 where DemoMover stops the hero.
            float x = (i % side - side / 2f) * 1.3f, z = 14f + i / side * 1.3f;
            var color = new Rgba((byte)rnd.Next(80, 255), (byte)rnd.Next(80, 255), (byte)rnd.Next(80, 255));
            var obj = Shape(world, "Crowd", shapes[i % shapes.Length], new(x, 0.5f, z), new(0.6f, 0.6f, 0.6f), color);
            obj.Transform.LocalRotation = Rotation3.Euler(0, i * 13f, 0);
        }
    }

    static SceneObject Child(SceneObject parent, string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        // The position is relative to the parent, so it is set after parenting.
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
