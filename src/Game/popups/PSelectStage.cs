/*
 * Pages through the campaign's stages and hands the chosen one to the game. The page number
 * nChapter drives everything: ChangePageBtStage combines it with DT.STAR and LCtr.maxStage to set
 * each button's face, stars, mark and whether it can be pressed, and BtLeftRight changes it and
 * redraws. PlayGame stores the choice in GCtr and GameUI, sets isPlay and closes; OnClosed then
 * reads isPlay to decide whether to request the transition. Build has to run first, since it fills
 * the button, label, mark and star arrays that the drawing code indexes.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The stage list: one chapter a page, six pages of nine buttons, the ninth the chapter's boss. Finished stages
/// show their stars, the next stage is open, later ones are locked. A stage chosen here is a free replay and
/// starts once the popup has closed.
/// </summary>
public sealed class PSelectStage : Popup
{
    public const int Chapters = 6, PerPage = 9;

    public UIButton[] btStage = new UIButton[PerPage];
    public UIButton btLeft = null!, btRight = null!, btExit = null!;
    public Transform boxStage = null!;
    public UIText txChapterValue = null!;
    public bool isPlay;
    /// <summary>The chapter (1..6) on the page.</summary>
    public int nChapter = 1;

    /// <summary>How a stage button looks (the faces): next, finished, locked, locked boss, finished boss, next boss.</summary>
    public enum Face { Next = 0, Finished = 1, Locked = 2, LockedBoss = 3, FinishedBoss = 4, NextBoss = 5 }

    /// <summary>
    /// Written by ChangePageBtStage and read by setUI to pick the focused button, so it describes
    /// the page drawn last.
    /// </summary>
    private readonly Face[] _faces = new Face[PerPage];
    private readonly UIText[] _labels = new UIText[PerPage];
    private readonly UIIcon[][] _stars = new UIIcon[PerPage][];
    private readonly MenuIcon[] _marks = new MenuIcon[PerPage];
    private static readonly string[] PageTexts = { "1/6", "2/6", "3/6", "4/6", "5/6", "6/6" };

    protected override bool modal => false;
    protected override bool parksCamera => false;

    /// <summary>The face button <paramref name="i"/> shows on the current page (tests read it).</summary>
    public Face FaceOf(int i) => _faces[i];
    /// <summary>
    /// Counts icons that are both active and full, so a finished stage with a record of 0 and a
    /// locked stage both give 0.
    /// </summary>
    public int StarsShown(int i)
    {
        int n = 0;
        for (int k = 0; k < 3; k++) if (_stars[i][k].gameObject.activeSelf && _stars[i][k].kind == IconKind.Star) n++;
        return n;
    }

    public override void setUI(bool onOff)
    {
        if (onOff)
        {
            FScript.bannerADSShowHide(false);
            // The clamp keeps nChapter within 1..6, the range PageTexts and StageLabels are
            // indexed by; a saved chapter of 7 opens page 6.
            nChapter = Math.Clamp(DT.CHAPTER, 1, Chapters);
            isPlay = false;
            ShowArrows();
            // Has to come before the focus search below, which reads the faces this call sets.
            ChangePageBtStage();
            // Back keeps the focus when the page holds no next stage, as on a chapter whose stages
            // are all finished.
            defaultButton = btExit;
            for (int i = 0; i < PerPage; i++)
                if (_faces[i] is Face.Next or Face.NextBoss) defaultButton = btStage[i];
            transform.SetAsLastSibling();
            OpenCommon();
            return;
        }
        // BtLeftRight and PlayGame return early while this is false, so neither acts once closing
        // has begun.
        checkClick = false;
        CloseCommon();
    }

    protected override void OnClosed()
    {
        // Leaving with Back clears isPlay, so only a chosen stage goes on to the transition.
        if (!isPlay) return;
        // The home screen's Play sets this flag to true; a stage picked from the list clears it.
        if (GCtr.ins != null) GCtr.ins.isClickBtPlay = false;
        GameUI._idWeaponsInStage = DT.WEAPPON_SELECT;
        PlayerCtr.ins?.SetUpdateBasicValue();
        PopupHooks.transition(0f, 0.5f, 1);
    }

    private void ShowArrows()
    {
        // Both arrows are restored first because the previous page may have dimmed one: going from
        // page 1 to 2 has to brighten the left arrow again.
        PopupLook.SetAvailable(btLeft, true, parts: 3);
        PopupLook.SetAvailable(btRight, true, parts: 3);
        // Dimmed at the ends, yet still pressable: the dimming only says the end is reached.
        if (nChapter <= 1) Dim(btLeft);
        if (nChapter >= Chapters) Dim(btRight);
        txChapterValue.text = PageTexts[nChapter - 1];
    }

    private static void Dim(UIButton b)
    {
        PopupLook.SetAvailable(b, false, parts: 3);
        // Set after SetAvailable so that the arrow still takes presses; BtLeftRight ignores the
        // ones past the end.
        b.interactable = true;
    }

    /// <summary>Draws page <see cref="nChapter"/> from the star record.</summary>
    public void ChangePageBtStage()
    {
        var star = DT.STAR ?? Array.Empty<int>();
        for (int i = 0; i < PerPage; i++)
        {
            // Campaign-wide index from 0: the third button (i = 2) of chapter 2 is 1 * 9 + 2 = 11.
            int g = (nChapter - 1) * PerPage + i;
            bool boss = i == PerPage - 1;
            bool open = g < star.Length;
            // A record longer than the built stages shows no stars for stages that are not there.
            bool built = g <= LCtr.maxStage;
            // A negative value means open but not finished and gives a "next" face, while a
            // recorded 0 counts as finished with three empty stars.
            int stars = open && built ? star[g] : -1;
            Face face = !open ? (boss ? Face.LockedBoss : Face.Locked)
                : stars < 0 ? (boss ? Face.NextBoss : Face.Next)
                : (boss ? Face.FinishedBoss : Face.Finished);
            _faces[i] = face;
            var b = btStage[i];
            b.interactable = open;
            Paint(b, face);
            _labels[i].gameObject.SetActive(open && !boss);
            _labels[i].text = StageLabels[(nChapter - 1) * PerPage + i];
            // A boss button carries a mark in place of its label, and a locked one shows the lock;
            // an open ordinary stage has the label alone.
            _marks[i].gameObject.SetActive(boss || !open);
            _marks[i].kind = !open ? MenuIconKind.Lock : MenuIconKind.Skull;
            _marks[i].rect.anchoredPosition = boss && open ? new Vector2(0f, -18f) : new Vector2(0f, -8f);
            // Turns the -1 of an unfinished stage into 0, so an open, built stage shows three
            // empty stars.
            int shown = Math.Clamp(stars, 0, 3);
            for (int k = 0; k < 3; k++)
            {
                _stars[i][k].gameObject.SetActive(open && built);
                _stars[i][k].kind = k < shown ? IconKind.Star : IconKind.StarEmpty;
            }
        }
    }

    private static readonly string[] StageLabels = BuildLabels();

    /// <summary>
    /// Labels are laid out by the same index as the star record: c = 1, i = 1 fills t[10] with
    /// "2-2". Building them once saves joining strings at every page turn.
    /// </summary>
    private static string[] BuildLabels()
    {
        var t = new string[Chapters * PerPage];
        for (int c = 0; c < Chapters; c++)
            for (int i = 0; i < PerPage; i++) t[c * PerPage + i] = (c + 1) + "-" + (i + 1);
        return t;
    }

    private static void Paint(UIButton b, Face face)
    {
        Color fill = face switch
        {
            Face.Next => GameColors.Lime,
            Face.Finished => GameColors.Cyan,
            Face.NextBoss => GameColors.Orange,
            Face.FinishedBoss => GameColors.Red,
            Face.LockedBoss => GameColors.DevilLight,
            _ => GameColors.StoneDark,
        };
        // The button's own image is the dark rim and child 0 the bright face over it, so both are
        // recoloured from the same fill.
        b.GetComponent<UIImage>()!.AsPanel(Color.Lerp(fill, GameColors.Outline, 0.55f), GameColors.Outline, 22f, 5f);
        b.transform.GetChild(0).gameObject.GetComponent<UIImage>()!.AsPanel(fill, Color.Lerp(fill, GameColors.White, 0.35f), 18f, 3f);
    }

    public void BtLeftRight(bool isLeft)
    {
        if (!checkClick) return;
        // Stops left on page 1 and right on page 6, before the sound and the redraw, which keeps
        // nChapter within 1..6.
        if (isLeft ? nChapter < 2 : nChapter > Chapters - 1)
        {
            txChapterValue.text = PageTexts[nChapter - 1];
            return;
        }
        AudioCtr.Plays(NameSd._bt, 1f);
        nChapter += isLeft ? -1 : 1;
        ShowArrows();
        ChangePageBtStage();
        // Ends a running page animation first, so quick presses don't leave two tweens driving the
        // same scale. The grid then grows from about 0.83 to 1.
        boxStage.DOKill();
        boxStage.localScale = new Vector3(1f / 1.2f, 1f / 1.2f, 1f);
        boxStage.DOScale(1f, 0.2f).SetEase(Ease.Linear).SetUpdate(true);
    }

    /// <summary>Button <paramref name="_nStage"/> (0..8) of the page.</summary>
    public void PlayGame(int _nStage)
    {
        if (!checkClick || _nStage < 0 || _nStage >= PerPage || !btStage[_nStage].interactable) return;
        // Same index as in ChangePageBtStage: button 3 of chapter 3 gives 3 + 27 - 9 = 21.
        int g = _nStage + nChapter * PerPage - PerPage;
        // An open stage past the last one in the stage table only brings up a notice, and the list
        // stays open.
        if (LCtr.maxStage < g)
        {
            PopupHooks.notice(1);
            return;
        }
        AudioCtr.Plays(NameSd._bt, 1f);
        GCtr.nStage = g;
        GameUI._nChapterInGame = nChapter;
        GameUI._nStageInGame = _nStage;
        // Must be set before setUI(false), because OnClosed reads it to tell a choice from a plain
        // exit.
        isPlay = true;
        setUI(false);
    }

    public void BtExit()
    {
        if (!Tap()) return;
        isPlay = false;
        setUI(false);
    }

    public static GameObject Build(Transform root)
    {
        var go = PopupLook.Fill("PSelectStage", root).gameObject;
        go.SetActive(false);
        PopupLook.AddVeil(go.transform);
        var panel = PopupLook.AddPanel("box", go.transform, new Vector2(0f, 10f), new Vector2(900f, 640f), GameColors.Panel);
        var p = go.AddComponent<PSelectStage>();
        p.box = panel.transform;
        p.boxGroup = panel.gameObject.AddComponent<UIGroup>();
        var pt = panel.transform;
        PopupLook.AddPanel("ribbon", pt, new Vector2(0f, -320f), new Vector2(440f, 80f), GameColors.Lime, 22f, 6f);
        PopupLook.Label("txTit", pt, "SELECT STAGE", new Vector2(0f, -322f), new Vector2(420f, 64f), 40f, GameColors.Outline);
        var page = PopupLook.AddPanel("page", pt, new Vector2(0f, -245f), new Vector2(260f, 50f), GameColors.PanelLight, 25f, 4f);
        page.raycastTarget = false;
        PopupLook.Label("txChapter", page.transform, "CHAPTER", new Vector2(-40f, 0f), new Vector2(160f, 44f), 26f, GameColors.StoneLight);
        p.txChapterValue = PopupLook.Label("txChapterValue", page.transform, "1/6", new Vector2(75f, 0f), new Vector2(90f, 44f), 30f, GameColors.Gold);

        var grid = PopupLook.Node("boxStage", pt, new Vector2(0f, 20f), new Vector2(600f, 450f));
        p.boxStage = grid.transform;
        for (int i = 0; i < PerPage; i++)
        {
            // Each handler needs its own copy: a lambda capturing i would see the loop's final
            // value, 9, and PlayGame would reject every press.
            int index = i;
            // Three by three, filled row by row around the centre: i = 5 gives column 2, row 1, so
            // x = 200 and y = 0.
            var pos = new Vector2((i % 3 - 1) * 200f, (i / 3 - 1) * 150f);
            var b = PopupLook.Button("btStage" + i, grid.transform, "", pos, new Vector2(180f, 130f), GameColors.Lime, () => p.PlayGame(index), 38f);
            p.btStage[i] = b;
            var label = b.transform.GetChild(1).gameObject.GetComponent<UIText>()!;
            label.rect.anchoredPosition = new Vector2(0f, -22f);
            label.rect.sizeDelta = new Vector2(170f, 50f);
            label.color = GameColors.Outline;
            p._labels[i] = label;
            p._marks[i] = PopupLook.Node("mark", b.transform, new Vector2(0f, -8f), new Vector2(60f, 60f)).Add<MenuIcon>();
            p._stars[i] = new UIIcon[3];
            for (int k = 0; k < 3; k++)
                p._stars[i][k] = PopupLook.Icon("star" + k, b.transform, IconKind.StarEmpty, new Vector2((k - 1) * 40f, 32f), k == 1 ? 40f : 34f);
        }

        p.btLeft = PopupLook.Button("btLeft", pt, "", new Vector2(-380f, 20f), new Vector2(90f, 120f), GameColors.Orange, () => p.BtLeftRight(true));
        PopupLook.Node("icon", p.btLeft.transform, new Vector2(0f, -5f), new Vector2(50f, 50f)).Add<MenuIcon>().kind = MenuIconKind.ArrowLeft;
        p.btRight = PopupLook.Button("btRight", pt, "", new Vector2(380f, 20f), new Vector2(90f, 120f), GameColors.Orange, () => p.BtLeftRight(false));
        PopupLook.Node("icon", p.btRight.transform, new Vector2(0f, -5f), new Vector2(50f, 50f)).Add<MenuIcon>().kind = MenuIconKind.ArrowRight;
        p.btExit = PopupLook.Button("btExit", pt, "BACK", new Vector2(0f, 275f), new Vector2(220f, 72f), GameColors.PanelLight, p.BtExit, 30f);
        p.backButton = p.btExit;
        return go;
    }
}
