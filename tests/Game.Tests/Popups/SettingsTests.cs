/*
 * Exercises the settings popup: sound and music switches, pausing over a stage, volume steps and
 * added toggles. Open shows the popup through PCtr and waits out Popup.OpenSeconds before handing
 * back its component. Button methods are then called directly, and results are read from DT, the
 * audio bank, Time, Display and the files on disk. The audio bank is shared between tests, while
 * the fixture and the AudioCtr are built anew for each.
 */
using Knight;
using Knight.Platform;

namespace Game.Tests.Popups;

[Collection("GlobalState")]
public class SettingsTests : IDisposable
{
    /// <summary>
    /// Static because xUnit constructs the class again for every test: the bank is loaded by the
    /// first one and reused afterwards.
    /// </summary>
    private static AudioBank? _bank;
    private readonly PopupFixture _f = new();
    private readonly AudioCtr _audio;

    public SettingsTests()
    {
        _bank ??= AudioBank.Load(new SilentAudioOutput());
        _audio = new AudioCtr { bank = _bank };
        new GameObject("Audio", null, _f.scene).AddComponent(_audio);
        AudioCtr.ins = _audio;
        // The shared bank outlives a test, so music left playing by an earlier one has to be
        // stopped before the next starts.
        _bank.StopMusic();
    }

    public void Dispose()
    {
        AudioCtr.ins = null;
        Display.Reset();
        _f.Dispose();
    }

    private PSettings Open()
    {
        PCtr._PSettings(true);
        _f.Seconds(Popup.OpenSeconds);
        return PCtr.popSetting!.GetComponent<PSettings>()!;
    }

    /// <summary>
    /// Reads the value back from the file at path2, not from memory, so comparing it with DT.MUSIC
    /// proves that a press was written out. If reading fails, the reason becomes the assertion
    /// message.
    /// </summary>
    private long SavedMusic()
    {
        Assert.True(saveSystem.TryReadSetting(saveSystem.path2, out var s, out var why), why);
        return s!.MUSIC;
    }

    [Fact]
    public void Sound_and_music_switches_walk_the_two_bits_and_save_each_change()
    {
        var p = Open();
        AudioCtr.changeBgrm(1);
        Assert.True(_bank!.IsMusicPlaying);

        // The sound switch flips the bit worth 2 and the music switch the bit worth 1. Starting
        // with both on, the presses give 3, 1, 0, 2, 3, so music plays only at 1 and 3.
        p.BTSound();
        Assert.Equal((1L, 1L), (DT.MUSIC, SavedMusic()));
        Assert.True(_bank.IsMusicPlaying, "sound effects off leave the music alone");
        p.BTMusic();
        Assert.Equal((0L, 0L), (DT.MUSIC, SavedMusic()));
        Assert.False(_bank.IsMusicPlaying);
        Assert.Equal("MUSIC OFF", p.btMusic.transform.GetChild(1).gameObject.GetComponent<UIText>()!.text);
        p.BTSound();
        Assert.Equal((2L, 2L), (DT.MUSIC, SavedMusic()));
        Assert.False(_bank.IsMusicPlaying);
        p.BTMusic();
        Assert.Equal((3L, 3L), (DT.MUSIC, SavedMusic()));
        Assert.Equal(1, _bank.CurrentMusic); // the music that was playing starts again

        p.BTVibrate();
        Assert.True(saveSystem.TryReadSetting(saveSystem.path2, out var s, out _));
        Assert.False(s!.VIBRATE);
        p.BTAds();
        Assert.Equal(0, DT.ADS);
    }

    [Fact]
    public void Over_a_stage_it_stops_time_once_open_and_gives_it_back_as_it_closes()
    {
        Time.timeScale = 1f;
        PCtr._PSettings(true);
        // Five frames end before the opening does. The gamePause flag is set by then, but
        // timeScale drops to 0 only once the popup has landed.
        _f.Frames(5);
        Assert.Equal(1f, Time.timeScale); // still opening
        Assert.True(PCtr.gamePause);
        _f.Seconds(Popup.OpenSeconds);
        Assert.Equal(0f, Time.timeScale);
        var p = PCtr.popSetting!.GetComponent<PSettings>()!;
        Assert.True(p.btGoHome.interactable);

        p.BTBack();
        Assert.Equal(1f, Time.timeScale); // at the start of the close
        _f.Seconds(Popup.OpenSeconds);
        Assert.False(PCtr.IsShown(PCtr.popSetting));
        Assert.False(PCtr.gamePause);
    }

    [Fact]
    public void The_version_shows_and_volume_steps_stay_in_range()
    {
        var p = Open();
        Assert.Equal("Ver." + GameVersion.Text, p.txVer.text);
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Text);
        Assert.False(p.btFullscreen.interactable, "no window, no fullscreen");

        // Starts outside the 0 to 1 range, so the check for 0 cannot pass unless a volume was
        // really applied.
        float applied = -1f;
        Display.InstallVolume(v => applied = v);
        // A step is 0.1, so twelve steps down are more than the whole range and must end at 0 from
        // any starting level.
        for (int i = 0; i < 12; i++) p.BTVolume(-1);
        Assert.Equal(0f, applied);
        Assert.Equal("0%", p.txVolume.text);
        Assert.False(p.btVolumeDown.interactable);
        p.BTVolume(1);
        Assert.Equal(0.1f, applied, 3);

        // The level is kept with the desktop preferences and comes back on the next start.
        Display.masterVolume = 1f;
        // Volume is stored as a percentage, so 0.1 becomes 10. Load also applies it: masterVolume
        // was set to 1 by hand just before and must be 0.1 again afterwards.
        Assert.Equal(10, DesktopPrefs.Load(Storage.DataDir).volume);
        Assert.Equal(0.1f, Display.masterVolume, 3);
        var bad = new DesktopPrefs();
        Assert.Single(bad.Parse("volume = 150\n", "prefs.txt"));
        Assert.Equal(100, bad.volume);
    }

    [Fact]
    public void Extra_switches_added_later_read_and_flip_their_setting()
    {
        var p = Open();
        bool assist = true;
        // The toggle keeps no value of its own here: it reads through the first delegate and
        // writes through the second, and the label has to follow after a click.
        var b = p.AddToggle("ASSIST", () => assist, v => assist = v);
        var label = b.transform.GetChild(1).gameObject.GetComponent<UIText>()!;
        Assert.Equal("ASSIST: ON", label.text);
        b.Click();
        Assert.False(assist);
        Assert.Equal("ASSIST: OFF", label.text);
        Assert.Same(p.boxExtras, b.transform.parent);
    }
}
