namespace Knight.Platform;

/// <summary>Time arithmetic shared by skeleton tracks and animator clips.</summary>
internal static class ClipTime
{
    // Below this many whole cycles the exact remainder fits a double with room to spare (see Wrap).
    private const double ExactCycles = 16777216.0;

    /// <summary>
    /// <c>t % d</c>, bit for bit. The library remainder works through the gap between the two exponents a bit at a
    /// time, and a loop that has run for minutes makes that gap wide; for the usual case (both positive, fewer than
    /// 2^24 cycles) the remainder is worked out in doubles instead, where every step is exact (the cycle count times d
    /// needs at most 48 bits, t less that at most 49) and the remainder, always a float, comes out as the same number.
    /// </summary>
    public static float Wrap(float t, float d)
    {
        if (!(t > 0f) || !(d > 0f) || !float.IsFinite(t) || !float.IsFinite(d)) return t % d;
        double dd = d;
        double n = Math.Floor(t / dd);
        if (n >= ExactCycles) return t % d;
        // The quotient of two floats is never within 2^-24 of a whole number it is not, and below 2^24 cycles a double
        // rounds it by less than that: its floor is the exact count of whole cycles.
        return (float)(t - n * dd);
    }
}
