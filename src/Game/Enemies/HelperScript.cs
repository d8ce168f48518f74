using System.Numerics;
using Rankrunner.Engine;
using Rankrunner.Game.Audio;

namespace Rankrunner.Game.Enemies;

/// <summary>
/// The companion fighter. It lives for <see cref="timerint"/> ticks of a second, counted down on its text;
/// it follows the hero, and fights the enemies that come into its volume first come, first served: the
/// earliest one still inside, not the nearest. Its punches hurt without making enemies chase. When the
/// count has run out it idles for one more tick and vanishes in smoke.
/// </summary>
public class HelperScript : Component
{
    public const float TickLength = 1f;
    public const float FollowDistance = 3f;
    public const float FightStoppingDistance = 0f;
    public const float PunchReach = 1.5f;

    // A float countdown of physics steps lands a hair off zero; a hundred-thousandth of a second is no time.
    const float TickTolerance = 1e-5f;

    [NotContent] public List<SceneObject> SpawnedEnemies = new();
    [NotContent] public SceneObject? target;
    [NotContent] public SceneObject? targetPlayer;
    public Template? smokePref;
    public SoundClip? summonSound;
    public SoundClip? leaveSound;
    [NotContent] public Animator? anim;
    public int damage;
    public Text3D? tm;
    public float timer;
    public int timerint;
    [NotContent] public NavAgent? _agent;

    int _runId = -1;
    int _attackId = -1;

    protected override void Start()
    {
        SpawnedEnemies = new List<SceneObject>();
        anim = GetComponent<Animator>();
        _agent = GetComponent<NavAgent>();
        _runId = anim?.ParameterId("Run") ?? -1;
        _attackId = anim?.ParameterId("Attack") ?? -1;
        targetPlayer = FindWithTag("Player");
        ShowCount();
        Cue.Play(this, summonSound, 0.8f);
    }

    protected override void FixedUpdate()
    {
        timer -= Time.FixedDeltaTime;
        if (timer <= TickTolerance)
        {
            if (timerint <= 0)
            {
                if (smokePref is not null) Instantiate(smokePref, Transform.Position, Quaternion.Identity);
                Cue.Play(this, leaveSound, 0.8f);
                Destroy(SceneObject);
            }
            timer = TickLength;
            timerint--;
            ShowCount();
        }
        // Out of time: no more steering or animation changes until the last tick takes it away.
        if (timerint < 1 || _agent is null) return;

        anim?.SetBool(_runId, _agent.Velocity != Vector3.Zero);

        if (SpawnedEnemies.Count == 0)
        {
            if (targetPlayer.Exists()) _agent.SetDestination(targetPlayer.Transform.Position);
            _agent.StoppingDistance = FollowDistance;
            anim?.SetBool(_attackId, false);
            return;
        }

        _agent.StoppingDistance = FightStoppingDistance;
        // An enemy that died inside the volume is dropped when it comes first, one per step.
        if (!SpawnedEnemies[0].Exists())
        {
            SpawnedEnemies.RemoveAt(0);
            return;
        }
        target = SpawnedEnemies[0];
        Vector3 at = target.Transform.Position;
        _agent.SetDestination(at);
        Transform.LookAt(at);
        // Once raised, "Attack" stays up while enemies remain, so a blow may land on the way to the next one.
        if (Vector3.Distance(at, Transform.Position) <= PunchReach) anim?.SetBool(_attackId, true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Enemy")) return;
        SpawnedEnemies.Add(other.SceneObject);
        target = SpawnedEnemies[0];
    }

    protected override void OnTriggerExit(Collider other)
    {
        // An enemy that died inside the volume never walked out of it: it stays listed until it comes first.
        if (!other.CompareTag("Enemy") || other.SceneObject.IsDestroyed) return;
        SpawnedEnemies.Remove(other.SceneObject);
        target = SpawnedEnemies.Count > 0 ? SpawnedEnemies[0] : null;
    }

    /// <summary>Bound to the blow of the attack animation; the reach is the animation's business.</summary>
    public void Punch()
    {
        if (target.Exists() && target.GetComponent<EnemyHp>() is { } hp) hp.DamageToEnemy(damage);
    }

    void ShowCount()
    {
        if (tm is not null) tm.Text = CountText(timerint);
    }

    // Counts are small: their texts are made once, so a tick writes no new string.
    static readonly string[] SmallCounts = MakeCounts(100);

    static string[] MakeCounts(int n)
    {
        var texts = new string[n];
        for (int i = 0; i < n; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    static string CountText(int value) =>
        value >= 0 && value < SmallCounts.Length ? SmallCounts[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
