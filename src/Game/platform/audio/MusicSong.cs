/*
 * Turns the text of a song into a looping piece of music whose notes are timed in whole ticks.
 * MusicParser.Parse has AudioText.Split cut the text into sections, reads the head lines first
 * because the tracks are measured against meter and bars, then gives each further section to
 * ParseTrack. ParseTrack hands its notes lines to ParseNotes along with a running tick position,
 * so several lines join into one pattern. Faults go into the caller's problems list, and success
 * is judged by whether that list grew. One fault anywhere costs the whole song, and AudioBank then
 * keeps the silent loop for that track.
 */
using System.Globalization;

namespace Knight.Platform;

/// <summary>A note or chord on a track; times in ticks (24 to a quarter note).</summary>
public readonly record struct MusicNote(int Start, int Length, double[] Freqs);

/// <summary>One line of a song: an instrument and the notes it plays, repeated to fill the loop.</summary>
public sealed class MusicTrack
{
    public string Name { get; init; } = "";
    public SfxWave Wave { get; set; }
    /// <summary>
    /// In seconds, like Decay and Release; the parser accepts 0..10 for all three.
    /// </summary>
    public double Attack { get; set; } = 0.005;
    /// <summary>Time constant of the fall from the attack peak to the sustain level.</summary>
    public double Decay { get; set; } = 0.2;
    /// <summary>Level held while the note lasts, 0..1 of the peak.</summary>
    public double Sustain { get; set; } = 0.7;
    public double Release { get; set; } = 0.05;
    public double Volume { get; set; } = 0.5;
    public double Duty { get; set; } = 0.5;
    /// <summary>Pitch sweep in octaves per second, from each note's start (drums).</summary>
    public double Slide { get; set; }
    /// <summary>
    /// The parser accepts 0..1 here and 0..100 Hz for the speed.
    /// </summary>
    public double VibratoDepth { get; set; }
    public double VibratoSpeed { get; set; }
    public double LowPass { get; set; }
    public double HighPass { get; set; }
    /// <summary>
    /// In order of start. A rest has no entry; it only moves the next start later.
    /// </summary>
    public List<MusicNote> Notes { get; } = new();
    /// <summary>Length of the written pattern in ticks.</summary>
    public int LengthTicks { get; set; }
}

/// <summary>A looping piece of music: tempo, bar count and tracks.</summary>
public sealed class MusicSong
{
    /// <summary>
    /// The lengths in MusicParser.TryLength are written out for this value (q is 24), so the two
    /// must change together.
    /// </summary>
    public const int TicksPerBeat = 24;

    /// <summary>
    /// The file name without folder or extension: "music/home.mus" gives "home".
    /// </summary>
    public string Name { get; init; } = "";
    public double Tempo { get; set; }
    /// <summary>Beats (quarter notes) to a bar.</summary>
    public int Meter { get; set; } = 4;
    public int Bars { get; set; }
    public List<MusicTrack> Tracks { get; } = new();

    public int LoopTicks => Bars * Meter * TicksPerBeat;
    /// <summary>
    /// 8 bars of 4 beats at 120 BPM last 32 * 60 / 120 = 16 seconds. Tempo is 0 until it is set, so
    /// this means something only after the head lines were read.
    /// </summary>
    public double LoopSeconds => Bars * Meter * 60.0 / Tempo;
    public int LoopSamples => (int)Math.Round(LoopSeconds * Osc.SampleRate);
}

/// <summary>
/// Reads songs. Top lines: tempo (BPM), meter (beats per bar, default 4), bars. Each "[track]" section
/// names an instrument (wave, attack, decay, sustain, release, volume, duty, slide, vibrato_depth,
/// vibrato_speed, lowpass, highpass) and has one or more "notes =" lines: pairs of pitch and length such
/// as "C4 q", "F#5 e.", "r h", chords "C4+E4+G4 w", a repeat "A2 e*8", and "|" bar lines that must fall
/// on bar boundaries. Lengths: w h q e s, a trailing '.' adds half.
/// </summary>
public static class MusicParser
{
    /// <summary>
    /// Track keys that take a plain number. A key added here also needs a range and an assignment
    /// in ParseTrack: without the first it is checked as 0..20000 Hz, without the second its value
    /// is dropped silently.
    /// </summary>
    private static readonly HashSet<string> TrackNumbers = new(StringComparer.Ordinal)
    {
        "attack", "decay", "sustain", "release", "volume", "duty", "slide", "vibrato_depth", "vibrato_speed",
        "lowpass", "highpass",
    };

    /// <summary>Parses a song; returns null (and adds the reasons to <paramref name="problems"/>) when anything is wrong.</summary>
    public static MusicSong? Parse(string file, string text, List<string> problems)
    {
        // The list may arrive with faults from other files in it, so only growth from here on
        // counts against this song.
        int before = problems.Count;
        var song = new MusicSong { Name = Path.GetFileNameWithoutExtension(file) };
        var sections = AudioText.Split(file, text, problems);
        bool hasTempo = false, hasBars = false;
        // Section 0 exists even for empty text, because Split adds the nameless section before it
        // reads a line.
        foreach (var l in sections[0].Lines)
        {
            string where = $"{file}:{l.Line}: key '{l.Key}'";
            if (l.Key is not ("tempo" or "bars" or "meter")) { problems.Add($"{where} is not a known song key (tempo, meter, bars)"); continue; }
            if (!AudioText.TryNumber(l.Value, out double v)) { problems.Add($"{where}: '{l.Value}' is not a number"); continue; }
            switch (l.Key)
            {
                case "tempo":
                    if (v < 30 || v > 300) problems.Add($"{where}: tempo {l.Value} is outside 30..300 BPM");
                    // An out-of-range value is still stored and marked as present, so it isn't
                    // reported a second time as missing; the song is dropped below in any case.
                    song.Tempo = v; hasTempo = true; break;
                case "bars":
                    if (v != Math.Floor(v) || v < 1 || v > 64) problems.Add($"{where}: bars must be a whole number 1..64");
                    song.Bars = (int)v; hasBars = true; break;
                case "meter":
                    if (v != Math.Floor(v) || v < 1 || v > 12) problems.Add($"{where}: meter must be a whole number 1..12");
                    song.Meter = (int)v; break;
            }
        }
        if (!hasTempo) problems.Add($"{file}:1: missing required key 'tempo'");
        if (!hasBars) problems.Add($"{file}:1: missing required key 'bars'");
        // Tracks are not tried on a faulty head: a meter of 0 would make the bar 0 ticks long, and
        // the remainder taken at the first bar line would throw.
        if (problems.Count > before) return null;

        for (int s = 1; s < sections.Count; s++)
        {
            var track = ParseTrack(file, sections[s], song, problems);
            if (track != null) song.Tracks.Add(track);
        }
        // Said only when nothing else was wrong; a track that failed has already given its own
        // reasons.
        if (song.Tracks.Count == 0 && problems.Count == before) problems.Add($"{file}:1: the song has no tracks");
        return problems.Count > before ? null : song;
    }

    private static MusicTrack? ParseTrack(string file, AudioSection section, MusicSong song, List<string> problems)
    {
        int before = problems.Count;
        var track = new MusicTrack { Name = section.Name };
        bool hasWave = false, hasNotes = false, notesBroken = false;
        int pos = 0;
        int barTicks = song.Meter * MusicSong.TicksPerBeat;
        foreach (var l in section.Lines)
        {
            string where = $"{file}:{l.Line}: [{section.Name}] key '{l.Key}'";
            if (l.Key == "notes")
            {
                hasNotes = true;
                // After the first bad note the bar positions are off, so later lines would only echo it.
                if (!notesBroken) notesBroken = !ParseNotes(where, l.Value, track, ref pos, barTicks, problems);
                continue;
            }
            if (l.Key == "wave")
            {
                // Set before the name is checked, so an unknown wave isn't also reported as a
                // missing one.
                hasWave = true;
                switch (l.Value.ToLowerInvariant())
                {
                    case "square": track.Wave = SfxWave.Square; break;
                    case "saw": track.Wave = SfxWave.Saw; break;
                    case "sine": track.Wave = SfxWave.Sine; break;
                    case "triangle": track.Wave = SfxWave.Triangle; break;
                    case "noise": track.Wave = SfxWave.Noise; break;
                    default: problems.Add($"{where}: unknown wave '{l.Value}'"); break;
                }
                continue;
            }
            if (!TrackNumbers.Contains(l.Key)) { problems.Add($"{where} is not a known key"); continue; }
            if (!AudioText.TryNumber(l.Value, out double v)) { problems.Add($"{where}: '{l.Value}' is not a number"); continue; }
            // TryNumber has already refused NaN and infinity, so these comparisons catch every bad
            // value. The last arm serves lowpass and highpass.
            string? range = l.Key switch
            {
                "attack" or "decay" or "release" => v < 0 || v > 10 ? "must be 0..10 seconds" : null,
                "sustain" or "volume" or "vibrato_depth" => v < 0 || v > 1 ? "must be 0..1" : null,
                "duty" => v < 0.01 || v > 0.99 ? "must be 0.01..0.99" : null,
                "slide" => v < -100 || v > 100 ? "must be -100..100 octaves/s" : null,
                "vibrato_speed" => v < 0 || v > 100 ? "must be 0..100 Hz" : null,
                _ => v < 0 || v > 20000 ? "must be 0..20000 Hz" : null,
            };
            if (range != null) { problems.Add($"{where}: {l.Value} {range}"); continue; }
            switch (l.Key)
            {
                case "attack": track.Attack = v; break;
                case "decay": track.Decay = v; break;
                case "sustain": track.Sustain = v; break;
                case "release": track.Release = v; break;
                case "volume": track.Volume = v; break;
                case "duty": track.Duty = v; break;
                case "slide": track.Slide = v; break;
                case "vibrato_depth": track.VibratoDepth = v; break;
                case "vibrato_speed": track.VibratoSpeed = v; break;
                case "lowpass": track.LowPass = v; break;
                case "highpass": track.HighPass = v; break;
            }
        }
        if (!hasWave) problems.Add($"{file}:{section.Line}: [{section.Name}] is missing required key 'wave'");
        if (!hasNotes) problems.Add($"{file}:{section.Line}: [{section.Name}] is missing required key 'notes'");
        track.LengthTicks = pos;
        // The length is judged only for a track without faults, since a broken notes line leaves
        // pos short.
        if (problems.Count == before)
        {
            // Zero comes first because the last test divides by pos. The pattern must fit the loop
            // a whole number of times: in 8 bars of 4 beats (768 ticks) a 2-bar pattern of 192
            // fits 4 times, while 3 bars of 288 leave 192 over. A pattern of rests alone passes.
            if (pos == 0) problems.Add($"{file}:{section.Line}: [{section.Name}] has no notes");
            else if (pos > song.LoopTicks)
                problems.Add($"{file}:{section.Line}: [{section.Name}] lasts {pos / (double)barTicks:0.##} bars, longer than the {song.Bars}-bar loop");
            else if (song.LoopTicks % pos != 0)
                problems.Add($"{file}:{section.Line}: [{section.Name}] lasts {pos / (double)barTicks:0.##} bars, which does not divide the {song.Bars}-bar loop");
        }
        return problems.Count > before ? null : track;
    }

    /// <summary>
    /// Stops at the first fault. Notes already added stay in the track, which is harmless because
    /// the recorded problem makes ParseTrack drop it.
    /// </summary>
    private static bool ParseNotes(string where, string value, MusicTrack track, ref int pos, int barTicks, List<string> problems)
    {
        var tokens = value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        int i = 0;
        while (i < tokens.Length)
        {
            string tok = tokens[i];
            if (tok == "|")
            {
                // Only the position is checked, so a bar line may open a line or be doubled, and a
                // note may run across a bar where no "|" is written.
                if (pos % barTicks != 0)
                {
                    problems.Add($"{where}: bar line after beat {pos / (double)MusicSong.TicksPerBeat:0.##} is not on a bar boundary");
                    return false;
                }
                i++;
                continue;
            }
            // Stays null for a rest, which advances the position without adding a note.
            double[]? freqs = null;
            if (tok != "r")
            {
                var parts = tok.Split('+');
                freqs = new double[parts.Length];
                for (int p = 0; p < parts.Length; p++)
                {
                    if (!TryPitch(parts[p], out freqs[p]))
                    {
                        problems.Add($"{where}: '{parts[p]}' is not a note (like C4, F#5, Bb3) or r");
                        return false;
                    }
                }
            }
            if (i + 1 >= tokens.Length)
            {
                problems.Add($"{where}: '{tok}' has no length (w, h, q, e or s)");
                return false;
            }
            if (!TryLength(tokens[i + 1], out int ticks, out int count))
            {
                problems.Add($"{where}: '{tokens[i + 1]}' is not a length (w, h, q, e, s, optional '.', optional *N)");
                return false;
            }
            // "A2 e*8" adds 8 notes 12 ticks apart and moves pos by 96. The repeats share one
            // frequency array, so changing it in one note changes them all.
            for (int c = 0; c < count; c++)
            {
                if (freqs != null) track.Notes.Add(new MusicNote(pos, ticks, freqs));
                pos += ticks;
            }
            i += 2;
        }
        return true;
    }

    /// <summary>
    /// Takes a letter in either case, an optional # or b, and an octave 0..9. A4 is (4 + 1) * 12 +
    /// 9 = 69, which gives 440 Hz exactly; each step up multiplies by the twelfth root of 2.
    /// </summary>
    internal static bool TryPitch(string s, out double freq)
    {
        freq = 0;
        if (s.Length < 2) return false;
        int semitone = char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semitone < 0) return false;
        int k = 1;
        // The semitone may leave 0..11 here and still come out right: Cb4 gives 59, the same as
        // B3, and B#4 gives 72, the same as C5.
        if (s[k] == '#') { semitone++; k++; }
        else if (s[k] == 'b') { semitone--; k++; }
        if (!int.TryParse(s.AsSpan(k), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave < 0 || octave > 9)
            return false;
        int midi = (octave + 1) * 12 + semitone;
        freq = 440.0 * Math.Pow(2, (midi - 69) / 12.0);
        return true;
    }

    private static bool TryLength(string s, out int ticks, out int count)
    {
        ticks = 0;
        count = 1;
        int star = s.IndexOf('*');
        if (star >= 0)
        {
            // Digits only, so a sign, a space or a bare "*" is refused.
            if (!int.TryParse(s.AsSpan(star + 1), NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < 1 || count > 64)
                return false;
            s = s.Substring(0, star);
        }
        // The dot belongs before the star: "q.*3" is read, "q*3." is not. Only one dot is taken
        // off, so "q.." fails below.
        bool dotted = s.EndsWith('.');
        if (dotted) s = s.Substring(0, s.Length - 1);
        ticks = s switch { "w" => 96, "h" => 48, "q" => 24, "e" => 12, "s" => 6, _ => 0 };
        if (ticks == 0) return false;
        // Each length is even, so the half is exact: q. is 36 and s. is 9.
        if (dotted) ticks += ticks / 2;
        return true;
    }
}
