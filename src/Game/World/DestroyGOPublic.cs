using Rankrunner.Engine;

namespace Rankrunner.Game.World;

/// <summary>Removes one named object when the content calls <see cref="DestroyIt"/>.</summary>
public class DestroyGOPublic : Component
{
    public SceneObject? goPref;

    public void DestroyIt() => Destroy(goPref);
}
