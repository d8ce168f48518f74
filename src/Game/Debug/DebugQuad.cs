using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.Debug;

/// <summary>A filled four-cornered patch of a debug view (a walkable cell), corners in order round it.</summary>
public readonly record struct DebugQuad(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Rgba Color);
