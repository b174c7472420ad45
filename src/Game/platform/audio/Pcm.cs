namespace Knight.Platform;

/// <summary>Conversions and checks on rendered sample buffers (mono, 44100 Hz).</summary>
public static class Pcm
{
    /// <summary>Scales the buffer so its loudest sample sits at <paramref name="peak"/> of full scale, then quantises.</summary>
    public static short[] ToShorts(float[] buf, double peak)
    {
        float max = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float a = Math.Abs(buf[i]);
            if (a > max) max = a;
        }
        var pcm = new short[buf.Length];
        if (max < 1e-9f) return pcm;
        double gain = peak * 32767.0 / max;
        for (int i = 0; i < buf.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(buf[i] * gain), -32767, 32767);
        return pcm;
    }

    /// <summary>A 1.5 ms ramp at both ends, so a clip that starts or stops on a non-zero sample doesn't pop.</summary>
    internal static void Declick(float[] buf, int start, int count)
    {
        int ramp = Math.Min(66, count / 2);
        for (int i = 0; i < ramp; i++)
        {
            float g = i / (float)ramp;
            buf[start + i] *= g;
            buf[start + count - 1 - i] *= g;
        }
    }

    /// <summary>Largest absolute sample as a fraction of full scale.</summary>
    public static double Peak(short[] pcm)
    {
        int max = 0;
        foreach (short s in pcm) { int a = Math.Abs((int)s); if (a > max) max = a; }
        return max / 32768.0;
    }

    /// <summary>Root mean square level as a fraction of full scale.</summary>
    public static double Rms(short[] pcm)
    {
        if (pcm.Length == 0) return 0;
        double sum = 0;
        foreach (short s in pcm) sum += (double)s * s;
        return Math.Sqrt(sum / pcm.Length) / 32768.0;
    }

    public static double Seconds(short[] pcm) => pcm.Length / (double)Osc.SampleRate;

    /// <summary>Writes a 16-bit mono RIFF/WAVE file.</summary>
    public static void WriteWav(string path, short[] pcm)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var w = new BinaryWriter(stream);
        int dataBytes = pcm.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);              // PCM
        w.Write((short)1);              // mono
        w.Write(Osc.SampleRate);
        w.Write(Osc.SampleRate * 2);    // bytes per second
        w.Write((short)2);              // block align
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (short s in pcm) w.Write(s);
    }
}
