/*
 * Checks how InputScript.Parse turns a text script into steps sorted by frame, and how TryNext
 * hands them out as frames pass. The second test feeds lines that must be refused and looks for
 * the file name and the reason in the FormatException.
 */
using Rankrunner.Desktop.Input;

namespace Rankrunner.Desktop.Tests;

public class InputScriptTests
{
    [Fact]
    public void Parse_ReadsCommandsInFrameOrder_KeepingFileOrderWithinAFrame()
    {
        var script = InputScript.Parse("""
            # walk right, then tap
            frame 60 tap Attack
            frame 30 axes 1 -0.5
            frame 60 press Bomb   # same frame: after the tap
            frame 90 release Bomb
            frame 40 drag 3 0
            frame 50 undrag
            frame 100 key Down
            frame 110 mouse -250 12.5
            frame 120 quit
            """, "walk.txt");
        var steps = script.Steps;
        // The text is out of order on purpose. Both frame 60 steps stay, tap before press, and the
        // indices used below are positions in this sorted list.
        Assert.Equal(new[] { 30, 40, 50, 60, 60, 90, 100, 110, 120 }, steps.Select(s => s.Frame));
        Assert.Equal((InputScript.Kind.Key, Key.Down), (steps[6].Kind, steps[6].Key));
        // A mouse move is pixels, not a stick: it is kept whole, not clamped.
        Assert.Equal((InputScript.Kind.Mouse, -250f, 12.5f), (steps[7].Kind, steps[7].H, steps[7].V));
        Assert.Equal((InputScript.Kind.Axes, 1f, -0.5f), (steps[0].Kind, steps[0].H, steps[0].V));
        Assert.Equal(1f, steps[1].H); // drags are clamped to the stick's range
        Assert.Equal(("Attack", InputScript.Kind.Tap), (steps[3].Name, steps[3].Kind));
        Assert.Equal(("Bomb", InputScript.Kind.Press), (steps[4].Name, steps[4].Kind));

        // TryNext gives out a step once its frame has been reached, one a call, until it returns
        // false. At 59, with frame 30 taken, the steps for 40 and 50 come out and those for 60
        // wait.
        Assert.False(script.TryNext(29, out _));
        Assert.True(script.TryNext(30, out var first));
        Assert.Equal(30, first.Frame);
        Assert.True(script.TryNext(59, out _));
        Assert.True(script.TryNext(59, out _));
        Assert.False(script.TryNext(59, out _));
    }

    [Theory]
    [InlineData("frame x tap A", "line 1")]
    [InlineData("\nframe 0 tap A", "line 2")]
    [InlineData("frame 5 jump", "unknown command 'jump'")]
    [InlineData("frame 5 axes 1", "two numbers")]
    [InlineData("frame 5 mouse 10", "'mouse' needs two numbers")]
    [InlineData("frame 5 mouse 10 NaN", "'mouse' needs two numbers")]
    [InlineData("frame 5 tap", "one button name")]
    [InlineData("frame 5 quit now", "takes nothing more")]
    [InlineData("frame 5 key Hyper", "one key name")]
    [InlineData("tap A", "expected 'frame N")]
    public void Parse_BadLines_NameFileAndLine(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "demo.txt"));
        Assert.Contains("demo.txt", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
