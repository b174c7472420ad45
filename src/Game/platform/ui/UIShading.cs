namespace Knight.Platform;

/// <summary>
/// The group fades, disabled dimming and pressed darkening met on the way down a UI tree, kept per level so a
/// widget's alpha and tint come out of the walk instead of a climb back up from every widget. The products are
/// taken in the same order the climb takes them (the widget's own object first, each object's components in
/// order), so they come out to the same bits; factors of exactly 1 change nothing and are not kept.
/// </summary>
internal sealed class UIShading
{
    private float[] _factor = new float[16];
    private bool[] _isTint = new bool[16];
    private int _count;
    private int[] _levelStart = new int[16];
    private int _levels;
    private readonly List<Transform> _chain = new(8);

    public void Clear() { _count = 0; _levels = 0; }

    /// <summary>Pushes the levels of every object from the root down to <paramref name="t"/>, included.</summary>
    public void PushAncestors(Transform? t)
    {
        _chain.Clear();
        for (; t != null; t = t.parent) _chain.Add(t);
        for (int i = _chain.Count - 1; i >= 0; i--) PushLevel(_chain[i].gameObject.components);
        _chain.Clear();
    }

    /// <summary>Starts the level of one object; returns the mark <see cref="Pop"/> goes back to.</summary>
    public int PushLevel(List<Component> cs)
    {
        int mark = BeginLevel();
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.isActiveAndEnabled) Note(c);
        }
        return mark;
    }

    /// <summary>Starts an empty level for one object, to be filled with <see cref="Note"/> (its live components in
    /// order); returns the mark <see cref="Pop"/> goes back to.</summary>
    public int BeginLevel()
    {
        if (_levels == _levelStart.Length) Array.Resize(ref _levelStart, _levels * 2);
        _levelStart[_levels++] = _count;
        return _levels - 1;
    }

    /// <summary>Adds what a live component of the object on the deepest level does to the shading, if anything.</summary>
    public void Note(Component c)
    {
        if (c is UIGroup g) { if (g.alpha != 1f) Add(g.alpha, false); }
        else if (c is UIButton b)
        {
            if (b.showsPressed && b.pressedDarken != 1f) Add(b.pressedDarken, true);
            if (b.dimWhenDisabled && !b.IsInteractable() && b.disabledAlpha != 1f) Add(b.disabledAlpha, false);
        }
    }

    public void Pop(int mark)
    {
        _count = _levelStart[mark];
        _levels = mark;
    }

    /// <summary>Alpha and tint of a widget on the deepest level pushed.</summary>
    public void Compute(out float alpha, out float tint)
    {
        alpha = 1f; tint = 1f;
        if (_count == 0) return;
        int end = _count;
        for (int l = _levels - 1; l >= 0; l--)
        {
            int start = _levelStart[l];
            for (int i = start; i < end; i++)
            {
                if (_isTint[i]) tint *= _factor[i];
                else alpha *= _factor[i];
            }
            end = start;
        }
    }

    private void Add(float f, bool tint)
    {
        if (_count == _factor.Length)
        {
            Array.Resize(ref _factor, _count * 2);
            Array.Resize(ref _isTint, _count * 2);
        }
        _factor[_count] = f;
        _isTint[_count] = tint;
        _count++;
    }
}
