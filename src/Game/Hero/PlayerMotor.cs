using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.Hero;

/// <summary>
/// The hero: runs by velocity from the joystick, holds its weapon's attack while the attack button is
/// held (a quick tap of a ranged weapon still fires once), and shows its weapon model and rank items.
/// </summary>
public partial class PlayerMotor : Component
{
    // The internal fields are the hero's own parts and the level's pieces, taken at the start hook; the public ones
    // are set in the hero's template.
    internal RigidBody? myBody;
    public float moveForce;
    internal Joystick? joystick;
    internal CameraMotor1? cameraMain;
    internal Animator? anim;
    public bool attackNow;
    internal AudioSource? audioSource;
    public SoundClip? run;
    public SoundClip? swing;
    public SoundClip? shotgunBlast;
    public SoundClip? rifleShot;
    public SceneObject? playCam;
    public SceneObject?[] wearpons = Array.Empty<SceneObject?>();
    public int typeAttack;
    public SceneObject? shootPoint;
    public Template? arrowPref;
    internal Level.GameController? gc;
    public bool awpCam;
    public SceneObject? itemPro;
    public SceneObject? itemCheater;

    /// <summary>Degrees per second the hero turns in the sniper view at full sideways push.</summary>
    const float SniperTurnSpeed = 30f;

    // Animation parameter ids, resolved once at the start hook.
    int _runId = -1, _swordId = -1, _bowId = -1, _shotGunId = -1, _awpId = -1;

    /// <summary>The rifle's <see cref="typeAttack"/>: the weapon of the sniper view.</summary>
    const int RifleAttack = 4;

    /// <summary>Each weapon's attack state, by <see cref="typeAttack"/>.</summary>
    static readonly string[] AttackStates = { "", "SwordAttack", "BowAttack", "ShotGunAttack", "AwpAttack" };

    protected override void Start()
    {
        gc = FindWithTag("GameController")?.GetComponent<Level.GameController>();
        myBody = GetComponent<RigidBody>();
        cameraMain = Host.MainCamera?.GetComponent<CameraMotor1>();
        joystick = FindWithTag("Joystick")?.GetComponent<Joystick>();
        anim = GetComponent<Animator>();
        audioSource = GetComponent<AudioSource>();

        if (anim is not null)
        {
            _runId = anim.ParameterId("Run");
            _swordId = anim.ParameterId("Sword");
            _bowId = anim.ParameterId("Bow");
            _shotGunId = anim.ParameterId("ShotGun");
            _awpId = anim.ParameterId("AWP");
        }
    }

    protected override void Update()
    {
        if (_freshPress)
        {
            _freshPress = false;
            if (attackNow) RestartAttackClip();
        }

        float h = joystick?.Horizontal ?? 0f;
        float v = joystick?.Vertical ?? 0f;
        bool input = h != 0f || v != 0f;

        if (awpCam)
        {
            // In the sniper view the attack button fires the rifle, and the stick and the mouse turn the hero (and its scope).
            anim?.SetBool(_awpId, attackNow);
            float turn = h * SniperTurnSpeed * Time.DeltaTime + MouseAim.Degrees(Host).X;
            if (turn == 0f) return;
            Transform.Rotation = Rotation3.Euler(0f, turn, 0f) * Transform.Rotation;
            return;
        }

        if (attackNow)
        {
            // Attacking the hero stops steering its run: it only turns, level, to where the stick points.
            if (input) Transform.Rotation = Rotation3.LookRotation(new Vector3(h * moveForce, 0f, v * moveForce), Vector3.UnitY);
            switch (typeAttack)
            {
                case 0: SetAttackBools(false, false, false, false); break;
                case 1: SetAttackBools(true, false, false, false); break;
                case 2: SetAttackBools(false, true, false, false); break;
                case 3: SetAttackBools(false, false, true, false); break;
                case 4: SetAttackBools(false, false, false, true); break;
            }
            return;
        }

        LowerAttackFlags();

        if (myBody is null) return;
        // Straight from the stick, no acceleration: the vertical part is left to gravity.
        myBody.Velocity = new Vector3(h * moveForce, myBody.Velocity.Y, v * moveForce);
        if (!input)
        {
            anim?.SetBool(_runId, false);
            return;
        }
        anim?.SetBool(_runId, true);
        // Facing follows the whole velocity, so the hero pitches while it rises or falls.
        Transform.Rotation = Rotation3.LookRotation(myBody.Velocity, Vector3.UnitY);
    }

    void SetAttackBools(bool sword, bool bow, bool shotGun, bool awp)
    {
        if (anim is null) return;
        anim.SetBool(_runId, false);
        anim.SetBool(_swordId, sword);
        anim.SetBool(_bowId, bow);
        anim.SetBool(_shotGunId, shotGun);
        anim.SetBool(_awpId, awp);
    }

    /// <summary>One footstep, called by the running animation; steps overlap, each a little different.</summary>
    public void AudioRun()
    {
        if (audioSource is null) return;
        audioSource.Volume = Random.Range(0.1f, 0.3f);
        audioSource.Pitch = Random.Range(0.8f, 1.1f);
        audioSource.PlayOneShot(run);
    }

    /// <summary>The sword's whoosh, called by the swing of the sword animation.</summary>
    public void SwordSwing() => Voice(swing, 0.7f);

    /// <summary>A weapon's sound from the hero, a touch different each time.</summary>
    void Voice(SoundClip? clip, float volume)
    {
        if (audioSource is null || clip is null) return;
        audioSource.Volume = volume;
        audioSource.Pitch = Random.Range(0.94f, 1.06f);
        audioSource.PlayOneShot(clip);
    }

    /// <summary>Puts weapon <paramref name="itemNumber"/> in the hero's hands; the weapon button is the caller's.</summary>
    public void ShowItemOnBody(int itemNumber)
    {
        // The scope is the rifle's: taking up another weapon leaves the sniper view first.
        if (awpCam && itemNumber + 1 != RifleAttack)
        {
            if (gc is not null) gc.AimOff();
            else AWPCLOSE();
        }
        // A tap of the weapon put away is forgotten, or the new one would fire it.
        if (_latched) StopAttack();
        foreach (var item in wearpons)
            item?.SetActive(false);
        wearpons[itemNumber]?.SetActive(true);
        typeAttack = itemNumber + 1;
    }

    /// <summary>Rank items: the "Pro" item from rank 1, the "Hacker" item at rank 2.</summary>
    public void ItemLevel(int lvl)
    {
        switch (lvl)
        {
            case 0:
                itemPro?.SetActive(false);
                itemCheater?.SetActive(false);
                break;
            case 1:
                itemPro?.SetActive(true);
                itemCheater?.SetActive(false);
                break;
            case 2:
                itemPro?.SetActive(true);
                itemCheater?.SetActive(true);
                break;
        }
    }

    /// <summary>Leaves the sniper view: the camera goes back to where it was and the attack is let go.</summary>
    public void AWPCLOSE()
    {
        awpCam = false;
        cameraMain?.UnAWPShoot();
        StopAttack();
    }
}
