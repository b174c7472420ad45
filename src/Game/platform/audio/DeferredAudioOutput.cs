namespace Knight.Platform;

/// <summary>
/// The sound device, opened on a worker so the first frame does not wait for it: opening a device, or finding
/// out there is none, takes from tens of milliseconds to a tenth of a second. Until it is open, what the game
/// asks of it is kept (the effects loaded, the loops started, stopped and their volumes) and handed over on the
/// first <see cref="Update"/> after it opened; a loop then starts from its beginning. An effect fired before
/// that is not heard: played late it would no longer go with what caused it.
/// Everything but the opening itself happens on the thread that calls <see cref="Update"/>.
/// </summary>
public sealed class DeferredAudioOutput : IAudioOutput
{
    private readonly Func<IAudioOutput> _open;
    private Task<IAudioOutput>? _opening;
    private IAudioOutput? _device;
    // Whether the opened device turned out audible: 0 not known yet, 1 yes, 2 no (also read off the main thread).
    private volatile int _found;
    private readonly TaskCompletionSource<bool> _known = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Dictionary<int, short[]> _effects = new();
    private readonly LoopState[] _loops = { new(), new() };

    private sealed class LoopState
    {
        public short[] pcm = Array.Empty<short>();
        public float volume = 1f;
        public bool playing;
    }

    /// <param name="open">Opens the device (on a worker); whatever it throws leaves the game silent.</param>
    public DeferredAudioOutput(Func<IAudioOutput> open) => _open = open;

    /// <summary>Starts opening the device. Until this is called the output only keeps what it is given.</summary>
    public void Begin() => _opening ??= Task.Run(() =>
    {
        IAudioOutput device;
        try { device = _open(); }
        catch (Exception e)
        {
            Log.Warn("sound device failed to open (" + e.GetType().Name + ": " + e.Message + "); sound is off");
            device = new SilentAudioOutput();
        }
        _found = device.IsAudible ? 1 : 2;
        _known.TrySetResult(device.IsAudible);
        return device;
    });

    /// <summary>True while the device is still opening (it is presumed there), then whether it is.</summary>
    public bool IsAudible => _device?.IsAudible ?? _found != 2;

    public Task<bool> Found => _known.Task;

    /// <summary>The device once handed over (null before).</summary>
    public IAudioOutput? Device => _device;

    public void LoadEffect(int slot, short[] pcm)
    {
        if (_device != null) _device.LoadEffect(slot, pcm);
        else _effects[slot] = pcm;
    }

    public void PlayEffect(int slot, float volume) => _device?.PlayEffect(slot, volume);

    public void StartLoop(LoopVoice voice, short[] pcm, float volume)
    {
        if (_device != null) { _device.StartLoop(voice, pcm, volume); return; }
        var l = _loops[(int)voice];
        (l.pcm, l.volume, l.playing) = (pcm, volume, true);
    }

    public void StopLoop(LoopVoice voice)
    {
        if (_device != null) { _device.StopLoop(voice); return; }
        var l = _loops[(int)voice];
        (l.pcm, l.playing) = (Array.Empty<short>(), false);
    }

    public bool IsLoopPlaying(LoopVoice voice) => _device?.IsLoopPlaying(voice) ?? _loops[(int)voice].playing;

    public void SetLoopVolume(LoopVoice voice, float volume)
    {
        if (_device != null) _device.SetLoopVolume(voice, volume);
        else _loops[(int)voice].volume = volume;
    }

    public void Update()
    {
        if (_device == null)
        {
            if (_opening is not { IsCompleted: true }) return;
            HandOver(_opening.Result);
        }
        _device!.Update();
    }

    private void HandOver(IAudioOutput device)
    {
        _device = device;
        if (device is RaylibAudioOutput raylib) raylib.HookVolume();
        foreach (var (slot, pcm) in _effects) device.LoadEffect(slot, pcm);
        _effects.Clear();
        for (int v = 0; v < _loops.Length; v++)
            if (_loops[v].playing) device.StartLoop((LoopVoice)v, _loops[v].pcm, _loops[v].volume);
    }

    public void Dispose()
    {
        // A device still opening is waited for, so it is closed rather than left to the process's end.
        if (_device == null && _opening != null) _device = _opening.Result;
        _device?.Dispose();
        _known.TrySetResult(false); // never opened: nothing waits for it any more
    }
}
