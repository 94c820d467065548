namespace Crewfall.Platform;

/// <summary>
/// A small seeded generator (xoshiro128**), so that a seed means the same game on every runtime.
/// </summary>
public sealed class GameRandom
{
    uint _s0, _s1, _s2, _s3;

    public GameRandom(ulong seed) => Reseed(seed);

    /// <summary>Where the sequence stands (a recording's check of the game's state takes it in).</summary>
    public RandomState State => new(_s0, _s1, _s2, _s3);

    public void Reseed(ulong seed)
    {
        ulong x = seed;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = RotL(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>Uniform integer in [minInclusive, maxExclusive); min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>Uniform float in [0, 1).</summary>
    public float Value() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform float between min and max.</summary>
    public float Range(float min, float max) => min + (max - min) * Value();
}

/// <summary>The state of a <see cref="GameRandom"/>.</summary>
public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3);

/// <summary>The random source of the current scene.</summary>
public static class Rand
{
    public static int Range(int minInclusive, int maxExclusive) => Scene.Current.Random.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => Scene.Current.Random.Range(min, max);
    public static float Value => Scene.Current.Random.Value();
}
