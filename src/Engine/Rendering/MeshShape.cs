/*
 * Picks the primitive a MeshRenderer draws; Box is the zero value.
 */
namespace Rankrunner.Engine;

public enum MeshShape { Box, Sphere, Cylinder, Capsule, Plane, Cone }
