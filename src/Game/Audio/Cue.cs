using Rankrunner.Engine;

namespace Rankrunner.Game.Audio;

/// <summary>
/// A sound that belongs to no place in the world (a button, a screen, the hero's rank), played straight to the
/// effects channel; a little pitch spread keeps repeats from sounding stamped.
/// </summary>
public static class Cue
{
    public static void Play(Component from, SoundClip? clip, float volume = 1f, float pitchSpread = 0f)
    {
        if (clip is null) return;
        var host = from.Host;
        float pitch = pitchSpread > 0f ? host.Random.Range(1f - pitchSpread, 1f + pitchSpread) : 1f;
        host.Audio.Play(new SoundPlay(clip, volume, pitch, false, null));
    }
}
