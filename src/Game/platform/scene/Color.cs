/*
 * Blends, tints and parses immutable byte colours; float results are rounded back to bytes, and
 * Hex wraps TryParseHex, turning its false into a FormatException.
 */
using System.Globalization;

namespace Knight.Platform;

/// <summary>An 8-bit RGBA colour. Game code names colours through the palette, not literals.</summary>
public readonly record struct Color(byte r, byte g, byte b, byte a = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Adding 0.5 makes the truncating cast round to nearest, so 0.5 gives 128; clamping keeps
    /// out-of-range alphas from wrapping.
    /// </summary>
    public Color WithAlpha(float alpha) => new(r, g, b, (byte)Math.Clamp(alpha * 255f + 0.5f, 0f, 255f));

    public float alpha => a / 255f;

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)(x.r + (y.r - x.r) * t + 0.5f), (byte)(x.g + (y.g - x.g) * t + 0.5f),
            (byte)(x.b + (y.b - x.b) * t + 0.5f), (byte)(x.a + (y.a - x.a) * t + 0.5f));
    }

    /// <summary>
    /// Integer division rounds down: 128 times 128 gives 64. White leaves a colour unchanged, and
    /// alpha is scaled too.
    /// </summary>
    public Color Multiply(Color o) =>
        new((byte)(r * o.r / 255), (byte)(g * o.g / 255), (byte)(b * o.b / 255), (byte)(a * o.a / 255));

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the leading # is optional).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> s, out Color c)
    {
        c = default;
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so they move up a byte and become opaque: 102030 turns into
        // 102030FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        c = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Hex(string s) =>
        TryParseHex(s, out var c) ? c : throw new FormatException("not a colour: \"" + s + "\"");
}
