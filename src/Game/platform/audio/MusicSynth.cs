namespace Knight.Platform;

/// <summary>Renders a song to one loop of 16-bit mono PCM at 44100 Hz.</summary>
public static class MusicSynth
{
    /// <summary>Loudest sample of any music loop, as a fraction of full scale.</summary>
    public const double MusicCeiling = 0.85;

    /// <summary>What a broken song plays: one second of silence.</summary>
    public static short[] SilentLoop() => new short[Osc.SampleRate];

    /// <summary>
    /// Every note's release that rings past the loop's end is folded back onto its start, so the loop is
    /// one period of a continuous signal and repeats without a click.
    /// </summary>
    public static short[] Render(MusicSong song)
    {
        int n = song.LoopSamples;
        // Tracks render side by side into their own buffers (each with its own noise), then mix: the
        // result is the same as rendering them one after another.
        var buffers = new float[song.Tracks.Count][];
        Parallel.For(0, song.Tracks.Count, t => buffers[t] = RenderTrack(song, song.Tracks[t], n));
        var mix = new float[n];
        foreach (var b in buffers)
            for (int i = 0; i < n; i++) mix[i] += b[i];
        return Pcm.ToShorts(mix, MusicCeiling);
    }

    private static float[] RenderTrack(MusicSong song, MusicTrack track, int n)
    {
        var buf = new float[n];
        double samplesPerTick = Osc.SampleRate * 60.0 / (song.Tempo * MusicSong.TicksPerBeat);
        var noise = new NoiseSource(AudioText.StableHash(song.Name) ^ AudioText.StableHash(track.Name));
        int repeats = song.LoopTicks / track.LengthTicks;
        for (int r = 0; r < repeats; r++)
        {
            int offset = r * track.LengthTicks;
            foreach (var note in track.Notes)
            {
                int start = (int)Math.Round((offset + note.Start) * samplesPerTick);
                int gate = (int)Math.Round((offset + note.Start + note.Length) * samplesPerTick) - start;
                double voiceGain = track.Volume / Math.Sqrt(note.Freqs.Length);
                foreach (double f in note.Freqs)
                    RenderVoice(buf, start, gate, f, voiceGain, track, ref noise);
            }
        }
        return buf;
    }

    private static void RenderVoice(float[] mix, int start, int gate, double freq, double gain, MusicTrack tr, ref NoiseSource noise)
    {
        const double sr = Osc.SampleRate;
        int n = mix.Length;
        // Short floors on attack and release: an instant edge on a square wave is an audible click.
        int attack = Math.Max(88, (int)(tr.Attack * sr));
        int release = Math.Max(220, (int)(tr.Release * sr));
        int total = gate + release;
        double decayMul = tr.Decay > 0 ? Math.Exp(-1.0 / (tr.Decay * sr)) : 0;
        double slideMul = Math.Pow(2, tr.Slide / sr);
        double vibStep = 2 * Math.PI * tr.VibratoSpeed / sr;
        var lp = new LowPassFilter();
        var hp = new HighPassFilter();

        double phase = 0, f = freq, fall = 1, level = 0, releaseFrom = 0;
        int noiseSegment = 0;
        float noiseValue = noise.Next();
        for (int k = 0; k < total; k++)
        {
            if (k < attack) level = k / (double)attack;
            else
            {
                level = tr.Sustain + (1 - tr.Sustain) * fall;
                fall *= decayMul;
            }
            if (k == gate) releaseFrom = level;
            double env = k < gate ? level : releaseFrom * (1 - (k - gate) / (double)release);

            double fi = f;
            if (tr.VibratoDepth > 0) fi *= 1 + tr.VibratoDepth * Math.Sin(vibStep * k);
            double dt = fi / sr;
            phase += dt;
            if (phase >= 1) phase -= Math.Floor(phase);
            f = Math.Max(20, f * slideMul);

            double v;
            if (tr.Wave == SfxWave.Noise)
            {
                int segment = (int)(phase * 32);
                if (segment != noiseSegment || dt * 32 >= 1) { noiseSegment = segment; noiseValue = noise.Next(); }
                v = noiseValue;
            }
            else v = Osc.Tone(tr.Wave, phase, dt, tr.Duty);

            if (tr.LowPass > 0) v = lp.Process(v, tr.LowPass, 0);
            if (tr.HighPass > 0) v = hp.Process(v, tr.HighPass);
            int idx = start + k;
            if (idx >= n) idx %= n;
            mix[idx] += (float)(v * env * gain);
        }
    }
}
