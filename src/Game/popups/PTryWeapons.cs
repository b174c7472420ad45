using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The weapon trial before a campaign stage: watch a video to fight the coming stage with a weapon the player
/// does not own, or play with their own. From the home screen, closing it stays at home; from the results of a
/// stage, the next stage starts however it is closed.
/// </summary>
public sealed class PTryWeapons : Popup, IAdReceiver
{
    public UIText txTit = null!, txName = null!, txHp = null!, txAtk = null!;
    /// <summary>The weapon on offer, drawn from the same shapes the knight will carry.</summary>
    public UISkeleton iconWeapons = null!;
    public UIButton btAd = null!, btPlay = null!, btExit = null!;
    /// <summary>The stage is to start when the popup closes.</summary>
    public bool isPlay;

    protected override bool modal => false;
    protected override bool parksCamera => !PCtr.OverHome;

    public override void setUI(bool onOff)
    {
        if (onOff)
        {
            FScript.bannerADSShowHide(false);
            int id = PHome.nwpTry;
            ShowWeapon(id);
            txName.text = id >= 0 && id < GCtr.PW_name.Length ? GCtr.PW_name[id] : "";
            txHp.text = "+" + (id >= 0 && id < GCtr.PW_hp.Length ? GCtr.PW_hp[id] : 0);
            txAtk.text = "+" + (id >= 0 && id < GCtr.PW_atk.Length ? GCtr.PW_atk[id] : 0);
            PopupLook.SetVideoButton(btAd, PopupHooks.videoLoaded(false), dimAlpha: PopupLook.DimmedAlpha, parts: 1);
            isPlay = false;
            transform.SetAsLastSibling();
            OpenCommon();
            return;
        }
        checkClick = false;
        bool fromResults = !PCtr.OverHome;
        CloseCommon();
        if (fromResults || isPlay) PopupHooks.transition(0f, 0.5f, 1);
    }

    private void ShowWeapon(int id)
    {
        var data = SkeletonLibrary.Get(GearArt.SkeletonName);
        // A content reload hands out new skeleton data; the old instance would keep the old shapes.
        if (iconWeapons.skeleton == null || !ReferenceEquals(iconWeapons.skeleton.data, data))
            iconWeapons.Initialize(data, GearArt.WeaponSkin(id));
        else
        {
            iconWeapons.skeleton.SetSkin(GearArt.WeaponSkin(id));
            iconWeapons.Refit();
        }
    }

    public void BtExit()
    {
        if (!Tap()) return;
        isPlay = false;
        setUI(false);
    }

    /// <summary>Try the weapon: a video.</summary>
    public void BtYes()
    {
        if (!checkClick || !PopupHooks.videoLoaded(true)) return;
        AudioCtr.Plays(NameSd._bt, 1f);
        FScript.ShowRewardBasedVideo(7);
    }

    /// <summary>Play with the player's own weapon.</summary>
    public void BtPlay()
    {
        if (!Tap()) return;
        isPlay = true;
        setUI(false);
        GameUI._idWeaponsInStage = DT.WEAPPON_SELECT;
        PlayerCtr.ins?.SetUpdateBasicValue();
    }

    public void AdHandle(bool isDone)
    {
        if (!isDone) return;
        // For this stage only: the weapon is not bought and the selection stays.
        GameUI._idWeaponsInStage = PHome.nwpTry;
        PlayerCtr.ins?.SetUpdateBasicValue();
        isPlay = true;
        setUI(false);
    }

    public static GameObject Build(Transform root)
    {
        var go = PopupLook.Fill("PTryWeapons", root).gameObject;
        go.SetActive(false);
        PopupLook.AddVeil(go.transform);
        var panel = PopupLook.AddPanel("box", go.transform, Vector2.Zero, new Vector2(700f, 520f), GameColors.Panel);
        var p = go.AddComponent<PTryWeapons>();
        p.box = panel.transform;
        p.boxGroup = panel.gameObject.AddComponent<UIGroup>();
        var pt = panel.transform;
        PopupLook.AddPanel("ribbon", pt, new Vector2(0f, -260f), new Vector2(520f, 80f), GameColors.Gold, 22f, 6f);
        p.txTit = PopupLook.Label("txTit", pt, "TRY A NEW WEAPON!", new Vector2(0f, -262f), new Vector2(500f, 64f), 38f, GameColors.Outline);

        var holder = PopupLook.AddPanel("iconHolder", pt, new Vector2(-150f, -80f), new Vector2(200f, 200f), GameColors.PanelLight, 30f, 5f);
        holder.raycastTarget = false;
        p.iconWeapons = PopupLook.Node("iconWeapons", holder.transform, Vector2.Zero, new Vector2(170f, 170f)).Add<UISkeleton>();
        p.iconWeapons.Initialize(SkeletonLibrary.Get(GearArt.SkeletonName), GearArt.WeaponSkin(0));
        p.iconWeapons.fill = 0.9f;
        p.txName = PopupLook.Label("txName", pt, "", new Vector2(120f, -150f), new Vector2(320f, 44f), 30f, GameColors.Gold);
        PopupLook.Label("txFor", pt, "for the next stage", new Vector2(120f, -112f), new Vector2(320f, 30f), 22f, GameColors.StoneLight);
        PopupLook.Icon("iconHp", pt, IconKind.Life, new Vector2(50f, -55f), 48f);
        p.txHp = PopupLook.Label("txHp", pt, "+0", new Vector2(140f, -55f), new Vector2(120f, 48f), 36f, GameColors.White);
        var sword = PopupLook.Node("iconAtk", pt, new Vector2(50f, 5f), new Vector2(48f, 48f)).Add<UIImage>();
        sword.sprite = HudIcons.Get("iconSword");
        sword.preserveAspect = true;
        sword.raycastTarget = false;
        p.txAtk = PopupLook.Label("txAtk", pt, "+0", new Vector2(140f, 5f), new Vector2(120f, 48f), 36f, GameColors.White);

        p.btAd = PopupLook.Button("btAd", pt, "TRY IT", new Vector2(-150f, 120f), new Vector2(260f, 100f), GameColors.Cyan, p.BtYes);
        var adLabel = p.btAd.transform.GetChild(1).gameObject.GetComponent<UIText>()!;
        adLabel.rect.anchoredPosition = new Vector2(30f, -5f);
        PopupLook.Node("icon", p.btAd.transform, new Vector2(-80f, -5f), new Vector2(56f, 56f)).Add<MenuIcon>().kind = MenuIconKind.Video;
        p.btPlay = PopupLook.Button("btPlay", pt, "MY WEAPON", new Vector2(150f, 120f), new Vector2(260f, 100f), GameColors.Lime, p.BtPlay, 30f);
        p.btPlay.transform.GetChild(1).gameObject.GetComponent<UIText>()!.color = GameColors.Outline;
        p.btExit = PopupLook.Button("btExit", pt, "CLOSE", new Vector2(0f, 220f), new Vector2(220f, 66f), GameColors.PanelLight, p.BtExit, 28f);
        p.defaultButton = p.btAd;
        p.backButton = p.btExit;
        return go;
    }
}
