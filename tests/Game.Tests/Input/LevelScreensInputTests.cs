namespace Rankrunner.Game.Tests.Input;

/// <summary>Level 1's death and results screens and its pause, from the keyboard and from the window losing focus.</summary>
public class LevelScreensInputTests
{
    static ShippedScreen Level1(string state, bool pauseOnFocusLoss = true)
    {
        var s = new ShippedScreen("Level1", t => t.Host.Options.PauseOnFocusLoss = pauseOnFocusLoss);
        switch (state)
        {
            case "dead":
                s.Gc.DamageToPlayer(10000);
                s.Frame();
                break;
            case "finished":
                MenuFocusTests.ReachTheFinish(s);
                break;
            case "paused":
                s.Key(Key.Escape);
                s.Frame();
                break;
        }
        return s;
    }

    [Theory]
    [InlineData("dead")]
    [InlineData("finished")]
    public void Escape_OnTheDeathAndResultsScreens_GoesToTheMainMenu_NeverThroughThePause(string state)
    {
        using var s = Level1(state);
        var pausePanel = s.Hud("PausePanel");
        Assert.Equal(0f, s.T.Host.Time.TimeScale);
        // P, the pad's Start and the pause button's own key take nothing while the screen is up.
        s.Key(Key.P);
        s.Dev.PadDown(PadButton.Start);
        s.Frame();
        s.Dev.PadUp(PadButton.Start);
        s.Frame();
        Assert.False(pausePanel.ActiveSelf);
        Assert.Equal(0f, s.T.Host.Time.TimeScale);

        s.Dev.KeyDown(Key.Escape);
        for (int i = 0; i < 3; i++)
        {
            s.Frame();
            Assert.False(pausePanel.ActiveSelf);
            Assert.Equal(0f, s.T.Host.Time.TimeScale);
        }
        s.Dev.KeyUp(Key.Escape);
        s.Frame();
        Assert.Equal("scene MainMenu", s.Landing);
        Assert.Equal(1f, s.T.Host.Time.TimeScale);
    }

    [Theory]
    [InlineData("play", true, true)]
    [InlineData("paused", true, true)]    // stays paused: a second press would let time run under the panel
    [InlineData("dead", true, false)]
    [InlineData("finished", true, false)]
    [InlineData("play", false, false)]    // switched off in the options
    public void LosingFocus_PausesOnlyDuringPlay(string state, bool option, bool pausePanelShown)
    {
        using var s = Level1(state, option);
        var pausePanel = s.Hud("PausePanel");
        float before = s.T.Host.Time.TimeScale;
        s.Dev.KeyDown(Key.D);
        s.Frame(3);
        s.Router.FocusLost();
        s.Frame(3);
        Assert.Equal(pausePanelShown, pausePanel.ActiveSelf);
        Assert.Equal(pausePanelShown ? 0f : before, s.T.Host.Time.TimeScale);
        Assert.Equal(state == "dead", s.Hud("DeathScreen").ActiveSelf);
        Assert.Equal(state == "finished", s.Hud("Results").ActiveSelf);
        // The key held when the focus went is let go, until it is pressed again.
        Assert.Equal(0f, s.T.Host.Input.Horizontal);
        s.Dev.KeyUp(Key.D);
        s.Frame();
        if (pausePanelShown)
        {
            s.Key(Key.Escape);
            Assert.False(pausePanel.ActiveSelf);
            Assert.Equal(1f, s.T.Host.Time.TimeScale);
        }
    }
}
