using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rankrunner.Engine;

/// <summary>
/// The shape one collider puts into the physics world, placed relative to the body that carries it.
/// It knows its collider so contacts, triggers and rays lead back to the game. A part the world took out is kept
/// as a spare and handed, resized, to the next collider of its kind.
/// </summary>
internal sealed class ColliderPart : TransformedShape
{
    public ColliderPart(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Collider = collider;
        IsTrigger = collider.IsTrigger;
    }

    ColliderPart(RigidBodyShape shape) : base(shape, JVector.Zero, JMatrix.Identity) => Collider = null!;

    /// <summary>A part made ahead, for no collider yet.</summary>
    public static ColliderPart Spare(RigidBodyShape shape) => new(shape);

    public Collider Collider { get; private set; }

    /// <summary>Fixed while the part is built; changing the collider's flag builds the part again.</summary>
    public bool IsTrigger { get; private set; }

    /// <summary>Hands a spare part to <paramref name="collider"/>, placed on its body as given.</summary>
    public void Reuse(Collider collider, JVector translation, JMatrix rotation)
    {
        Collider = collider;
        IsTrigger = collider.IsTrigger;
        Translation = translation;
        Transformation = rotation;
    }

    /// <summary>A spare lets go of its collider, so a scene that went keeps nothing alive through it.</summary>
    public void Release() => Collider = null!;
}
