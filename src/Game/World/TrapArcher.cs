using Rankrunner.Engine;

namespace Rankrunner.Game.World;

/// <summary>
/// An arrow turret: faces the enemy that entered its range first and keeps its attack animation going while
/// any enemy is listed. The animation fires through <see cref="Shoot"/>; <see cref="DeadTurret"/> wrecks it.
/// </summary>
public class TrapArcher : Component
{
    [NotContent] public List<SceneObject> SpawnedEnemies = new();
    [NotContent] public SceneObject? target;
    [NotContent] public Animator? anim;
    public Template? arrowPref;
    public SceneObject? shootPoint;
    public Template? deadPref;

    int _attackId = -1;

    protected override void Start()
    {
        SpawnedEnemies = new List<SceneObject>();
        anim = GetComponent<Animator>();
        _attackId = anim?.ParameterId("Attack") ?? -1;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // An enemy with two colliders is listed twice and leaves once per collider.
        if (!other.CompareTag("Enemy")) return;
        SpawnedEnemies.Add(other.SceneObject);
        target = SpawnedEnemies[0];
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Enemy")) return;
        // An enemy killed in range does not walk out: it waits in the queue until it reaches the front.
        if (!other.SceneObject.Exists()) return;
        SpawnedEnemies.Remove(other.SceneObject);
        target = SpawnedEnemies.Count > 0 ? SpawnedEnemies[0] : null;
    }

    protected override void Update()
    {
        if (SpawnedEnemies.Count == 0)
        {
            anim?.SetBool(_attackId, false);
            return;
        }
        anim?.SetBool(_attackId, true);
        // The dead leave from the front, one a frame.
        if (!SpawnedEnemies[0].Exists())
        {
            SpawnedEnemies.RemoveAt(0);
            return;
        }
        target = SpawnedEnemies[0];
        Transform.LookAt(target.Transform.Position);
    }

    /// <summary>One arrow from the shoot point, aimed or not.</summary>
    public void Shoot()
    {
        if (arrowPref is null || shootPoint is null) return;
        Instantiate(arrowPref, shootPoint.Transform.Position, shootPoint.Transform.Rotation);
    }

    /// <summary>The turret is replaced by its wreck.</summary>
    public void DeadTurret()
    {
        if (deadPref is not null) Instantiate(deadPref, Transform.Position, Transform.Rotation);
        Destroy(SceneObject);
    }
}
