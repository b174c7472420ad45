using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// Root of a UI tree (the HUD, the popup root, the transition mask). It draws every widget below it in
/// hierarchy order, parents before children and siblings in child order, so moving a popup to the last
/// sibling puts it on top. Scroll views clip their children. Canvases among themselves are ordered by their
/// sorting layer and order; a canvas inside another canvas draws its own subtree.
/// </summary>
public sealed class UICanvas : Renderer
{
    public UICanvas() { space = DrawSpace.Canvas; }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UILive.For(gameObject.scene).canvases.Add(this);
        livesChanged++;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        UILive.For(gameObject.scene).canvases.Remove(this);
        livesChanged++;
    }

    // Which canvas draws a widget follows only from its chain of parents and which canvases are live.
    private static int livesChanged;

    /// <summary>A mark that changes whenever <see cref="Owner"/> may answer differently for some object.</summary>
    internal static long OwnersMark => ((long)Transform.parentsChanged << 32) | (uint)livesChanged;

    private readonly UIShading _shade = new();

    public override void Draw(IDraw g)
    {
        _shade.Clear();
        try
        {
            var root = gameObject;
            if (!root.activeInHierarchy) return;
            RootLayout(out var pr, out var pm);
            _shade.PushAncestors(root.transform.parent);
            Walk(root, g, true, pr, pm);
        }
        finally { UIClip.Reset(g); }
    }

    // Where the root's own rectangle is placed: in the nearest rectangle above the canvas, or the whole canvas.
    private void RootLayout(out CanvasRect pr, out Matrix3x2 pm)
    {
        for (var t = gameObject.transform.parent; t != null; t = t.parent)
        {
            var above = t.gameObject.GetComponent<UIRect>();
            if (above != null) { above.Resolve(out pr, out pm); return; }
        }
        UIRect.CanvasLayout(out pr, out pm);
    }

    // The walk carries the layout each object is placed in (the nearest rectangle above it, already resolved) and
    // the shading met so far, so each rectangle and each widget's shading is worked out once per frame.
    private void Walk(GameObject go, IDraw g, bool isRoot, in CanvasRect pr, in Matrix3x2 pm)
    {
        if (!go.activeInHierarchy) return;
        var cs = go.components;
        // One look along the components finds a nested canvas (which draws itself), the shading met here, whether
        // anything on the object draws, its own rectangle and its scroll view; a second one paints, when there is paint.
        int level = _shade.BeginLevel();
        UIRect? own = null;
        UIScrollView? clip = null;
        bool paints = false;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c is UIRect rect) { own ??= rect; continue; }
            if (!isRoot && c is UICanvas) { _shade.Pop(level); return; }
            if (!c.isActiveAndEnabled) continue;
            if (AsGraphic(c) != null) paints = true;
            else if (c is UIScrollView sv) clip = sv;
            else if (c is UIGroup || c is UIButton) _shade.Note(c);
        }

        UIRect? laid = null;
        CanvasRect r = default;
        Matrix3x2 m = default;
        bool shaded = false;
        float alpha = 1f, tint = 1f;
        for (int i = 0; paints && i < cs.Count; i++)
        {
            var c = cs[i];
            if (c is UIRect || !c.isActiveAndEnabled) continue;
            if (AsGraphic(c) is { } gr)
            {
                try
                {
                    var rc = gr.rect;
                    if (!ReferenceEquals(rc, laid)) { rc.ResolveUnder(pr, pm, out r, out m); laid = rc; }
                    if (!shaded) { _shade.Compute(out alpha, out tint); shaded = true; }
                    gr.PaintWith(g, new UIPaint(r, m, alpha, tint));
                }
                catch (Exception e)
                {
                    Scene.CountException();
                    Log.Error("draw " + gr.GetType().Name + " on " + go.name + ": " + e.Message);
                }
            }
        }

        var tr = go.transform;
        if (tr.childCount == 0) { _shade.Pop(level); return; }
        CanvasRect cr = pr;
        Matrix3x2 cm = pm;
        // A widget on an object without a rectangle gets one when it first asks for it.
        if (own == null && paints) own = go.GetComponent<UIRect>();
        if (own != null)
        {
            if (ReferenceEquals(own, laid)) { cr = r; cm = m; }
            else own.ResolveUnder(pr, pm, out cr, out cm);
        }
        if (clip != null) UIClip.Push(g, clip.viewport.canvasRect);
        try
        {
            for (int i = 0; i < tr.childCount; i++) Walk(tr.GetChild(i).gameObject, g, false, cr, cm);
        }
        finally
        {
            if (clip != null) UIClip.Pop(g);
        }
        _shade.Pop(level);
    }

    // The two widget kinds the screens are made of are told by their exact type before the wider test.
    private static UIGraphic? AsGraphic(Component c) => c is UIImage image ? image : c is UIText text ? text : c as UIGraphic;

    /// <summary>The live canvas that draws this object, if any.</summary>
    internal static UICanvas? Owner(GameObject go)
    {
        for (Transform? t = go.transform; t != null; t = t.parent)
        {
            var cs = t.gameObject.components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is UICanvas c && c.isActiveAndEnabled) return c;
        }
        return null;
    }

    internal static bool DrawnByCanvas(GameObject go) => Owner(go) != null;

    /// <summary>Appends the pointer targets below this canvas in drawing order (topmost last).</summary>
    internal void Gather(List<UISystem.Target> into) => GatherWalk(gameObject, into, true, false, default);

    private static void GatherWalk(GameObject go, List<UISystem.Target> into, bool isRoot, bool clipped, CanvasRect clip)
    {
        if (!go.activeInHierarchy) return;
        var cs = go.components;
        bool target = false;
        UIScrollView? sv = null;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!isRoot && c is UICanvas) return;
            if (!c.isActiveAndEnabled) continue;
            switch (c)
            {
                case UIGroup g: if (!g.blocksRaycasts) return; break;
                case UIGraphic gr:
                    gr.gatheredIn = UISystem.gatherRound;
                    if (gr.raycastTarget) target = true;
                    break;
                case IPointerHandler: target = true; break;
            }
            if (c is UIScrollView s) sv = s;
        }
        if (target)
        {
            var r = go.GetComponent<UIRect>();
            if (r != null) into.Add(new UISystem.Target(r, clipped, clip));
        }
        var ch = go.transform.children;
        if (ch.Count == 0) return;
        if (sv != null)
        {
            var vr = sv.viewport.canvasRect;
            clip = clipped ? CanvasRect.Intersect(clip, vr) : vr;
            clipped = true;
        }
        for (int i = 0; i < ch.Count; i++) GatherWalk(ch[i].gameObject, into, false, clipped, clip);
    }
}
