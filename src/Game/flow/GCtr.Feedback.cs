using System.Numerics;
using Knight.Platform;

namespace Knight;

// Floating numbers in the world and the one-line notices at the top of the screen.
public partial class GCtr
{
    /// <summary>
    /// Colours of the floating texts: 0 damage dealt, 1 healing, 2 gold, 3 gems, 4 damage taken, 5 soul.
    /// The results and level-up screens use 2 and 3 for their gold and gem values too.
    /// </summary>
    public Color[] txColor =
    {
        GameColors.White,
        GameColors.Lime,
        GameColors.Gold,
        GameColors.GemTeal,
        GameColors.Red,
        GameColors.Soul,
    };

    /// <summary>The notice box; switching it on plays its show-and-hide.</summary>
    public GameObject? boxNoti;
    public UIText? txNoti;

    /// <summary>Scale of a floating text: its pixels become world units at 70 to the unit.</summary>
    public const float FloatTextScale = 1f / 70f;
    private static readonly Vector3 FloatTextLocalScale = new(FloatTextScale, FloatTextScale, 0f);

    /// <summary>Pops up <paramref name="vl"/> at <paramref name="position"/>: kind 0 "-n" without icon, kinds 1-4 "+n" with the gold, gem, health or soul icon.</summary>
    public static void ShowText(Vector3 position, int vl, byte ncl, int tp)
    {
        var g = ins;
        if (g == null || OB.ins == null) return;
        var go = OB._CREATEOB(0, new Vector3(position.X, position.Y, 0f), GameUI.ins?.box, FloatTextLocalScale);
        var t = go.GetComponent<txEffCtr>();
        if (t == null) return;
        if (ncl < g.txColor.Length) t.tx.color = g.txColor[ncl];
        switch (tp)
        {
            case 0:
                t.tx.text = NumberTexts.Minus(vl);
                t.icon.shown = false;
                break;
            case 1: ShowWithIcon(t, vl, 1, FloatIconShape.Gold); break;
            case 2: ShowWithIcon(t, vl, 2, FloatIconShape.Gem); break;
            case 3: ShowWithIcon(t, vl, 0, FloatIconShape.Health); break;
            case 4: ShowWithIcon(t, vl, 5, FloatIconShape.Soul); break;
            default: t.tx.text = NumberTexts.Plus(vl); t.icon.shown = false; break;
        }
        t.icon.SetNativeSize();
    }

    private static void ShowWithIcon(txEffCtr t, int vl, int sprite, FloatIconShape shape)
    {
        t.tx.text = NumberTexts.Plus(vl);
        t.icon.shown = true;
        var sprites = GameUI.ins?.sprGoldAndMore;
        t.icon.sprite = sprites != null && sprite < sprites.Length ? sprites[sprite] : null;
        t.icon.shape = shape;
    }

    /// <summary>Shows notice <paramref name="n"/>; a notice already showing is replaced and its box starts over.</summary>
    /// <summary>Shows a text of the game's own that is not one of the fixed notices (a broken stage file).</summary>
    public static void ShowNotiText(string text)
    {
        var g = ins;
        if (g == null || g.boxNoti == null) return;
        g.boxNoti.SetActive(false);
        if (g.txNoti != null) g.txNoti.text = text;
        g.boxNoti.SetActive(true);
    }

    public static void ShowNoti(byte n)
    {
        var g = ins;
        if (g == null || g.boxNoti == null) return;
        if (n >= strNoti.Length)
        {
            Log.Warn("notice " + n + " does not exist (there are " + strNoti.Length + ")");
            return;
        }
        g.boxNoti.SetActive(false);
        if (g.txNoti != null) g.txNoti.text = strNoti[n];
        g.boxNoti.SetActive(true);
    }
}
