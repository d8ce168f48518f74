using System.Numerics;
using Rankrunner.Engine;
using Rankrunner.Game.Audio;

namespace Rankrunner.Game.Hero;

/// <summary>A skill button: its picture fills over the cooldown while the skill is on, and a full fill makes it usable.</summary>
public class ButtonSkill : Component
{
    public UiImage? skillImg;
    public float speed;
    UiButton? btn;
    public bool active;
    public Template? pref;
    public PlayerMotor? pm;
    SceneObject? iceGun;
    public SoundClip? readySound;
    public SoundClip? usedSound;

    /// <summary>The ice shot appears this far below the shoot point, at the height of the enemies' bodies.</summary>
    const float IceShotDrop = 0.75f;

    /// <summary>
    /// Frame deltas summed in floats fall a hair short of a whole fill (300 steps of 1/60 s at 0.2 per second
    /// make 0.9999992), which would hold the skill back a frame past its cooldown; this close counts as full.
    /// </summary>
    const float FullTolerance = 1e-4f;

    /// <summary>
    /// The level's rank is applied by the controller's start hook, which may run before this one: the button
    /// is taken from the own object whenever it is first needed.
    /// </summary>
    UiButton? Button => btn ??= GetComponent<UiButton>();

    protected override void Start()
    {
        if (Button is { } button) button.Interactable = false;
        pm = FindWithTag("Player")?.GetComponent<PlayerMotor>();
    }

    protected override void Update()
    {
        if (!active || skillImg is null) return;
        float fill = skillImg.FillAmount + Time.DeltaTime * speed;
        if (fill >= 1f - FullTolerance) fill = 1f;
        skillImg.FillAmount = fill;
        if (Button is not { } button) return;
        bool ready = skillImg.FillAmount >= 1f;
        if (ready && !button.Interactable) Cue.Play(this, readySound, 0.7f);
        button.Interactable = ready;
    }

    /// <summary>Throws the skill object from the hero's shoot point; several may be in flight at once.</summary>
    public void SkillActive()
    {
        if (pref is not null && pm?.shootPoint is { } point)
            Instantiate(pref, point.Transform.Position, Quaternion.Identity);
        Cue.Play(this, usedSound, 0.8f, 0.05f);
        if (skillImg is not null) skillImg.FillAmount = 0f;
    }

    /// <summary>Spawns the skill object a little below the shoot point; only the latest one of this button lives.</summary>
    public void SkillActive2()
    {
        if (iceGun.Exists()) Destroy(iceGun);
        if (pref is not null && pm?.shootPoint is { } point)
            iceGun = Instantiate(pref, point.Transform.Position - IceShotDrop * Vector3.UnitY, Quaternion.Identity);
        Cue.Play(this, usedSound, 0.8f, 0.05f);
        if (skillImg is not null) skillImg.FillAmount = 0f;
    }

    /// <summary>Switches the skill off until the hero's rank allows it again.</summary>
    public void DownSkill()
    {
        active = false;
        if (Button is { } button) button.Interactable = false;
        if (skillImg is not null) skillImg.FillAmount = 0f;
    }
}
