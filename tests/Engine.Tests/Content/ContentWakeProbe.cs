namespace Rankrunner.Engine.Tests;

/// <summary>Looks for the scene's last object from the first one's wake hook: a loaded scene's objects all exist by then.</summary>
public sealed class ContentWakeProbe : Component
{
    [NotContent] public bool sawLastObjectAtWake;

    protected internal override void Awake() => sawLastObjectAtWake = SceneObject.Scene!.Find("C") is { Scene: not null };
}
