/*
 * Gives content tests one component with fields of many kinds: numbers, vectors, object and
 * component references, assets, arrays and a list. Its three operations can be bound by name, and
 * the NotContent fields record what they did, so a test reads those to see that a call arrived.
 */
namespace Rankrunner.Engine.Tests;

/// <summary>A component with a member of every kind content can set, and operations content can call.</summary>
public sealed class ContentProbe : Component
{
    public int hp;
    public float speed;
    public bool flag;
    public string label = "";
    public Vector2 size2;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Rgba tint;
    public MeshShape shape;
    public SceneObject? target;
    public Transform? pivot;
    public MeshRenderer? renderer;
    public ContentProbe? partner;
    public Template? drop;
    public SoundClip? sound;
    public Picture? icon;
    public AnimatorController? anim;
    public ActionBinding[] actions = Array.Empty<ActionBinding>();
    public int[] values = Array.Empty<int>();
    public SceneObject?[] list = Array.Empty<SceneObject?>();
    public List<float> weights = new();
    [ContentLength(4, 4)] public int[] four = new int[4];
    [NotContent] public int pings;
    [NotContent] public int lastHit;
    [NotContent] public int hits;
    [NotContent] public string lastWord = "";

    public void Ping() => pings++;
    public void Hit(int damage)
    {
        // Only the latest damage is kept while calls add up: Hit(3) then Hit(5) leaves lastHit 5
        // and hits 2.
        lastHit = damage;
        hits++;
    }
    public void Say(string word) => lastWord = word;
}
