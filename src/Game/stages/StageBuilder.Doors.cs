/*
 * Builds the objects of a stage that refer to one another by name. BuildLinked runs first and
 * records doors and reveal levers in a StageLinks; BuildMore runs later, once per remaining
 * object, and hands openers the door recorded under their door= name. StageLinks also collects
 * what a lever shows or hides: Mark notes the child counts before an object is built, Attach gives
 * the lever whatever was added since, and Finish aims the cameras once the lists are full.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

// Doors with their openers, and reveal levers with the objects they show and hide.
internal static partial class StageBuilder
{
    /// <summary>
    /// The main loop in Build skips these kinds because BuildLinked has already made them. A kind
    /// added here needs a branch there too, or it is not built at all.
    /// </summary>
    private static bool IsLinked(string kind) => kind == "door" || kind == "reveal";

    private static StageLinks BuildLinked(StageData d, Transform parent, GameStageCtr stage)
    {
        var links = new StageLinks();
        foreach (var o in d.objects)
        {
            var at = new Vector3(o.x + 0.5f, o.y, 0f);
            if (o.kind == "door")
            {
                int kind = StageParser.DoorKind(o.Text("opener", "key"));
                var door = StageObjects.BuildDoor(parent, at, kind, Math.Max(1, o.Int("h", 3)));
                ShapeDoorAreas(door, o);
                string name = o.Text("name", "");
                // A door without a name is still built, but no opener can find it. If two doors
                // share a name, the later one takes the entry.
                if (name.Length > 0) links.doors[name] = door;
                links.Attach(o, door.gameObject);
            }
            else if (o.kind == "reveal")
            {
                var lever = StageObjects.BuildRevealLever(parent, at, Vector3.Zero);
                // Without camx the camera stays null, which tells Finish to work out a position.
                // With camx=10 camy=4 it is (10.5, 4, 0), the middle of the column.
                links.levers[o.Text("name", "")] = (lever, o.props.ContainsKey("camx") ? new Vector3(o.Num("camx", 0) + 0.5f, o.Num("camy", 0), 0f) : null);
            }
        }
        return links;
    }

    /// <summary>A monsters door watches its room; an area door opens from one column and closes from another.</summary>
    private static void ShapeDoorAreas(GoldDoorCtr door, StageObjectSpec o)
    {
        float h = Math.Max(1, o.Int("h", 3));
        if (door.tp == GoldDoorCtr.KindMonsters && door.box1 != null)
        {
            // DoorRoom answers in map coordinates from the lower left corner, while a collider's
            // offset runs from the door to the box's centre. A door at x=20 y=2 with room=12 and
            // h=3 gives the room (8, 1, 13.5, 7), so the size is 13.5 by 7 and the offset (-5.75,
            // 2.5).
            var r = StageParser.DoorRoom(o);
            door.box1.size = new Vector2(r.Z, r.W);
            door.box1.offset = new Vector2(r.X + r.Z / 2f - (o.x + 0.5f), r.Y + r.W / 2f - o.y);
        }
        else if (door.tp == GoldDoorCtr.KindArea && door.box1 != null)
        {
            door.box1.size = new Vector2(1.2f, h + 1f);
            // open and close count columns from the door, so -3 is three columns to its left. Half
            // the box's height as y offset puts its lower edge level with the door's base.
            door.box1.offset = new Vector2(o.Num("open", -3), (h + 1f) / 2f);
            float close = o.Num("close", 0);
            // Zero means no closing area, so box2 is left unset here.
            if (close != 0)
            {
                var b2 = door.gameObject.AddComponent<BoxCollider2D>();
                b2.isTrigger = true;
                b2.size = new Vector2(1.2f, h + 1f);
                b2.offset = new Vector2(close, (h + 1f) / 2f);
                door.box2 = b2;
            }
        }
    }

    private static void BuildMore(StageObjectSpec o, Transform parent, StageLinks links)
    {
        var at = new Vector3(o.x + 0.5f, o.y, 0f);
        var left = new Vector3(o.x, o.y, 0f);
        switch (o.kind)
        {
            case "key":
            case "lever":
            case "plate":
            case "skullchest":
            {
                // The checker has made sure the door exists; a stage built without checking just loses the opener.
                if (!links.doors.TryGetValue(o.Text("door", ""), out var door)) return;
                switch (o.kind)
                {
                    case "key": StageObjects.BuildKey(door, at); break;
                    case "lever": StageObjects.BuildLever(door.transform, at, GCtr.tagKey); break;
                    case "plate": StageObjects.BuildPlate(door, at); break;
                    default: StageObjects.BuildSkullChest(door, at); break;
                }
                return;
            }
            case "block": StageObjects.BuildBlock(parent, left, o.Num("w", 1), o.Num("h", 1)); return;
            // Whatever kind neither switch knows ends up here, so a new kind needs a case in one
            // of them or in TrapObjects.
            default: TrapObjects.Build(o, parent); return;
        }
    }
}

/// <summary>What the stage builder knows by name while it builds: doors, reveal levers and what they show.</summary>
internal sealed class StageLinks
{
    public readonly Dictionary<string, GoldDoorCtr> doors = new(StringComparer.Ordinal);
    public readonly Dictionary<string, (SwitchShowObCtr lever, Vector3? camera)> levers = new(StringComparer.Ordinal);

    /// <summary>
    /// Take the mark right before building an object. New children go to the end of a container, so
    /// with 5 children at the mark and 3 added, the new ones are 5, 6 and 7.
    /// </summary>
    public (int objects, int monsters) Mark(Transform objects, Transform? monsters) => (objects.childCount, monsters?.childCount ?? 0);

    /// <summary>Hands every object the last line built (in either container) to the lever that shows or hides it.</summary>
    public void Attach(StageObjectSpec o, (int objects, int monsters) mark, Transform objects, Transform? monsters)
    {
        if (!o.props.ContainsKey("reveal") && !o.props.ContainsKey("hide")) return;
        for (int i = mark.objects; i < objects.childCount; i++) Attach(o, objects.GetChild(i).gameObject);
        if (monsters != null)
            for (int i = mark.monsters; i < monsters.childCount; i++) Attach(o, monsters.GetChild(i).gameObject);
    }

    public void Attach(StageObjectSpec o, GameObject go)
    {
        // One object may carry both properties and join two levers. A name without a lever is
        // passed over here; CheckLinks is what reports it.
        if (o.props.TryGetValue("reveal", out var r) && levers.TryGetValue(r, out var show)) show.lever.listObShow.Add(go);
        if (o.props.TryGetValue("hide", out var h) && levers.TryGetValue(h, out var hide)) hide.lever.listObHiden.Add(go);
    }

    /// <summary>Points each lever's camera where it was told, or at the middle of what it shows.</summary>
    public void Finish()
    {
        foreach (var (_, (lever, camera)) in levers)
        {
            if (camera != null) { lever.posCamera = camera.Value; continue; }
            var list = lever.listObShow;
            // With nothing shown there is no middle to find, and dividing by the count would
            // divide by zero, so the camera looks at the lever itself.
            if (list.Count == 0) { lever.posCamera = lever.transform.position; continue; }
            var sum = Vector3.Zero;
            foreach (var go in list) sum += go.transform.position;
            lever.posCamera = sum / list.Count;
        }
    }
}
