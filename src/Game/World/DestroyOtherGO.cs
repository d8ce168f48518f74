using Rankrunner.Engine;

namespace Rankrunner.Game.World;

/// <summary>Clears the listed objects away as the level starts.</summary>
public class DestroyOtherGO : Component
{
    public SceneObject?[] goArray = Array.Empty<SceneObject?>();

    protected override void Start()
    {
        foreach (var go in goArray) Destroy(go);
    }
}
