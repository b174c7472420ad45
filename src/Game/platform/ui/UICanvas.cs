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

    public override void Draw(IDraw g)
    {
        try { Walk(gameObject, g, true); }
        finally { UIClip.Reset(g); }
    }

    private void Walk(GameObject go, IDraw g, bool isRoot)
    {
        if (!go.activeInHierarchy) return;
        var cs = go.components;
        if (!isRoot)
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is UICanvas) return; // nested canvases draw themselves

        UIScrollView? clip = null;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!c.isActiveAndEnabled) continue;
            if (c is UIGraphic gr)
            {
                try { gr.PaintNow(g); }
                catch (Exception e)
                {
                    Scene.CountException();
                    Log.Error("draw " + gr.GetType().Name + " on " + go.name + ": " + e.Message);
                }
            }
            else if (c is UIScrollView sv) clip = sv;
        }

        var ch = go.transform.children;
        if (ch.Count == 0) return;
        if (clip != null) UIClip.Push(g, clip.viewport.canvasRect);
        try
        {
            for (int i = 0; i < ch.Count; i++) Walk(ch[i].gameObject, g, false);
        }
        finally
        {
            if (clip != null) UIClip.Pop(g);
        }
    }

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
                case UIGraphic gr: if (gr.raycastTarget) target = true; break;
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
