using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.Enemies;

/// <summary>
/// A chicken: touched by the hero it perches above the hero's head, clucking, and the whole level falls
/// slowly; when it meets the "Actor" it flies off upward for good and normal gravity returns.
/// </summary>
public class ChickenMotor : Component
{
    public const float PerchHeight = 1.5f;
    public const float RiseSpeed = 1f;
    public static readonly Vector3 ChickenGravity = new(0f, -2f, 0f);
    public static readonly Vector3 NormalGravity = new(0f, -9.8f, 0f);

    [NotContent] public SceneObject? player;
    [NotContent] public AudioSource? assor;
    [NotContent] public bool active;
    [NotContent] public bool fly;

    protected override void Start()
    {
        player = FindWithTag("Player");
        assor = GetComponent<AudioSource>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player"))
        {
            active = true;
            if (assor is not null) assor.Enabled = true;
            Host.Physics.Gravity = ChickenGravity;
        }
        if (other.CompareTag("Actor"))
        {
            if (assor is not null) assor.Enabled = false;
            active = false;
            fly = true;
            Host.Physics.Gravity = NormalGravity;
        }
    }

    protected override void FixedUpdate()
    {
        if (active && player.Exists()) Transform.Position = player.Transform.Position + new Vector3(0f, PerchHeight, 0f);
        if (fly) Transform.Position += new Vector3(0f, RiseSpeed * Time.FixedDeltaTime, 0f);
    }
}
