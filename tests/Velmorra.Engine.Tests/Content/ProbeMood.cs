/*
 * Gives Probe an enum field, which scene files set by name, not number.
 */
namespace Velmorra.Engine.Tests.Content;

public enum ProbeMood
{
    Calm,
    Restless,
}
