using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// Sets a UI image's picture by its name in one of the game's two sheets of named pictures: the main sheet of
/// HUD and menu icons, or the background sheet of small pictures the stage objects borrow.
/// </summary>
public partial class sprAtlatCtr : Component
{
    public const int MainAtlas = 0, BackgroundAtlas = 1;

    /// <summary>The image to set; null: the image on this object.</summary>
    public UIImage? spr;
    public string spr_name = "";
    /// <summary>The image takes the picture's own size (a portrait in a fixed frame says no).</summary>
    public bool setNtSize = true;
    /// <summary>0 main sheet, 1 background sheet; any other value leaves the picture as it is.</summary>
    public int idAtlat = MainAtlas;

    protected internal override void Awake()
    {
        spr ??= GetComponent<UIImage>();
        if (spr_name.Length > 0) SetSpr(spr_name);
    }

    public void SetSpr(string str)
    {
        spr_name = str;
        spr ??= GetComponent<UIImage>();
        if (spr == null) return;
        var picture = Lookup(idAtlat, str);
        if (picture == null) return;
        spr.sprite = picture;
        if (setNtSize)
        {
            var rect = spr.GetComponent<UIRect>();
            if (rect != null) rect.sizeDelta = new Vector2(picture.width, picture.height);
        }
    }

    /// <summary>The picture named <paramref name="name"/> in sheet <paramref name="atlas"/>; null for another sheet or a name the background sheet lacks.</summary>
    public static Sprite? Lookup(int atlas, string name) => atlas switch
    {
        MainAtlas => HudIcons.Get(name),
        BackgroundAtlas => StageSprites.Find(name),
        _ => null,
    };
}
