namespace Rankrunner.Game.Debug;

/// <summary>The level maker's views over the running scene; each is switched by its own key in the window.</summary>
[Flags]
public enum DebugView
{
    None = 0,

    /// <summary>Walkable floor by island and area; each agent's path and target.</summary>
    Navigation = 1,

    /// <summary>Solid colliders and trigger volumes, in different colours.</summary>
    Colliders = 2,

    /// <summary>The ray of the last sniper round, and the one through the crosshair while the scope is up.</summary>
    SniperRay = 4,

    /// <summary>The hero's weapon state, rank, health and experience.</summary>
    HeroState = 8,
}
