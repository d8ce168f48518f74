namespace Rankrunner.Engine.Tests;

/// <summary>Sends its agent after a target every frame, the way a chasing enemy does.</summary>
internal sealed class NavChaser : Component
{
    public Transform Target = null!;
    NavAgent _agent = null!;
    protected internal override void Start() => _agent = GetComponent<NavAgent>()!;
    protected internal override void Update() => _agent.SetDestination(Target.Position);
}
