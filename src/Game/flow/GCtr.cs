using System.Collections;
using Knight.Platform;

namespace Knight;

/// <summary>The game controller: boots the tables and the camera framing, and (later) runs the stage flow.</summary>
public partial class GCtr : Component
{
    public static GCtr? ins;

    /// <summary>Vertical framing of the follow camera once the boot routine has run.</summary>
    public const float CameraScreenY = 0.62f;
    public static float cameraScreenY = 0.5f;

    protected internal override void Start()
    {
        ins = this;
        Canvas.matchWidthOrHeight = LCtr.CM;
        StartCoroutine(Boot());
    }

    private IEnumerator Boot()
    {
        if (LCtr.csvOnline)
        {
            StartCoroutine(Load_shop());
            StartCoroutine(Load_Enemies_Level());
            StartCoroutine(Load_pack_weapon());
            StartCoroutine(Load_pack_shield());
        }
        else
        {
            loadOff();
        }
        yield return new WaitForSeconds(1f);
        SETCM();
        LCtr.ins?.reposter?.SetActive(false);
    }

    /// <summary>Frames the follow camera so the knight stands a little below the middle of the screen.</summary>
    public void SETCM() => cameraScreenY = CameraScreenY;
}
