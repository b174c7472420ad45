namespace Knight.Platform;

/// <summary>
/// Fades and locks a whole panel at once: its <see cref="alpha"/> multiplies every widget on this object and
/// below, <see cref="interactable"/> false turns off the buttons, sticks and scroll views below, and
/// <see cref="blocksRaycasts"/> false lets the pointer pass through the panel entirely.
/// </summary>
public sealed class UIGroup : Component, IFadeable
{
    private float _alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False when this object or any group above it is not interactable.</summary>
    internal static bool AllowInteraction(GameObject go)
    {
        for (Transform? t = go.transform; t != null; t = t.parent)
        {
            var cs = t.gameObject.components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is UIGroup g && g.isActiveAndEnabled && !g.interactable) return false;
        }
        return true;
    }
}
