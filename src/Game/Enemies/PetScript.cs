using Rankrunner.Engine;

namespace Rankrunner.Game.Enemies;

/// <summary>The pet: follows the hero for ever, with its agent's own speed and stopping distance.</summary>
public class PetScript : Component
{
    [NotContent] public SceneObject? targetPlayer;
    [NotContent] public NavAgent? _agent;

    protected override void Start()
    {
        targetPlayer = FindWithTag("Player");
        _agent = GetComponent<NavAgent>();
    }

    protected override void Update()
    {
        if (_agent is not null && targetPlayer.Exists()) _agent.SetDestination(targetPlayer.Transform.Position);
    }
}
