using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.Debug;

/// <summary>A line segment of a debug view, in the game's world.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Rgba Color);
