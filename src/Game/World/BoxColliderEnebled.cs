using Rankrunner.Engine;

namespace Rankrunner.Game.World;

/// <summary>Switches a collider on after 3 seconds of play, and keeps it on.</summary>
public class BoxColliderEnebled : Component
{
    public BoxCollider? bc;

    /// <summary>Seconds of game time left; paused play does not count.</summary>
    [NotContent] public float timer = 3f;

    protected override void Update()
    {
        timer -= Time.DeltaTime;
        if (timer < 0f && bc is not null) bc.Enabled = true;
    }
}
