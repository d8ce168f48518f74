using Rankrunner.Engine;

namespace Rankrunner.Desktop.Rendering;

/// <summary>
/// The main camera without a search per frame: the active camera tagged "MainCamera", else the first active
/// camera, remembered until it goes away.
/// </summary>
public sealed class CameraFinder
{
    Engine.Camera? _cached;
    Scene? _scene;

    public Engine.Camera? Find(Scene? scene)
    {
        if (scene is null) return null;
        var tagged = scene.FindWithTag("MainCamera")?.GetComponent<Engine.Camera>();
        if (tagged is { IsActiveAndEnabled: true }) return tagged;
        if (_scene == scene && _cached is { IsActiveAndEnabled: true }) return _cached;
        _scene = scene;
        _cached = null;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count && _cached is null; i++) _cached = Search(roots[i]);
        return _cached;
    }

    static Engine.Camera? Search(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        if (obj.GetComponent<Engine.Camera>() is { IsActiveAndEnabled: true } cam) return cam;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (Search(children[i].SceneObject) is { } found) return found;
        return null;
    }
}
