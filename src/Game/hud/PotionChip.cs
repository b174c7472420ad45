using Knight.Platform;

namespace Knight;

/// <summary>
/// The potions left and the key that drinks one, in the HUD's top row for when the on-screen buttons are hidden; it fades
/// in as the controls fade out.
/// </summary>
public sealed class PotionChip : Component
{
    public UIGroup group = null!;
    public UIText? count;
    public UIText key = null!;
    public GameAction action;

    private int _shownCount = int.MinValue;
    private string _shownKey = "";

    protected internal override void LateUpdate()
    {
        float controls = TouchControls.ins?.shown ?? 1f;
        group.alpha = 1f - controls;
        if (group.alpha <= 0f) return;
        string k = KeyHints.For(action);
        if (!ReferenceEquals(k, _shownKey)) { _shownKey = k; key.text = k; }
        if (count != null && DT.ITEMBLOOD != _shownCount)
        {
            _shownCount = DT.ITEMBLOOD;
            NumberText.ShowPlain(count, Math.Max(0, _shownCount));
        }
    }
}
