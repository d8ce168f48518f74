using Jitter2.Collision;

namespace Rankrunner.Engine;

/// <summary>
/// Trigger volumes never make contacts: every broad-phase pair that involves one is rejected, and our own
/// overlap pass reports their entries and exits instead. Runs inside the world step: read-only.
/// </summary>
internal sealed class TriggerFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        !(proxyA is ColliderPart { IsTrigger: true } || proxyB is ColliderPart { IsTrigger: true });
}
