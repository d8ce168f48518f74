using Rankrunner.Game.Services;

namespace Rankrunner.Game.Tests.Services;

public class ServicesCreditsRollTests
{
    /// <summary>A roll 200 reference pixels high, rising 100 a second, with lines at 0..40 and 100..140 of it.</summary>
    static (CreditsRoll Roll, UiRect First, UiRect Second) Roll(TestHost t, float top = 0.5f, float bottom = 0.5f)
    {
        var roll = t.Create("Credits");
        var box = roll.AddComponent<UiRect>();
        box.AnchorMin = new Vector2(1f, top);
        box.AnchorMax = new Vector2(1f, bottom);
        box.OffsetMin = new Vector2(-400f, -100f);
        box.OffsetMax = new Vector2(-20f, 100f);
        var credits = roll.AddComponent<CreditsRoll>();
        credits.speed = 100f;
        credits.fade = 40f;
        credits.gap = 60f;
        UiRect Line(string name, float y)
        {
            var line = t.Create(name, roll);
            var rect = line.AddComponent<UiRect>();
            rect.AnchorMin = new Vector2(0f, 0f);
            rect.AnchorMax = new Vector2(1f, 0f);
            rect.OffsetMin = new Vector2(0f, y);
            rect.OffsetMax = new Vector2(0f, y + 40f);
            line.AddComponent<UiText>().Text = name;
            return rect;
        }
        return (credits, Line("Thanks", 0f), Line("Team", 100f));
    }

    static float Alpha(UiRect line) => line.GetComponent<UiText>()!.Color.A / 255f;

    [Fact]
    public void Lines_RiseThroughTheBox_FadingAtItsEdges_AndComeRoundAgain()
    {
        using var t = new TestHost();
        var (_, first, second) = Roll(t);
        t.Step(1, 0.1f);
        Assert.False(first.SceneObject.ActiveSelf); // still below the box
        Assert.False(second.SceneObject.ActiveSelf);

        t.Step(3, 0.1f); // 40 up: the first line's middle is 20 inside the bottom edge
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Equal(160f, first.OffsetMin.Y, 2);
        Assert.Equal(200f, first.OffsetMax.Y, 2);
        Assert.Equal(0.5f, Alpha(first), 2);
        Assert.False(second.SceneObject.ActiveSelf);

        t.Step(8, 0.1f); // 120 up: the first line in the middle, fully shown
        Assert.Equal(1f, Alpha(first));

        t.Step(11, 0.1f); // 230 up: the first line has gone over the top, the second is in the middle
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(1f, Alpha(second));

        t.Step(21, 0.1f); // a round is 200 + 140 + 60 = 400: 440 up is 40 into the next round
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Equal(160f, first.OffsetMin.Y, 1);
        Assert.Equal(0.5f, Alpha(first), 2);
        Assert.False(second.SceneObject.ActiveSelf);
    }

    [Fact]
    public void RollThatStretchesWithTheWindow_IsAnError_AndStaysStill()
    {
        using var t = new TestHost(allowErrors: true);
        var (roll, first, _) = Roll(t, top: 0.2f, bottom: 0.8f);
        t.Step(10, 0.1f);
        Assert.Contains(t.Errors, e => e.Contains("Credits (CreditsRoll): the roll needs a UiRect of fixed height"));
        Assert.False(roll.Enabled);
        Assert.Equal(0f, first.OffsetMin.Y);
    }
}
