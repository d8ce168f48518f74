namespace Rankrunner.Engine;

/// <summary>
/// A menu, panel or dialog that keyboard and pad can drive: while it is the top-most one on screen, arrows, the
/// d-pad and the stick move the focus among its buttons, Confirm clicks the focused one and Back clicks
/// <see cref="BackButton"/>. Buttons outside it take no keys or pad buttons meanwhile.
/// </summary>
public sealed class UiMenu : Component
{
    /// <summary>The button that Esc or the pad's B clicks; none leaves Back doing nothing here.</summary>
    public UiButton? BackButton { get; set; }

    /// <summary>The button focused when the menu appears; the first one in reading order when none.</summary>
    public UiButton? FirstFocus { get; set; }

    /// <summary>Played when arrows, pad or stick move the focus to another button; none is silent.</summary>
    public SoundClip? FocusSound { get; set; }

    /// <summary>Played when one of its buttons is clicked, by pointer, touch, Confirm or a pad.</summary>
    public SoundClip? ConfirmSound { get; set; }

    /// <summary>Played instead when <see cref="BackButton"/> is clicked (Back, Esc or the pointer).</summary>
    public SoundClip? BackSound { get; set; }

    /// <summary>How loud the menu's sounds play, in [0, 1].</summary>
    public float SoundVolume { get; set; } = 0.6f;

    internal void PlaySound(SoundClip? clip)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        Host.Audio.Play(new SoundPlay(clip, Math.Clamp(SoundVolume, 0f, 1f), 1f, false, null, AudioChannel.Ui));
    }
}
