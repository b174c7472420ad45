using System.Diagnostics;

namespace Knight.Platform;

/// <summary>
/// Every clip the game plays, rendered once from the definitions in content/audio, and the three voices
/// that play them. The play counters are kept here rather than in the output, so a headless
/// run records exactly what a desktop run would have played.
/// </summary>
public sealed class AudioBank : IDisposable
{
    public const string EffectsFile = "effects.sfx";
    public const string FootstepsName = "walk";
    /// <summary>Music files by track number: 0 home screen, 1 stage, 2 boss area.</summary>
    public static readonly string[] MusicNames = { "home", "stage", "boss" };

    private static readonly string[] EffectNames = Enum.GetNames<NameSd>();

    private readonly IAudioOutput _output;
    private readonly List<string> _problems;

    // Every clip in one table: effects first, then the music tracks, then the footstep loop. A slot is rendered
    // when it is first needed (silent runs render nothing they are not asked for) or, with a sound device, by a
    // worker started with the bank, so the first frame does not wait for the synthesiser.
    private readonly Func<short[]>[] _render;
    // What each clip's cache name is made from; hashed only when the cache is used (a run without a device,
    // headless or not, never needs a name, nor the hashing library).
    private readonly (string kind, string name, string text)?[] _cacheKeys;
    private readonly short[]?[] _clips;
    private readonly object[] _locks;
    private readonly SoundCache? _cache;
    private readonly bool[] _inOutput;
    private int _effectsLoaded;
    private int _pendingMusic = -1;
    private bool _pendingFootsteps;
    private static readonly short[] NoClip = Array.Empty<short>();

    private int MusicSlot(int track) => EffectNames.Length + track;
    private int FootstepsSlot => EffectNames.Length + MusicNames.Length;

    private AudioBank(IAudioOutput output, Func<short[]>[] render, (string, string, string)?[] keys, SoundCache? cache, List<string> problems, double ms)
    {
        _output = output;
        _render = render;
        _cacheKeys = keys;
        _cache = cache;
        _clips = new short[]?[render.Length];
        _locks = new object[render.Length];
        for (int i = 0; i < _locks.Length; i++) _locks[i] = new object();
        _inOutput = new bool[EffectNames.Length];
        _problems = problems;
        RenderMilliseconds = ms;
    }

    /// <summary>The default content folder next to the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "audio");

    /// <summary>
    /// Reads everything under <paramref name="folder"/> (effects.sfx, music/*.mus). Faults are logged and listed
    /// in <see cref="Problems"/>; whatever is broken or missing gets a silent clip. With an audible output the
    /// clips are rendered on a worker (or read back from <paramref name="cacheDir"/>, keyed by a hash of their
    /// definition) and handed to the device as they become ready.
    /// </summary>
    public static AudioBank Load(IAudioOutput output, string? folder = null, string? cacheDir = null)
    {
        folder ??= DefaultFolder;
        var clock = Stopwatch.StartNew();
        var problems = new List<string>();

        string effectsText = ReadText(Path.Combine(folder, EffectsFile));
        var defs = ReadEffects(effectsText, problems);
        int slots = EffectNames.Length + MusicNames.Length + 1;
        var render = new Func<short[]>[slots];
        var keys = new (string, string, string)?[slots];
        for (int i = 0; i < EffectNames.Length; i++)
        {
            var d = defs.TryGetValue(EffectNames[i], out var def) ? def : null;
            render[i] = d != null ? () => SfxSynth.Render(d) : SfxSynth.SilentClip;
            if (d != null) keys[i] = ("effect", EffectNames[i], effectsText);
        }
        for (int t = 0; t < MusicNames.Length; t++)
        {
            string path = Path.Combine(folder, "music", MusicNames[t] + ".mus");
            string shown = "music/" + MusicNames[t] + ".mus";
            int slot = EffectNames.Length + t;
            render[slot] = MusicSynth.SilentLoop;
            if (!File.Exists(path)) { problems.Add($"{shown}: file not found; track {t} is silent"); continue; }
            string text = ReadText(path);
            var song = MusicParser.Parse(shown, text, problems);
            if (song == null) continue;
            render[slot] = () => MusicSynth.Render(song);
            keys[slot] = ("music", MusicNames[t], text);
        }
        defs.TryGetValue(FootstepsName, out var walk);
        int foot = slots - 1;
        render[foot] = walk != null ? () => SfxSynth.Render(walk) : SfxSynth.SilentClip;
        if (walk != null) keys[foot] = ("effect", FootstepsName, effectsText);
        clock.Stop();

        foreach (var p in problems) Log.Warn("audio: " + p);
        var cache = output.IsAudible && cacheDir != null ? new SoundCache(cacheDir) : null;
        var bank = new AudioBank(output, render, keys, cache, problems, clock.Elapsed.TotalMilliseconds);
        if (output.IsAudible) bank.StartWorker();
        return bank;
    }

    private static string ReadText(string path)
    {
        if (!File.Exists(path)) return "";
        if (Storage.TryReadText(path, Storage.MaxContentBytes, "a sound file", out string text, out string reason)) return text;
        Log.Warn("audio: " + reason + "; its sounds are silent");
        return "";
    }

    private Task? _worker;

    // The title music first (it starts with the home screen), then everything else side by side; each clip
    // is independent and owns its noise generator, so rendering in parallel changes nothing.
    // A device still opening is waited for (on the pool, not by the game): a machine without sound renders
    // nothing ahead; a clip asked for is still rendered when asked.
    private void StartWorker() => _worker = Task.Run(async () =>
    {
        if (!await _output.Found.ConfigureAwait(false) || _closing) return;
        Clip(MusicSlot(0));
        Parallel.For(0, _render.Length, i => { if (!_closing) Clip(i); });
    });

    // Set when the game closes: the clips not started yet are left for the next start.
    private volatile bool _closing;

    /// <summary>Waits until every clip has been rendered or read back (tests, export), or the output was found silent.</summary>
    public void WaitUntilRendered() => _worker?.Wait();

    private short[] Clip(int slot)
    {
        var c = Volatile.Read(ref _clips[slot]);
        if (c != null) return c;
        lock (_locks[slot])
        {
            c = _clips[slot];
            if (c != null) return c;
            string? key = _cache != null && _cacheKeys[slot] is var (kind, name, text) ? SoundCache.Key(kind, name, text) : null;
            if (key == null || _cache == null || !_cache.TryRead(key, out c))
            {
                c = _render[slot]();
                if (key != null) _cache?.Write(key, c);
            }
            Volatile.Write(ref _clips[slot], c);
            return c;
        }
    }

    private bool Ready(int slot) => Volatile.Read(ref _clips[slot]) != null;

    private static Dictionary<string, SfxDefinition?> ReadEffects(string text, List<string> problems)
    {
        Dictionary<string, SfxDefinition?> defs;
        if (text.Length > 0) defs = SfxParser.Parse(EffectsFile, text, problems);
        else
        {
            problems.Add($"{EffectsFile}: file not found; every effect is silent");
            defs = new Dictionary<string, SfxDefinition?>();
        }
        var known = new HashSet<string>(EffectNames, StringComparer.Ordinal) { FootstepsName };
        foreach (var name in defs.Keys)
            if (!known.Contains(name)) problems.Add($"{EffectsFile}: [{name}] is not a sound the game plays (a misspelt name?)");
        foreach (var name in EffectNames)
            if (!defs.ContainsKey(name)) problems.Add($"{EffectsFile}: no definition for effect {name}; it is silent");
        if (!defs.ContainsKey(FootstepsName)) problems.Add($"{EffectsFile}: no definition for the footstep loop [{FootstepsName}]; it is silent");
        return defs;
    }

    /// <summary>Everything wrong with the content, one line each, naming the file and line.</summary>
    public IReadOnlyList<string> Problems => _problems;
    /// <summary>How long reading the definitions took at start-up (rendering happens later, off the start).</summary>
    public double RenderMilliseconds { get; }
    public bool IsAudible => _output.IsAudible;

    public int EffectCount => EffectNames.Length;
    public int MusicCount => MusicNames.Length;
    /// <summary>The rendered clip, rendered now if it was not yet.</summary>
    public short[] EffectClip(int id) => Clip(id);
    public short[] MusicClip(int track) => Clip(MusicSlot(track));
    public short[] FootstepsClip => Clip(FootstepsSlot);

    /// <summary>The effect most recently played, or -1.</summary>
    public int LastEffect { get; private set; } = -1;
    public float LastEffectVolume { get; private set; }
    public long EffectsPlayed { get; private set; }
    /// <summary>The track now playing, or -1 when the music voice is stopped.</summary>
    public int CurrentMusic { get; private set; } = -1;
    /// <summary>How many times a track was started; restarting the same track counts again.</summary>
    public long MusicStarts { get; private set; }

    public void PlayEffect(int id, float volume)
    {
        if ((uint)id >= (uint)EffectNames.Length) return;
        float v = Math.Clamp(volume, 0f, 1f);
        LastEffect = id;
        LastEffectVolume = v;
        EffectsPlayed++;
        _output.PlayEffect(id, v);
    }

    public void PlayEffect(NameSd id, float volume) => PlayEffect((int)id, volume);

    /// <summary>Starts <paramref name="track"/> from its beginning, looping; also when it is already playing.</summary>
    public void PlayMusic(int track)
    {
        if ((uint)track >= (uint)MusicNames.Length) return;
        CurrentMusic = track;
        MusicStarts++;
        _pendingMusic = -1;
        // Nothing is heard without a device, so nothing is rendered for it; a track still on the worker starts
        // as soon as it is ready.
        if (!_output.IsAudible) _output.StartLoop(LoopVoice.Music, NoClip, _musicVolume);
        else if (Ready(MusicSlot(track))) _output.StartLoop(LoopVoice.Music, Clip(MusicSlot(track)), _musicVolume);
        else { _output.StopLoop(LoopVoice.Music); _pendingMusic = track; }
    }

    private float _musicVolume = 1f;

    /// <summary>Volume of the music voice (0..1), kept for the tracks started later too.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == _musicVolume) return;
            _musicVolume = v;
            _output.SetLoopVolume(LoopVoice.Music, v);
        }
    }

    public void StopMusic()
    {
        CurrentMusic = -1;
        _pendingMusic = -1;
        _output.StopLoop(LoopVoice.Music);
    }

    public bool IsMusicPlaying => _output.IsLoopPlaying(LoopVoice.Music);

    public void PlayFootsteps()
    {
        _pendingFootsteps = false;
        if (!_output.IsAudible) _output.StartLoop(LoopVoice.Footsteps, NoClip, 1f);
        else if (Ready(FootstepsSlot)) _output.StartLoop(LoopVoice.Footsteps, Clip(FootstepsSlot), 1f);
        else _pendingFootsteps = true;
    }

    public void StopFootsteps() { _pendingFootsteps = false; _output.StopLoop(LoopVoice.Footsteps); }
    public bool IsFootstepsPlaying => _pendingFootsteps || _output.IsLoopPlaying(LoopVoice.Footsteps);

    /// <summary>Once per frame, so the loop voices never run dry; hands clips the worker finished to the device.</summary>
    public void Update()
    {
        if (_output.IsAudible)
        {
            if (_effectsLoaded < EffectNames.Length)
                for (int i = 0; i < EffectNames.Length; i++)
                {
                    if (_inOutput[i] || !Ready(i)) continue;
                    _output.LoadEffect(i, Clip(i));
                    _inOutput[i] = true;
                    _effectsLoaded++;
                }
            if (_pendingMusic >= 0 && Ready(MusicSlot(_pendingMusic)))
            {
                _output.StartLoop(LoopVoice.Music, Clip(MusicSlot(_pendingMusic)), _musicVolume);
                _pendingMusic = -1;
            }
            if (_pendingFootsteps && Ready(FootstepsSlot))
            {
                _output.StartLoop(LoopVoice.Footsteps, Clip(FootstepsSlot), 1f);
                _pendingFootsteps = false;
            }
        }
        else
        {
            // The device the loops waited for turned out to be none: they play silently, as without a device.
            if (_pendingMusic >= 0) { _output.StartLoop(LoopVoice.Music, NoClip, _musicVolume); _pendingMusic = -1; }
            if (_pendingFootsteps) { _output.StartLoop(LoopVoice.Footsteps, NoClip, 1f); _pendingFootsteps = false; }
        }
        _output.Update();
    }

    public void Dispose()
    {
        _closing = true;
        // The output first: a worker still waiting to learn whether there is a device learns there is none.
        _output.Dispose();
        try { _worker?.Wait(); } catch (AggregateException e) { Log.Error("audio: rendering failed: " + e.InnerException?.Message); }
    }

    /// <summary>Writes every clip as a .wav (effects as NN_name.wav, music_NAME.wav, walk.wav) for listening.</summary>
    public void ExportTo(string folder)
    {
        Directory.CreateDirectory(folder);
        for (int i = 0; i < EffectNames.Length; i++)
            Pcm.WriteWav(Path.Combine(folder, $"{i:00}{EffectNames[i]}.wav"), EffectClip(i));
        for (int t = 0; t < MusicNames.Length; t++)
            Pcm.WriteWav(Path.Combine(folder, $"music_{MusicNames[t]}.wav"), MusicClip(t));
        Pcm.WriteWav(Path.Combine(folder, FootstepsName + ".wav"), FootstepsClip);
    }

    /// <summary>Renders the shipped content without a device and writes it to <paramref name="folder"/>; returns the clip count.</summary>
    public static int ExportWavs(string folder, string? contentFolder = null)
    {
        using var bank = Load(new SilentAudioOutput(), contentFolder);
        var clock = Stopwatch.StartNew();
        bank.ExportTo(folder);
        Log.Info($"audio: wrote {bank.EffectCount + bank.MusicCount + 1} clips to {folder} (rendered in {clock.Elapsed.TotalMilliseconds:0} ms)");
        return bank.EffectCount + bank.MusicCount + 1;
    }
}
