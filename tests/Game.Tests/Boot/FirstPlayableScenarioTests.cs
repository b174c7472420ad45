/*
 * Plays the opening of the game through input frames: loading, pressing Play, entering stage 1-1
 * and breaking a vase. The constructor builds an offline GameApp; Run and Step then push frames
 * through it, and PressPlay goes from the cold start into the stage transition. Assertions read
 * static holders such as GCtr, PlayerCtr and PHome, so a test has to run enough frames for these
 * to be filled before it looks at them.
 */
using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Boot;

/// <summary>The whole game, headless, driven by input frames the way a player drives it.</summary>
[Collection("GlobalState")]
public class FirstPlayableScenarioTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gk-play-" + Guid.NewGuid().ToString("N"));
    private readonly GameApp _app;
    private readonly HeadlessBackend _backend = new();

    public FirstPlayableScenarioTests()
    {
        _app = new GameApp(new GameOptions { headless = true, dataDir = _dir, offline = true });
    }

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    private void Run(int frames, uint held = 0)
    {
        for (int i = 0; i < frames; i++)
        {
            // A full frame is step, render, EndFrame, in that order; the test drives the loop
            // itself in place of the app's own.
            _app.Step(new InputFrame { held = held });
            _backend.Render(_app.scene);
            _app.scene.EndFrame();
        }
    }

    private void PressPlay()
    {
        Run(130);                                      // the loading screen counts to 100 % and fades
        // Confirm is held for four frames and then released for one, so the game sees a complete
        // key press.
        Run(4, Input.Bit(GameAction.Confirm));
        Run(1);
    }

    [Fact]
    public void Play_from_home_starts_1_1_behind_the_mask_with_stage_music_and_a_fresh_hud()
    {
        // A stale amount is planted so that the zero checked later proves that starting a stage
        // resets it.
        GameUI._GoldInStage = 99;
        PressPlay();
        var mask = GCtr.ins!.MaskTransition!;
        Assert.True(mask.gameObject.activeInHierarchy, "the transition mask closes over the home screen");
        Run(100);

        Assert.NotNull(GCtr.stageRun);
        Assert.Equal(0, GCtr.nStage);
        Assert.Equal(1, AudioCtr.nMusic);
        Assert.Equal(0, GameUI._GoldInStage);
        var knight = PlayerCtr.ins!;
        Assert.False(knight.isFreezed);
        Assert.Equal(knight.MaxHealth, knight.Health);
        var start = GCtr.stageRun!.GetComponent<GameStageCtr>()!.pointStar;
        // The margin of 1.5 units leaves room for the knight to settle after being placed at the
        // start point.
        Assert.True(Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(knight.transform.position.X, knight.transform.position.Y)) < 1.5f);
        Run(60);
        Assert.False(mask.gameObject.activeInHierarchy, "the mask opens again");
    }

    [Fact]
    public void Clicking_Play_with_the_mouse_starts_the_stage()
    {
        Run(130);
        var play = PHome.ins!.btPlay.GetComponent<UIRect>()!.canvasRect.center;
        // A raycast first shows that nothing covers the button, so a failure names the object in
        // the way.
        var top = _app.ui.Raycast(play);
        Assert.True(top != null && top.transform.IsChildOf(PHome.ins.btPlay.transform), "the Play button is the topmost target under the pointer, not " + (top?.name ?? "nothing"));
        for (int i = 0; i < 3; i++) Step(new InputFrame { pointer = play, pointerDown = true });
        // Releasing at the same point completes the click.
        Step(new InputFrame { pointer = play });
        Run(100);
        Assert.NotNull(GCtr.stageRun);
    }

    private void Step(InputFrame f)
    {
        _app.Step(f);
        _backend.Render(_app.scene);
        _app.scene.EndFrame();
    }

    [Fact]
    public void A_blow_on_a_vase_drops_five_to_nine_gold()
    {
        PressPlay();
        Run(160);
        var knight = PlayerCtr.ins!;
        var vases = new List<VaseCtr>();
        _app.scene.FindObjectsOfType(vases);
        var vase = vases.OrderBy(v => v.transform.position.X).First();
        int dropsBefore = ActiveDrops();

        // Stand just left of the vase, facing it, and strike once.
        var vp = vase.transform.position;
        knight.transform.position = new Vector3(vp.X - 1.2f, vp.Y + 0.05f, 0);
        // Walking right turns the knight towards the vase but also moves him, so his position is
        // set again before the blow.
        Run(20, Input.Bit(GameAction.MoveRight));
        knight.transform.position = new Vector3(vp.X - 1.2f, vp.Y + 0.05f, 0);
        Run(3, Input.Bit(GameAction.Attack));
        // Gives the blow time to land and the vase time to release its gold.
        Run(40);

        // Items already in the stage are subtracted, so only what this blow released is counted.
        int drops = ActiveDrops() - dropsBefore;
        Assert.InRange(drops, 5, 9);
    }

    private int ActiveDrops()
    {
        var items = new List<ItemCtr>();
        _app.scene.FindObjectsOfType(items);
        return items.Count(i => i.isFromChest);
    }
}
