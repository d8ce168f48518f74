using System.Collections;
using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.Enemies;

/// <summary>
/// A head in the level that follows the hero with its gaze and, every few seconds, holds still and fires its
/// laser at the spot where the hero stood. It sleeps (disabled) until its <see cref="TriggerEvilLook"/> wakes it.
/// </summary>
public class EvilHeadLookAt : Component
{
    public const float LaserHeight = 0.2f;
    public const float PauseBetweenLasers = 4f;

    static readonly WaitForSeconds AimWait = new(2f);
    static readonly WaitForSeconds FireWait = new(5f);

    [NotContent] public Transform? playerTr;
    public float timer;
    [NotContent] public bool active;
    public SceneObject? ps1;
    public SceneObject? ps2;
    public Template? laserA;
    public SceneObject? headRed;

    protected override void Start() => playerTr = FindWithTag("Player")?.Transform;

    protected override void Update()
    {
        timer -= Time.DeltaTime;
        if (timer < 0f)
        {
            // While the laser routine runs the head does not turn.
            if (!active) StartRoutine(Freez());
            return;
        }
        if (playerTr.Exists()) Transform.LookAt(playerTr.Position);
    }

    IEnumerator Freez()
    {
        active = true;
        headRed?.SetActive(true);
        if (laserA is not null && playerTr.Exists())
            Instantiate(laserA, playerTr.Position + new Vector3(0f, LaserHeight, 0f), Quaternion.Identity);
        yield return AimWait;
        ps1?.SetActive(true);
        ps2?.SetActive(true);
        yield return FireWait;
        ps1?.SetActive(false);
        ps2?.SetActive(false);
        headRed?.SetActive(false);
        active = false;
        timer = PauseBetweenLasers;
    }
}
