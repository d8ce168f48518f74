using Rankrunner.Engine;

namespace Rankrunner.Game.World;

/// <summary>Removes its own object at once or after a countdown of game time (which stands still while paused).</summary>
public class DestroyGo : Component
{
    public bool deadnow;
    public bool timer;
    public float timerTime;

    protected override void Update()
    {
        if (deadnow) Destroy(SceneObject);
        if (!timer) return;
        timerTime -= Time.DeltaTime;
        if (timerTime <= 0f) Destroy(SceneObject);
    }
}
