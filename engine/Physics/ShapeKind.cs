/*
 * Tells a sphere shape from a box shape.
 */
namespace Spherefront.Engine.Physics;

public enum ShapeKind
{
    Sphere,
    Box,
}
