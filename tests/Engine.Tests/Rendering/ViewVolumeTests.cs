namespace Rankrunner.Engine.Tests;

public class ViewVolumeTests
{
    [Theory]
    // A camera at the origin looking along +z, 60 degrees high, twice as wide as high, far clip 100.
    [InlineData(0, 0, 10, 0.5f, true)]       // straight ahead
    [InlineData(0, 0, -3, 0.5f, false)]      // behind
    [InlineData(0, 0, -0.3f, 0.5f, true)]    // behind, but reaching past the eye
    [InlineData(0, 0, 120, 1f, false)]       // beyond the far clip
    [InlineData(0, 0, 100.5f, 1f, true)]     // touching the far clip
    [InlineData(0, 7, 10, 0.5f, false)]      // above the top (tan 30 x 10 = 5.8)
    [InlineData(0, 6.2f, 10, 0.5f, true)]    // its edge inside the top
    [InlineData(-30, 0, 10, 1f, false)]      // far to the left
    [InlineData(10, 0, 10, 0.5f, true)]      // the wide view still holds it (half width 11.5 at 10)
    [InlineData(13, 0, 10, 0.5f, false)]
    public void SeesWhatTouchesThePyramid(float x, float y, float z, float radius, bool seen)
    {
        using var t = new TestHost();
        var cam = t.Create("Cam").AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.FarClip = 100;
        var view = ViewVolume.Of(cam, 2f);
        Assert.Equal(seen, view.Sees(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void FollowsTheCamerasTurn()
    {
        using var t = new TestHost();
        var cam = t.Create("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(5, 0, 0);
        cam.Transform.Rotation = Rotation3.Euler(0, 90, 0); // looking along +x
        var view = ViewVolume.Of(cam, 16f / 9f);
        Assert.True(view.Sees(new Vector3(15, 0, 0), 0.5f));
        Assert.False(view.Sees(new Vector3(5, 0, 10), 0.5f));
        Assert.True(default(ViewVolume).Sees(new Vector3(0, 0, -50), 0f)); // an unset volume hides nothing
    }
}
