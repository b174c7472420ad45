using Knight.Platform;

namespace Knight;

// The stage camera: fixed vertical framing, a zoom eased toward cmSatus each frame, and a timed shake.
public partial class GCtr
{
    /// <summary>Vertical framing of the follow camera once the boot routine has run.</summary>
    public const float CameraScreenY = 0.62f;
    public static float cameraScreenY = 0.5f;
    /// <summary>How far the knight may rise above where it stood before the view follows: a full jump barely moves it.</summary>
    public const float CameraDeadZoneUp = 3f;

    /// <summary>Target orthographic size (half the visible height in world units).</summary>
    public static float cmSatus = 12f;

    /// <summary>The stage camera rig; enabled only while a stage is shown.</summary>
    public FollowCamera? VCam;
    /// <summary>Current orthographic size, applied to the rig.</summary>
    public float szCmValue = 12f;
    /// <summary>Zoom-in step per frame at time scale 1; zooming out steps 0.5 more.</summary>
    public float szCmSpeed = 0.1f;
    /// <summary>Seconds of shake left.</summary>
    public float shakeTimer;

    /// <summary>Frames the follow camera so the knight stands a little below the middle of the screen.</summary>
    public void SETCM()
    {
        cameraScreenY = CameraScreenY;
        if (VCam != null) VCam.screenY = CameraScreenY;
    }

    /// <summary>The per-frame zoom and shake step. Steps are per frame and scaled, so a paused game holds still.</summary>
    public static void SetZoomCM()
    {
        var g = ins;
        if (g == null || g.VCam == null) return;
        var cam = g.VCam;
        float ts = Time.timeScale;
        if (g.shakeTimer > 0f)
        {
            g.shakeTimer -= Time.deltaTime;
            if (g.shakeTimer <= 0f) cam.amplitudeGain = 0f;
        }
        if (cmSatus == g.szCmValue) return;
        if (g.szCmValue > cmSatus + g.szCmSpeed * ts) g.szCmValue -= g.szCmSpeed * ts;
        else if (g.szCmValue < cmSatus - (g.szCmSpeed + 0.5f) * ts) g.szCmValue += (g.szCmSpeed + 0.5f) * ts;
        else g.szCmValue = cmSatus;
        cam.orthographicSize = g.szCmValue;
    }

    /// <summary>Shakes the camera at <paramref name="intensity"/> for <paramref name="time"/> game seconds, replacing any shake running.</summary>
    public static void SetShakeCamera(float intensity, float time)
    {
        var g = ins;
        if (g == null || g.VCam == null) return;
        g.VCam.amplitudeGain = intensity;
        g.shakeTimer = time;
    }
}
