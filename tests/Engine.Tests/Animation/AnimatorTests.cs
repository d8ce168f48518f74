/*
 * Plays small animation controllers in a test scene and checks the poses, events, states and
 * logged errors they produce. Build makes a Door object with a Leaf child and a Lamp below it,
 * adds a probe that records the calls made by clip events, and gives the animator one of the
 * controllers made here. Tests then set parameters or call Play, and advance the host by fixed
 * frames with Step. Expected values follow from frames × Dt, so changing Dt or a key time changes
 * the numbers throughout. The later tests cover limbs that take their pose only when looked at.
 */
namespace Rankrunner.Engine.Tests;

public class AnimatorTests
{
    /// <summary>
    /// Event times such as 0.45 and 0.95 lie between multiples of this step, so the frame that
    /// passes them does not depend on rounding.
    /// </summary>
    const float Dt = 0.1f;

    /// <summary>A door: "Closed" holds, "Open" slides the leaf up over a second and calls Ping halfway.</summary>
    static AnimatorController Door(bool loop = false)
    {
        var c = new AnimatorController("Door") { DefaultState = "Closed" };
        c.Parameters.Add("Open");
        // A clip of length zero counts as finished as soon as it plays, which the first test
        // relies on.
        c.States.Add(new AnimationState { Name = "Closed", Clip = new AnimationClip { Length = 0f } });
        c.States.Add(new AnimationState
        {
            Name = "Open",
            Clip = new AnimationClip
            {
                Length = 1f,
                Loop = loop,
                Tracks =
                {
                    new AnimationTrack { Path = "Leaf", Property = "position", Keys = { (0f, Vector3.Zero), (1f, new Vector3(0, 4, 0)) } },
                    new AnimationTrack { Path = "Leaf/Lamp", Property = "active", Keys = { (0f, Vector3.Zero), (0.5f, Vector3.One) } },
                    new AnimationTrack { Path = "", Property = "rotation", Keys = { (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0)) } },
                },
                Events = { new AnimationEventKey { Time = 0.45f, Method = "Ping" }, new AnimationEventKey { Time = 0.95f, Method = "Hit", Argument = 3.0 } },
            },
        });
        c.Transitions.Add(new AnimationTransition { From = "Closed", To = "Open", Parameter = "Open", When = true });
        // An empty From matches whatever state is current, so clearing the parameter leads back to
        // "Closed" from anywhere.
        c.Transitions.Add(new AnimationTransition { From = "", To = "Closed", Parameter = "Open", When = false });
        return c;
    }

    /// <summary>
    /// The names Leaf and Lamp must match the track paths, which are resolved from the object that
    /// carries the animator; an empty path is that object itself.
    /// </summary>
    static (Animator Animator, ContentProbe Probe, Transform Leaf, SceneObject Lamp) Build(TestHost t, AnimatorController controller, bool enabled = true)
    {
        var door = new SceneObject("Door");
        var leaf = new SceneObject("Leaf");
        var lamp = new SceneObject("Lamp");
        // Starts switched off so that the "active" track has a visible change to make.
        lamp.SetActive(false);
        leaf.Transform.SetParent(door.Transform);
        lamp.Transform.SetParent(leaf.Transform);
        var probe = door.AddComponent<ContentProbe>();
        var animator = door.AddComponent<Animator>();
        animator.Controller = controller;
        // Set before the object joins the scene, so an animator built as disabled does not start
        // its default state.
        animator.Enabled = enabled;
        t.Scene.Add(door);
        return (animator, probe, leaf.Transform, lamp);
    }

    [Fact]
    public void Transition_PlaysTracksAndFiresEachEventOnceAtItsMoment_ThenHoldsTheLastFrame()
    {
        using var t = new TestHost();
        var (animator, probe, leaf, lamp) = Build(t, Door());
        t.Step(3, Dt);
        Assert.Equal("Closed", animator.CurrentState);
        Assert.True(animator.IsFinished);

        // The parameter is set by id here and by name further down; both ways must reach the same
        // value.
        animator.SetBool(animator.ParameterId("Open"), true);
        t.Step(1, Dt);
        Assert.Equal("Open", animator.CurrentState);
        // The transition is taken and the new clip advanced within one frame: 0.1 s of a slide of
        // 4 units a second gives 0.4.
        Assert.Equal(0.4f, leaf.LocalPosition.Y, 3);
        Assert.False(lamp.ActiveSelf);

        t.Step(3, Dt);
        Assert.Equal(0, probe.pings); // 0.4s in
        t.Step(1, Dt);
        Assert.Equal(1, probe.pings); // passed 0.45s
        Assert.Equal(0.5f, animator.NormalizedTime, 3);
        Assert.Equal(2f, leaf.LocalPosition.Y, 3);
        Assert.True(lamp.ActiveSelf);
        Assert.Equal(45f, animator.Transform.LocalEulerAngles.Y, 2);

        // Ten more frames would reach 1.5 s; the clip does not loop, so it stops at its end, keeps
        // the leaf at 4 and does not fire Ping again.
        t.Step(10, Dt);
        Assert.True(animator.IsFinished);
        Assert.Equal(1f, animator.NormalizedTime);
        Assert.Equal(4f, leaf.LocalPosition.Y, 3);
        Assert.Equal(1, probe.pings);
        // The event's Argument, the double 3.0, arrives at the probe's method as the value 3.
        Assert.Equal(3, probe.lastHit);

        animator.SetBool("Open", false);
        t.Step(1, Dt);
        Assert.Equal("Closed", animator.CurrentState);
    }

    [Fact]
    public void LoopingState_FiresItsEventsEveryLoop()
    {
        using var t = new TestHost();
        var (animator, probe, leaf, _) = Build(t, Door(loop: true));
        animator.SetBool("Open", true);
        t.Step(25, Dt);
        Assert.Equal(3, probe.pings); // at 0.45, 1.45 and 2.45
        Assert.Equal(2, probe.hits); // at 0.95 and 1.95
        Assert.False(animator.IsFinished);
        // 25 frames make 2.5 s, and StateTime counts within the current loop, which leaves 0.5.
        Assert.Equal(0.5f, animator.StateTime, 3);
        Assert.Equal(2f, leaf.LocalPosition.Y, 3);
    }

    [Fact]
    public void DisabledAnimator_DoesNotAdvance_AndEnablingStartsTheDefaultState()
    {
        using var t = new TestHost();
        var (animator, probe, leaf, _) = Build(t, Door(), enabled: false);
        // A parameter set while the animator is off is kept, and takes effect in the first frame
        // after it is enabled.
        animator.SetBool("Open", true);
        t.Step(10, Dt);
        Assert.Equal(0f, leaf.LocalPosition.Y);
        Assert.Equal(0, probe.pings);

        animator.Enabled = true;
        // Read before any step: the default state is entered by enabling, not by the next frame.
        Assert.Equal("Closed", animator.CurrentState);
        t.Step(6, Dt);
        Assert.Equal("Open", animator.CurrentState);
        Assert.Equal(1, probe.pings);

        animator.Enabled = false;
        t.Step(3, Dt);
        // Open had run for six frames when the animator was switched off, and the three frames
        // since then add nothing.
        Assert.Equal(0.6f, animator.StateTime, 3);
        animator.SetBool("Open", false);
        animator.Enabled = true;
        Assert.Equal("Closed", animator.CurrentState);
    }

    [Theory]
    [InlineData(0.5f, 6, 0.4f, 0)] // half speed: six frames of 0.1 s move the clip 0.3 s on
    [InlineData(2f, 2, 0.5f, 1)]   // double speed: past the event at 0.45 s
    [InlineData(0f, 5, 0.1f, 0)]   // held where it was
    public void Speed_ScalesHowFastTheClipPlaysAndFires(float speed, int frames, float clipTime, int pings)
    {
        using var t = new TestHost();
        var (animator, probe, leaf, _) = Build(t, Door());
        animator.SetBool("Open", true);
        t.Step(1, Dt); // enters "Open", 0.1 s in
        animator.Speed = speed;
        t.Step(frames, Dt);
        Assert.Equal(clipTime, animator.StateTime, 3);
        // The leaf rises 4 units over a clip of one second, so its height is four times the clip
        // time.
        Assert.Equal(clipTime * 4f, leaf.LocalPosition.Y, 3);
        Assert.Equal(pings, probe.pings);
    }

    [Fact]
    public void AtTimeScaleZero_NothingMovesOrFires()
    {
        using var t = new TestHost();
        var (animator, probe, leaf, _) = Build(t, Door());
        animator.SetBool("Open", true);
        t.Step(3, Dt);
        var before = leaf.LocalPosition;
        t.Host.Time.TimeScale = 0f;
        t.Step(20, Dt);
        Assert.Equal(before, leaf.LocalPosition);
        Assert.Equal(0, probe.pings);
        Assert.Equal(0.3f, animator.StateTime, 3);
        t.Host.Time.TimeScale = 1f;
        // Two frames take the clip from 0.3 s to 0.5 s, past Ping at 0.45 s, which shows that the
        // pause lost nothing.
        t.Step(2, Dt);
        Assert.Equal(1, probe.pings);
    }

    [Fact]
    public void EventThatChangesState_StopsTheRestOfTheOldClip()
    {
        using var t = new TestHost();
        var c = new AnimatorController("Blow");
        // No DefaultState is set, so playback begins in "Swing", the first state added.
        c.States.Add(new AnimationState
        {
            Name = "Swing",
            Clip = new AnimationClip { Length = 1f, Events = { new AnimationEventKey { Time = 0.1f, Method = "Play", Argument = "Rest" }, new AnimationEventKey { Time = 0.15f, Method = "Ping" } } },
        });
        c.States.Add(new AnimationState { Name = "Rest", Clip = new AnimationClip { Length = 1f } });
        var (animator, probe, _, _) = Build(t, c);
        // One long frame covers both events, at 0.1 s and 0.15 s. The first one makes the animator
        // play "Rest", so Ping, which belongs to the clip just left, must not fire.
        t.Step(1, 0.2f);
        Assert.Equal("Rest", animator.CurrentState);
        Assert.Equal(0, probe.pings);
    }

    [Fact]
    public void MissingOperationOrState_IsLoggedOnce()
    {
        using var t = new TestHost(allowErrors: true);
        var c = Door();
        // States[1] is "Open", the second state that Door adds.
        c.States[1].Clip.Events.Add(new AnimationEventKey { Time = 0.2f, Method = "Vanish" });
        var (animator, _, _, _) = Build(t, c);
        animator.Play("Nowhere");
        animator.Play("Nowhere");
        animator.Play("Open");
        t.Step(20, Dt);
        // One error for the missing method and one for the missing state, although "Nowhere" was
        // asked for twice.
        Assert.Equal(2, t.Errors.Count);
        Assert.Contains(t.Errors, e => e.Contains("'Vanish'") && e.Contains("Door (Animator)"));
        Assert.Contains(t.Errors, e => e.Contains("no state 'Nowhere'"));
    }

    [Fact]
    public void AnimatorFromContent_DrivesItsObject()
    {
        // A key is written as time, x, y, z. "anim:Spin" finds the clip by its file name, and
        // "$word" is looked up in balance.json. The turn from 0 to 360 degrees works only because
        // angles are interpolated as numbers: as rotations, both ends are the same.
        using var folder = new ContentFolder()
            .Write("animations/Spin.json", """
                { "states": [ { "name": "Spin", "length": 2, "loop": true,
                    "tracks": [ { "property": "rotation", "keys": [[0, 0, 0, 0], [2, 0, 360, 0]] }, { "path": "Shine", "property": "scale", "keys": [[0, 1, 1, 1], [1, 2, 2, 2], [2, 1, 1, 1]] } ],
                    "events": [ { "time": 1, "method": "Say", "arg": "$word" } ] } ] }
                """)
            .Write("balance.json", """{ "word": "glint" }""")
            .Scene("Coins", """
                [ { "name": "Coin", "components": [ { "type": "ContentProbe" }, { "type": "Animator", "Controller": "anim:Spin" } ], "children": [ { "name": "Shine" } ] } ]
                """);
        using var t = new TestHost();
        folder.Loader().Install(t.Host);
        t.Host.Scenes.LoadNow(0);
        var coin = t.Host.Scenes.Active!.Find("Coin")!;
        t.Step(5, Dt);
        // At 0.5 s of 2 s the coin has made a quarter of its turn, and Shine is halfway from scale
        // 1 to 2.
        Assert.Equal(90f, coin.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(1.5f, coin.Transform.Find("Shine")!.LocalScale.X, 3);
        Assert.Equal("", coin.GetComponent<ContentProbe>()!.lastWord);
        // Eleven frames in all reach 1.1 s, clearly past the event at 1 s.
        t.Step(6, Dt);
        Assert.Equal("glint", coin.GetComponent<ContentProbe>()!.lastWord);
    }

    [Fact]
    public void SwingAboutX_PosesAsTheEulerTurnOfTheKeyedAngle()
    {
        var c = new AnimatorController("Swing");
        // The last stretch goes from -92 to 170 degrees, a turn of 262. Blending between the two
        // rotations by the shorter way would go round the other side, so this catches it.
        c.States.Add(new AnimationState
        {
            Name = "Swing",
            Clip = new AnimationClip
            {
                Length = 1f,
                Tracks = { new AnimationTrack { Path = "Leaf", Property = "rotation", Keys = { (0.2f, new Vector3(-80, 0, 0)), (0.5f, new Vector3(-92, 0, 0)), (0.9f, new Vector3(170, 0, 0)) } } },
            },
        });
        using var t = new TestHost();
        var (_, _, leaf, _) = Build(t, c);
        // Before the first key, between keys, past the last (held), one frame at a time.
        for (int frame = 1; frame <= 12; frame++)
        {
            t.Step(1, Dt);
            float time = MathF.Min(frame * Dt, 1f);
            // The expected angle is worked out apart from the animator: held before 0.2 s, linear
            // between keys, held after 0.9 s. Frame 7, for example, is 0.7 s, halfway through the
            // last stretch: -92 + 131 = 39 degrees.
            float angle = time <= 0.2f ? -80f : time <= 0.5f ? -80f - 12f * (time - 0.2f) / 0.3f : time < 0.9f ? -92f + 262f * (time - 0.5f) / 0.4f : 170f;
            var want = Rotation3.Euler(angle, 0f, 0f);
            // A quaternion and its negative are the same rotation, so the size of the dot product
            // is compared, and 1 means equal.
            Assert.True(MathF.Abs(Quaternion.Dot(want, leaf.LocalRotation)) > 0.99999f, $"frame {frame}: {leaf.LocalRotation} against {want}");
        }
    }

    /// <summary>A walker: "Walk" swings the leaf about x and bobs it, "Strike" swings it wider; "Strike" switches between them.</summary>
    static AnimatorController Stride()
    {
        var c = new AnimatorController("Stride") { DefaultState = "Walk" };
        c.Parameters.Add("Strike");
        // First and last keys are equal in both tracks, so the loop closes without a jump.
        // "Strike" keeps a position track with no bob, which still brings the leaf back to zero.
        foreach (var (name, swing, bob) in new[] { ("Walk", 25f, 0.2f), ("Strike", 70f, 0f) })
        {
            c.States.Add(new AnimationState
            {
                Name = name,
                Clip = new AnimationClip
                {
                    Length = 1f,
                    Loop = true,
                    Tracks =
                    {
                        new AnimationTrack { Path = "Leaf", Property = "rotation", Keys = { (0f, new Vector3(swing, 0, 0)), (0.5f, new Vector3(-swing, 0, 0)), (1f, new Vector3(swing, 0, 0)) } },
                        new AnimationTrack { Path = "Leaf", Property = "position", Keys = { (0f, Vector3.Zero), (0.5f, new Vector3(0, bob, 0)), (1f, Vector3.Zero) } },
                    },
                },
            });
        }
        c.Transitions.Add(new AnimationTransition { From = "Walk", To = "Strike", Parameter = "Strike", When = true });
        c.Transitions.Add(new AnimationTransition { From = "Strike", To = "Walk", Parameter = "Strike", When = false });
        return c;
    }

    [Fact]
    public void LimbsReadNowAndThen_ShowWhatLimbsReadEveryFrameShow()
    {
        // A limb takes its pose when it is looked at; through transitions, code moving it, the animator switched
        // off and on and a state played anew, it must show what a limb looked at every frame shows.
        using var t = new TestHost();
        var watched = Build(t, Stride());
        var unwatched = Build(t, Stride());
        void Both(Action<Animator, Transform> act)
        {
            act(watched.Animator, watched.Leaf);
            act(unwatched.Animator, unwatched.Leaf);
        }
        for (int frame = 1; frame <= 26; frame++)
        {
            // The actions run before the step, so the frame of the same number already shows them.
            // Strike stays true to the end, so after Play("Walk") at frame 20 the transition to
            // "Strike" can be taken again.
            if (frame == 5) Both((a, _) => a.SetBool("Strike", true));
            if (frame == 12) Both((a, _) => a.Enabled = false);
            if (frame == 16) Both((a, _) => a.Enabled = true);
            if (frame == 20) Both((a, _) => a.Play("Walk"));
            t.Step(1, Dt);
            // The read itself is what matters: it makes the watched limb take its pose in every
            // frame. Without it both limbs would be left alone and the comparison would prove
            // nothing.
            _ = watched.Leaf.LocalRotation;
            // Done after the step, so frame 9 compares the position set by code and frame 10 what
            // the animator makes of it.
            if (frame == 9) Both((_, leaf) => leaf.LocalPosition = new Vector3(0, 0, 1));
            // The unwatched limb is read only in these frames, as each check is itself a read.
            // They fall around the changes above and leave up to four frames unread in between.
            // The values must match exactly, with no tolerance.
            if (frame is 3 or 6 or 9 or 10 or 14 or 17 or 21 or 26)
            {
                Assert.Equal(watched.Leaf.LocalPosition, unwatched.Leaf.LocalPosition);
                Assert.Equal(watched.Leaf.LocalRotation, unwatched.Leaf.LocalRotation);
            }
        }
    }

    [Fact]
    public void TwoAnimatorsMovingOneLimb_TheLaterOneSetsIt()
    {
        var hold = new AnimatorController("Hold");
        hold.States.Add(new AnimationState
        {
            Name = "Hold",
            Clip = new AnimationClip { Length = 1f, Loop = true, Tracks = { new AnimationTrack { Path = "Leaf", Property = "position", Keys = { (0f, new Vector3(0, 7, 0)), (1f, new Vector3(0, 7, 0)) } } } },
        });
        using var t = new TestHost();
        var (walker, _, leaf, _) = Build(t, Stride());
        // Added after the walker on the same object, so it is the later of the two. The walker
        // moves the leaf between 0 and 0.2, and a height of 7 in every frame shows that its writes
        // never win.
        var holder = walker.SceneObject.AddComponent<Animator>();
        holder.Controller = hold;
        for (int frame = 0; frame < 8; frame++)
        {
            t.Step(1, Dt);
            Assert.Equal(7f, leaf.LocalPosition.Y);
        }
    }

    [Fact]
    public void ColliderOnAPosedLimb_IsWherePhysicsLooksForIt()
    {
        // Nobody reads the arm: the physics step still finds it swung up, where a ray meets it.
        var raise = new AnimatorController("Raise");
        raise.States.Add(new AnimationState
        {
            Name = "Raise",
            Clip = new AnimationClip { Length = 0.2f, Tracks = { new AnimationTrack { Path = "Leaf", Property = "rotation", Keys = { (0f, Vector3.Zero), (0.2f, new Vector3(90, 0, 0)) } } } },
        });
        using var t = new TestHost();
        var (animator, _, _, _) = Build(t, raise);
        // Kinematic, so gravity does not carry the door away from where the rays are aimed.
        animator.SceneObject.AddComponent(new RigidBody { IsKinematic = true });
        var arm = animator.SceneObject.Transform.Find("Leaf")!.SceneObject;
        // The box hangs from the leaf's pivot down to y = -2, so swinging the leaf by 90 degrees
        // moves it well away from its resting place.
        arm.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 2f, 0.2f), Center = new Vector3(0, -1f, 0) });
        t.Step(20, Dt);
        // A point 1.5 down the arm, turned as the clip's last key turns it; the ray crosses it
        // from the side.
        Vector3 hand = Vector3.Transform(new Vector3(0, -1.5f, 0), Rotation3.Euler(90, 0, 0));
        Assert.True(t.Host.Physics.Raycast(hand + new Vector3(3, 0, 0), -Vector3.UnitX, 6f, out var hit));
        // The hit names the limb that carries the collider, not the door that carries the body.
        Assert.Same(arm, hit.SceneObject);
        // The same ray at the arm's resting place must miss, or the collider would have been left
        // behind.
        Assert.False(t.Host.Physics.Raycast(new Vector3(3, -1.5f, 0), -Vector3.UnitX, 6f, out _));
    }
}
