using System.Numerics;
using Game.Tests.Skeletons;
using Knight.Platform;

namespace Game.Tests.Render;

/// <summary>
/// Drawing keeps the part each slot showed last time and looks it up again only when the slot's key, the skin or the
/// skeleton changed: a part kept past such a change would show the wrong piece of armour or a hand that was put away.
/// Each step here changes what a slot shows, and the parts drawn must be the ones the skeleton itself says it shows.
/// </summary>
[Collection("GlobalState")]
public class SkeletonPartsTests : IDisposable
{
    private readonly Scene _scene;

    public SkeletonPartsTests() { Time.Reset(); _scene = new Scene(); }
    public void Dispose() { _scene.Clear(); Time.Reset(); }

    /// <summary>Notes the pictures placed, in order; everything else is dropped.</summary>
    private sealed class PartLog : QuietDraw, IDraw
    {
        public readonly List<IPicture> parts = new();
        public void Picture(IPicture picture, Matrix3x2 transform, Color tint) => parts.Add(picture);
    }

    private static List<IPicture> Shown(Skeleton sk)
    {
        var parts = new List<IPicture>();
        for (int i = 0; i < sk.slotAttachment.Length; i++)
            if (sk.slotColor[i].a != 0 && sk.ShownAttachment(i) is { } a) parts.Add(a);
        return parts;
    }

    [Fact]
    public void A_skeleton_draws_the_parts_its_slots_show_as_keys_skins_and_overrides_change()
    {
        var go = new GameObject("arm", null, _scene);
        var ska = new SkeletonAnimation();
        ska.Initialize(Fixtures.ArmData());
        go.AddComponent(ska);
        var loose = Fixtures.ArmData().defaultSkin.Get(1, 0)!; // a part from another copy of the data, as gear would be
        var steps = new (string what, Action change)[]
        {
            ("as built", () => { }),
            ("the hand's key changed", () => ska.skeleton.SetAttachment("hand", "open")),
            ("the hand's key back", () => ska.skeleton.SetAttachment("hand", "fist")),
            ("another skin, the same keys", () => ska.skeleton.SetSkin("skin1")),
            ("an override", () => ska.skeleton.SetSlotOverride("hand", loose)),
            ("the override cleared", () => ska.skeleton.SetSlotOverride("hand", null)),
            ("the hand put away", () => ska.skeleton.SetAttachment("hand", null)),
            ("the first skin again", () => { ska.skeleton.SetSkin("default"); ska.skeleton.SetAttachment("hand", "fist"); }),
            ("a clip's keys", () => { ska.state.SetAnimation(0, "keys", false); ska.Step(0.6f, 0.6f); }),
            ("the clip's next key", () => ska.Step(0.2f, 0.2f)),
            ("built again from new data", () => ska.Initialize(Fixtures.ArmData())),
        };
        foreach (var (what, change) in steps)
        {
            change();
            var log = new PartLog();
            ska.Draw(log);
            Assert.True(Shown(ska.skeleton).SequenceEqual(log.parts), what + ": drew other parts than the slots show");
        }
    }
}
