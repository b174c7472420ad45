namespace Knight.Platform;

/// <summary>The two looping voices; effects are one-shots on their own voice.</summary>
public enum LoopVoice { Music = 0, Footsteps = 1 }

/// <summary>
/// Where rendered clips are played. Effects are loaded once into numbered slots and then fired as
/// overlapping one-shots; each loop voice plays one buffer over and over until stopped.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>False for the silent output, so callers can tell a headless run from a real device.</summary>
    bool IsAudible { get; }
    void LoadEffect(int slot, short[] pcm);
    /// <summary>Plays the slot once at <paramref name="volume"/> (0..1) on top of whatever is sounding.</summary>
    void PlayEffect(int slot, float volume);
    /// <summary>Starts the voice on <paramref name="pcm"/> from its first sample, replacing what it played.</summary>
    void StartLoop(LoopVoice voice, short[] pcm, float volume);
    void StopLoop(LoopVoice voice);
    bool IsLoopPlaying(LoopVoice voice);
    /// <summary>Changes the volume of a loop voice while it plays (and for its next start).</summary>
    void SetLoopVolume(LoopVoice voice, float volume) { }
    /// <summary>Called once per frame: keeps the loop voices fed.</summary>
    void Update();
    /// <summary>Completes with <see cref="IsAudible"/> once that is known (a device may still be opening).</summary>
    Task<bool> Found => Task.FromResult(IsAudible);
}

/// <summary>Output for headless runs and machines without a sound device: accepts everything, plays nothing.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly bool[] _looping = new bool[2];

    public bool IsAudible => false;
    public void LoadEffect(int slot, short[] pcm) { }
    public void PlayEffect(int slot, float volume) { }
    public void StartLoop(LoopVoice voice, short[] pcm, float volume) => _looping[(int)voice] = true;
    public void StopLoop(LoopVoice voice) => _looping[(int)voice] = false;
    public bool IsLoopPlaying(LoopVoice voice) => _looping[(int)voice];
    public void Update() { }
    public void Dispose() { _looping[0] = _looping[1] = false; }
}
