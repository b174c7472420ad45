namespace Knight.Platform;

/// <summary>
/// Base of everything that draws. Live renderers are drawn each frame in order of
/// (space, <see cref="sortingLayer"/>, <see cref="sortingOrder"/>, order of becoming live).
/// </summary>
public abstract class Renderer : Component
{
    public DrawSpace space = DrawSpace.World;
    public int sortingLayer;
    public int sortingOrder;
    internal long sequence;

    protected internal override void OnEnable() => gameObject.scene.Renderers.Add(this);
    protected internal override void OnDisable() => gameObject.scene.Renderers.Remove(this);

    /// <summary>True while it hides everything of its space drawn before it (an opaque panel over the whole view),
    /// which is then not drawn at all.</summary>
    public virtual bool HidesBelow => false;

    public abstract void Draw(IDraw g);
}

/// <summary>The live renderers, kept sorted with an insertion sort (the order barely changes frame to frame).</summary>
public sealed class RenderList
{
    private readonly List<Renderer> _items = new();
    private long _seq;

    public int Count => _items.Count;
    public Renderer this[int i] => _items[i];

    internal void Add(Renderer r) { r.sequence = _seq++; _items.Add(r); }
    internal void Remove(Renderer r) => _items.Remove(r);

    public void Sort()
    {
        for (int i = 1; i < _items.Count; i++)
        {
            var x = _items[i];
            int j = i - 1;
            while (j >= 0 && Compare(_items[j], x) > 0) { _items[j + 1] = _items[j]; j--; }
            _items[j + 1] = x;
        }
    }

    internal static int Compare(Renderer a, Renderer b)
    {
        if (a.space != b.space) return ((int)a.space).CompareTo((int)b.space);
        if (a.sortingLayer != b.sortingLayer) return a.sortingLayer.CompareTo(b.sortingLayer);
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder.CompareTo(b.sortingOrder);
        return a.sequence.CompareTo(b.sequence);
    }

    /// <summary>Draws every live renderer of one space, from the last one that hides all of the space below it.</summary>
    public void DrawSpace(DrawSpace space, IDraw g)
    {
        int first = 0;
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var r = _items[i];
            if (r.space == space && r.HidesBelow && r.isActiveAndEnabled) { first = i; break; }
        }
        for (int i = first; i < _items.Count; i++)
        {
            var r = _items[i];
            if (r.space != space || !r.isActiveAndEnabled) continue;
            try { r.Draw(g); }
            catch (Exception e) { Scene.CountException(); Log.Error("draw " + r.GetType().Name + " on " + r.gameObject.name + ": " + e.Message); }
        }
    }
}
