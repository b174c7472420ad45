/*
 * Drives a horizontal scroll view with simulated pointer input and checks how far its content
 * moves, which item gets a click and which clip rectangles are drawn. The constructor builds the
 * same ten-item list for each test. Gestures go through the kit one frame at a time, and the tests
 * then read the content position, the click log or a recorded drawing.
 */
using System.Numerics;
using Knight.Platform;

namespace Game.Tests.UI;

/// <summary>
/// The kit resets the static Time, Input and UIScaler, so classes that use it share one collection
/// and do not run in parallel.
/// </summary>
[Collection("GlobalState")]
public class ScrollViewTests : IDisposable
{
    private readonly UIKit _kit = new();
    private readonly UIScrollView _scroll;
    private readonly UIRect _content;
    private readonly List<UIButton> _items = new();
    private readonly List<int> _clicked = new();

    public ScrollViewTests()
    {
        // A 400 px viewport at x 100..500 holding ten 100 px items: 1000 px of content, 600 px to scroll.
        var view = _kit.Rect("boxScroll", new Vector2(300, 300), new Vector2(400, 120));
        _scroll = view.Add<UIScrollView>();
        _content = UIRect.Create("content", view.transform);
        _content.anchorMin = new Vector2(0f, 0f); _content.anchorMax = new Vector2(0f, 1f); _content.pivot = new Vector2(0f, 0.5f);
        _content.sizeDelta = new Vector2(1000f, 0f);
        for (int i = 0; i < 10; i++)
        {
            // The lambda needs its own copy: a captured i would be 10 by the time a click comes.
            int n = i;
            var bt = _kit.Button("item" + i, new Vector2(50 + i * 100, 60), new Vector2(90, 100), _content);
            bt.onClick.AddListener(() => _clicked.Add(n));
            _items.Add(bt);
        }
    }

    public void Dispose() => _kit.Dispose();

    private static Vector2[] Drag(float fromX, float toX, int steps)
    {
        var path = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++) path[i] = new Vector2(fromX + (toX - fromX) * i / steps, 300);
        return path;
    }

    [Fact]
    public void Dragging_moves_the_content_within_its_ends_and_cancels_the_button_under_the_pointer()
    {
        // Without a glide after release the distance is exact: 300 px dragged of the 600 available
        // gives 0.5.
        _scroll.inertia = false;
        _kit.Gesture(Drag(450, 150, 10));
        Assert.Equal(-300f, _content.anchoredPosition.X, 2);
        Assert.Equal(0.5f, _scroll.horizontalNormalizedPosition, 3);
        Assert.Empty(_clicked);

        // This drags 1250 px left and the next 1400 px right, both beyond the 600 px range, so the
        // position must stop at 1 and 0.
        _kit.Gesture(Drag(450, -800, 10));
        Assert.Equal(1f, _scroll.horizontalNormalizedPosition, 3);
        _kit.Gesture(Drag(100, 1500, 10));
        Assert.Equal(0f, _scroll.horizontalNormalizedPosition, 3);

        _kit.Gesture(new Vector2(250, 300)); // a tap still clicks the item under it
        Assert.Equal(new[] { 1 }, _clicked);
    }

    [Fact]
    public void A_flick_keeps_gliding_then_stops_inside_the_ends()
    {
        _kit.Gesture(Drag(450, 350, 4));
        float atRelease = _content.anchoredPosition.X;
        _kit.Idle(10);
        Assert.True(_content.anchoredPosition.X < atRelease - 20f, "the content should keep moving after a flick");
        _kit.Idle(300);
        Assert.Equal(0f, _scroll.velocity);
        Assert.InRange(_content.anchoredPosition.X, -600f, 0f);
    }

    [Fact]
    public void Items_scrolled_out_of_the_viewport_are_clipped_and_cannot_be_hit()
    {
        // Item 5 sits at x 605..695, right of the viewport (100..500).
        var under = _kit.Button("under", new Vector2(650, 300), new Vector2(200, 200));
        // Drawn behind the list, this button gets the tap only if the clipped item 5 above it is
        // skipped.
        under.transform.SetAsFirstSibling();
        int underClicks = 0;
        under.onClick.AddListener(() => underClicks++);
        _kit.Gesture(new Vector2(640, 300));
        Assert.Empty(_clicked);
        Assert.Equal(1, underClicks);

        var g = _kit.Draw();
        var clip = g.Of("clip").Single();
        Assert.Equal((new Vector2(100, 240), new Vector2(400, 120)), (clip.a, clip.b));
        Assert.Equal(0, g.clipDepth);

        _scroll.horizontalNormalizedPosition = 1f;
        // With the content at -600, x 150 is 650 into it, within item 6 (605..695).
        _kit.Gesture(new Vector2(150, 300));
        Assert.Equal(new[] { 6 }, _clicked);
    }

    [Fact]
    public void A_cropped_bar_inside_the_list_nests_its_clip_within_the_viewport()
    {
        var bar = UIRect.Create("bar", _items[3].transform).Stretch().Add<UIImage>();
        bar.sprite = new Sprite("bar", 2, 2, new Color[4]);
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0.5f;
        var g = _kit.Draw();
        var clips = g.Of("clip").ToList();
        Assert.Equal(3, clips.Count); // viewport, viewport ∩ bar, viewport again
        // Item 3 spans x 405..495 and y 250..350, and half of its 90 px width is 45.
        Assert.Equal((new Vector2(405, 250), new Vector2(45, 100)), (clips[1].a, clips[1].b));
        Assert.Equal(clips[0], clips[2]);
        Assert.Equal(1, g.maxClipDepth);
    }
}
