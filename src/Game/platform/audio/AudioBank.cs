using System.Diagnostics;

namespace Knight.Platform;

/// <summary>
/// Every clip the game plays, rendered once at start-up from the definitions in content/audio, and the
/// three voices that play them. The play counters are kept here rather than in the output, so a headless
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
    private readonly short[][] _effects;
    private readonly short[][] _music;
    private readonly short[] _footsteps;
    private readonly List<string> _problems;

    private AudioBank(IAudioOutput output, short[][] effects, short[][] music, short[] footsteps, List<string> problems, double ms)
    {
        _output = output;
        _effects = effects;
        _music = music;
        _footsteps = footsteps;
        _problems = problems;
        RenderMilliseconds = ms;
        for (int i = 0; i < effects.Length; i++) output.LoadEffect(i, effects[i]);
    }

    /// <summary>The default content folder next to the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "audio");

    /// <summary>
    /// Reads and renders everything under <paramref name="folder"/> (effects.sfx, music/*.mus). Faults are
    /// logged and listed in <see cref="Problems"/>; whatever is broken or missing gets a silent clip.
    /// </summary>
    public static AudioBank Load(IAudioOutput output, string? folder = null)
    {
        folder ??= DefaultFolder;
        var clock = Stopwatch.StartNew();
        var problems = new List<string>();

        var defs = ReadEffects(folder, problems);
        var effects = new short[EffectNames.Length][];
        var songs = new MusicSong?[MusicNames.Length];
        for (int t = 0; t < MusicNames.Length; t++)
        {
            string path = Path.Combine(folder, "music", MusicNames[t] + ".mus");
            string shown = "music/" + MusicNames[t] + ".mus";
            if (!File.Exists(path)) { problems.Add($"{shown}: file not found; track {t} is silent"); continue; }
            songs[t] = MusicParser.Parse(shown, File.ReadAllText(path), problems);
        }
        defs.TryGetValue(FootstepsName, out var walk);

        // Each clip is independent and owns its noise generator, so rendering in parallel changes nothing.
        var music = new short[MusicNames.Length][];
        short[] footsteps = Array.Empty<short>();
        Parallel.For(0, EffectNames.Length + MusicNames.Length + 1, i =>
        {
            if (i < EffectNames.Length)
                effects[i] = defs.TryGetValue(EffectNames[i], out var d) && d != null ? SfxSynth.Render(d) : SfxSynth.SilentClip();
            else if (i < EffectNames.Length + MusicNames.Length)
            {
                var song = songs[i - EffectNames.Length];
                music[i - EffectNames.Length] = song != null ? MusicSynth.Render(song) : MusicSynth.SilentLoop();
            }
            else footsteps = walk != null ? SfxSynth.Render(walk) : SfxSynth.SilentClip();
        });
        clock.Stop();

        foreach (var p in problems) Log.Warn("audio: " + p);
        return new AudioBank(output, effects, music, footsteps, problems, clock.Elapsed.TotalMilliseconds);
    }

    private static Dictionary<string, SfxDefinition?> ReadEffects(string folder, List<string> problems)
    {
        string path = Path.Combine(folder, EffectsFile);
        Dictionary<string, SfxDefinition?> defs;
        if (File.Exists(path)) defs = SfxParser.Parse(EffectsFile, File.ReadAllText(path), problems);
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
    /// <summary>How long reading and rendering took at start-up.</summary>
    public double RenderMilliseconds { get; }
    public bool IsAudible => _output.IsAudible;

    public int EffectCount => _effects.Length;
    public int MusicCount => _music.Length;
    public short[] EffectClip(int id) => _effects[id];
    public short[] MusicClip(int track) => _music[track];
    public short[] FootstepsClip => _footsteps;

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
        if ((uint)id >= (uint)_effects.Length) return;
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
        if ((uint)track >= (uint)_music.Length) return;
        CurrentMusic = track;
        MusicStarts++;
        _output.StartLoop(LoopVoice.Music, _music[track], _musicVolume);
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
        _output.StopLoop(LoopVoice.Music);
    }

    public bool IsMusicPlaying => _output.IsLoopPlaying(LoopVoice.Music);

    public void PlayFootsteps() => _output.StartLoop(LoopVoice.Footsteps, _footsteps, 1f);
    public void StopFootsteps() => _output.StopLoop(LoopVoice.Footsteps);
    public bool IsFootstepsPlaying => _output.IsLoopPlaying(LoopVoice.Footsteps);

    /// <summary>Once per frame, so the loop voices never run dry.</summary>
    public void Update() => _output.Update();

    public void Dispose() => _output.Dispose();

    /// <summary>Writes every clip as a .wav (effects as NN_name.wav, music_NAME.wav, walk.wav) for listening.</summary>
    public void ExportTo(string folder)
    {
        Directory.CreateDirectory(folder);
        for (int i = 0; i < _effects.Length; i++)
            Pcm.WriteWav(Path.Combine(folder, $"{i:00}{EffectNames[i]}.wav"), _effects[i]);
        for (int t = 0; t < _music.Length; t++)
            Pcm.WriteWav(Path.Combine(folder, $"music_{MusicNames[t]}.wav"), _music[t]);
        Pcm.WriteWav(Path.Combine(folder, FootstepsName + ".wav"), _footsteps);
    }

    /// <summary>Renders the shipped content without a device and writes it to <paramref name="folder"/>; returns the clip count.</summary>
    public static int ExportWavs(string folder, string? contentFolder = null)
    {
        using var bank = Load(new SilentAudioOutput(), contentFolder);
        bank.ExportTo(folder);
        Log.Info($"audio: wrote {bank.EffectCount + bank.MusicCount + 1} clips to {folder} (rendered in {bank.RenderMilliseconds:0} ms)");
        return bank.EffectCount + bank.MusicCount + 1;
    }
}
