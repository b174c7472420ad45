using Knight.Platform;

namespace Knight;

/// <summary>The knight's body on the skeleton runtime: track 0, skins, events and the fill-phase flash.</summary>
public sealed class SkeletonKnightBody : IKnightBody, IKnightGear
{
    public readonly SkeletonAnimation skeleton;
    private Action? _pendingComplete;
    private readonly Action<TrackEntry> _complete;
    private readonly Action<string> _event;
    private string _skin = "skin0";
    private int _weapon, _shield;
    private bool _dressed;

    public SkeletonKnightBody(SkeletonAnimation skeleton)
    {
        this.skeleton = skeleton;
        _complete = OnEntryComplete;
        _event = OnEvent;
        skeleton.state.Event = _event;
    }

    public GameObject gameObject => skeleton.gameObject;
    public string? currentAnimation => skeleton.state.CurrentName;
    public float timeScale { get => skeleton.timeScale; set => skeleton.timeScale = value; }
    public float fillPhase { get => skeleton.fillPhase; set => skeleton.fillPhase = value; }
    public Color fillColor { get => skeleton.fillColor; set => skeleton.fillColor = value; }
    public Action<string>? onEvent { get; set; }
    public string skinName => _skin;

    public bool Play(string name, bool loop, Action? onComplete)
    {
        var e = skeleton.state.SetAnimation(0, name, loop);
        if (e == null) return false;
        _pendingComplete = onComplete;
        if (onComplete != null) e.Complete = _complete;
        return true;
    }

    // The runtime never completes an entry that was replaced, so the stored call belongs to this one.
    private void OnEntryComplete(TrackEntry e)
    {
        var call = _pendingComplete;
        if (!e.Loop) _pendingComplete = null;
        call?.Invoke();
    }

    private void OnEvent(string name) => onEvent?.Invoke(name);

    public void SetSkin(string skinName)
    {
        if (!skeleton.skeleton.SetSkin(skinName)) return;
        _skin = skinName;
        // The carried gear takes on the devil's or the star's colours with the rest of the knight.
        if (_dressed) GearArt.Dress(skeleton.skeleton, _weapon, _shield, GearArt.ModeOfSkin(_skin));
    }

    /// <summary>The chosen weapon and shield replace the skeleton's own in its sword and shield slots.</summary>
    public void SetGear(int weapon, int shield)
    {
        _weapon = weapon; _shield = shield; _dressed = true;
        GearArt.Dress(skeleton.skeleton, weapon, shield, GearArt.ModeOfSkin(_skin));
    }
}
