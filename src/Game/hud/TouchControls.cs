using Knight.Platform;

namespace Knight;

/// <summary>
/// Shows the on-screen stick and buttons only while a pointer plays with them. A key or pad press fades them
/// out, the next click or touch brings them back; "touch_controls" in the preferences can pin them on or off.
/// Hidden controls stay switched on: the keys work through them, and a click where a button is still presses it.
/// </summary>
public sealed class TouchControls : Component
{
    public const float FadeSeconds = 0.25f;
    // Analog sticks rest a little off centre; below this a pad is not being used.
    private const float PadDeadZone = 0.3f;

    public static TouchControls? ins;

    public UIGroup group = null!;
    /// <summary>Whether the controls are (or are fading to being) shown.</summary>
    public bool wanted { get; private set; }

    /// <summary>How much of the controls is drawn, 0..1: the hints beside the HUD icons show by the rest.</summary>
    public float shown => group != null ? group.alpha : 1f;

    protected internal override void Awake() => ins = this;

    protected internal override void OnDestroy() { if (ins == this) ins = null; }

    protected internal override void Start()
    {
        wanted = DesktopPrefs.current.touchControls == TouchControlsMode.On;
        if (group != null) group.alpha = wanted ? 1f : 0f;
    }

    protected internal override void Update()
    {
        switch (DesktopPrefs.current.touchControls)
        {
            case TouchControlsMode.On: wanted = true; break;
            case TouchControlsMode.Off: wanted = false; break;
            default:
                if (Input.pointerPressed) wanted = true;
                else if (KeysOrPadUsed()) wanted = false;
                break;
        }
        if (group == null) return;
        float step = Time.unscaledDeltaTime / FadeSeconds;
        group.alpha = wanted ? MathF.Min(1f, group.alpha + step) : MathF.Max(0f, group.alpha - step);
    }

    private static bool KeysOrPadUsed() => Input.current.held != 0 || MathF.Abs(Input.current.axisX) > PadDeadZone;
}
