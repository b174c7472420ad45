namespace Knight.Platform;

public enum SfxWave { Square, Saw, Sine, Triangle, Noise }

/// <summary>
/// One synthesised effect. Times are seconds, frequencies Hz, sweeps octaves per second
/// (negative falls). A clip lasts attack + sustain + decay.
/// </summary>
public sealed class SfxDefinition
{
    public string Name { get; init; } = "";
    public SfxWave Wave { get; set; }
    public double Attack { get; set; }
    public double Sustain { get; set; }
    /// <summary>Extra loudness at the start of the sustain, fading out across it (0 = none, 1 = double).</summary>
    public double Punch { get; set; }
    public double Decay { get; set; }
    public double Freq { get; set; }
    public double Slide { get; set; }
    /// <summary>Change of <see cref="Slide"/> per second, octaves/s².</summary>
    public double DeltaSlide { get; set; }
    /// <summary>Vibrato depth as a fraction of the frequency.</summary>
    public double VibratoDepth { get; set; }
    public double VibratoSpeed { get; set; }
    /// <summary>Semitone offsets stepped through, one per <see cref="ArpStep"/>; the last one holds.</summary>
    public int[] Arpeggio { get; set; } = Array.Empty<int>();
    public double ArpStep { get; set; }
    /// <summary>Time constant of a per-step decay, so arpeggio notes sound struck rather than held (0 = off).</summary>
    public double Pluck { get; set; }
    public double Duty { get; set; } = 0.5;
    /// <summary>Change of duty per second.</summary>
    public double DutySweep { get; set; }
    /// <summary>Low-pass cutoff in Hz; 0 leaves the filter open.</summary>
    public double LowPass { get; set; }
    public double LowPassSweep { get; set; }
    /// <summary>Low-pass resonance 0..0.95.</summary>
    public double Resonance { get; set; }
    /// <summary>High-pass cutoff in Hz; 0 leaves only the DC blocker.</summary>
    public double HighPass { get; set; }
    public double HighPassSweep { get; set; }
    /// <summary>Relative level 0..1: the clip is normalised to this fraction of the effect ceiling.</summary>
    public double Volume { get; set; } = 1;
    /// <summary>Period after which pitch, slide and arpeggio restart (0 = never), for ticks and rattles.</summary>
    public double Repeat { get; set; }
    public uint Seed { get; set; }

    public double Duration => Attack + Sustain + Decay;
}

/// <summary>Reads effect files: one "[name]" section per effect, "key = value" lines inside.</summary>
public static class SfxParser
{
    private static readonly string[] Required = { "wave", "freq", "sustain", "decay" };

    private static readonly HashSet<string> NumericKeys = new(StringComparer.Ordinal)
    {
        "attack", "sustain", "decay", "punch", "freq", "slide", "delta_slide", "vibrato_depth", "vibrato_speed",
        "arp_step", "pluck", "duty", "duty_sweep", "lowpass", "lowpass_sweep", "resonance", "highpass",
        "highpass_sweep", "volume", "repeat",
    };

    /// <summary>
    /// Parses every section of <paramref name="text"/>. A section with any fault is reported in
    /// <paramref name="problems"/> and mapped to null, so the caller can give it a silent clip while the
    /// rest still load.
    /// </summary>
    public static Dictionary<string, SfxDefinition?> Parse(string file, string text, List<string> problems)
    {
        var result = new Dictionary<string, SfxDefinition?>(StringComparer.Ordinal);
        foreach (var section in AudioText.Split(file, text, problems))
        {
            if (section.Name.Length == 0)
            {
                foreach (var l in section.Lines)
                    problems.Add($"{file}:{l.Line}: key '{l.Key}' is outside any [effect] section");
                continue;
            }
            if (result.ContainsKey(section.Name))
            {
                problems.Add($"{file}:{section.Line}: effect [{section.Name}] is defined twice; the later one is ignored");
                continue;
            }
            result[section.Name] = ParseSection(file, section, problems);
        }
        return result;
    }

    private static SfxDefinition? ParseSection(string file, AudioSection section, List<string> problems)
    {
        var def = new SfxDefinition { Name = section.Name, Seed = AudioText.StableHash(section.Name) };
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool ok = true;
        foreach (var l in section.Lines)
        {
            string where = $"{file}:{l.Line}: [{section.Name}] key '{l.Key}'";
            if (!seen.Add(l.Key)) { problems.Add($"{where} is given twice"); ok = false; continue; }
            string? error = Apply(def, l.Key, l.Value);
            if (error != null) { problems.Add($"{where}: {error}"); ok = false; }
        }
        foreach (var key in Required)
        {
            if (!seen.Contains(key))
            {
                problems.Add($"{file}:{section.Line}: [{section.Name}] is missing required key '{key}'");
                ok = false;
            }
        }
        if (ok && def.Arpeggio.Length > 1 && def.ArpStep <= 0)
        {
            problems.Add($"{file}:{section.Line}: [{section.Name}] has an arpeggio but no 'arp_step'");
            ok = false;
        }
        if (ok && def.Duration <= 0)
        {
            problems.Add($"{file}:{section.Line}: [{section.Name}] lasts no time (attack + sustain + decay is 0)");
            ok = false;
        }
        if (ok && def.Duration > 10)
        {
            problems.Add($"{file}:{section.Line}: [{section.Name}] lasts {def.Duration:0.##} s; effects are limited to 10 s");
            ok = false;
        }
        return ok ? def : null;
    }

    /// <summary>Sets one key; returns what is wrong with it, or null.</summary>
    private static string? Apply(SfxDefinition d, string key, string value)
    {
        switch (key)
        {
            case "wave":
                switch (value.ToLowerInvariant())
                {
                    case "square": d.Wave = SfxWave.Square; return null;
                    case "saw": d.Wave = SfxWave.Saw; return null;
                    case "sine": d.Wave = SfxWave.Sine; return null;
                    case "triangle": d.Wave = SfxWave.Triangle; return null;
                    case "noise": d.Wave = SfxWave.Noise; return null;
                    default: return $"unknown wave '{value}' (square, saw, sine, triangle or noise)";
                }
            case "arpeggio":
            {
                var parts = value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 0) return "needs at least one semitone step";
                var steps = new int[parts.Length];
                for (int i = 0; i < parts.Length; i++)
                {
                    if (!int.TryParse(parts[i], System.Globalization.NumberStyles.AllowLeadingSign,
                            System.Globalization.CultureInfo.InvariantCulture, out steps[i]) || steps[i] < -48 || steps[i] > 48)
                        return $"'{parts[i]}' is not a semitone step between -48 and 48";
                }
                d.Arpeggio = steps;
                return null;
            }
            case "seed":
                if (!uint.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out uint seed) || seed == 0)
                    return $"'{value}' is not a positive whole number";
                d.Seed = seed;
                return null;
        }

        if (!NumericKeys.Contains(key)) return "is not a known key";
        if (!AudioText.TryNumber(value, out double v)) return $"'{value}' is not a number";
        switch (key)
        {
            case "attack": return Range(v, 0, 10, x => d.Attack = x);
            case "sustain": return Range(v, 0, 10, x => d.Sustain = x);
            case "decay": return Range(v, 0, 10, x => d.Decay = x);
            case "punch": return Range(v, 0, 4, x => d.Punch = x);
            case "freq": return Range(v, 10, 20000, x => d.Freq = x);
            case "slide": return Range(v, -100, 100, x => d.Slide = x);
            case "delta_slide": return Range(v, -1000, 1000, x => d.DeltaSlide = x);
            case "vibrato_depth": return Range(v, 0, 1, x => d.VibratoDepth = x);
            case "vibrato_speed": return Range(v, 0, 200, x => d.VibratoSpeed = x);
            case "arp_step": return Range(v, 0, 10, x => d.ArpStep = x);
            case "pluck": return Range(v, 0, 10, x => d.Pluck = x);
            case "duty": return Range(v, 0.01, 0.99, x => d.Duty = x);
            case "duty_sweep": return Range(v, -10, 10, x => d.DutySweep = x);
            case "lowpass": return Range(v, 0, 20000, x => d.LowPass = x);
            case "lowpass_sweep": return Range(v, -100, 100, x => d.LowPassSweep = x);
            case "resonance": return Range(v, 0, 0.95, x => d.Resonance = x);
            case "highpass": return Range(v, 0, 20000, x => d.HighPass = x);
            case "highpass_sweep": return Range(v, -100, 100, x => d.HighPassSweep = x);
            case "volume": return Range(v, 0.01, 1, x => d.Volume = x);
            case "repeat": return Range(v, 0, 10, x => d.Repeat = x);
            default: return "is not a known key";
        }
    }

    private static string? Range(double v, double min, double max, Action<double> set)
    {
        if (v < min || v > max) return $"{v.ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside {min.ToString(System.Globalization.CultureInfo.InvariantCulture)}..{max.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
        set(v);
        return null;
    }
}
