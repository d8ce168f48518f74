using Rankrunner.Engine;

namespace Rankrunner.Desktop.Rendering;

/// <summary>The scene's <see cref="SceneLook"/>, searched once per scene (and again if it goes away).</summary>
public sealed class SceneLookFinder
{
    SceneLook? _cached;
    Scene? _scene;
    bool _searched;

    public SceneLook? Find(Scene? scene)
    {
        if (scene is null) return null;
        if (_scene == scene && (_cached is { IsActiveAndEnabled: true } || (_searched && _cached is null))) return _cached;
        _scene = scene;
        _searched = true;
        _cached = null;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count && _cached is null; i++) _cached = roots[i].GetComponentInChildren<SceneLook>();
        return _cached;
    }
}
