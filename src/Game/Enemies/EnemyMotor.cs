using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.Enemies;

/// <summary>
/// An enemy: wanders the navigation mesh, notices the hero close by or when hit, chases and strikes it.
/// Once it has noticed the hero it chases it for the rest of its life. The blow itself is an animation
/// event (<see cref="DamagePlayer"/>) and only hurts a hero who is still close.
/// </summary>
public partial class EnemyMotor : Component
{
    /// <summary>Straight-line distance below which the enemy notices the hero.</summary>
    public const float NoticeDistance = 5f;

    /// <summary>Radius of a random wander point and of the search for the nearest mesh point.</summary>
    public const float WanderRadius = 10f;

    /// <summary>Only the first navigation area type is searched for wander points.</summary>
    public const int WanderAreaMask = 1;

    /// <summary>Interpolation factor per second when turning toward the hero.</summary>
    public const float TurnRate = 5f;

    /// <summary>A blow hurts the hero only below this distance.</summary>
    public const float BlowReach = 1.2f;

    /// <summary>The toilet boss marks the hero's spot on the ground and drops its load from this high.</summary>
    public const float ToiletMarkHeight = 0.1f;
    public const float ToiletDropHeight = 20f;

    [NotContent] public RigidBody? rb;
    [NotContent] public NavAgent? _agent;
    [NotContent] public Animator? _animator;
    public float speed;
    public float rangeFindPoint;
    public int enemyDamage;
    [NotContent] public SceneObject? target;
    public bool agressiveMode;
    [NotContent] public EnemyHp? eHp;
    public bool spell;
    public SceneObject? iceCube;

    /// <summary>
    /// Bosses only. The toilet boss: the template dropped 20 units above the hero.
    /// (The food-zombie boss uses <see cref="tbPoint"/> for its spawn point instead: a spawn point is a
    /// placed scene object, not a template, and one field cannot be both.)
    /// </summary>
    public Template? tbPref;

    /// <summary>
    /// Bosses only. The toilet boss: the template created 0.1 units above the hero. The food-zombie
    /// boss: its projectile template.
    /// </summary>
    public Template? scPref;

    /// <summary>
    /// The food-zombie boss only: the scene object (usually the boss's mouth, a child) whose current position
    /// and rotation launch the projectile.
    /// </summary>
    public SceneObject? tbPoint;

    public bool boss;
    [NotContent] public Level.GameController? gc;

    int _attackId = -1;

    // A weapon may hit an enemy whose start hook has not run yet: its own parts are known from waking.
    protected override void Awake() => TakeOwnParts();

    protected override void Start()
    {
        TakeOwnParts();
        gc = FindWithTag("GameController")?.GetComponent<Level.GameController>();
        target = FindWithTag("Player");
        // Also an enemy that starts aggressive sets off to a wander point; the chase takes over next frame.
        RandomPoint();
    }

    protected override void Update()
    {
        var agent = _agent;
        // A disabled agent means a knock-back: the enemy neither walks, strikes nor notices.
        if (agent is null || !agent.Enabled || !target.Exists()) return;

        if (!agressiveMode)
        {
            if (agent.RemainingDistance <= rangeFindPoint) RandomPoint();
        }
        else
        {
            agent.SetDestination(target.Transform.Position);
            if (agent.RemainingDistance <= agent.StoppingDistance)
            {
                FaceTarget();
                _animator?.SetBool(_attackId, true);
            }
            // At exactly the stopping distance the enemy turns but does not strike.
            if (agent.RemainingDistance >= agent.StoppingDistance) _animator?.SetBool(_attackId, false);
        }

        // Noticing starts the chase from the next frame step.
        if (Vector3.Distance(target.Transform.Position, Transform.Position) < NoticeDistance) agressiveMode = true;
    }

    void TakeOwnParts()
    {
        rb = GetComponent<RigidBody>();
        eHp = GetComponent<EnemyHp>();
        _agent = GetComponent<NavAgent>();
        _animator = GetComponent<Animator>();
        _attackId = _animator?.ParameterId("Attack") ?? -1;
    }

    /// <summary>A point of the navigation mesh near a random point within <paramref name="radius"/>; the origin when there is none.</summary>
    public Vector3 RandomNavmeshLocation(float radius)
    {
        Vector3 candidate = Transform.Position + Random.InsideUnitSphere() * radius;
        return Host.Navigation.SamplePosition(candidate, radius, WanderAreaMask, out var hit) ? hit.Position : Vector3.Zero;
    }

    public void RandomPoint()
    {
        if (_agent is null) return;
        _agent.Speed = speed;
        _agent.SetDestination(RandomNavmeshLocation(WanderRadius));
    }

    /// <summary>Turns smoothly toward the hero about the vertical axis only.</summary>
    void FaceTarget()
    {
        if (!target.Exists()) return;
        Vector3 d = Vec.Normalized(target.Transform.Position - Transform.Position);
        Vector3 flat = new(d.X, 0f, d.Z);
        // A hero straight above or below gives no way to turn: keep the current facing.
        if (flat.LengthSquared() < 1e-12f) return;
        Quaternion look = Rotation3.LookRotation(flat, Vector3.UnitY);
        Transform.Rotation = Rotation3.Slerp(Transform.Rotation, look, Time.DeltaTime * TurnRate);
    }

    /// <summary>Bound in content: the enemy starts chasing from its next frame step.</summary>
    public void SetTarget() => agressiveMode = true;

    /// <summary>Bound to the moment of the blow: a hero who stepped away is not hurt.</summary>
    public void DamagePlayer()
    {
        if (!target.Exists()) return;
        if (Vector3.Distance(target.Transform.Position, Transform.Position) < BlowReach) gc?.DamageToPlayer(enemyDamage);
    }

    /// <summary>Marks where the hero stands now and drops the load onto that spot from high above.</summary>
    public void ToiletBossAttack()
    {
        if (!target.Exists() || scPref is null || tbPref is null) return;
        Vector3 at = target.Transform.Position;
        Instantiate(scPref, at + new Vector3(0f, ToiletMarkHeight, 0f), Quaternion.Identity);
        Instantiate(tbPref, at + new Vector3(0f, ToiletDropHeight, 0f), Quaternion.Identity);
    }

    /// <summary>Launches the projectile from the spawn point, facing the way the spawn point faces.</summary>
    public void FoodZombieAttack()
    {
        if (scPref is null || !tbPoint.Exists()) return;
        Instantiate(scPref, tbPoint.Transform.Position, tbPoint.Transform.Rotation);
    }

    /// <summary>Every hit of the hero's weapons and skills: whatever the distance, the enemy now chases.</summary>
    public void DamageToEnemy(int dmg)
    {
        agressiveMode = true;
        eHp?.DamageToEnemy(dmg);
    }
}
