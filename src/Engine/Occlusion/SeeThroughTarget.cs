namespace Rankrunner.Engine;

/// <summary>
/// The body the camera must always show (the hero): whatever stands between the camera and it is drawn
/// see-through. Its sight lines end at its feet, chest and head, measured up from the object's position.
/// </summary>
public sealed class SeeThroughTarget : Component
{
    /// <summary>Height of the body above its object's position, before the object's scale.</summary>
    public float Height { get; set; } = 1.8f;

    /// <summary>Half the body's width; the chest's side lines run a little inside it.</summary>
    public float Radius { get; set; } = 0.35f;

    protected internal override void OnEnable() => SceneObject.Host?.SeeThrough.Track(this);

    protected internal override void OnDisable() => SceneObject.Host?.SeeThrough.Untrack(this);

    protected internal override void OnDestroy() => SceneObject.Host?.SeeThrough.Untrack(this);
}
