using Rankrunner.Engine;

namespace Rankrunner.Game.Enemies;

/// <summary>
/// A rat: waits (speed 0) until its wake-up volume fires, then runs at the hero, or at the bait once lured.
/// Touching it costs the hero 1000 health, awake or not.
/// </summary>
public class RatMotor : Component
{
    public const float RatSpeed = 2f;
    public const int RatDamage = 1000;

    [NotContent] public SceneObject? targetPlayer;
    public SceneObject? cheez;
    [NotContent] public AudioSource? assors;
    [NotContent] public Level.GameController? gc;
    [NotContent] public NavAgent? _agent;

    protected override void Start()
    {
        assors = GetComponent<AudioSource>();
        targetPlayer = FindWithTag("Player");
        _agent = GetComponent<NavAgent>();
        if (_agent is not null) _agent.Speed = 0f;
        gc = FindWithTag("GameController")?.GetComponent<Level.GameController>();
    }

    protected override void Update()
    {
        // A bait that is gone leaves the rat where it was heading.
        if (_agent is not null && targetPlayer.Exists()) _agent.SetDestination(targetPlayer.Transform.Position);
    }

    /// <summary>Wakes the rat: its squeak starts and it runs.</summary>
    public void SetSpeed()
    {
        if (assors is not null) assors.Enabled = true;
        if (_agent is not null) _agent.Speed = RatSpeed;
    }

    /// <summary>Lures the rat to the bait from its next frame step on, even when the hero is closer.</summary>
    public void CheezTarget() => targetPlayer = cheez;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) gc?.DamageToPlayer(RatDamage);
    }
}
