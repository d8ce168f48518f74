namespace Rankrunner.Engine;

/// <summary>Malformed content. The message names the file, the object path, the field and what was expected.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) => Faults = new[] { message };

    public ContentException(IReadOnlyList<string> faults)
        : base(faults.Count == 1 ? faults[0] : $"{faults.Count} content faults:\n" + string.Join("\n", faults)) => Faults = faults;

    public IReadOnlyList<string> Faults { get; }
}
