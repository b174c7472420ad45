using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// What every popup shares: it opens when it is shown (its <see cref="setUI"/> runs on enable), its panel
/// <see cref="box"/> grows in with an overshoot and shrinks away on close, both on real time so they play while
/// the game is paused; the click guard <see cref="checkClick"/> is closed while either animation runs, so a
/// second tap during a close does nothing; modal popups hold <see cref="PCtr.gamePause"/> from open to the end
/// of their close; in-stage popups park the follow camera's target far below the stage while open.
/// Every popup takes the keyboard and gamepad while it is in front: its buttons get the focus, Enter / A
/// presses, and Esc / B press <see cref="backButton"/> (a popup with another way out overrides <see cref="FocusBack"/>).
/// </summary>
public abstract class Popup : Component, IFocusScope
{
    public const float OpenSeconds = 0.5f;
    /// <summary>The panel starts at 1/1.8 of its size and overshoots into place.</summary>
    public const float OpenFromScale = 1f / 1.8f;
    public const float CloseToScale = 2f;
    public const float CameraParkDrop = 1000f;

    public bool checkClick = true;
    /// <summary>The animated panel.</summary>
    public Transform box = null!;
    /// <summary>Fades with the panel; optional.</summary>
    public UIGroup? boxGroup;

    /// <summary>Esc / B press this one: the popup's close, back or "no" button.</summary>
    public UIButton? backButton;
    /// <summary>Focused when the popup opens; null: its first button.</summary>
    public UIButton? defaultButton;

    public bool acceptsFocusInput => checkClick && Time.unscaledTime >= _keysFrom;
    public UIButton? firstFocus => defaultButton;
    public virtual void FocusBack() => backButton?.Click();

    /// <summary>Sets the pause flag while open.</summary>
    protected virtual bool modal => true;
    /// <summary>Moves the follow camera's target away while open.</summary>
    protected virtual bool parksCamera => true;
    /// <summary>Wait before the close animation starts, real seconds.</summary>
    protected virtual float closeDelay => 0f;
    /// <summary>
    /// Real seconds after the panel lands before keys and pad buttons press anything. A popup that comes up by
    /// itself mid-play (a death) meets a player still mashing jump or attack, and those keys also confirm.
    /// </summary>
    protected virtual float keyGraceSeconds => 0f;
    private float _keysFrom;

    private Action? _opened, _closed;

    protected internal override void OnEnable() => setUI(true);

    /// <summary>true: fill from the game state and open; false: act on the recorded choice and close.</summary>
    public abstract void setUI(bool onOff);

    /// <summary>The common open: pause flag, guard closed, panel grows in; <see cref="OnOpened"/> when it lands.</summary>
    protected void OpenCommon()
    {
        if (modal) PCtr.gamePause = true;
        checkClick = false;
        _keysFrom = Time.unscaledTime + OpenSeconds + keyGraceSeconds;
        box.DOKill();
        box.localScale = new Vector3(OpenFromScale, OpenFromScale, OpenFromScale);
        box.DOScale(1f, OpenSeconds).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(_opened ??= Opened);
        if (boxGroup != null)
        {
            boxGroup.DOKill();
            boxGroup.alpha = 0f;
            boxGroup.DOFade(1f, OpenSeconds * 0.5f).SetUpdate(true);
        }
    }

    private void Opened()
    {
        if (parksCamera) PCtr.ParkCamera();
        OnOpened();
    }

    /// <summary>The popup's own step once it is fully open; by default the buttons start to work.</summary>
    protected virtual void OnOpened() => checkClick = true;

    /// <summary>The common close: guard closed, camera target back at once, panel shrinks away, then hidden.</summary>
    protected void CloseCommon()
    {
        checkClick = false;
        if (parksCamera) PCtr.UnparkCamera();
        box.DOKill();
        box.DOScale(CloseToScale, OpenSeconds).SetEase(Ease.InBack).SetUpdate(true).SetDelay(closeDelay).OnComplete(_closed ??= Closed);
        if (boxGroup != null)
        {
            boxGroup.DOKill();
            boxGroup.DOFade(0f, OpenSeconds).SetEase(Ease.InQuad).SetUpdate(true).SetDelay(closeDelay);
        }
    }

    private void Closed()
    {
        gameObject.SetActive(false);
        if (modal) PCtr.gamePause = false;
        OnClosed();
    }

    /// <summary>The popup's own step once the close has ended and it is hidden.</summary>
    protected virtual void OnClosed() { }

    /// <summary>A button's first step: nothing while the guard is closed, else the button sound.</summary>
    protected bool Tap()
    {
        if (!checkClick) return false;
        AudioCtr.Plays(NameSd._bt, 1f);
        return true;
    }

    /// <summary>Restarts a one-shot effect object (its enable handler plays it again).</summary>
    protected static void Restart(GameObject eff)
    {
        eff.SetActive(false);
        eff.SetActive(true);
    }
}
