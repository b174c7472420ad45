using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// Plays every sound of the game: one-shot effects, the looping music and the knight's footstep loop,
/// each filtered by the audio switches of <see cref="DT.MUSIC"/> (bit 0 music, bit 1 effects).
/// </summary>
public sealed class AudioCtr : Component
{
    public static AudioCtr? ins;
    /// <summary>The most recently requested music track.</summary>
    public static int nBGM;
    /// <summary>The most recently started music track.</summary>
    public static int nMusic;

    public AudioBank bank = null!;

    /// <summary>Effects may be asked for with a distance check against the camera of this many units.</summary>
    public const float HearingDistance = 20f;

    protected internal override void Awake() { ins ??= this; }

    protected internal override void Update() => bank.Update();

    private static bool EffectsOn => DT.MUSIC == 2 || DT.MUSIC == 3;
    private static bool MusicOn => DT.MUSIC == 1 || DT.MUSIC == 3;

    public static void Plays(NameSd nAc, float vl = 1f, bool onCheckDis = false, Vector3 pos = default, float dis = HearingDistance)
    {
        if (ins == null || !EffectsOn) return;
        if (onCheckDis)
        {
            var cam = Camera.main;
            if (cam != null)
            {
                var c = cam.transform.position;
                float dx = pos.X - c.X, dy = pos.Y - c.Y;
                if (dx * dx + dy * dy > dis * dis) return;
            }
        }
        ins.bank.PlayEffect((int)nAc, vl);
    }

    public static void changeBgrm(int n)
    {
        nBGM = n;
        if (ins == null || !MusicOn) return;
        nMusic = n;
        ins.bank.StopMusic();
        ins.bank.PlayMusic(n);
    }

    public static void PLAYWALK(bool isPlay)
    {
        if (ins == null || !EffectsOn) return;
        if (isPlay && !ins.bank.IsFootstepsPlaying) ins.bank.PlayFootsteps();
        else if (!isPlay && ins.bank.IsFootstepsPlaying) ins.bank.StopFootsteps();
    }

    /// <summary>Music switched off in the settings: stop at once.</summary>
    public static void StopMusic() => ins?.bank.StopMusic();
}
