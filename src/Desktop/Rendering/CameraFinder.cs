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
        _cached = Engine.Camera.FirstActive(scene);
        return _cached;
    }
}
