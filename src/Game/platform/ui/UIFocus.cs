using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// A UI subtree that owns the keyboard and gamepad while it is the topmost one showing: a popup, the home
/// screen. Whatever is under it (the knight, the HUD's keys) hears nothing of the input meanwhile.
/// </summary>
public interface IFocusScope
{
    /// <summary>Presses and backing out are taken only while true (a popup says no while it animates open or shut).</summary>
    bool acceptsFocusInput { get; }
    /// <summary>The button focused when the scope first comes on top; null: the first one in drawing order.</summary>
    UIButton? firstFocus { get; }
    /// <summary>Esc / B: the scope's way out (its close or back button).</summary>
    void FocusBack();
}

/// <summary>
/// Keyboard and gamepad focus over the buttons of the topmost <see cref="IFocusScope"/>. The scope is the one
/// owning the topmost pointer target, so it is always the popup the player sees in front. Arrows, the d-pad and
/// a firm stick push move the focus to the nearest button in that direction (held, they repeat); Enter / A
/// press it; Esc / B call the scope's back. The mouse moving over a button focuses it, so hover and focus are
/// one highlight. A scope that comes back on top (the popup over it closed) gets back the button it had.
/// </summary>
public sealed class UIFocus
{
    /// <summary>Held direction: first repeat after this many real seconds, then every <see cref="RepeatEvery"/>.</summary>
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.12f;
    /// <summary>Frames a key press shows the button pushed in.</summary>
    public const int PressFrames = 6;

    private readonly List<UIButton> _buttons = new(32);
    private readonly Dictionary<IFocusScope, UIButton> _remembered = new(ReferenceEqualityComparer.Instance);
    private IFocusScope? _scope;
    private UIButton? _focused, _flashing, _wanted;
    private Vector2 _lastPointer;
    private bool _pointerSeen, _ringHeld;
    private int _heldDir = -1;
    private float _repeatIn;

    /// <summary>The scope that has the keys this frame, if any.</summary>
    public IFocusScope? scope => _scope;
    /// <summary>The focused button of <see cref="scope"/>.</summary>
    public UIButton? focused => _focused;
    /// <summary>The buttons the focus can reach this frame, in drawing order (bots press these).</summary>
    public IReadOnlyList<UIButton> buttons => _buttons;
    /// <summary>The highlight always shows on the focused button; the mouse leaving every button leaves it on the last one.</summary>
    public bool ringVisible => _focused != null && !_ringHeld;

    /// <summary>
    /// A scope has just come up (an advert card, a popup, the gift reveal): until the next frame's look at what
    /// is on top, the focused button may lie under it, so the highlight waits instead of flashing over it.
    /// </summary>
    internal void ScopeShown() => _ringHeld = true;

    /// <summary>
    /// Moves the focus to a button of the current scope, now or, for one that is just being shown (a page
    /// switched in), on the next frame; a button that does not become reachable is ignored.
    /// </summary>
    public void Focus(UIButton b)
    {
        if (_buttons.Contains(b)) _focused = b;
        else _wanted = b;
    }

    internal void Process(List<UISystem.Target> targets, int hit)
    {
        if (_flashing != null && --_flashing.keyPressFrames <= 0) _flashing = null;
        _ringHeld = false;

        var top = FindScope(targets);
        if (!ReferenceEquals(top, _scope))
        {
            // A scope that is only covered gets its button back later; one that has gone starts afresh next time.
            if (_scope is Component old && old.isActiveAndEnabled && _focused != null) _remembered[_scope] = _focused;
            else if (_scope != null) _remembered.Remove(_scope);
            _scope = top;
            _focused = null;
        }
        _buttons.Clear();
        if (top == null) return;
        Collect(targets, top);
        if (_wanted != null)
        {
            if (_buttons.Contains(_wanted)) _focused = _wanted;
            _wanted = null;
        }
        if (_focused != null && !_buttons.Contains(_focused)) _focused = null;
        _focused ??= Pick(top);

        var p = Input.pointer;
        // Where the mouse rests when the first menu comes up is no hover.
        if (!_pointerSeen) { _pointerSeen = true; _lastPointer = p; }
        if (p != _lastPointer || Input.pointerPressed)
        {
            _lastPointer = p;
            var over = hit >= 0 ? ButtonAbove(targets[hit].rect.gameObject) : null;
            if (over != null && _buttons.Contains(over)) _focused = over;
        }

        int dir = Direction();
        if (dir >= 0) Move(dir);
        if (top.acceptsFocusInput)
        {
            if ((Input.GetDown(GameAction.MenuPress) || Input.GetDown(GameAction.Confirm)) && _focused != null)
            {
                var b = _focused;
                if (_flashing != null) _flashing.keyPressFrames = 0;
                b.keyPressFrames = PressFrames;
                _flashing = b;
                b.Click();
            }
            else if (Input.GetDown(GameAction.MenuBack))
            {
                try { top.FocusBack(); }
                catch (Exception e)
                {
                    Scene.CountException();
                    Log.Error("back on " + top.GetType().Name + " failed: " + e);
                }
            }
        }
        // Whatever the scope did with them, the keys were the menu's: nothing under it moves.
        Input.TakeAll();
    }

    private static IFocusScope? FindScope(List<UISystem.Target> targets)
    {
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var s = ScopeOf(targets[i].rect.gameObject);
            if (s != null) return s;
        }
        return null;
    }

    private static IFocusScope? ScopeOf(GameObject go)
    {
        for (Transform? t = go.transform; t != null; t = t.parent)
        {
            var cs = t.gameObject.components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is IFocusScope s && cs[i].isActiveAndEnabled) return s;
        }
        return null;
    }

    private static UIButton? ButtonAbove(GameObject go)
    {
        for (Transform? t = go.transform; t != null; t = t.parent)
        {
            var cs = t.gameObject.components;
            for (int i = 0; i < cs.Count; i++)
            {
                if (cs[i] is UIButton b) return b;
                if (cs[i] is IFocusScope) return null;
            }
        }
        return null;
    }

    private void Collect(List<UISystem.Target> targets, IFocusScope top)
    {
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            var b = t.rect.gameObject.GetComponent<UIButton>();
            if (b == null || !b.AcceptsPointer) continue;
            if (t.clipped && !t.clip.Contains(t.rect.canvasRect.center)) continue; // scrolled out of view
            if (!ReferenceEquals(ScopeOf(b.gameObject), top)) continue;
            if (!_buttons.Contains(b)) _buttons.Add(b);
        }
    }

    private UIButton? Pick(IFocusScope top)
    {
        if (_buttons.Count == 0) return null;
        if (_remembered.TryGetValue(top, out var r) && _buttons.Contains(r)) return r;
        var first = top.firstFocus;
        if (first != null && _buttons.Contains(first)) return first;
        return _buttons[0];
    }

    private static readonly GameAction[] DirActions = { GameAction.MenuUp, GameAction.MenuDown, GameAction.MenuLeft, GameAction.MenuRight };

    private int Direction()
    {
        for (int d = 0; d < DirActions.Length; d++)
        {
            if (!Input.GetDown(DirActions[d])) continue;
            _heldDir = d;
            _repeatIn = RepeatDelay;
            return d;
        }
        if (_heldDir < 0) return -1;
        if (!Input.HeldRaw(DirActions[_heldDir])) { _heldDir = -1; return -1; }
        _repeatIn -= Time.unscaledDeltaTime;
        if (_repeatIn > 0f) return -1;
        _repeatIn += RepeatEvery;
        return _heldDir;
    }

    /// <summary>
    /// The nearest button whose centre lies in the direction (0 up, 1 down, 2 left, 3 right): distance along
    /// the direction, plus twice the sideways offset unless the two buttons overlap sideways (same row or
    /// column). Nothing that way: the focus stays.
    /// </summary>
    private void Move(int dir)
    {
        if (_focused == null) return;
        var from = _focused.rect.canvasRect;
        UIButton? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (ReferenceEquals(b, _focused)) continue;
            float score = Score(from, b.rect.canvasRect, dir);
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null) _focused = best;
    }

    /// <summary>How far <paramref name="to"/> is from <paramref name="from"/> going in <paramref name="dir"/>; MaxValue when not that way.</summary>
    public static float Score(CanvasRect from, CanvasRect to, int dir)
    {
        var d = to.center - from.center;
        bool vertical = dir < 2;
        float along = dir switch { 0 => -d.Y, 1 => d.Y, 2 => -d.X, _ => d.X };
        if (along <= 1f) return float.MaxValue;
        bool overlap = vertical
            ? to.min.X < from.max.X && to.max.X > from.min.X
            : to.min.Y < from.max.Y && to.max.Y > from.min.Y;
        float side = overlap ? 0f : MathF.Abs(vertical ? d.X : d.Y);
        return along + side * 2f;
    }
}

/// <summary>Draws the focus highlight, a pulsing rounded frame around the focused button, above every canvas.</summary>
public sealed class FocusRing : Renderer
{
    public Color color = new(255, 214, 70);
    public Color inner = new(255, 255, 255);
    public float padding = 9f, width = 5f, radius = 22f;

    public FocusRing() { space = DrawSpace.Canvas; sortingLayer = 90; }

    public override void Draw(IDraw g)
    {
        var f = UISystem.Active?.focus;
        var b = f?.focused;
        if (f == null || b == null || !f.ringVisible || !b.isActiveAndEnabled) return;
        var r = b.rect.canvasRect;
        float pulse = 0.5f + 0.5f * MathF.Sin(Time.unscaledTime * 6f);
        float pad = padding + pulse * 3f;
        var min = r.min - new Vector2(pad, pad);
        var size = r.size + new Vector2(pad * 2f, pad * 2f);
        g.RoundedRectOutline(min - new Vector2(2f, 2f), size + new Vector2(4f, 4f), radius + 2f, width + 4f, new Color(20, 16, 30, 200));
        g.RoundedRectOutline(min, size, radius, width, color);
        g.RoundedRectOutline(min + new Vector2(width, width), size - new Vector2(width * 2f, width * 2f), radius - width, 2f, inner.WithAlpha(0.4f + 0.5f * pulse));
    }
}
