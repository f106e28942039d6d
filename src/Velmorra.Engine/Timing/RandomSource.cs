// The one place allowed to hold a System.Random.
#pragma warning disable RS0030

namespace Velmorra.Engine.Timing;

/// <summary>
/// The one source of random numbers, seedable so runs repeat.
/// Whole numbers: lower bound inclusive, upper bound exclusive. Floats: both bounds inclusive.
/// </summary>
public sealed class RandomSource
{
    // 2^24 steps: every float in [0, 1] at single precision, with 1 itself reachable.
    private const int FloatSteps = 1 << 24;
    private Random _random;

    public RandomSource(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>An integer in [min, max); returns min when max is not above it.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both bounds reachable.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        var t = _random.Next(0, FloatSteps + 1) / (float)FloatSteps;
        return minInclusive + ((maxInclusive - minInclusive) * t);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>An index into a list of the given length (drawn as Range(0, count)).</summary>
    public int Index(int count) => Range(0, count);

    /// <summary>A deterministic seed for a sub-system (e.g. sound synthesis) that must not disturb the main stream.</summary>
    public int DeriveSeed(string purpose)
    {
        unchecked
        {
            var h = (uint)Seed ^ 2166136261u;
            foreach (var c in purpose)
            {
                h = (h ^ c) * 16777619u;
            }

            return (int)h;
        }
    }
}
