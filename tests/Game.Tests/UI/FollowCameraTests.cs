/*
 * Checks how a follow camera moves by running a bare scene frame by frame and reading the camera's
 * position and shake offset. The constructor puts the camera and its rig on one object and makes a
 * separate target; a test then sets up the rig, moves the target and calls Frames. The rig snaps
 * on its first frame and glides afterwards, so a test of damping has to spend one frame first.
 * Time is static, so it is reset before and after each test.
 */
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
        // Uses up the first-frame snap while the target is at the origin; otherwise the camera
        // would jump straight to x 40 and the check after five frames would fail.
        Frames(1);
        _target.position = new Vector3(40f, -6f, 0f);

        Frames(5);
        Assert.True(_camera.transform.position.X < 39f, "damping should not jump the camera straight to the goal");

        Frames(300);
        // 0.12 of the screen height (20 units) above the target.
        Assert.Equal(40f, _camera.transform.position.X, 2);
        Assert.Equal(-6f + 2.4f, _camera.transform.position.Y, 2);
        // World y points up and canvas y down, so a camera 2.4 above the target shows it below the
        // middle: 0.62 × 720 = 446.4.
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
        // The half-width is 10 × 1280 / 720, about 17.78, and the target at x -50 leaves the
        // camera held there; vertically, 12 - 10 gives 2.
        Assert.Equal(_camera.halfWidth, _camera.transform.position.X, 3); // left edge on x = 0
        Assert.Equal(2f, _camera.transform.position.Y, 3);                // top edge on y = 12

        _rig.boundsMax = new Vector2(10f, 12f); // narrower than the 35.6-unit view
        // The snap is spent, so the camera needs time to glide to the middle of 0 to 10.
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
            // Distinct offsets are collected because a shake stuck at one point would pass the
            // size check alone.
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
    // Rig with the stage's dead zone, settled on a target standing at height 0.
    private void StandingAt0()
    {
        _rig.Follow = _target;
        _rig.deadZoneUp = 3f;
        _rig.targetGrounded = true;
        _target.position = Vector3.Zero;
        // One frame snaps the camera and lets the rig take 0 as the standing height for the dead
        // zone.
        Frames(1);
    }

    /// <summary>
    /// In the air at 5, only the part above the zone of 3 moves the view: 5 - 3 = 2. Downwards
    /// there is no such slack.
    /// </summary>
    [Theory]
    [InlineData(2.5f, false, 0f)]   // a hop in the air inside the zone: the view holds
    [InlineData(5f, false, 2f)]     // rising past the zone: the view follows the part above it
    [InlineData(-4f, false, -4f)]   // dropping below where it stood (a pit): the view follows at once
    [InlineData(2.5f, true, 2.5f)]  // standing on a higher ledge: framed there again
    public void Vertical_dead_zone_holds_the_view_for_hops_but_not_for_ledges_or_falls(float y, bool grounded, float framedY)
    {
        StandingAt0();
        _target.position = new Vector3(0f, y, 0f);
        _rig.targetGrounded = grounded;

        Frames(300);

        Assert.Equal(framedY, _camera.transform.position.Y, 2);
    }

    [Fact]
    public void A_moved_target_is_placed_on_at_the_next_step_not_glided_to()
    {
        StandingAt0();
        _rig.dampingY = 0.3f;
        _target.position = new Vector3(-30f, 12f, 0f); // a revive far from where the knight fell

        // Without this call one frame would cover only part of the way, since StandingAt0 has
        // spent the first-frame snap.
        _rig.SnapNextStep();
        Frames(1);

        Assert.Equal(new Vector3(-30f, 12f, 0f), _camera.transform.position);
    }
}
