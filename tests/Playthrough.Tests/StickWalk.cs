namespace Rankrunner.Game.Tests.Playthrough;

/// <summary>Steering the hero with the stick alone, as a player does, for tests that visit one spot of a level.</summary>
public static class StickWalk
{
    /// <summary>Steers the hero along the ground toward a point until it is this close, or gives up.</summary>
    public static bool WalkTo(TestHost t, SceneObject hero, Vector3 goal, float near = 0.4f, int frames = 600) =>
        t.RunUntil(() =>
        {
            var d = goal - hero.Transform.Position;
            var flat = new Vector2(d.X, d.Z);
            if (flat.Length() <= near) { t.Axes(0f, 0f); return true; }
            flat = Vector2.Normalize(flat);
            t.Axes(flat.X, flat.Y);
            return false;
        }, frames);
}
