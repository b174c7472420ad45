/*
 * Lays out the settings popup in code and keeps its buttons in step with the stored settings.
 * Build creates the object tree and wires each button to a handler; setUI then opens and closes
 * it, and OnOpened completes the opening by freezing a stage and letting taps through. The switch
 * handlers change the stored value first and then call RefreshFaces, which reads the values again,
 * so a button never keeps a state of its own. Two pages share the panel, the switches and the
 * controls list, and ShowPage keeps exactly one of them active.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The settings popup, which over a stage is also the pause: once it has opened the stage's time stands still
/// (time scale 0) until it starts to close. Music, sound and vibration switches save at once through
/// <see cref="DT.GAMESETTING"/>; the desktop adds an adverts switch, fullscreen, a master volume and a page
/// listing the controls. Other parts of the game add their own switches with <see cref="AddToggle"/>.
/// </summary>
public sealed class PSettings : Popup
{
    public static PSettings? ins;

    public UIText txVer = null!;
    public UIButton btMusic = null!, btSound = null!, btVibrate = null!, btGoHome = null!, btBack = null!;
    public UIButton btAds = null!, btFullscreen = null!, btVolumeDown = null!, btVolumeUp = null!, btControls = null!;
    public UIText txVolume = null!;
    /// <summary>The row where extra switches go (see <see cref="AddToggle"/>).</summary>
    public Transform boxExtras = null!;
    public GameObject pageMain = null!, pageControls = null!;
    public UIText txControlsKeys = null!, txControlsPads = null!, txControlsNames = null!;
    public UIButton btControlsBack = null!;

    /// <summary>Master volume steps, tenths.</summary>
    public const int VolumeSteps = 10;
    /// <summary>
    /// Built once, so a refresh only picks a ready string; the index is the volume level, 0 to
    /// VolumeSteps.
    /// </summary>
    private static readonly string[] VolumeTexts = BuildVolumeTexts();

    /// <summary>
    /// The list order is the order in the row, left to right. RefreshFaces calls each get again on
    /// every refresh.
    /// </summary>
    private readonly List<(UIButton button, string label, Func<bool> get, Action<bool> set)> _extras = new();

    protected override bool parksCamera => false; // only over a stage, once open

    protected internal override void Awake() => ins = this;
    /// <summary>
    /// Clears the reference only if it still points here, so destroying an old popup does not drop
    /// a newer one.
    /// </summary>
    protected internal override void OnDestroy() { if (ins == this) ins = null; }

    /// <summary>
    /// Opens the settings as the stage's pause (the window losing focus, a pad's Start). Nothing happens on the
    /// home screen, outside a stage, or while another popup already holds the game; true when it opened.
    /// </summary>
    public static bool OpenPause()
    {
        // The null checks come first, so a call made before the popups or a stage exist simply
        // returns false.
        if (PCtr.ins == null || PCtr.OverHome || GCtr.stageRun == null) return false;
        if (PCtr.IsShown(PCtr.popSetting) || PCtr.gamePause) return false;
        PCtr._PSettings(true);
        // Asks whether the popup really shows instead of assuming the request worked, so callers
        // can rely on the result.
        return PCtr.IsShown(PCtr.popSetting);
    }

    public override void setUI(bool onOff)
    {
        if (onOff)
        {
            FScript.bannerADSShowHide(false);
            // A popup closed on the controls page would otherwise reopen there; each opening
            // starts on the switches.
            ShowPage(false);
            // Settings may have changed while the popup was closed, so the faces are read again
            // before it shows.
            RefreshFaces();
            txVer.text = "Ver." + GameVersion.Text;
            transform.SetAsLastSibling();
            OpenCommon();
            return;
        }
        CloseCommon();
        // Undoes what OnOpened did over a stage, and does it as the closing starts. Over the home
        // screen time and camera were left alone, so there is nothing to restore. Time returns to
        // 1 whatever its value was before the pause.
        if (!PCtr.OverHome)
        {
            Time.timeScale = 1f;
            PCtr.UnparkCamera();
        }
    }

    protected override void OnOpened()
    {
        // The same popup serves the home screen and a stage, so both branches set the HOME button;
        // otherwise it would keep its state from the last opening. HOME makes no sense when
        // already there.
        if (PCtr.OverHome)
        {
            PopupLook.SetAvailable(btGoHome, false);
        }
        else
        {
            PCtr.ParkCamera();
            PopupLook.SetAvailable(btGoHome, true);
            // Time stops here and not in setUI, so the stage keeps running until the popup has
            // opened. Each path that closes over a stage must go through setUI(false), or time
            // stays at 0.
            Time.timeScale = 0f;
        }
        checkClick = true;
    }

    public override void FocusBack()
    {
        // Back leaves one level at a time: from the controls page to the switches, and from there
        // out of the popup.
        if (pageControls.activeSelf) { BTControls(); return; }
        BTBack();
    }

    public void BTBack()
    {
        if (!Tap()) return;
        setUI(false);
    }

    public void BTGoHome()
    {
        // Does not close the settings: the confirm popup opens on top, and the stage stays frozen
        // behind both.
        if (!checkClick || PCtr.OverHome) return;
        AudioCtr.Plays(NameSd._bt, 1f);
        PCtr._PConfirm(true, 0);
    }

    public void BTMusic()
    {
        AudioCtr.Plays(NameSd._bt, 1f);
        // DT.MUSIC packs two switches in one number: 0 both off, 1 music only, 2 sound only, 3
        // both on. This handler flips the music part and keeps the sound part, so 3 becomes 2 and
        // 0 becomes 1.
        long m = DT.MUSIC;
        if (m == 1 || m == 3)
        {
            AudioCtr.StopMusic();
            DT.GAMESETTING("MUSIC", m == 1 ? 0 : 2, false);
        }
        else
        {
            // Stored before the track is asked for, so the music starts with the setting already
            // on.
            DT.GAMESETTING("MUSIC", m == 0 ? 1 : 3, false);
            AudioCtr.changeBgrm(AudioCtr.nBGM);
        }
        RefreshFaces();
    }

    public void BTSound()
    {
        AudioCtr.Plays(NameSd._bt, 1f);
        long m = DT.MUSIC;
        // Flips only the sound part of the packed value: 2 becomes 0, 3 becomes 1, 0 becomes 2 and
        // 1 becomes 3.
        if (m == 2 || m == 3) DT.GAMESETTING("MUSIC", m == 2 ? 0 : 1, false);
        else DT.GAMESETTING("MUSIC", m == 0 ? 2 : 3, false);
        RefreshFaces();
    }

    public void BTVibrate()
    {
        AudioCtr.Plays(NameSd._bt, 1f);
        // Vibration travels in the bool argument, while MUSIC and ADS use the number and pass
        // false here.
        DT.GAMESETTING("VIBRATE", 0, !DT.VIBRATE);
        RefreshFaces();
    }

    /// <summary>House adverts on or off (the interstitials and banners; rewarded videos stay on offer).</summary>
    public void BTAds()
    {
        AudioCtr.Plays(NameSd._bt, 1f);
        DT.GAMESETTING("ADS", DT.ADS == 0 ? 1 : 0, false);
        RefreshFaces();
    }

    public void BTFullscreen()
    {
        AudioCtr.Plays(NameSd._bt, 1f);
        Display.ToggleFullscreen();
        RefreshFaces();
    }

    public void BTVolume(int step)
    {
        // The clamp makes a press at either end harmless. From level 7 a step of 1 gives 8:
        // masterVolume becomes 0.8 and the saved preference, a whole percentage, becomes 80.
        int v = Math.Clamp(VolumeLevel() + step, 0, VolumeSteps);
        Display.masterVolume = v / (float)VolumeSteps;
        DesktopPrefs.current.volume = v * 100 / VolumeSteps;
        DesktopPrefs.current.Save(Storage.DataDir);
        AudioCtr.Plays(NameSd._bt, 1f); // after the change, so it is heard at the new level
        RefreshFaces();
    }

    /// <summary>Shows the controls page, or back to the switches when it is showing.</summary>
    public void BTControls()
    {
        if (!Tap()) return;
        ShowPage(!pageControls.activeSelf);
        // The page switch has just hidden the button that was pressed, so the focus moves to its
        // counterpart on the page now showing. Without an active UI system or focus there is
        // nothing to move.
        var f = UISystem.Active?.focus;
        if (f == null) return;
        f.Focus(pageControls.activeSelf ? btControlsBack : btControls);
    }

    /// <summary>
    /// Adds a switch to the extras row: its label reads "LABEL: ON" / "LABEL: OFF" from <paramref name="get"/>,
    /// and a press calls <paramref name="set"/> with the opposite. Up to three fit the row.
    /// </summary>
    public UIButton AddToggle(string label, Func<bool> get, Action<bool> set)
    {
        // Numbers the button's name from the count before adding: btExtra0, btExtra1 and so on.
        int n = _extras.Count;
        var b = PopupLook.Button("btExtra" + n, boxExtras, "", new Vector2(0f, 0f), new Vector2(244f, 70f), GameColors.PanelLight, () => { }, 21f);
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(() =>
        {
            AudioCtr.Plays(NameSd._bt, 1f);
            set(!get());
            RefreshFaces();
        });
        // Added before the layout so that the new button counts in the spacing. Centres stand 250
        // apart: two switches land at -125 and 125, three at -250, 0 and 250. Three buttons of 244
        // span 744 of the row's 780; a fourth would overflow.
        _extras.Add((b, label, get, set));
        // Spread the row evenly, centred.
        for (int i = 0; i < _extras.Count; i++)
            _extras[i].button.rect.anchoredPosition = new Vector2((i - (_extras.Count - 1) * 0.5f) * 250f, 0f);
        RefreshFaces();
        return b;
    }

    /// <summary>
    /// Rounds because tenths are not exact in floating point; cutting off could show one step too
    /// low. RefreshFaces uses the result as an index, so masterVolume has to stay within 0 to 1.
    /// </summary>
    private static int VolumeLevel() => (int)MathF.Round(Display.masterVolume * VolumeSteps);

    /// <summary>
    /// Needs every built-in button and txVolume to be assigned, so it may only run once Build has
    /// created them.
    /// </summary>
    private void RefreshFaces()
    {
        long m = DT.MUSIC;
        SetSwitch(btMusic, "MUSIC", m == 1 || m == 3);
        SetSwitch(btSound, "SOUND", m == 2 || m == 3);
        SetSwitch(btVibrate, "VIBRATION", DT.VIBRATE);
        SetSwitch(btAds, "ADVERTS", DT.ADS != 0);
        SetSwitch(btFullscreen, "FULLSCREEN", Display.isFullscreen);
        PopupLook.SetAvailable(btFullscreen, Display.canToggleFullscreen);
        int v = VolumeLevel();
        txVolume.text = VolumeTexts[v];
        // Each button dims at its own end of the range: minus at level 0, plus at VolumeSteps.
        PopupLook.SetAvailable(btVolumeDown, v > 0);
        PopupLook.SetAvailable(btVolumeUp, v < VolumeSteps);
        for (int i = 0; i < _extras.Count; i++)
        {
            var e = _extras[i];
            bool on;
            // The getters come from other parts of the game. One that throws is logged and shown
            // as OFF, and the remaining switches still refresh.
            try { on = e.get(); }
            catch (Exception ex) { Log.Error("settings switch " + e.label + ": " + ex.Message); on = false; }
            Label(e.button).text = e.label + (on ? ": ON" : ": OFF");
        }
    }

    private static void SetSwitch(UIButton b, string name, bool on)
    {
        var icon = b.GetComponentInChildren<MenuIcon>();
        if (icon != null) icon.off = !on;
        Label(b).text = name + (on ? " ON" : " OFF");
    }

    /// <summary>
    /// Finds the label by position: child 1 of a button made by PopupLook.Button. Anything added to
    /// a button must come after it, or this picks the wrong child.
    /// </summary>
    private static UIText Label(UIButton b) => b.transform.GetChild(1).gameObject.GetComponent<UIText>()!;

    private void ShowPage(bool controls)
    {
        pageMain.SetActive(!controls);
        pageControls.SetActive(controls);
        // Filled on each showing, so the page lists the current input map.
        if (controls) FillControls();
    }

    private void FillControls()
    {
        var map = InputMap.current;
        var names = new System.Text.StringBuilder();
        var keys = new System.Text.StringBuilder();
        var pads = new System.Text.StringBuilder();
        // GameAction.Count ends the enum and is not an action. Every action adds exactly one line
        // to each of the three texts, even with no key or button bound, because the columns are
        // separate labels and only equal line counts keep the rows level.
        for (int i = 0; i < (int)GameAction.Count; i++)
        {
            var a = (GameAction)i;
            names.Append(ControlNames.Action(a)).Append('\n');
            var ks = map.KeysFor(a);
            for (int k = 0; k < ks.Count; k++) keys.Append(k == 0 ? "" : ", ").Append(ControlNames.Key(ks[k]));
            keys.Append('\n');
            var ps = map.ButtonsFor(a);
            for (int k = 0; k < ps.Count; k++) pads.Append(k == 0 ? "" : ", ").Append(ControlNames.Pad(ps[k]));
            pads.Append('\n');
        }
        txControlsNames.text = names.ToString();
        txControlsKeys.text = keys.ToString();
        txControlsPads.text = pads.ToString();
    }

    private static string[] BuildVolumeTexts()
    {
        var t = new string[VolumeSteps + 1];
        for (int i = 0; i <= VolumeSteps; i++) t[i] = (i * 100 / VolumeSteps) + "%";
        return t;
    }

    private void BtMusicClicked() => BTMusic();

    public static GameObject Build(Transform root)
    {
        var go = PopupLook.Fill("PSettings", root).gameObject;
        // Switched off before the children are added, so a half-built popup is not seen; Build
        // returns it still inactive.
        go.SetActive(false);
        PopupLook.AddVeil(go.transform);
        var panel = PopupLook.AddPanel("box", go.transform, Vector2.Zero, new Vector2(860f, 620f), GameColors.Panel);
        var p = go.AddComponent<PSettings>();
        p.box = panel.transform;
        p.boxGroup = panel.gameObject.AddComponent<UIGroup>();
        var pt = panel.transform;
        // Positions count from the panel's centre with y growing downward. The panel is 620 high,
        // so -310 centres the ribbon on its top edge.
        PopupLook.AddPanel("ribbon", pt, new Vector2(0f, -310f), new Vector2(400f, 80f), GameColors.Cyan, 22f, 6f);
        PopupLook.Label("title", pt, "SETTINGS", new Vector2(0f, -312f), new Vector2(380f, 64f), 44f, GameColors.White);

        var main = PopupLook.Fill("pageMain", pt);
        p.pageMain = main.gameObject;
        var mt = main.transform;
        p.btMusic = Switch(mt, "btMusic", MenuIconKind.Music, new Vector2(-260f, -190f), p.BtMusicClicked);
        p.btSound = Switch(mt, "btSound", MenuIconKind.Sound, new Vector2(0f, -190f), p.BTSound);
        p.btVibrate = Switch(mt, "btVibrate", MenuIconKind.Vibrate, new Vector2(260f, -190f), p.BTVibrate);
        p.btAds = Switch(mt, "btAds", MenuIconKind.Adverts, new Vector2(-260f, -50f), p.BTAds);
        p.btFullscreen = Switch(mt, "btFullscreen", MenuIconKind.Fullscreen, new Vector2(0f, -50f), p.BTFullscreen);

        var vol = PopupLook.AddPanel("volume", mt, new Vector2(260f, -50f), new Vector2(240f, 110f), GameColors.PanelLight, 20f, 4f);
        vol.raycastTarget = false;
        PopupLook.Label("txVolumeTitle", vol.transform, "VOLUME", new Vector2(0f, -32f), new Vector2(220f, 30f), 24f, GameColors.StoneLight);
        p.txVolume = PopupLook.Label("txVolume", vol.transform, "100%", new Vector2(0f, 14f), new Vector2(100f, 40f), 30f, GameColors.White);
        p.btVolumeDown = PopupLook.Button("btVolumeDown", vol.transform, "-", new Vector2(-80f, 14f), new Vector2(64f, 60f), GameColors.Orange, () => p.BTVolume(-1), 40f);
        p.btVolumeUp = PopupLook.Button("btVolumeUp", vol.transform, "+", new Vector2(80f, 14f), new Vector2(64f, 60f), GameColors.Lime, () => p.BTVolume(1), 40f);

        // Stays empty until AddToggle fills it. It covers y 35 to 115, between the second switch
        // row, which ends at 5, and the bottom buttons, which start at 147.
        p.boxExtras = PopupLook.Node("boxExtras", mt, new Vector2(0f, 75f), new Vector2(780f, 80f)).transform;

        p.btControls = PopupLook.Button("btControls", mt, "CONTROLS", new Vector2(-260f, 190f), new Vector2(230f, 86f), GameColors.PanelLight, p.BTControls, 30f);
        p.btGoHome = PopupLook.Button("btGoHome", mt, "HOME", new Vector2(0f, 190f), new Vector2(230f, 86f), GameColors.Orange, p.BTGoHome);
        p.btBack = PopupLook.Button("btBack", mt, "RESUME", new Vector2(260f, 190f), new Vector2(230f, 86f), GameColors.Lime, p.BTBack);
        Label(p.btBack).color = GameColors.Outline;
        p.txVer = PopupLook.Label("txVer", pt, "Ver.", new Vector2(300f, 272f), new Vector2(220f, 30f), 22f, GameColors.StoneLight);

        var controls = PopupLook.Fill("pageControls", pt);
        p.pageControls = controls.gameObject;
        var ct = controls.transform;
        PopupLook.Label("hKeys", ct, "KEYBOARD", new Vector2(20f, -250f), new Vector2(300f, 32f), 24f, GameColors.Gold);
        PopupLook.Label("hPads", ct, "GAMEPAD", new Vector2(300f, -250f), new Vector2(240f, 32f), 24f, GameColors.Gold);
        p.txControlsNames = ControlsColumn(ct, "txNames", -280f, 260f, GameColors.White);
        p.txControlsKeys = ControlsColumn(ct, "txKeys", 20f, 300f, GameColors.StoneLight);
        p.txControlsPads = ControlsColumn(ct, "txPads", 300f, 220f, GameColors.StoneLight);
        PopupLook.Label("hint", ct, "Change them in input.cfg in the game's data folder", new Vector2(0f, 196f), new Vector2(760f, 30f), 20f, GameColors.StoneLight);
        p.btControlsBack = PopupLook.Button("btControlsBack", ct, "BACK", new Vector2(0f, 262f), new Vector2(200f, 64f), GameColors.PanelLight, p.BTControls, 28f);
        controls.gameObject.SetActive(false);

        p.defaultButton = p.btBack;
        p.backButton = p.btBack;
        // Comes last because AddToggle needs boxExtras and refreshes all the faces, which fails
        // while any button is still unassigned.
        PlaySettings.AddTo(p);
        return go;
    }

    private static UIButton Switch(Transform parent, string name, MenuIconKind icon, Vector2 pos, Action onClick)
    {
        // Created without text, since RefreshFaces writes the name and state before the popup
        // shows.
        var b = PopupLook.Button(name, parent, "", pos, new Vector2(240f, 110f), GameColors.PanelLight, onClick, 24f);
        var label = Label(b);
        label.rect.anchoredPosition = new Vector2(0f, 28f);
        label.rect.sizeDelta = new Vector2(230f, 30f);
        // Added after the button's own children, so the label stays child 1. The icon spans y -46
        // to 10 and the label 13 to 43, so they do not overlap.
        var ic = PopupLook.Node("icon", b.transform, new Vector2(0f, -18f), new Vector2(56f, 56f)).Add<MenuIcon>();
        ic.kind = icon;
        return b;
    }

    private static UIText ControlsColumn(Transform parent, string name, float x, float width, Color color)
    {
        // The three columns share y, height, font size and line spacing; changing one alone would
        // put an action's name out of line with its keys.
        var t = PopupLook.Label(name, parent, "", new Vector2(x, -20f), new Vector2(width, 420f), 20f, color);
        t.alignment = TextAlign.Left;
        t.verticalAlignment = TextVAlign.Top;
        t.lineSpacing = 1.25f;
        return t;
    }
}
