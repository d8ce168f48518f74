namespace Rankrunner.Engine;

/// <summary>Horizontal text alignment.</summary>
public enum TextAlign { Left, Center, Right }
