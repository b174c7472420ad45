using System.Globalization;
using Knight.Platform;

namespace Knight;

/// <summary>
/// Where the result of a rewarded video goes, by its routing code. A popup that rewards a video only has to
/// implement <see cref="IAdReceiver"/>: it is found through its <see cref="PCtr"/> instance. Code 2 (the
/// revive) is the one exception: it counts the revive and calls <see cref="PRevive.Receive"/>.
/// </summary>
public static class AdRouting
{
    public const int Completed = 0, GetFunction = 1, Revive = 2, LuckySpin = 3, Treasures = 4, Shops = 6,
        TryWeapons = 7, LevelUp = 8, Home = 9;

    /// <summary>The popup object behind a routing code, or null (not built yet, or code 5 and unknown codes).</summary>
    public static GameObject? Popup(int code) => code switch
    {
        Completed => PCtr.popCompleted,
        GetFunction => PCtr.popGetFunction,
        Revive => PCtr.popReviva,
        LuckySpin => PCtr.popLuckySpin,
        Treasures => PCtr.popTreasure,
        Shops => PCtr.popShops,
        TryWeapons => PCtr.popTryWeapons,
        LevelUp => PCtr.popLevelUp,
        Home => PCtr.ins?.popHome ?? PHome.ins?.gameObject,
        _ => null,
    };

    /// <summary>Hands a video's outcome to its screen. The function offer hears only of finished videos.</summary>
    public static void Deliver(int code, bool isDone)
    {
        if (code == Revive)
        {
            if (isDone && GCtr.ins != null) GCtr.ins.nReceive += 1;
            var revive = Live(PCtr.popReviva)?.GetComponent<PRevive>();
            if (revive != null) revive.Receive(isDone);
            else Missing(code);
            return;
        }
        if (code == GetFunction && !isDone) return;
        var receiver = Live(Popup(code))?.GetComponent<IAdReceiver>();
        if (receiver != null) receiver.AdHandle(isDone);
        else Missing(code);
    }

    private static GameObject? Live(GameObject? go) => go != null && !go.isDestroyed ? go : null;

    private static void Missing(int code) =>
        Log.Warn("adverts: no screen takes the result of video code " + code.ToString(CultureInfo.InvariantCulture));
}
