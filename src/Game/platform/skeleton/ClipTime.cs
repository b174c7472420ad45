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
        double n = 0;
        return Wrap(t, d, ref n);
    }

    /// <summary>
    /// <see cref="Wrap(float, float)"/>, bit for bit, for a time that moves on a little at a time: <paramref name="cycles"/>
    /// keeps the count of whole cycles found last time (start it at 0), and only when the remainder it gives is not
    /// within one cycle are they counted again, with a division.
    /// </summary>
    public static float Wrap(float t, float d, ref double cycles)
    {
        if (!(t > 0f) || !(d > 0f) || !float.IsFinite(t) || !float.IsFinite(d)) return t % d;
        double dd = d;
        // Below 2^24 cycles the product and the difference are exact (see above), so a remainder from 0 up to a cycle
        // means these are the whole cycles; one outside says they are not, as rounding never carries an exact
        // difference across 0 or across the cycle length, both of which a double holds exactly.
        double r = t - cycles * dd;
        if (r >= 0 && r < dd && cycles < ExactCycles) return (float)r;
        double n = Math.Floor(t / dd);
        if (n >= ExactCycles) return t % d;
        // The quotient of two floats is never within 2^-24 of a whole number it is not, and below 2^24 cycles a double
        // rounds it by less than that: its floor is the exact count of whole cycles.
        cycles = n;
        return (float)(t - n * dd);
    }
}
