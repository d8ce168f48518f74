using System.Numerics;

namespace Rankrunner.Game.Hero;

/// <summary>One sniper round: where it left the scope, where it stopped, whether something solid stopped it, and on which frame.</summary>
public readonly record struct SniperShot(Vector3 From, Vector3 To, bool Struck, long Frame);
