using System.Numerics;
using Rankrunner.Engine;
using Rankrunner.Game.Enemies;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.World;

/// <summary>
/// What falls out of the level (below its lowest solid geometry by <see cref="margin"/>) is dealt with as a
/// death area would: the hero takes its damage, an enemy dies and counts as defeated (so the exit still opens),
/// and a loose body returns to where the level placed it, or vanishes when it was spawned during play.
/// </summary>
public class FallOutGuard : Component
{
    /// <summary>How far below the lowest solid geometry counts as out of the world.</summary>
    public float margin = 10f;

    /// <summary>Seconds of play between two looks.</summary>
    public float checkEvery = 0.25f;

    /// <summary>Below this height an object is out of the world; no solid geometry: never.</summary>
    [NotContent] public float outBelow = float.NegativeInfinity;

    [NotContent] public GameController? gc;

    readonly Dictionary<SceneObject, Vector3> _placed = new();
    Action<SceneObject>? _measure, _check;
    float _lowest, _wait;
    bool _heroOut;

    protected override void Start()
    {
        gc = FindWithTag("GameController")?.GetComponent<GameController>();
        _lowest = float.PositiveInfinity;
        _measure ??= Measure;
        _check ??= Check;
        SceneObject.Scene?.ForEachObject(_measure);
        outBelow = float.IsFinite(_lowest) ? _lowest - margin : float.NegativeInfinity;
    }

    protected override void Update()
    {
        _wait -= Time.DeltaTime;
        if (_wait > 0f || float.IsNegativeInfinity(outBelow)) return;
        _wait = checkEvery;
        SceneObject.Scene?.ForEachObject(_check!);
    }

    /// <summary>The lowest point of static solid geometry, and where each loose body starts.</summary>
    void Measure(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RigidBody { IsKinematic: false } when !IsActor(obj):
                    _placed[obj] = obj.Transform.Position;
                    break;
                case Collider { IsTrigger: false } collider when collider.Enabled && !MovesWithABody(obj):
                    _lowest = MathF.Min(_lowest, Bottom(collider));
                    break;
            }
        }
    }

    void Check(SceneObject obj)
    {
        // Only the hero, enemies and loose bodies can fall out; the rest (an enemy's limbs, a lamp) is not looked
        // at, so a crowd's limbs are not posed for a height nobody needs.
        bool hero = obj.CompareTag("Player");
        var enemy = hero ? null : obj.GetComponent<EnemyHp>();
        var body = hero || enemy is not null ? null : obj.GetComponent<RigidBody>();
        if (!hero && enemy is null && body is not { IsKinematic: false }) return;
        if (!obj.ActiveInHierarchy || obj.IsDestroyPending || obj.Transform.Position.Y >= outBelow)
        {
            if (hero) _heroOut = false;
            return;
        }
        if (hero)
        {
            if (_heroOut) return;
            _heroOut = true;
            gc?.DamageToPlayer(DeathArea.HeroDamage);
            return;
        }
        if (enemy is not null)
        {
            if (!enemy.alreadydead) enemy.DamageToEnemy(DeathArea.EnemyDamage);
            return;
        }
        if (body is null) return;
        if (_placed.TryGetValue(obj, out var start))
        {
            obj.Transform.Position = start;
            body.Velocity = Vector3.Zero;
        }
        else if (obj.Transform.Parent is null)
        {
            Destroy(obj);
        }
        else
        {
            // A piece of a spawned whole (a dead body's limb) is switched off, not destroyed, so the whole keeps
            // its shape and goes back to its pool when it goes.
            obj.SetActive(false);
        }
    }

    static bool IsActor(SceneObject obj) => obj.CompareTag("Player") || obj.GetComponent<EnemyHp>() is not null;

    static bool MovesWithABody(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<RigidBody>() is not null) return true;
        return false;
    }

    /// <summary>The lowest point of the collider's box in the world, turned as its object is.</summary>
    static float Bottom(Collider collider)
    {
        var t = collider.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        Vector3 half = collider switch
        {
            BoxCollider box => box.Size * 0.5f * scale,
            SphereCollider sphere => new Vector3(sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))),
            CapsuleCollider capsule => new Vector3(capsule.Radius, capsule.Height * 0.5f, capsule.Radius) * scale,
            _ => Vector3.Zero,
        };
        var turn = t.Rotation;
        float reach = MathF.Abs(Vector3.Transform(new Vector3(half.X, 0f, 0f), turn).Y)
                    + MathF.Abs(Vector3.Transform(new Vector3(0f, half.Y, 0f), turn).Y)
                    + MathF.Abs(Vector3.Transform(new Vector3(0f, 0f, half.Z), turn).Y);
        Vector3 centre = t.Position + Vector3.Transform(collider.Center * t.LossyScale, turn);
        return centre.Y - reach;
    }
}
