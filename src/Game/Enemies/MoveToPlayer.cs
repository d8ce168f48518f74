using Rankrunner.Engine;

namespace Rankrunner.Game.Enemies;

/// <summary>Puts the level's "Actor" where the hero stands when the level starts.</summary>
public class MoveToPlayer : Component
{
    [NotContent] public SceneObject? gObj;
    [NotContent] public Transform? playerPoint;

    protected override void Start()
    {
        playerPoint = FindWithTag("Player")?.Transform;
        gObj = FindWithTag("Actor");
        if (gObj is not null && playerPoint is not null) gObj.Transform.Position = playerPoint.Position;
    }
}
