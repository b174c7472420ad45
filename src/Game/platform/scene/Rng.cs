namespace Knight.Platform;

/// <summary>
/// The game's one random source, seeded once per run so replays and bot runs repeat exactly.
/// Integers come from [a, b) and never reach b; floats come from [a, b] and may reach both ends.
/// </summary>
public static class Rng
{
    private static ulong _state = 0x9E3779B97F4A7C15UL;

    public static int Seed { get; private set; }

    public static void SetSeed(int seed)
    {
        Seed = seed;
        _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0xD1B54A32D192ED03UL;
        if (_state == 0) _state = 1;
    }

    // xorshift64*: small, fast, and the same on every machine.
    private static ulong Next()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 2685821657736338717UL;
    }

    /// <summary>An integer in [min, max). When max ≤ min the result is min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)((long)min + (long)(Next() % span));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        // 24 random bits mapped onto [0, 1] inclusive.
        float t = (Next() >> 40) / (float)((1 << 24) - 1);
        return min + (max - min) * t;
    }

    /// <summary>A float in [0, 1].</summary>
    public static float value => Range(0f, 1f);
}
