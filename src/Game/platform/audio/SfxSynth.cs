namespace Knight.Platform;

/// <summary>Oscillators and filters shared by the effect synthesiser and the music sequencer.</summary>
internal static class Osc
{
    public const int SampleRate = 44100;

    /// <summary>
    /// One sample of a tonal wave at <paramref name="phase"/> (0..1); <paramref name="dt"/> is the phase step,
    /// used to round off the square and saw edges so high notes don't alias into hiss.
    /// </summary>
    public static double Tone(SfxWave wave, double phase, double dt, double duty)
    {
        switch (wave)
        {
            case SfxWave.Square:
            {
                double v = phase < duty ? 1.0 : -1.0;
                v += Blep(phase, dt);
                double p2 = phase - duty;
                if (p2 < 0) p2 += 1;
                v -= Blep(p2, dt);
                return v;
            }
            case SfxWave.Saw: return 2 * phase - 1 - Blep(phase, dt);
            case SfxWave.Sine: return Math.Sin(2 * Math.PI * phase);
            case SfxWave.Triangle: return phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase;
            default: return 0;
        }
    }

    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}

/// <summary>A zero-delay state-variable low-pass; stays stable for any cutoff up to Nyquist.</summary>
internal struct LowPassFilter
{
    private double _ic1, _ic2;
    private double _cutoff, _resonance, _a1, _a2, _a3;

    public double Process(double x, double cutoff, double resonance)
    {
        // Music notes keep one cutoff for their whole length; only sweeping effects pay for the tangent.
        if (cutoff != _cutoff || resonance != _resonance)
        {
            _cutoff = cutoff;
            _resonance = resonance;
            double fc = Math.Clamp(cutoff, 10, Osc.SampleRate * 0.45);
            double g = Math.Tan(Math.PI * fc / Osc.SampleRate);
            double k = 1.414 * (1 - resonance) + 0.06;
            _a1 = 1 / (1 + g * (g + k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }
        double a1 = _a1, a2 = _a2, a3 = _a3;
        double v3 = x - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return v2;
    }
}

/// <summary>One-pole high-pass; also serves as the DC blocker every clip passes through.</summary>
internal struct HighPassFilter
{
    private double _x1, _y1, _cutoff, _a;

    public double Process(double x, double cutoff)
    {
        if (cutoff != _cutoff)
        {
            _cutoff = cutoff;
            double fc = Math.Clamp(cutoff, 5, Osc.SampleRate * 0.45);
            double rc = 1 / (2 * Math.PI * fc);
            _a = rc / (rc + 1.0 / Osc.SampleRate);
        }
        double a = _a;
        double y = a * (_y1 + x - _x1);
        _x1 = x;
        _y1 = y;
        return y;
    }
}

/// <summary>Renders effect definitions to 16-bit mono PCM at 44100 Hz.</summary>
public static class SfxSynth
{
    public const int SampleRate = Osc.SampleRate;

    /// <summary>Loudest sample of any effect, as a fraction of full scale; music peaks above this.</summary>
    public const double EffectCeiling = 0.7;

    /// <summary>What a broken definition plays: a short stretch of silence, so the game still has a clip.</summary>
    public static short[] SilentClip() => new short[SampleRate / 20];

    public static short[] Render(SfxDefinition d)
    {
        float[] buf = RenderFloat(d);
        return Pcm.ToShorts(buf, EffectCeiling * d.Volume);
    }

    internal static float[] RenderFloat(SfxDefinition d)
    {
        int n = Math.Max(1, (int)Math.Ceiling(d.Duration * SampleRate));
        var buf = new float[n];
        var noise = new NoiseSource(d.Seed);
        var lp = new LowPassFilter();
        var hp = new HighPassFilter();
        double phase = 0;
        float noiseValue = noise.Next();
        int noiseSegment = 0;
        double attackEnd = d.Attack, sustainEnd = d.Attack + d.Sustain;
        const double sr = SampleRate;

        for (int i = 0; i < n; i++)
        {
            double t = i / sr;
            double tr = d.Repeat > 0 ? t % d.Repeat : t;

            double octaves = d.Slide * tr + 0.5 * d.DeltaSlide * tr * tr;
            double f = d.Freq * Math.Pow(2, octaves);
            double stepAmp = 1;
            if (d.Arpeggio.Length > 0)
            {
                int step = d.ArpStep > 0 ? (int)(tr / d.ArpStep) : 0;
                if (step >= d.Arpeggio.Length) step = d.Arpeggio.Length - 1;
                f *= Math.Pow(2, d.Arpeggio[step] / 12.0);
                if (d.Pluck > 0) stepAmp = Math.Exp(-(tr - step * d.ArpStep) / d.Pluck);
            }
            if (d.VibratoDepth > 0) f *= 1 + d.VibratoDepth * Math.Sin(2 * Math.PI * d.VibratoSpeed * t);
            f = Math.Clamp(f, 10, 20000);

            double dt = f / sr;
            phase += dt;
            if (phase >= 1) phase -= Math.Floor(phase);

            double v;
            if (d.Wave == SfxWave.Noise)
            {
                // New value on every 1/32 of a period: lower "pitch" gives darker, rumblier noise.
                int segment = (int)(phase * 32);
                if (segment != noiseSegment || dt * 32 >= 1) { noiseSegment = segment; noiseValue = noise.Next(); }
                v = noiseValue;
            }
            else
            {
                double duty = Math.Clamp(d.Duty + d.DutySweep * t, 0.05, 0.95);
                v = Osc.Tone(d.Wave, phase, dt, duty);
            }

            double env;
            if (t < attackEnd) env = t / d.Attack;
            else if (t < sustainEnd) env = 1 + d.Punch * (1 - (t - attackEnd) / d.Sustain);
            else
            {
                double x = d.Decay > 0 ? Math.Min(1, (t - sustainEnd) / d.Decay) : 1;
                env = (1 - x) * (1 - x);
            }
            v *= env * stepAmp;

            if (d.LowPass > 0) v = lp.Process(v, d.LowPass * Math.Pow(2, d.LowPassSweep * t), d.Resonance);
            v = hp.Process(v, d.HighPass > 0 ? d.HighPass * Math.Pow(2, d.HighPassSweep * t) : 20);
            buf[i] = (float)v;
        }
        Pcm.Declick(buf, 0, n);
        return buf;
    }
}
