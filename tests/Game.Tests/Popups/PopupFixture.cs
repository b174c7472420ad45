using Game.Tests.Saves;
using Knight;
using Knight.Platform;

namespace Game.Tests.Popups;

/// <summary>
/// A scene with only the popup root, a fresh holder and data folder, and the popups' calls into the stage
/// flow recorded instead of run.
/// </summary>
public sealed class PopupFixture : IDisposable
{
    public readonly Scene scene;
    public readonly PCtr root;
    public readonly SaveTestFolder folder = new();
    public readonly List<int> transitions = new();
    public readonly List<byte> notices = new();
    public int revives;

    public PopupFixture()
    {
        Time.Reset();
        Rng.SetSeed(1234);
        // A whole game booted by an earlier test leaves its advert service behind; this scene has none.
        NC.ins = null;
        scene = new Scene();
        TweenSystem.Install(scene);
        PopupHooks.transition = (_, _, code) => transitions.Add(code);
        PopupHooks.notice = n => notices.Add(n);
        PopupHooks.revive = () => revives++;
        root = PCtr.Create(scene);
        GameUI._GoldInStage = GameUI._GemInStage = GameUI._soulInStage = GameUI._starInStage = 0;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) { scene.Frame(); scene.EndFrame(); }
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f) + 1);

    /// <summary>The game file as saved, read back.</summary>
    public DTClass Saved()
    {
        Assert.True(saveSystem.TryReadGame(saveSystem.path, out var record, out string reason), reason);
        return record!;
    }

    public static UIButton Button(GameObject popup, string name)
    {
        var list = new List<UIButton>();
        popup.GetComponentsInChildren(list, includeInactive: true);
        foreach (var b in list) if (b.gameObject.name == name) return b;
        throw new InvalidOperationException("no button " + name);
    }

    public void Dispose()
    {
        PopupHooks.Reset();
        PCtr.gamePause = false;
        PCtr.ins = null;
        scene.Clear();
        Time.Reset();
        folder.Dispose();
    }
}
