using Rankrunner.Engine;

namespace Rankrunner.Game.Hero;

/// <summary>
/// The hero: runs by velocity from the joystick, holds its weapon's attack while the attack button is
/// held, and shows its weapon model and rank items.
/// </summary>
public partial class PlayerMotor : Component
{
    [NotContent] public RigidBody? myBody;
    public float moveForce;
    [NotContent] public Joystick? joystick;
    [NotContent] public CameraMotor1? cameraMain;
    [NotContent] public Animator? anim;
    public bool attackNow;
    [NotContent] public AudioSource? audioSource;
    public SoundClip? run;
    public SceneObject? playCam;
    public SceneObject?[] wearpons = Array.Empty<SceneObject?>();
    public int typeAttack;
    public SceneObject? shootPoint;
    public Template? arrowPref;
    [NotContent] public Level.GameController? gc;
    public bool awpCam;
    public SceneObject? itemPro;
    public SceneObject? itemCheater;

    public void AudioRun() { }
    public void ShowItemOnBody(int itemNumber) { }
    public void ItemLevel(int lvl) { }
    public void AWPCLOSE() { }
}
