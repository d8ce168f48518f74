using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Rankrunner.Engine;

/// <summary>
/// Which pairs of overlapping shapes the world's tree keeps for contacts. Shapes of one body never touch; a
/// trigger volume never makes contacts (our own overlap pass reports it); and two shapes of which neither
/// moves under forces (kinematic enemies shoulder to shoulder, a kinematic capsule on the static floor) could
/// not change each other, so a crowd of kinematic capsules keeps no pairs for the narrow phase to walk.
/// </summary>
internal static class ContactPairs
{
    public static readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> MayTouch = Test;

    static bool Test(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is ColliderPart { IsTrigger: true } || b is ColliderPart { IsTrigger: true }) return false;
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba is null || bb is null) return true;
        if (ba == bb) return false;
        return ba.MotionType == MotionType.Dynamic || bb.MotionType == MotionType.Dynamic;
    }
}
