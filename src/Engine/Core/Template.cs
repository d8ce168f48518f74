namespace Rankrunner.Engine;

/// <summary>
/// A stored object tree that is copied into the scene on demand. The prototype lives in no scene and
/// never receives hooks; references inside it point into each copy.
/// </summary>
public sealed class Template
{
    public Template(string name, SceneObject prototype)
    {
        if (prototype.Scene is not null) throw new ArgumentException("A template's prototype must not live in a scene.", nameof(prototype));
        Name = name;
        Prototype = prototype;
    }

    public string Name { get; }

    /// <summary>The stored tree. Change it only while building content.</summary>
    public SceneObject Prototype { get; }

    /// <summary>A loose copy of the tree, not yet in any scene.</summary>
    public SceneObject CloneLoose() => ObjectCloner.Clone(Prototype);

    public override string ToString() => $"@{Name}";
}
