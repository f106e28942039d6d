/*
 * Selects the geometry NavSource uses for its bounds and line tests.
 */
namespace Velmorra.Engine.Navigation;

internal enum NavSourceKind
{
    Box,
    Sphere,
    Capsule,
}
