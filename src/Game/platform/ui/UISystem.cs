using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// Routes the pointer to the UI once per frame. The main loop calls <see cref="Process"/> right after the
/// frame's input is set and before <see cref="Scene.Frame"/>, so every Update of the frame already sees this
/// frame's clicks and stick value.
///
/// A press goes to the topmost pointer target under it (widgets with <c>raycastTarget</c>, and objects with an
/// <see cref="IPointerHandler"/>): later canvases over earlier ones, children over parents, later siblings
/// over earlier ones, clipped by scroll views. After the pointer, <see cref="focus"/> takes the keys for the topmost popup. The handler is the first one found on that object or above it;
/// a target without one still swallows the press. Dragging more than <see cref="dragThreshold"/> pixels hands a
/// press over to the scroll view around it, which cancels the button that had it.
/// </summary>
public sealed class UISystem
{
    internal readonly record struct Target(UIRect rect, bool clipped, CanvasRect clip);

    public static UISystem? Active { get; private set; }

    private readonly Scene _scene;
    private readonly List<Target> _targets = new(128);
    private IPointerHandler? _pressed;
    private UIScrollView? _dragCandidate;
    private Vector2 _pressAt;

    /// <summary>Canvas pixels the pointer must travel before a press turns into a scroll.</summary>
    public float dragThreshold = 12f;

    /// <summary>The pointer is over a UI target this frame: world clicks should ignore it.</summary>
    public bool pointerOverUI { get; private set; }
    /// <summary>The handler holding the current press, if any.</summary>
    public IPointerHandler? pressed => _pressed;
    /// <summary>Keyboard and gamepad focus over the topmost popup's buttons.</summary>
    public readonly UIFocus focus = new();

    private UISystem(Scene scene) { _scene = scene; _live = UILive.For(scene); }

    /// <summary>Creates the scene's UI input router (and its focus highlight) and makes it <see cref="Active"/>.</summary>
    public static UISystem Install(Scene scene)
    {
        if (Active != null && Active._scene == scene) return Active;
        new GameObject("Focus ring", null, scene).AddComponent<FocusRing>();
        return Active = new UISystem(scene);
    }

    /// <summary>One frame of pointer handling; reads <see cref="Input"/>.</summary>
    public void Process()
    {
        Gather();
        var p = Input.pointer;
        int hit = HitIndex(p);
        pointerOverUI = hit >= 0;

        if (_pressed != null && !StillLive(_pressed)) Cancel();
        bool released = false;

        if (Input.pointerPressed)
        {
            Cancel();
            _pressAt = p;
            if (hit >= 0) Press(_targets[hit].rect.gameObject, p);
        }
        else if (Input.pointerHeld)
        {
            if (_dragCandidate != null && !ReferenceEquals(_pressed, _dragCandidate)
                && Vector2.Distance(p, _pressAt) > dragThreshold && _dragCandidate.AcceptsPointer)
            {
                var sv = _dragCandidate;
                if (_pressed != null) Safe(_pressed, 3, p);
                _pressed = sv;
                Safe(sv, 0, _pressAt);
            }
            if (_pressed != null) Safe(_pressed, 1, p);
        }
        else if (_pressed != null || _dragCandidate != null)
        {
            released = true;
            var h = _pressed;
            _pressed = null;
            _dragCandidate = null;
            if (h != null) Safe(h, 2, p);
        }

        // A click may have opened or closed a popup; then the focus looks again at what is showing now.
        if (released) { Gather(); hit = HitIndex(p); }
        focus.Process(_targets, hit);
    }

    /// <summary>The topmost pointer target at a canvas point, or null.</summary>
    public GameObject? Raycast(Vector2 canvasPoint)
    {
        Gather();
        int i = HitIndex(canvasPoint);
        return i < 0 ? null : _targets[i].rect.gameObject;
    }

    private void Press(GameObject go, Vector2 p)
    {
        IPointerHandler? handler = null;
        bool handlerFound = false;
        for (Transform? t = go.transform; t != null; t = t.parent)
        {
            var cs = t.gameObject.components;
            for (int i = 0; i < cs.Count; i++)
            {
                var c = cs[i];
                if (!c.isActiveAndEnabled || c is not IPointerHandler h) continue;
                if (!handlerFound)
                {
                    handlerFound = true;
                    if (h.AcceptsPointer) handler = h;
                    if (c is UIScrollView) break;
                }
                else if (c is UIScrollView sv && _dragCandidate == null) _dragCandidate = sv;
            }
            if (_dragCandidate != null) break;
        }
        _pressed = handler;
        if (handler != null) Safe(handler, 0, p);
    }

    private void Cancel()
    {
        var h = _pressed;
        _pressed = null;
        _dragCandidate = null;
        if (h != null) Safe(h, 3, default);
    }

    private static bool StillLive(IPointerHandler h) => h is Component c ? c.isActiveAndEnabled && h.AcceptsPointer : h.AcceptsPointer;

    private int HitIndex(Vector2 p)
    {
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var t = _targets[i];
            if (t.clipped && !t.clip.Contains(p)) continue;
            if (t.rect.isActiveAndEnabled && t.rect.ContainsCanvasPoint(p)) return i;
        }
        return -1;
    }

    private readonly UILive _live;
    private readonly List<UICanvas> _canvases = new(8);

    /// <summary>Counts the gathers, so a widget can tell that this one's canvas walks already reached it.</summary>
    internal static int gatherRound;

    // The live canvases in drawing order, then their pointer targets. A widget their walks reach is theirs; a pointer
    // target drawn on its own, outside every canvas, is rare, and when there is one the targets are gathered again
    // renderer by renderer, in drawing order.
    private void Gather()
    {
        _targets.Clear();
        var cs = _canvases;
        cs.Clear();
        var all = _live.canvases;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.space == DrawSpace.Canvas && c.isActiveAndEnabled) cs.Add(c);
        }
        RenderList.SortInDrawOrder(cs);
        gatherRound++;
        for (int i = 0; i < cs.Count; i++) cs[i].Gather(_targets);

        var gs = _live.graphics;
        for (int i = 0; i < gs.Count; i++)
        {
            var g = gs[i];
            if (g.raycastTarget && g.gatheredIn != gatherRound && g.space == DrawSpace.Canvas && g.isActiveAndEnabled
                && UICanvas.Owner(g.gameObject) == null)
            {
                GatherInOrder();
                return;
            }
        }
    }

    // The canvas renderers live, in drawing order. Picked out of the scene's list and put in order on their own:
    // the same order the sorted whole list has them in, without sorting the hundreds of world renderers
    // (the renderer sorts the whole list itself before it draws).
    private readonly List<Renderer> _canvasLive = new(32);

    private void GatherInOrder()
    {
        _targets.Clear();
        var list = _scene.Renderers;
        var live = _canvasLive;
        live.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.space == DrawSpace.Canvas && r.isActiveAndEnabled) live.Add(r);
        }
        RenderList.SortInDrawOrder(live);
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (r is UICanvas canvas) canvas.Gather(_targets);
            else if (r is UIGraphic g && g.raycastTarget && UICanvas.Owner(g.gameObject) == null) _targets.Add(new Target(g.rect, false, default));
        }
    }

    private static void Safe(IPointerHandler h, int which, Vector2 p)
    {
        try
        {
            switch (which)
            {
                case 0: h.OnPointerDown(p); break;
                case 1: h.OnPointerMove(p); break;
                case 2: h.OnPointerUp(p); break;
                default: h.OnPointerCancel(); break;
            }
        }
        catch (Exception e)
        {
            Scene.CountException();
            Log.Error("pointer handler " + h.GetType().Name + " failed: " + e);
        }
    }
}
