namespace Rankrunner.Engine;

/// <summary>
/// The piece a scene plays ("music/NAME.json"). The window cross-fades when a scene with another piece loads or
/// when the game changes <see cref="Piece"/> (the boss takes over); empty for silence.
/// </summary>
public sealed class MusicTrack : Component
{
    public string Piece { get; set; } = "";
}
