namespace Rankrunner.Engine;

/// <summary>
/// The piece a scene plays ("music/NAME.json"). The window cross-fades when a scene with another piece loads or
/// when what <see cref="Playing"/> answers changes; empty for silence. A moment that brings its own music (a boss
/// fight, the results) holds it over the scene's piece until every hold is let go.
/// </summary>
public sealed class MusicTrack : Component
{
    readonly List<string> _holds = new(4);

    public string Piece { get; set; } = "";

    /// <summary>What plays now: the latest held piece while anything holds one, else <see cref="Piece"/>.</summary>
    [NotContent] public string Playing => _holds.Count > 0 ? _holds[^1] : Piece;

    public void Hold(string piece) => _holds.Add(piece);

    /// <summary>Lets go of the latest hold of this piece; the one before it (or the scene's piece) plays again.</summary>
    public void Release(string piece)
    {
        int at = _holds.LastIndexOf(piece);
        if (at >= 0) _holds.RemoveAt(at);
    }
}
