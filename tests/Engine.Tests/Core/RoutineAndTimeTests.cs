/*
 * Checks coroutine scheduling and frame timing by stepping a TestHost by hand and reading what
 * components recorded. A test adds components, starts a routine, advances a chosen number of
 * frames of a chosen length, and compares the log or counters at that point. Runner logs a line
 * around its waits, so its last entry tells how far it has come, while FrameCounter counts its
 * update calls. Each test builds its own host.
 */
using System.Collections;

namespace Rankrunner.Engine.Tests;

public class RoutineAndTimeTests
{
    sealed class Runner : Component
    {
        public List<string> Log { get; } = new();
        /// <summary>
        /// Shared by the runners and waited on again in later rounds, so a wait that kept its
        /// progress in this object would carry it over.
        /// </summary>
        static readonly WaitForSeconds Half = new(0.5f);

        /// <summary>
        /// Goes through three kinds of wait: a bare frame, a time and another enumerator. With 0.1
        /// s frames it logs "next frame" on step 1, "after half" and "nested" on step 6, and
        /// "nested done" and "done" on step 9, because 0.25 s takes three such frames.
        /// </summary>
        public IEnumerator Steps()
        {
            Log.Add("first");
            yield return null;
            Log.Add("next frame");
            yield return Half;
            Log.Add("after half");
            yield return Nested();
            Log.Add("done");
        }

        IEnumerator Nested()
        {
            Log.Add("nested");
            yield return new WaitForSeconds(0.25f);
            Log.Add("nested done");
        }
    }

    [Fact]
    public void Routine_FirstStepRunsAtOnce_WaitsCountScaledTime()
    {
        using var t = new TestHost();
        var r = t.Add<Runner>("R");
        r.StartRoutine(r.Steps());
        Assert.Equal(new[] { "first" }, r.Log);
        t.Step(1, 0.1f);
        Assert.Equal("next frame", r.Log[^1]);
        // Four frames make 0.4 s, short of the 0.5 s wait. The fifth completes it and goes
        // straight on into Nested, so the last entry is then already "nested".
        t.Step(4, 0.1f);
        Assert.Equal("next frame", r.Log[^1]);
        t.Step(1, 0.1f);
        Assert.Equal("nested", r.Log[^1]);
        t.Step(2, 0.1f);
        Assert.Equal("nested", r.Log[^1]);
        // 0.3 s passes the 0.25 s wait, and the outer routine resumes in the very step in which
        // the nested one ends.
        t.Step(1, 0.1f);
        Assert.Equal("done", r.Log[^1]);
    }

    [Fact]
    public void TimeScaleZero_StopsWaitsAndFixedSteps_ButFrameStepsRun()
    {
        using var t = new TestHost();
        var r = t.Add<Runner>("R");
        var counter = t.Add<FrameCounter>("C");
        r.StartRoutine(r.Steps());
        t.Step(1, 0.1f);
        // The half-second wait has already begun here, so a wait in progress is what gets frozen.
        t.Host.Time.TimeScale = 0f;
        t.Step(100, 0.1f);
        Assert.Equal("next frame", r.Log[^1]);
        // One step before the change plus 100 after it.
        Assert.Equal(101, counter.Updates);
        Assert.Equal(0f, counter.LastDelta);
        int fixedBefore = counter.Fixed;
        t.Step(10, 0.1f);
        Assert.Equal(fixedBefore, counter.Fixed);
        Assert.Equal(0.1f, t.Host.Time.UnscaledDeltaTime, 5);
        t.Host.Time.TimeScale = 1f;
        // None of the 110 frozen frames counted towards the wait: it still takes five frames of
        // 0.1 s.
        t.Step(4, 0.1f);
        Assert.DoesNotContain("after half", r.Log);
        t.Step(1, 0.1f);
        Assert.Contains("after half", r.Log);
    }

    sealed class FrameCounter : Component
    {
        public int Updates, Fixed;
        public float LastDelta;
        protected internal override void Update() { Updates++; LastDelta = Time.DeltaTime; }
        protected internal override void FixedUpdate() => Fixed++;
    }

    [Fact]
    public void FixedSteps_FollowScaledTime_AndDropABacklog()
    {
        using var t = new TestHost();
        var c = t.Add<FrameCounter>("C");
        t.Step(1, 0.001f); // start
        t.Step(50, 0.02f);
        // 50 frames of 0.02 s make one second and about 50 fixed steps; the range allows one
        // either way for rounding in the accumulated time.
        Assert.InRange(c.Fixed, 49, 51);
        int before = c.Fixed;
        t.Step(1, 10f); // a long hitch runs the cap, not 500 steps
        Assert.Equal(before + t.Host.Time.MaxFixedStepsPerFrame, c.Fixed);
        t.Host.Time.TimeScale = 0.5f;
        before = c.Fixed;
        // 100 frames of 0.02 s at half scale are again one second. Time kept from the hitch would
        // push the count above the range.
        t.Step(100, 0.02f);
        Assert.InRange(c.Fixed - before, 49, 51);
    }

    [Fact]
    public void StopAllRoutines_StopsOnlyThatComponents()
    {
        using var t = new TestHost();
        var a = t.Add<Runner>("A");
        var b = t.Add<Runner>("B");
        a.StartRoutine(a.Steps());
        b.StartRoutine(b.Steps());
        a.StopAllRoutines();
        t.Step(1, 0.1f);
        Assert.Equal(new[] { "first" }, a.Log);
        Assert.Equal("next frame", b.Log[^1]);
    }

    /// <summary>
    /// A routine stopped inside a nested wait, and one whose step stops every routine (as a scene change does),
    /// leave nothing of theirs to the routines started after them, which run their own steps from the first.
    /// </summary>
    [Fact]
    public void RoutinesStartedAfterOthersEnded_RunOnlyTheirOwnSteps()
    {
        using var t = new TestHost();
        var a = t.Add<Runner>("A");
        var stopped = a.StartRoutine(a.Steps());
        // Six steps bring the routine into Nested and two more leave it 0.2 s into the 0.25 s
        // wait, so it is stopped with an inner enumerator still open.
        t.Step(8, 0.1f);
        Assert.Equal("nested", a.Log[^1]);
        a.StopRoutine(stopped);
        a.StartRoutine(StopEverything(t.Host, a.Log));
        t.Step(1, 0.1f);
        Assert.True(stopped.IsFinished);

        var b = t.Add<Runner>("B");
        // A pass needs nine steps, so 20 finish it. Comparing the full log would show a step that
        // was skipped or run twice.
        for (int i = 0; i < 3; i++)
        {
            b.Log.Clear();
            b.StartRoutine(b.Steps());
            t.Step(20, 0.1f);
            Assert.Equal(new[] { "first", "next frame", "after half", "nested", "nested done", "done" }, b.Log);
        }
        // Neither "nested ran on" nor "ran on" was added, so the enumerator yielded after the stop
        // was not entered.
        Assert.Equal("nested", a.Log[^1]);
    }

    /// <summary>
    /// Stops the host's routines, itself among them, from inside its own step. The first yield
    /// matters: it moves that call out of StartRoutine and into a frame step.
    /// </summary>
    static IEnumerator StopEverything(GameHost host, List<string> log)
    {
        yield return null;
        host.Routines.StopEverything();
        yield return RanOn(log);
        log.Add("ran on");
    }

    static IEnumerator RanOn(List<string> log)
    {
        log.Add("nested ran on");
        yield break;
    }

    [Fact]
    public void RoutinesOfADestroyedObject_End()
    {
        using var t = new TestHost();
        var a = t.Add<Runner>("A");
        a.StartRoutine(a.Steps());
        t.Host.Destroy(a.SceneObject);
        t.Step(20, 0.1f);
        // The frame that asked for the destruction still runs the object; nothing after it does.
        Assert.Equal(new[] { "first", "next frame" }, a.Log);
        Assert.Equal(0, t.Host.Routines.Count);
    }

    sealed class Fetcher : Component
    {
        public WebRequest? Request;
        public bool Resumed;
        public IEnumerator Fetch(string url)
        {
            Request = Host.Web.Get(url);
            yield return Request;
            Resumed = true;
        }
    }

    [Fact]
    public void Routine_WaitsForAWebRequest_RefusedAddressCompletesWithError()
    {
        using var t = new TestHost();
        var f = t.Add<Fetcher>("F");
        // The file scheme is refused, so the result does not depend on a network. The refusal is
        // reported through the request, not thrown, and the routine resumes in a later step, not
        // at once.
        f.StartRoutine(f.Fetch("file:///etc/passwd"));
        Assert.False(f.Resumed);
        t.Step();
        t.Step();
        Assert.True(f.Resumed);
        Assert.True(f.Request!.IsNetworkError);
        Assert.Contains("only http and https", f.Request.Error);
        Assert.Equal("", f.Request.Text);
    }
}
