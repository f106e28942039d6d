/*
 * Three ways a body can move; Static is the default value.
 */
namespace Velmorra.Engine.Physics;

internal enum BodyKind
{
    Static,
    Kinematic,
    Dynamic,
}
