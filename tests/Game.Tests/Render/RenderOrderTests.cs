using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Render;

/// <summary>
/// Renderers that join or leave a list in order are put in their place without sorting it again. Whatever the mix of
/// joins, leaves, order changes and covering panels, a frame must draw what a full sort of the live renderers gives.
/// </summary>
[Collection("GlobalState")]
public class RenderOrderTests
{
    private sealed class Probe : Renderer
    {
        public readonly List<Probe> log;
        public bool hides;
        public Probe(List<Probe> log) { this.log = log; }
        public override bool HidesBelow => hides;
        public override void Draw(IDraw g) => log.Add(this);
    }

    // The order the list promises, worked out from scratch: by space, layer, order and time of joining, and in each
    // space nothing below the last panel that hides what is under it.
    private static List<Probe> Expected(List<Probe> live, DrawSpace space)
    {
        var inSpace = live.Where(p => p.space == space).OrderBy(p => p.sortingLayer).ThenBy(p => p.sortingOrder).ThenBy(p => p.sequence).ToList();
        int first = inSpace.FindLastIndex(p => p.hides);
        return first < 0 ? inSpace : inSpace.GetRange(first, inSpace.Count - first);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Joins_and_leaves_draw_in_the_order_a_full_sort_gives(int seed)
    {
        Time.Reset();
        var scene = new Scene();
        var log = new List<Probe>();
        var all = new List<Probe>();
        var rng = new Random(seed);
        var world = new NullDraw(DrawSpace.World);
        var canvas = new NullDraw(DrawSpace.Canvas);
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("p" + i, scene: scene);
            var p = new Probe(log) { space = i % 5 == 0 ? DrawSpace.Canvas : DrawSpace.World, sortingOrder = rng.Next(4), hides = i % 13 == 7 };
            all.Add(go.AddComponent(p));
            p.enabled = rng.Next(2) == 0;
        }
        for (int frame = 0; frame < 200; frame++)
        {
            // A few changes a frame, mostly joins and leaves, now and then a new order or a panel that starts hiding.
            for (int k = rng.Next(4); k > 0; k--)
            {
                var p = all[rng.Next(all.Count)];
                switch (rng.Next(10))
                {
                    case 0: p.sortingOrder = rng.Next(4); break;
                    case 1: p.hides = !p.hides; break;
                    case 2: p.gameObject.SetActive(!p.gameObject.activeSelf); break;
                    default: p.enabled = !p.enabled; break;
                }
            }
            scene.Renderers.Sort();
            var live = all.Where(p => p.isActiveAndEnabled).ToList();
            foreach (var (space, g) in new[] { (DrawSpace.World, (IDraw)world), (DrawSpace.Canvas, canvas) })
            {
                log.Clear();
                scene.Renderers.DrawSpace(space, g);
                Assert.True(Expected(live, space).SequenceEqual(log), $"seed {seed} frame {frame} {space}: drew " +
                    string.Join(",", log.Select(p => p.gameObject.name)) + " instead of " + string.Join(",", Expected(live, space).Select(p => p.gameObject.name)));
            }
        }
        scene.Clear();
    }
}
