namespace Rankrunner.Engine;

/// <summary>One note of a piece, timed in samples from the piece's start.</summary>
public readonly record struct MusicNote(long Start, int Length, float Hz, float Velocity, int Instrument);
