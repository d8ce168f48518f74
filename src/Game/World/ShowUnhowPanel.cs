using Rankrunner.Engine;

namespace Rankrunner.Game.World;

/// <summary>Two independent lists: one shown by <see cref="ShowPanel"/>, one hidden by <see cref="UnShowPanel"/>.</summary>
public class ShowUnhowPanel : Component
{
    public SceneObject?[] showPanel = Array.Empty<SceneObject?>();
    public SceneObject?[] unShowPanel = Array.Empty<SceneObject?>();

    public void ShowPanel()
    {
        foreach (var go in showPanel) go?.SetActive(true);
    }

    public void UnShowPanel()
    {
        foreach (var go in unShowPanel) go?.SetActive(false);
    }
}
