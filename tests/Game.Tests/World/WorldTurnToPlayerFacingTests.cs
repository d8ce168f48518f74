/*
 * Spawns the shipped IceShot unrotated while a hero tagged Player faces a given yaw, and checks
 * that 30 steps later the shot has flown along that yaw.
 */
namespace Rankrunner.Game.Tests;

public class WorldTurnToPlayerFacingTests
{
    [Theory]
    [InlineData(90f, 1f, 0f)]   // a hero facing right shoots right
    [InlineData(-90f, -1f, 0f)]
    [InlineData(0f, 0f, 1f)]
    public void TheShippedIceShot_FliesWhereTheHeroFaces(float heroYaw, float x, float z)
    {
        using var t = new TestHost();
        GameComponents.Loader(Path.Combine(AppContext.BaseDirectory, "content")).Install(t.Host);
        var hero = t.Create("Hero");
        hero.Tag = "Player";
        hero.Transform.Rotation = Rotation3.Euler(0, heroYaw, 0);
        var shot = t.Host.Instantiate(t.Host.Content.Templates["IceShot"], new Vector3(0, 1, 0), Quaternion.Identity);
        t.Step(30);
        var moved = shot.Transform.Position - new Vector3(0, 1, 0);
        Assert.True(moved.Length() > 3f);
        // Both vectors have length 1, so the dot is the cosine of the angle between them: 0.99
        // allows about 8 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), new Vector3(x, 0, z)) > 0.99f, $"flew {moved}");
    }
}
