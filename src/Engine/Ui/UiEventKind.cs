namespace Rankrunner.Engine;

/// <summary>What happened to a button: the pointer went down on it, came up, or clicked it.</summary>
internal enum UiEventKind : byte { Press, Release, Click }
