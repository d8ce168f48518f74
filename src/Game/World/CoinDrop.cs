using Rankrunner.Engine;

namespace Rankrunner.Game.World;

/// <summary>
/// The coins an enemy drops, as one group: each coin takes itself away when picked up, and once none is left the
/// group goes too, so the next drop is this one again rather than a new copy beside the empty ones.
/// </summary>
public class CoinDrop : Component
{
    protected override void Update()
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf) return;
        Destroy(SceneObject);
    }
}
