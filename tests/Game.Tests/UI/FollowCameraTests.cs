using System.Numerics;
using Knight.Platform;

namespace Game.Tests.UI;

[Collection("GlobalState")]
public class FollowCameraTests : IDisposable
{
    private readonly Scene _scene;
    private readonly Camera _camera;
    private readonly FollowCamera _rig;
    private readonly Transform _target;

    public FollowCameraTests()
    {
        Time.Reset();
        _scene = new Scene();
        var camObj = new GameObject("VCam");
        _camera = camObj.AddComponent<Camera>();
        _camera.MakeMain();
        _rig = camObj.AddComponent<FollowCamera>();
        _target = new GameObject("obCmFollow").transform;
    }

    public void Dispose() { Time.Reset(); _scene.Clear(); }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) { _scene.Frame(); _scene.EndFrame(); }
    }

    [Fact]
    public void Converges_on_the_target_framed_at_62_percent_down_the_screen()
    {
        _rig.Follow = _target;
        _rig.screenY = 0.62f;
        _rig.orthographicSize = 10f;
        Frames(1);
        _target.position = new Vector3(40f, -6f, 0f);

        Frames(5);
        Assert.True(_camera.transform.position.X < 39f, "damping should not jump the camera straight to the goal");

        Frames(300);
        // 0.12 of the screen height (20 units) above the target.
        Assert.Equal(40f, _camera.transform.position.X, 2);
        Assert.Equal(-6f + 2.4f, _camera.transform.position.Y, 2);
        var onScreen = _camera.WorldToCanvas(_target.position);
        Assert.Equal(640f, onScreen.X, 0);
        Assert.Equal(0.62f * 720f, onScreen.Y, 0);
    }

    [Fact]
    public void The_first_frame_after_enabling_snaps_to_the_target()
    {
        _target.position = new Vector3(100f, 5f, 0f);
        _rig.Follow = _target;
        Frames(1);
        Assert.Equal(new Vector3(100f, 5f, 0f), _camera.transform.position);
    }

    [Fact]
    public void Bounds_keep_the_whole_view_inside_and_centre_a_view_wider_than_them()
    {
        _rig.Follow = _target;
        _rig.orthographicSize = 10f;
        _rig.useBounds = true;
        _rig.boundsMin = new Vector2(0f, -100f);
        _rig.boundsMax = new Vector2(200f, 12f);
        _target.position = new Vector3(-50f, 50f, 0f);
        Frames(1);
        Assert.Equal(_camera.halfWidth, _camera.transform.position.X, 3); // left edge on x = 0
        Assert.Equal(2f, _camera.transform.position.Y, 3);                // top edge on y = 12

        _rig.boundsMax = new Vector2(10f, 12f); // narrower than the 35.6-unit view
        Frames(200);
        Assert.Equal(5f, _camera.transform.position.X, 2);
    }

    [Fact]
    public void Shake_holds_while_the_gain_is_set_stops_at_zero_and_freezes_with_game_time()
    {
        _rig.Follow = _target;
        _rig.amplitudeGain = 6f;
        float max = 0f;
        var seen = new HashSet<Vector2>();
        for (int i = 0; i < 120; i++)
        {
            Frames(1);
            max = MathF.Max(max, _camera.shakeOffset.Length());
            seen.Add(_camera.shakeOffset);
        }
        Assert.True(max > 0.05f && max < 6f * 0.06f * 1.5f, "shake offset out of range: " + max);
        Assert.True(seen.Count > 60, "the shake should keep moving while its gain is set");

        Time.timeScale = 0f;
        var frozen = _camera.shakeOffset;
        Frames(10);
        Assert.Equal(frozen, _camera.shakeOffset);

        Time.timeScale = 1f;
        _rig.amplitudeGain = 0f;
        Frames(1);
        Assert.Equal(Vector2.Zero, _camera.shakeOffset);
        Assert.Equal(_camera.transform.position.X, _camera.viewCenter.X);
    }
}
