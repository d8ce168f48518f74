/*
 * Checks which renderers the see-through system fades because they hide the hero from the camera,
 * and how the fade runs over time. A test builds a Yard, which owns a TestHost, a camera and a
 * hero, adds shapes to it and then calls Frames. Frames calls the system's Update directly rather
 * than stepping the host, so the test sets exactly how much fade time passes. The outcome is read
 * from MeshRenderer.Opacity, where 1 means fully opaque, and from the system's FadedCount.
 */
namespace Rankrunner.Engine.Tests;

public class SeeThroughTests
{
    /// <summary>
    /// Fade time per Update call: 20 frames make a third of a second, twice the 10 frames within
    /// which a fade completes.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>A hero standing at the origin on a floor, seen by the follow camera from 4 up and 9 back.</summary>
    sealed class Yard : IDisposable
    {
        public readonly TestHost T = new();
        public readonly Camera Camera;
        public readonly SeeThroughTarget Hero;

        public Yard()
        {
            var camera = T.Create("Camera");
            camera.Transform.SetPositionAndRotation(new Vector3(0, 4, -9), Rotation3.Euler(15, 0, 0));
            Camera = camera.AddComponent<Camera>();
            Hero = T.Add<SeeThroughTarget>("Hero");
            // The hero's visible part is a child of the target and its first one, which the first
            // test relies on when it calls GetChild(0).
            Shape("Body", new Vector3(0, 0.9f, 0), new Vector3(0.7f, 1.8f, 0.7f), parent: Hero.SceneObject);
        }

        /// <summary>
        /// Sets the local position, so with a parent the place is relative to it. Only a renderer
        /// is added and no collider, so what hides the hero is judged without physics shapes.
        /// </summary>
        public MeshRenderer Shape(string name, Vector3 position, Vector3 size, SceneObject? parent = null, MeshShape shape = MeshShape.Box)
        {
            var mr = T.Add<MeshRenderer>(name, parent);
            mr.Transform.LocalPosition = position;
            mr.Shape = shape;
            mr.Size = size;
            return mr;
        }

        public void Dispose() => T.Dispose();

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) T.Host.SeeThrough.Update(Camera, Dt);
        }
    }

    [Fact]
    public void WhatHidesTheHero_Fades_AndNothingElseDoes()
    {
        using var yard = new Yard();
        // At z = -3 the line from the camera to the hero's middle is about 1.9 high (0.9 + 3.1 ×
        // 3/9), below the wall's top at 3.
        var wall = yard.Shape("Wall", new Vector3(0, 1.5f, -3), new Vector3(3, 3, 0.4f));
        var beside = yard.Shape("WallBeside", new Vector3(4, 1.5f, -3), new Vector3(3, 3, 0.4f));
        var behind = yard.Shape("WallBehind", new Vector3(0, 1.5f, 3), new Vector3(3, 3, 0.4f));
        var floor = yard.Shape("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var kerb = yard.Shape("Kerb", new Vector3(0, 0.1f, -2), new Vector3(3, 0.2f, 0.3f));
        // A ledge hiding the hero's feet only, as a raised floor nearer the camera does.
        var ledge = yard.Shape("Ledge", new Vector3(0, 0.4f, -1f), new Vector3(3, 0.8f, 0.6f));
        // The coin is small but lies right on the line to the hero's middle, 2.28 high at z = -4.
        // It reaches from 2.03 to 2.63, so the lines to the head (2.78) and the feet (1.78) pass
        // it.
        var coin = yard.Shape("Coin", new Vector3(0, 2.33f, -4), new Vector3(0.6f, 0.08f, 0.6f), shape: MeshShape.Cylinder);
        coin.Rotation = new Vector3(90, 0, 0);
        // A beam turned 45°: its bounds hold a sight line, the beam itself passes under them all.
        var beam = yard.Shape("Beam", new Vector3(1.2f, 2.4f, -5), new Vector3(0.3f, 0.3f, 4f));
        beam.Transform.LocalRotation = Rotation3.Euler(0, 45, 0);
        // Turned by 90° the bar lies across the view, 4 wide and from 2.51 to 2.81 high; the line
        // to the hero's middle is 2.62 high there.
        var bar = yard.Shape("Bar", new Vector3(0, 2.66f, -5), new Vector3(0.3f, 0.3f, 4f));
        bar.Transform.LocalRotation = Rotation3.Euler(0, 90, 0);

        yard.Frames(20);

        // Names are paired with the results so that a failure shows which shape went wrong. The
        // hero's own body is in the list because it must stay opaque.
        Assert.Equal(
            new[] { ("Wall", true), ("WallBeside", false), ("WallBehind", false), ("Floor", false), ("Kerb", false),
                    ("Ledge", true), ("Coin", false), ("Beam", false), ("Bar", true), ("Body", false) },
            new[] { wall, beside, behind, floor, kerb, ledge, coin, beam, bar, yard.Hero.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()! }
                .Select(mr => (mr.SceneObject.Name, mr.Opacity < 1f)));
        Assert.Equal(SeeThroughSystem.FadedOpacity, wall.Opacity, 3);
    }

    [Fact]
    public void AnOccluder_FadesWithItsGroup_ButNotTheFloorInIt()
    {
        using var yard = new Yard();
        // A boss between the camera and the hero: its body is in the way, its crown far above is not.
        var boss = yard.T.Create("Boss");
        boss.AddComponent<RigidBody>().IsKinematic = true;
        boss.Transform.LocalPosition = new Vector3(0, 0, -3);
        var body = yard.Shape("Body", new Vector3(0, 1.25f, 0), new Vector3(1.5f, 2.5f, 1.5f), parent: boss);
        // The position is local to the boss's body, so the crown's centre is 7.25 up (1.25 + 6),
        // clear of every line to the hero. Only its place in the group can make it fade.
        var crown = yard.Shape("Crown", new Vector3(0, 6, 0), new Vector3(0.5f, 0.5f, 0.5f), parent: body.SceneObject);
        // A deck the hero stands on, with a rail on the camera's side: the rail fades, the deck does not.
        var deck = yard.T.Create("Deck");
        deck.AddComponent<RigidBody>().IsKinematic = true;
        var boards = yard.Shape("Boards", new Vector3(0, -0.1f, 0), new Vector3(4, 0.2f, 4), parent: deck);
        var rail = yard.Shape("Rail", new Vector3(0, 0.8f, -1.5f), new Vector3(4, 1.2f, 0.1f), parent: deck);

        yard.Frames(20);

        Assert.True(body.Opacity < 1f);
        Assert.True(crown.Opacity < 1f);
        Assert.True(rail.Opacity < 1f);
        Assert.Equal(1f, boards.Opacity);
    }

    [Fact]
    public void TheFade_EasesOut_AndBackWhenTheWayIsClear()
    {
        using var yard = new Yard();
        var gate = yard.Shape("Gate", new Vector3(0, 1.5f, -3), new Vector3(3, 3, 0.4f));

        yard.Frames(4); // a little over half of the fade's time
        Assert.InRange(gate.Opacity, SeeThroughSystem.FadedOpacity + 0.05f, 0.7f);
        yard.Frames(6);
        Assert.Equal(SeeThroughSystem.FadedOpacity, gate.Opacity, 3);
        yard.Frames(30);
        Assert.Equal(SeeThroughSystem.FadedOpacity, gate.Opacity, 3);

        // The gate now spans 4.5 to 7.5 in height, well above the sight lines at z = -3.
        gate.Transform.LocalPosition = new Vector3(0, 6, -3); // risen out of the way, as the exit gate opens
        yard.Frames(4);
        Assert.InRange(gate.Opacity, 0.5f, 0.95f);
        yard.Frames(6);
        // Opacity must return to exactly 1, and the system must let go of the renderer, not keep
        // it at a value close to 1.
        Assert.Equal(1f, gate.Opacity);
        Assert.Equal(0, yard.T.Host.SeeThrough.FadedCount);
    }

    [Fact]
    public void WithoutATarget_NothingFades_AndWhatWasFadedComesBack()
    {
        using var yard = new Yard();
        var wall = yard.Shape("Wall", new Vector3(0, 1.5f, -3), new Vector3(3, 3, 0.4f));
        yard.Frames(20);
        Assert.True(wall.Opacity < 1f);

        yard.Hero.Enabled = false;
        yard.Frames(20);
        Assert.Equal(1f, wall.Opacity);

        yard.Hero.Enabled = true;
        yard.T.Host.Destroy(wall.SceneObject);
        // One update runs between Destroy and the host's step and another after it, so the system
        // meets the destroyed wall on both sides of a frame.
        yard.Frames(1);
        yard.T.Step();
        yard.Frames(1);
        Assert.Equal(0, yard.T.Host.SeeThrough.FadedCount);
    }
}
