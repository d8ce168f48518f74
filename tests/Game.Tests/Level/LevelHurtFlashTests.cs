/*
 * Drives a health slider and a flash image frame by frame, reading only the image's alpha, to
 * check that a drop in health tints the screen and a rise does not.
 */
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests;

public class LevelHurtFlashTests
{
    [Fact]
    public void AHit_TintsTheScreen_ThenItFades_EvenOnThePausedDeathScreen()
    {
        using var t = new TestHost();
        var bar = t.Add<UiSlider>("Health");
        bar.MaxValue = 100;
        bar.Value = 100;
        var image = t.Add<UiImage>("Flash");
        image.Color = new Rgba(208, 16, 40, 0);
        var flash = t.Add<HurtFlash>("Hud");
        flash.health = bar;
        flash.flash = image;
        t.Step(5);
        Assert.Equal(0, image.Color.A);

        bar.Value = 60;
        // With time stopped, the fade below can only finish if it does not depend on scaled time.
        t.Host.Time.TimeScale = 0f;
        t.Step();
        Assert.InRange(image.Color.A, 80, 110);
        t.Step(60);
        Assert.Equal(0, image.Color.A);

        bar.Value = 80; // healing does not flash
        t.Step();
        Assert.Equal(0, image.Color.A);
    }
}
