using Raylib_cs;

namespace Knight.Platform;

/// <summary>Plays through the sound device. Open it with <see cref="Open"/>, which falls back to silence.</summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Copies of each effect that can sound at once; a fifth request cuts the oldest.</summary>
    private const int AliasesPerEffect = 4;
    /// <summary>Frames per stream refill: about 93 ms, enough to ride out a slow frame without a gap.</summary>
    private const int StreamFrames = 4096;

    private readonly Dictionary<int, Sound[]> _effects = new();
    private readonly Dictionary<int, int> _nextAlias = new();
    private readonly LoopStream[] _loops;
    private bool _closed;

    private RaylibAudioOutput()
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        _loops = new[] { new LoopStream(), new LoopStream() };
    }

    /// <summary>
    /// Opens the sound device. Without one (no native library, no sound server, a CI box) the game gets the
    /// silent output instead, so it never fails for want of speakers. Off the main thread, pass
    /// <paramref name="hookVolume"/> false and call <see cref="HookVolume"/> on the main thread once it is open.
    /// </summary>
    public static IAudioOutput Open(bool hookVolume = true)
    {
        try
        {
            // Without a device the driver and the audio layer each complain at length; one line below says it.
            var level = TraceLogLevel.Warning;
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            bool ready = NativeStderr.Quiet(() => { Raylib.InitAudioDevice(); return Raylib.IsAudioDeviceReady(); });
            Raylib.SetTraceLogLevel(level);
            if (!ready)
            {
                Log.Warn("no audio device; sound is off");
                return new SilentAudioOutput();
            }
            var output = new RaylibAudioOutput();
            if (hookVolume) output.HookVolume();
            return output;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or BadImageFormatException)
        {
            Log.Warn("audio library unavailable (" + e.GetType().Name + "); sound is off");
            return new SilentAudioOutput();
        }
    }

    /// <summary>Lets the settings' volume reach the device (the level now set applies at once).</summary>
    public void HookVolume() => Display.InstallVolume(Raylib.SetMasterVolume);

    public bool IsAudible => !_closed;

    public void LoadEffect(int slot, short[] pcm)
    {
        if (_closed || pcm.Length == 0) return;
        if (_effects.TryGetValue(slot, out var old)) Unload(old);
        Sound baseSound;
        fixed (short* p = pcm)
        {
            // LoadSoundFromWave copies the samples, so the pin only has to last for this call.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)Osc.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            baseSound = Raylib.LoadSoundFromWave(wave);
        }
        var ring = new Sound[AliasesPerEffect];
        ring[0] = baseSound;
        for (int i = 1; i < ring.Length; i++) ring[i] = Raylib.LoadSoundAlias(baseSound);
        _effects[slot] = ring;
        _nextAlias[slot] = 0;
    }

    public void PlayEffect(int slot, float volume)
    {
        if (_closed || !_effects.TryGetValue(slot, out var ring)) return;
        int pick = -1;
        for (int i = 0; i < ring.Length; i++)
            if (!Raylib.IsSoundPlaying(ring[i])) { pick = i; break; }
        if (pick < 0)
        {
            pick = _nextAlias[slot];
            _nextAlias[slot] = (pick + 1) % ring.Length;
        }
        Raylib.SetSoundVolume(ring[pick], volume);
        Raylib.PlaySound(ring[pick]);
    }

    public void StartLoop(LoopVoice voice, short[] pcm, float volume)
    {
        if (_closed) return;
        _loops[(int)voice].Start(pcm, volume);
    }

    public void StopLoop(LoopVoice voice)
    {
        if (_closed) return;
        _loops[(int)voice].Stop();
    }

    public bool IsLoopPlaying(LoopVoice voice) => !_closed && _loops[(int)voice].Playing;

    public void SetLoopVolume(LoopVoice voice, float volume)
    {
        if (_closed) return;
        _loops[(int)voice].SetVolume(volume);
    }

    public void Update()
    {
        if (_closed) return;
        _loops[0].Pump();
        _loops[1].Pump();
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        foreach (var loop in _loops) loop.Close();
        foreach (var ring in _effects.Values) Unload(ring);
        _effects.Clear();
        Raylib.CloseAudioDevice();
    }

    private static void Unload(Sound[] ring)
    {
        for (int i = 1; i < ring.Length; i++) Raylib.UnloadSoundAlias(ring[i]);
        Raylib.UnloadSound(ring[0]);
    }

    /// <summary>
    /// A stream fed from a buffer that wraps around: the device never sees the loop's end, so the seam is
    /// exactly as smooth as the rendered buffer and there is no restart gap.
    /// </summary>
    private sealed class LoopStream
    {
        private readonly short[] _chunk = new short[StreamFrames];
        private AudioStream _stream;
        private bool _loaded;
        private short[] _pcm = Array.Empty<short>();
        private int _pos;

        public bool Playing { get; private set; }

        public void Start(short[] pcm, float volume)
        {
            if (!_loaded)
            {
                _stream = Raylib.LoadAudioStream((uint)Osc.SampleRate, 16, 1);
                _loaded = true;
            }
            Raylib.StopAudioStream(_stream);
            _pcm = pcm;
            _pos = 0;
            Playing = pcm.Length > 0;
            if (!Playing) return;
            Raylib.SetAudioStreamVolume(_stream, volume);
            Pump();
            Raylib.PlayAudioStream(_stream);
        }

        public void SetVolume(float volume)
        {
            if (_loaded) Raylib.SetAudioStreamVolume(_stream, volume);
        }

        public void Stop()
        {
            if (!_loaded) return;
            Raylib.StopAudioStream(_stream);
            Playing = false;
        }

        public void Pump()
        {
            if (!Playing) return;
            // Two sub-buffers at most need refilling; the bound keeps a misbehaving device from spinning here.
            for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(_stream); guard++)
            {
                for (int i = 0; i < _chunk.Length; i++)
                {
                    _chunk[i] = _pcm[_pos];
                    if (++_pos == _pcm.Length) _pos = 0;
                }
                fixed (short* p = _chunk) Raylib.UpdateAudioStream(_stream, p, _chunk.Length);
            }
        }

        public void Close()
        {
            if (!_loaded) return;
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _loaded = false;
            Playing = false;
        }
    }
}
