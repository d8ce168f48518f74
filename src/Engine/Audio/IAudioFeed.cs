namespace Rankrunner.Engine;

/// <summary>
/// A stream of stereo samples made on the fly (music, for one), mixed by <see cref="AudioMixer"/> on a bus at that
/// bus's volume and through the master's limiter like every other sound.
/// </summary>
public interface IAudioFeed
{
    /// <summary>Writes the next frames into <paramref name="stereo"/> (left, right interleaved; it comes cleared).</summary>
    void Render(Span<float> stereo);
}
