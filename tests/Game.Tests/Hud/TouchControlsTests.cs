using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Hud;

/// <summary>The on-screen controls fade out when keys or a pad play and come back on a click, unless pinned.</summary>
[Collection("GlobalState")]
public class TouchControlsTests : IDisposable
{
    private readonly Scene _scene;
    private readonly TouchControls _controls;
    private readonly DesktopPrefs _savedPrefs = DesktopPrefs.current;

    public TouchControlsTests()
    {
        Time.Reset();
        Input.Reset();
        DesktopPrefs.current = new DesktopPrefs();
        _scene = new Scene();
        var go = new GameObject("touch");
        _controls = go.AddComponent<TouchControls>();
        _controls.group = go.AddComponent<UIGroup>();
    }

    public void Dispose()
    {
        _scene.Clear();
        Input.Reset();
        Time.Reset();
        DesktopPrefs.current = _savedPrefs;
    }

    private static readonly InputFrame Idle = default;
    private static readonly InputFrame Key = new() { held = Input.Bit(GameAction.MoveRight) };
    private static readonly InputFrame Pad = new() { axisX = 0.9f };
    private static readonly InputFrame Click = new() { pointerDown = true, pointer = new Vector2(300f, 600f) };

    // Plays each frame once, then idles long enough for a whole fade.
    private void Play(params InputFrame[] frames)
    {
        foreach (var f in frames) { Input.SetFrame(f); _scene.Frame(); _scene.EndFrame(); }
        for (int i = 0; i < 30; i++) { Input.SetFrame(Idle); _scene.Frame(); _scene.EndFrame(); }
    }

    public static TheoryData<TouchControlsMode, string, bool> Cases => new()
    {
        { TouchControlsMode.Auto, "", false },               // a desktop start: out of the way until a pointer plays
        { TouchControlsMode.Auto, "click", true },
        { TouchControlsMode.Auto, "click key", false },      // a key press hides them
        { TouchControlsMode.Auto, "click pad", false },      // so does a pad stick
        { TouchControlsMode.Auto, "click key click", true }, // and the next click brings them back
        { TouchControlsMode.On, "click key", true },
        { TouchControlsMode.Off, "click", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Controls_follow_the_device_in_use_unless_pinned(TouchControlsMode mode, string inputs, bool shown)
    {
        DesktopPrefs.current.touchControls = mode;
        Play(Idle); // the first frame runs Start
        foreach (var word in inputs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Play(word switch { "click" => Click, "key" => Key, _ => Pad });

        Assert.Equal(shown ? 1f : 0f, _controls.shown);
    }

    [Fact]
    public void A_key_press_fades_the_controls_over_a_quarter_second_rather_than_popping()
    {
        DesktopPrefs.current.touchControls = TouchControlsMode.Auto;
        Play(Click);
        Input.SetFrame(Key);
        for (int i = 0; i < 6; i++) { _scene.Frame(); _scene.EndFrame(); }
        Assert.InRange(_controls.shown, 0.3f, 0.8f);
    }
}
