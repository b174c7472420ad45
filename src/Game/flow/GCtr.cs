using System.Collections;
using Knight.Platform;

namespace Knight;

/// <summary>The game controller: boots the tables and the camera framing, and runs the stage flow.</summary>
public partial class GCtr : Component
{
    public static GCtr? ins;

    // Registered as soon as the object exists, so the world builder can hang the mask and camera on it
    // before the first frame; the first frame registers it again as the boot order expects.
    protected internal override void Awake() { ins ??= this; }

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
}
