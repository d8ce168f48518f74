using Rankrunner.Engine;
using Rankrunner.Game.Audio;

namespace Rankrunner.Game.Level;

/// <summary>
/// The pause control: one press stops game time and shows the pause panels, the next hides them and runs
/// time again, even when the death or results screen had stopped it. Each control keeps its own flag.
/// </summary>
public class PauseBrn : Component
{
    public SceneObject?[] showPanel = Array.Empty<SceneObject?>();
    public bool paused;
    public SoundClip? pauseSound;
    public SoundClip? resumeSound;

    public void Pause()
    {
        paused = !paused;
        foreach (var panel in showPanel)
            if (panel.Exists()) panel.SetActive(paused);
        Host.Time.TimeScale = paused ? 0f : 1f;
        Cue.Play(this, paused ? pauseSound : resumeSound, 0.7f);
    }
}
