/*
 * Checks what the player is shown in passing: the notice box and the floating numbers. Both are
 * reused objects, so the tests look mainly for state left over from the previous use: text,
 * colour, icon, position and elapsed time.
 */
using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Flow;

[Collection("GlobalState")]
public class FeedbackTests
{
    [Fact]
    public void Second_notice_in_a_frame_wins_and_restarts_the_box()
    {
        using var g = new FlowGame();
        var box = g.game.boxNoti!.GetComponent<NoticeBox>()!;
        GCtr.ShowNoti(5);
        g.Frames(40);
        // Makes sure the box is well into its run, so that the zero checked below can only come
        // from a restart.
        Assert.True(box.elapsed > 0.5f);

        GCtr.ShowNoti(15);
        GCtr.ShowNoti(16);
        Assert.Equal("You don't have enough gems!", g.game.txNoti!.text);
        Assert.True(g.game.boxNoti.activeSelf);
        Assert.Equal(0f, box.elapsed);

        // The box plays its show-and-hide, then switches itself off.
        g.FramesUntil(() => !g.game.boxNoti.activeSelf, 300);
    }

    [Fact]
    public void Unknown_notice_is_logged_and_changes_nothing()
    {
        using var g = new FlowGame();
        // An id with no notice behind it must leave the box closed and only write a log line.
        GCtr.ShowNoti(26);
        Assert.False(g.game.boxNoti!.activeSelf);
        Assert.Equal(1, g.Count("notice 26 does not exist"));
    }

    [Fact]
    public void Reused_floating_text_takes_the_new_value_colour_and_icon()
    {
        using var g = new FlowGame();
        // A ring of one slot makes the later ShowText calls reuse the same object, which is why
        // the references taken after the first call stay valid.
        OB.RegisterTemplate(0, "floating text", 1, txEffCtr.Build);

        GCtr.ShowText(new Vector3(2, 3, 0), 12, 1, 3);
        // The text just made is the last child of the box.
        var go = GameUI.ins!.box!.GetChild(GameUI.ins.box.childCount - 1).gameObject;
        var t = go.GetComponent<txEffCtr>()!;
        Assert.Equal("+12", t.tx.text);
        Assert.Equal(g.game.txColor[1], t.tx.color);
        Assert.True(t.icon.shown);
        Assert.Equal(FloatIconShape.Health, t.icon.shape);
        Assert.Equal(new Vector3(2, 3, 0), go.transform.position);
        Assert.Equal(GCtr.FloatTextScale, go.transform.localScale.X);

        g.Frames(10);
        // Colour 4 gives a minus sign where colour 1 gave a plus, and icon 0 must hide the icon
        // left by the first call.
        GCtr.ShowText(new Vector3(5, 1, 0), 40, 4, 0);
        Assert.Equal("-40", t.tx.text);
        Assert.Equal(g.game.txColor[4], t.tx.color);
        Assert.False(t.icon.shown);
        Assert.Equal(new Vector3(5, 1, 0), go.transform.position);

        // The icon has to come back after a use that hid it.
        GCtr.ShowText(new Vector3(5, 1, 0), 1, 5, 4);
        Assert.True(t.icon.shown);
        Assert.Equal(FloatIconShape.Soul, t.icon.shape);
        g.FramesUntil(() => !go.activeSelf, 120);
    }
}
