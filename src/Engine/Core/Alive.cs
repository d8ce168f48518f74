using System.Diagnostics.CodeAnalysis;

namespace Rankrunner.Engine;

/// <summary>A reference to a destroyed object counts as no reference.</summary>
public static class Alive
{
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this Component? component) =>
        component is not null && !component.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this Transform? transform) =>
        transform is not null && !transform.SceneObject.IsDestroyed;

    /// <summary>The object itself, or null when it is gone.</summary>
    public static SceneObject? OrNull(this SceneObject? obj) => obj.Exists() ? obj : null;

    public static T? OrNull<T>(this T? component) where T : Component => component.Exists() ? component : null;
}
