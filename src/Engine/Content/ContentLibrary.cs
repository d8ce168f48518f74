namespace Rankrunner.Engine;

/// <summary>The assets scenes refer to by name: templates, sounds, pictures and animation controllers.</summary>
public sealed class ContentLibrary
{
    public Dictionary<string, Template> Templates { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, SoundClip> Sounds { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Picture> Pictures { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, AnimatorController> Animations { get; } = new(StringComparer.Ordinal);

    /// <summary>Folder the content was read from, or null for content built in code.</summary>
    public string? Root { get; set; }
}
