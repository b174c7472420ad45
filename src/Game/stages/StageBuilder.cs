/*
 * Build drives everything here: it fills in the stage controller, lays out the tiles, then makes
 * the objects and switches the finished tree on. BuildGround, BuildBricks and BuildEdges work from
 * the tile grid, while BuildObject picks a builder by an object's kind and passes kinds it does
 * not know to BuildMore. Doors and reveal levers exist before that loop starts, and a StageLinks
 * carries them through it. One tile is one unit, with row 0 at the bottom.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// Turns a parsed stage into scene objects: merged ground colliders, one object per brick, the stage's
/// objects, a death strip under the map and walls at its ends, and the tile renderer that draws it all.
/// </summary>
internal static partial class StageBuilder
{
    /// <summary>The knight dies this far below the map's bottom even where no pit was placed.</summary>
    public const float DeathDepth = 3f;

    public static GameObject Build(StageTemplate template, Transform? parent)
    {
        var d = template.data;
        var root = new GameObject("Stage " + template.label, parent);
        // Built switched off so every controller wakes with its fields already set.
        root.SetActive(false);
        var stage = root.AddComponent<GameStageCtr>();
        stage.width = d.width;
        stage.height = d.height;
        // startX=2 gives x 2.5, the middle of the column, while y stays on the cell's lower edge.
        stage.startPoint = stage.pointStar = new Vector3(d.startX + 0.5f, d.startY, 0f);
        // The theme is static state shared beyond this stage: building another stage replaces it.
        // A theme name that is not found falls back to Meadow.
        StageTheme.Current = StageTheme.Find(d.theme) ?? StageTheme.Meadow;

        // The grid must hold exactly width times height tiles, 3000 for a map of 200 by 15.
        // Otherwise ground, bricks, edges and renderer are left out, but the objects below are
        // still built.
        if (d.width > 0 && d.height > 0 && d.tiles.Length == d.width * d.height)
        {
            var tiles = new GameObject("Tiles", root.transform);
            // The renderer has to exist before BuildBricks, which registers its bricks with it.
            var render = tiles.AddComponent(new StageTilesRenderer(d));
            HudBackground.NoteStage(render, d);
            BuildGround(d, root.transform);
            BuildBricks(d, root.transform, render);
            BuildEdges(d, root.transform);
        }

        // Monsters live in the stage's monster container, with the ones its spawn points create later.
        var box = new GameObject("BoxObjs", root.transform);
        // Set this before the object loop: BuildObject puts monsters in this container and Mark
        // counts its children.
        stage.BoxObjs = box.transform;

        var objects = new GameObject("Objects", root.transform);
        // Doors and reveal levers first: openers and revealed objects refer to them by name.
        var links = BuildLinked(d, objects.transform, stage);
        foreach (var o in d.objects)
        {
            if (IsLinked(o.kind)) continue;
            // Mark, build and attach must stay together in this order. Anything built between the
            // mark and the attach would be shown or hidden along with this object.
            var mark = links.Mark(objects.transform, stage.BoxObjs);
            BuildObject(o, objects.transform, stage, links);
            links.Attach(o, mark, objects.transform, stage.BoxObjs);
        }
        // Runs after the loop because a lever's default camera position is the mean of its whole
        // list.
        links.Finish();
        BuildBossParts(d, objects.transform, stage);

        root.SetActive(true);
        return root;
    }

    /// <summary>Ground and stone tiles become one static box per run of solid cells in a row.</summary>
    private static void BuildGround(StageData d, Transform parent)
    {
        // All the ground boxes sit on this one object, so their offsets serve as map positions.
        var ground = new GameObject("Ground", parent) { tag = GCtr.tagGround, layer = Layers.Ground };
        for (int y = 0; y < d.height; y++)
        {
            int x = 0;
            while (x < d.width)
            {
                // Other tiles end a run: air leaves a gap, and bricks get their own colliders in
                // BuildBricks.
                if (!IsGround(d.Tile(x, y))) { x++; continue; }
                int x0 = x;
                while (x < d.width && IsGround(d.Tile(x, y))) x++;
                var c = ground.AddComponent<BoxCollider2D>();
                // x now stands one past the run. Solid cells 3 to 6 give x0=3 and x=7, so the box
                // is 4 wide with its centre at 5. Runs are not merged across rows.
                c.size = new Vector2(x - x0, 1f);
                c.offset = new Vector2(x0 + (x - x0) / 2f, y + 0.5f);
            }
        }
    }

    /// <summary>
    /// BuildGround takes the tiles that pass this test and BuildBricks skips them, so a solid cell
    /// does not get two colliders.
    /// </summary>
    internal static bool IsGround(TileKind t) => t == TileKind.Ground || t == TileKind.Stone;

    private static void BuildBricks(StageData d, Transform parent, StageTilesRenderer render)
    {
        var bricks = new GameObject("Bricks", parent);
        for (int y = 0; y < d.height; y++)
            for (int x = 0; x < d.width; x++)
            {
                var t = d.Tile(x, y);
                // What is left after air and ground is treated as a brick, and a kind without its
                // own tag below is tagged as a gray one.
                if (t == TileKind.Air || IsGround(t)) continue;
                string tag = t switch
                {
                    TileKind.RedBrick => GCtr.tagRedBrick,
                    TileKind.SpecialBrick => GCtr.tagSpecialBrick,
                    TileKind.WallBrick => GCtr.tagWallBrick,
                    _ => GCtr.tagGrayBrick,
                };
                var go = new GameObject(tag, bricks.transform) { tag = tag, layer = Layers.Ground };
                go.transform.position = new Vector3(x + 0.5f, y + 0.5f, 0f);
                go.AddComponent<BoxCollider2D>().size = Vector2.One;
                var lookGo = new GameObject("sprite", go.transform);
                var look = lookGo.AddComponent<BrickLook>();
                // Red bricks have no case here: they get a collider and a look but no controller
                // of their own.
                switch (t)
                {
                    case TileKind.SpecialBrick: go.AddComponent(new SpecialBrickCtr { spr = look }); break;
                    case TileKind.WallBrick: go.AddComponent(new WallBrickCtr { spr = look }); break;
                    case TileKind.GrayBrick:
                        go.AddComponent(new AnimatorCtl("cloud"));
                        go.AddComponent<GrayBrickCtr>();
                        break;
                }
                render.SetBrick(x, y, go, look);
            }
    }

    /// <summary>Walls at both ends so the knight cannot leave the map sideways, and the death strip below it.</summary>
    private static void BuildEdges(StageData d, Transform parent)
    {
        var edges = new GameObject("Edges", parent) { tag = GCtr.tagGround, layer = Layers.Ground };
        // The walls start at y=-5, level with the bottom of the death strip, and rise 15 above the
        // map. For a height of 15, h is 35 and the centre 12.5, so they span -5 to 30.
        float h = d.height + 20f;
        var left = edges.AddComponent<BoxCollider2D>();
        left.size = new Vector2(1f, h); left.offset = new Vector2(-0.5f, h / 2f - 5f);
        var right = edges.AddComponent<BoxCollider2D>();
        right.size = new Vector2(1f, h); right.offset = new Vector2(d.width + 0.5f, h / 2f - 5f);
        // The strip is 2 high with its top at -DeathDepth, and one column wider than the map on
        // both sides so that it also runs under the walls.
        StageObjects.BuildPit(parent, new Vector3(-1f, -DeathDepth - 2f, 0f), d.width + 2f, 2f).name = "fall";
    }

    private static void BuildObject(StageObjectSpec o, Transform parent, GameStageCtr stage, StageLinks links)
    {
        // Objects stand centred in their cell; wide ones start at its left edge.
        var at = new Vector3(o.x + 0.5f, o.y, 0f);
        var left = new Vector3(o.x, o.y, 0f);
        switch (o.kind)
        {
            case "vase": StageObjects.BuildVase(parent, at); break;
            case "chest": StageObjects.BuildChest(parent, at); break;
            case "gold":
            case "gem":
            {
                int n = o.Int("n", 1);
                float dx = o.Num("dx", 1);
                var kind = o.kind == "gold" ? TypeItem.Gold : TypeItem.Gem;
                // Items stand dx columns apart, half a unit up: n=3 dx=2 at x=10 puts them at
                // 10.5, 12.5 and 14.5. A count of zero or less builds none.
                for (int i = 0; i < n; i++)
                    StageObjects.BuildItem(o.kind, parent, at + new Vector3(dx * i, 0.5f, 0f), kind);
                break;
            }
            case "health": StageObjects.BuildItem("health", parent, at + new Vector3(0f, 0.5f, 0f), TypeItem.Heath); break;
            case "star": StageObjects.BuildItem("star" + o.Int("n", 1), parent, at + new Vector3(0f, 0.6f, 0f), TypeItem.Star); break;
            case "platform":
            {
                var a = left;
                // dx and dy are the distance travelled from the platform's own cell, not a target
                // position. If both are left out, the two ends coincide.
                var b = left + new Vector3(o.Num("dx", 0), o.Num("dy", 0), 0f);
                StageObjects.BuildPlatform(parent, a, b, o.Num("w", 3), o.Num("speed", 2), o.Num("wait", 2));
                break;
            }
            case "cloud": StageObjects.BuildCloud(parent, left, o.Num("w", 3), o.Num("back", 4)); break;
            case "spike": StageObjects.BuildSpikes(parent, left, o.Num("w", 1)); break;
            case "pit": StageObjects.BuildPit(parent, left, o.Num("w", 1), o.Num("h", 1)); break;
            case "checkpoint": StageObjects.BuildCheckpoint(parent, at); break;
            case "end": StageObjects.BuildEnd(parent, at); break;
            case "sign": StageObjects.BuildSign(parent, at, o.Text("text", ""), o.Text("icon", "none")); break;
            case "magnet": StageObjects.BuildFunctionPickup(parent, at, true, o.Int("tickets", 1) != 0); break;
            case "skill": StageObjects.BuildFunctionPickup(parent, at, false, o.Int("tickets", 1) != 0); break;
            case "woodbox": StageObjects.BuildWoodBox(parent, at); break;
            // The stage keeps a reference to this point, so with several of them the last one
            // built is kept.
            case "adpoint": stage.pointAdInter = StageObjects.BuildAdPoint(parent, at).gameObject; break;
            case "newMonster": StageObjects.BuildNewMonsterMarker(parent, at, o.Int("id", 0)); break;
            case "station": MetaStations.BuildUpgradeStation(parent, at); break;
            case "altar": MetaStations.BuildDevilAltar(parent, at); break;
            case "monster":
            {
                int kind = o.Int("kind", 0);
                // Monsters go into BoxObjs rather than parent, which is why Mark and Attach watch
                // two containers.
                EnemyFactory.Create(kind, o.Int("devil", 0) == 1, StageParser.MonsterPosition(kind, o.x, o.y, false), stage.BoxObjs);
                break;
            }
            case "spawn":
                // The point sits a unit above where its monsters appear.
                EnemyFactory.CreateSpawnPoint(at + new Vector3(0f, 1f, 0f), o.monsterKinds, parent, o.Num("delay", 1));
                break;
            default: BuildMore(o, parent, links); break;
        }
    }
}
