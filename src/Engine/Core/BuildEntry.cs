namespace Rankrunner.Engine;

/// <summary>One scene of the build list: its name and its content file (relative to the content folder).</summary>
public sealed record BuildEntry(string Name, string File);
