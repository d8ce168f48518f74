/*
 * Drives PointerRouter with made-up pointers over a small canvas holding one button and one
 * joystick, and checks what they and the world input see. Each test builds a Fixture, which lays
 * the two out once, then calls Frame for every simulated frame. The fixture's counters grow
 * through a test, so the expected tuples are running totals of presses, releases and clicks.
 */
using Rankrunner.Desktop.Input;

namespace Rankrunner.Desktop.Tests;

public class PointerRouterTests
{
    sealed class Fixture : IDisposable
    {
        public readonly TestHost T = new();
        public readonly UiLayout Layout = new();
        public readonly PointerRouter Router;
        public readonly UiButton Button;
        public readonly Joystick Stick;
        public int Clicks, Presses, Releases;

        /// <summary>
        /// Sits on the same object as the button to count raw down and up calls apart from clicks.
        /// F must be set before the first pointer event.
        /// </summary>
        sealed class Counter : Component, IPointerDownHandler, IPointerUpHandler
        {
            public Fixture? F;
            public void OnPointerDown() => F!.Presses++;
            public void OnPointerUp() => F!.Releases++;
        }

        public Fixture()
        {
            var canvas = T.Create("Canvas");
            canvas.AddComponent<UiCanvas>();
            var b = T.Create("Fire", canvas);
            Place(b, 1000, 500, 1200, 700); // bottom right
            Button = b.AddComponent<UiButton>();
            b.AddComponent<Counter>().F = this;
            Button.Clicked += () => Clicks++;
            var j = T.Create("Joy", canvas);
            Place(j, 50, 450, 250, 650); // centre (150, 550)
            Stick = j.AddComponent<Joystick>();
            Stick.Radius = 100;
            // Laid out after both rects exist; Frame does not repeat it, so a test that moves a
            // rect would have to.
            Layout.Update(T.Scene, 1280, 720);
            Router = new PointerRouter(T.Host, Layout);
        }

        static void Place(SceneObject o, float x0, float y0, float x1, float y1)
        {
            var r = o.AddComponent<UiRect>();
            // With both anchors at zero the offsets are the corners themselves, y growing
            // downwards.
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.OffsetMin = new(x0, y0);
            r.OffsetMax = new(x1, y1);
        }

        public void Frame(int slot, bool down, float x, float y)
        {
            // The router must see the pointer first: WorldHeld is read from it and copied to the
            // input before the step runs.
            Router.Track(slot, slot, down, new Vector2(x, y));
            T.Host.Input.PointerDown = Router.WorldHeld;
            T.Step();
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Button_ClicksOnlyWhenReleasedOverIt()
    {
        using var f = new Fixture();
        f.Frame(0, true, 1100, 600);
        Assert.Equal((1, 0, 0), (f.Presses, f.Releases, f.Clicks));
        Assert.True(f.Button.IsPressed);
        f.Frame(0, true, 1110, 610);
        f.Frame(0, false, 1110, 610);
        Assert.Equal((1, 1, 1), (f.Presses, f.Releases, f.Clicks));

        f.Frame(0, true, 1100, 600);
        f.Frame(0, true, 600, 300); // dragged off the button
        f.Frame(0, false, 600, 300);
        // The release still reaches the button that took the press, but away from the button it
        // makes no click.
        Assert.Equal((2, 2, 1), (f.Presses, f.Releases, f.Clicks));
        Assert.False(f.Button.IsPressed);

        f.Frame(0, true, 600, 300); // down off the button, released on it: neither press nor click
        f.Frame(0, false, 1100, 600);
        Assert.Equal((2, 2, 1), (f.Presses, f.Releases, f.Clicks));
    }

    [Fact]
    public void Joystick_FollowsThePointerThatWentDownInside_ClampedAndZeroOnRelease()
    {
        using var f = new Fixture();
        f.Frame(0, true, 150, 550);
        Assert.True(f.Stick.IsDragging);
        Assert.Equal((0f, 0f), (f.Stick.Horizontal, f.Stick.Vertical));
        // From the centre (150, 550) with radius 100: (200 - 150) / 100 = 0.5 across, and 50 px up
        // the screen gives +0.5.
        f.Frame(0, true, 200, 500); // right and up
        Assert.Equal(0.5f, f.Stick.Horizontal, 4);
        Assert.Equal(0.5f, f.Stick.Vertical, 4);
        f.Frame(0, true, 700, 550); // far outside the circle: still this pointer's, clamped
        Assert.Equal(1f, f.Stick.Horizontal, 4);
        f.Frame(0, false, 700, 550);
        Assert.False(f.Stick.IsDragging);
        Assert.Equal((0f, 0f), (f.Stick.Horizontal, f.Stick.Vertical));

        f.Frame(0, true, 600, 300); // a drag that starts outside never moves the stick
        f.Frame(0, true, 160, 550);
        Assert.False(f.Stick.IsDragging);
    }

    [Fact]
    public void TwoTouches_DriveStickAndButtonTogether_AndWorldHoldIsOffTheUiOnly()
    {
        using var f = new Fixture();
        f.Frame(1, true, 150, 450); // stick up
        f.Frame(2, true, 1100, 600); // fire
        Assert.Equal(1f, f.Stick.Vertical, 4);
        Assert.Equal(1, f.Presses);
        f.Frame(2, false, 1100, 600);
        Assert.Equal(1, f.Clicks);
        Assert.True(f.Stick.IsDragging); // the other touch still holds it
        // Slot 1 is still down, but it began on the stick, so the world does not count as held.
        Assert.False(f.T.Host.Input.PointerDown);

        f.Frame(0, true, 600, 300);
        Assert.True(f.T.Host.Input.PointerDown);
        f.Frame(0, false, 600, 300);
        Assert.False(f.T.Host.Input.PointerDown);
    }
}
