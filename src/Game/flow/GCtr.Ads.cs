using System.Collections;

namespace Knight;

// The follow-ups of the adverts: each waits a moment of real time (so they also run over a paused game),
// then hands the outcome to whatever asked for the advert, then records it.
public partial class GCtr
{
    /// <summary>After an interstitial, shown or not: an advert door opens (2), an advert point pays out (1).</summary>
    public static IEnumerator DelayCallOfAdsFull(bool isTracking)
    {
        yield return TimeFullAdLoad;
        switch (typeAdsFull)
        {
            case 2:
                PlayerCtr.ins?.ShowNoti(false, false, 0, 0);
                var door = GameUI.ins?.obTemp?.GetComponentInParent<GoldDoorCtr>(); // obTemp is the part the knight touched
                if (door != null)
                {
                    door.switchIsOn = true;
                    door.SetOpenDor(true);
                }
                break;
            case 1:
                var point = stageRun?.GetComponent<GameStageCtr>()?.pointAdInter?.GetComponent<PointAdInterCtr>();
                if (point != null) point.RewardGold();
                // The knight was frozen at the point; it must never stay so, even if the point went away.
                else PlayerCtr.ins?.SetFreezed(false);
                break;
        }
        if (isTracking) FScript.setTracking(3, -10000, "");
    }

    /// <summary>A rewarded video was watched to its end.</summary>
    public static IEnumerator DelayCallOfVideo()
    {
        yield return TimeFullAdLoad;
        AdRouting.Deliver(typeVideo, true);
        FScript.setTracking(1, -10000, "");
    }

    /// <summary>A rewarded video closed before its end.</summary>
    public static IEnumerator DelayCallOfVideoNoView()
    {
        yield return TimeFullAdLoad;
        AdRouting.Deliver(typeVideo, false);
        FScript.setTracking(2, -10000, "");
    }

    /// <summary>The rewarded interstitial was watched to its end (no screen offers it; only recorded).</summary>
    public static IEnumerator DelayCallOfVideo2()
    {
        yield return TimeFullAdLoad;
        FScript.setTracking(5, -10000, "");
    }

    public static IEnumerator DelayCallOfVideoNoView2()
    {
        yield return TimeFullAdLoad;
        FScript.setTracking(6, -10000, "");
    }
}
