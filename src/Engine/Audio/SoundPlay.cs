namespace Rankrunner.Engine;

/// <summary>
/// One sound started this frame: what, how loud, at what pitch, which source it restarts (null for one-shots), on
/// which channel, and the source it comes from (one-shots too), which places it in the world; a play from no
/// source may set its own <see cref="Pan"/> (−1 left … 1 right).
/// </summary>
public readonly record struct SoundPlay(SoundClip Clip, float Volume, float Pitch, bool Loop, AudioSource? Source, AudioChannel Channel = AudioChannel.Effects, AudioSource? Emitter = null, float Pan = 0f);
