using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// A component that takes the pointer when it is pressed on its object (or on a widget below it that has no
/// handler of its own). <see cref="UISystem"/> calls these once per frame while the press lasts.
/// </summary>
public interface IPointerHandler
{
    /// <summary>False turns the press away (it is still blocked from what lies underneath).</summary>
    bool AcceptsPointer { get; }
    void OnPointerDown(Vector2 canvasPoint);
    void OnPointerMove(Vector2 canvasPoint);
    void OnPointerUp(Vector2 canvasPoint);
    /// <summary>The press was taken away (by a scroll view starting to drag, or the object going away).</summary>
    void OnPointerCancel();
}

/// <summary>A list of listeners, called in the order they were added.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _calling = new Action[4];

    public int Count => _listeners.Count;

    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public static UIEvent operator +(UIEvent e, Action a) { e.AddListener(a); return e; }
    public static UIEvent operator -(UIEvent e, Action a) { e.RemoveListener(a); return e; }

    /// <summary>Calls every listener; listeners added or removed meanwhile take effect on the next call.</summary>
    public void Invoke()
    {
        int n = _listeners.Count;
        if (n == 0) return;
        if (_calling.Length < n) _calling = new Action[Math.Max(n, _calling.Length * 2)];
        _listeners.CopyTo(_calling);
        for (int i = 0; i < n; i++)
        {
            var a = _calling[i];
            _calling[i] = null!;
            try { a(); }
            catch (Exception e)
            {
                Scene.CountException();
                Log.Error("click handler " + a.Method.Name + " failed: " + e);
            }
        }
    }
}

/// <summary>
/// A clickable UI object. It clicks when the pointer is pressed on it and released still over it; dragging off
/// and letting go cancels. While held it draws pressed (slightly smaller and darker, children included); while
/// not interactable it ignores the pointer and draws at <see cref="disabledAlpha"/>.
/// </summary>
public sealed class UIButton : Component, IPointerHandler
{
    public readonly UIEvent onClick = new();

    public bool interactable = true;
    public bool dimWhenDisabled = true;
    public float disabledAlpha = 0.5f;
    public float pressedScale = 0.95f;
    public float pressedDarken = 0.82f;

    private bool _held, _over;
    // Frames left of the pushed-in look after a key or pad press, so the press shows like a click.
    internal int keyPressFrames;

    /// <summary>The pointer is down on this button and still over it.</summary>
    public bool isPressed => _held && _over;
    internal bool showsPressed => (_held && _over || keyPressFrames > 0) && IsInteractable();

    public UIRect rect => GetComponent<UIRect>() ?? gameObject.AddComponent<UIRect>();

    /// <summary>Interactable, and not inside a group that turns interaction off.</summary>
    public bool IsInteractable() => interactable && UIGroup.AllowInteraction(gameObject);

    public bool AcceptsPointer => isActiveAndEnabled && IsInteractable();

    public void OnPointerDown(Vector2 p) { _held = true; _over = true; }

    public void OnPointerMove(Vector2 p) => _over = rect.ContainsCanvasPoint(p);

    public void OnPointerUp(Vector2 p)
    {
        bool click = _held && rect.ContainsCanvasPoint(p) && AcceptsPointer;
        _held = _over = false;
        if (click) onClick.Invoke();
    }

    public void OnPointerCancel() { _held = _over = false; }

    protected internal override void OnDisable() { _held = _over = false; keyPressFrames = 0; }

    /// <summary>Clicks as if pressed and released (keyboard shortcuts, bots, tests); ignored when not interactable.</summary>
    public void Click()
    {
        if (AcceptsPointer) onClick.Invoke();
    }
}
