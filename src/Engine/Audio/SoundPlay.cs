namespace Rankrunner.Engine;

/// <summary>One sound started this frame: what, how loud, at what pitch, from where, on which channel.</summary>
public readonly record struct SoundPlay(SoundClip Clip, float Volume, float Pitch, bool Loop, AudioSource? Source, AudioChannel Channel = AudioChannel.Effects);
