using Knight.Platform;

namespace Knight;

/// <summary>Builds the game's world after boot: pool, HUD, knight, popups, home screen, stages, camera rig, mask and notices.</summary>
public static partial class GameWorld
{
    /// <summary>Canvas layer of the transition mask: above the title, the HUD and the popups, below the loading screen (100).</summary>
    public const int MaskSortingLayer = 50;
    /// <summary>Canvas layer of the notices: above the mask, so a refusal to start a stage is read over it.</summary>
    public const int NoticeSortingLayer = 60;

    public static void Build(GameApp app)
    {
        var game = GCtr.ins ?? app.scene.FindObjectOfType<GCtr>()
            ?? throw new InvalidOperationException("GameWorld.Build: the game controller must exist first");

        var pool = new GameObject("OB").AddComponent<OB>();
        OB.RegisterTemplate(0, "floating text", 24, txEffCtr.Build);
        EffectTemplates.RegisterAll();
        KnightFactory.RegisterPoolTemplates();
        StageObjects.RegisterPoolTemplates();
        // After the effects: the monsters' own kind-6 blast replaces the generic one at id 25.
        EnemyFactory.RegisterPoolTemplates();
        _ = pool;

        var hud = GameUI.Create();
        KnightFactory.Create();
        var popups = PCtr.Create();
        MetaMenu.AddTo(PHome.Create());
        GCtr.totalStage = StageLibrary.LoadAll();

        var cam = Camera.main;
        if (cam != null)
        {
            var rig = cam.gameObject.GetComponent<FollowCamera>() ?? cam.gameObject.AddComponent<FollowCamera>();
            rig.camera = cam;
            rig.Follow = PlayerCtr.ins?.obCmFollow?.transform;
            rig.orthographicSize = game.szCmValue;
            rig.screenY = GCtr.cameraScreenY;
            rig.deadZoneUp = GCtr.CameraDeadZoneUp;
            rig.enabled = false; // on only while a stage is shown
            game.VCam = rig;
        }

        game.UI_GAME = hud.gameObject;
        game.UI_POPUP = popups.gameObject;
        game.MaskTransition = MaskTransition.Create(MaskSortingLayer);
        game.MANDENCHUYENCANH = game.MaskTransition.gameObject;
        new GameObject("FocusPause").AddComponent<FocusPause>();
        var notices = NoticeBox.Create(NoticeSortingLayer);
        game.boxNoti = notices.gameObject;
        game.txNoti = notices.text;
    }
}
