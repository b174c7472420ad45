using System.Numerics;

namespace Knight;

/*
 * Doors, switches, traps and scenery in the stage format (see StageFormat.cs for the rest):
 *
 *   door x y opener [name= h=3 room=12 open=-3 close=0]
 *                      a gold door: h bricks stacked in column x from row y. opener: key lever plate skull
 *                      monsters area advert. Doors opened by a key, lever, plate or skull need a name, and
 *                      that opener names the door (door=NAME). monsters: the door opens once every monster
 *                      in the `room` columns left of it is gone. area: the knight stepping into the column
 *                      x+open opens it, into x+close (when given) closes it again.
 *   key x y door       the golden key of door NAME
 *   lever x y door     the lever of door NAME
 *   plate x y door     the pressure plate of door NAME (the knight or a wooden box holds it down)
 *   skullchest x y door   the chest with the golden skull of door NAME
 *   reveal x y name [camx camy]
 *                      a lever that shows the objects marked reveal=NAME and hides those marked hide=NAME
 *                      (any object line takes these), the camera looking at (camx, camy) meanwhile
 *                      (default: the middle of what it shows)
 *   block x y [w=1 h=1]   stone blocks (for levers to show or hide)
 *
 *   rock x y           a hanging rock that shakes when the knight comes near and falls when it passes under
 *   flame x y [delay=0]   a flamethrower in the floor: a column of fire 3 high, on and off
 *   axe x y [len=4]    a swinging axe hung from the ceiling cell above (x, y), its blade len below
 *   lightning x y [h=6 delay=0]  a storm cloud h above the floor cell that strikes it now and then
 *   bomb x y           a time bomb: it starts ticking when the knight comes near, then blows up
 *   cannon x y [dir=left]  a cannon firing a ball every few seconds toward dir (left or right)
 *   spring x y         a spring that throws the knight high
 *   fakewall x y [w=1 h=3] a false wall: it looks like stone and turns see-through when the knight walks in
 *   fish x y [dir=right delay=1]  a fish leaping out of the water at (x, y)
 *   water x y [w=3 h=1]   water to look at (put a pit under it)
 *   eyes x y           a pair of eyes in the dark that follow the knight
 *   spinner x y        a spinning crystal
 */
public static partial class StageParser
{
    public static readonly string[] DoorOpeners = { "key", "lever", "plate", "skull", "monsters", "area", "advert" };

    private static readonly string[] XYDoor = { "x", "y", "door" };

    private static readonly Kind[] MoreKinds =
    {
        new("door", 1, 3, false, new[] { "x", "y", "opener" }, ("name", P.Text, ""), ("h", P.Number, "3"), ("room", P.Number, "12"), ("open", P.Number, "-3"), ("close", P.Number, "0")),
        new("key", 1, 2, false, XYDoor),
        new("lever", 1, 2, false, XYDoor),
        new("plate", 1.2f, 0.3f, false, XYDoor),
        new("skullchest", 1.5f, 1.2f, false, XYDoor),
        new("reveal", 1, 2, false, new[] { "x", "y", "name" }, ("camx", P.Number, ""), ("camy", P.Number, "")),
        new("block", 1, 1, true, XY, ("w", P.Number, "1"), ("h", P.Number, "1")),
        new("rock", 1.6f, 1.4f, false, XY),
        new("flame", 1, 0.5f, false, XY, ("delay", P.Number, "0")),
        new("axe", 1, 1, false, XY, ("len", P.Number, "4")),
        new("lightning", 1, 1, false, XY, ("h", P.Number, "6"), ("delay", P.Number, "0")),
        new("bomb", 1, 1, false, XY),
        new("cannon", 1.6f, 1.2f, false, XY, ("dir", P.Text, "left")),
        new("spring", 1, 0.8f, false, XY),
        new("fakewall", 1, 3, true, XY, ("w", P.Number, "1"), ("h", P.Number, "3")),
        new("fish", 1, 1, false, XY, ("dir", P.Text, "right"), ("delay", P.Number, "1")),
        new("water", 3, 1, true, XY, ("w", P.Number, "3"), ("h", P.Number, "1")),
        new("eyes", 1.5f, 1, false, XY),
        new("spinner", 1, 1, false, XY),
    };

    /// <summary>Values that name doors and levers rather than give numbers.</summary>
    private static bool IsLinkKey(string key) => key == "opener" || key == "door" || key == "name" || key == "dir" || IsRevealLink(key);

    /// <summary>Any object may be shown (reveal=NAME) or hidden (hide=NAME) by a reveal lever.</summary>
    private static bool IsRevealLink(string key) => key == "reveal" || key == "hide";

    /// <summary>Kinds whose height is their h= property.</summary>
    private static bool HasHeight(string word) => word == "door" || word == "block" || word == "fakewall" || word == "water" || word == "bossarea";

    /// <summary>The door kind number (0..6) of an opener word, or −1.</summary>
    public static int DoorKind(string opener) => Array.IndexOf(DoorOpeners, opener);

    /// <summary>The opener object each door kind needs (key, lever, plate, skull), or null.</summary>
    public static string? OpenerObject(int kind) => kind switch { 0 => "key", 1 => "lever", 2 => "plate", 3 => "skullchest", _ => null };

    private static bool CheckMoreKind(StageData d, StageObjectSpec o)
    {
        int ln = o.line;
        switch (o.kind)
        {
            case "door":
            {
                string opener = o.Text("opener", "");
                int kind = DoorKind(opener);
                if (kind < 0) { d.problems.Add(new(d.file, ln, "door: opener=\"" + opener + "\" is not one of " + string.Join(", ", DoorOpeners))); return false; }
                float h = o.Num("h", 3);
                if (h != MathF.Floor(h) || h < 1 || h > 12) { d.problems.Add(new(d.file, ln, "door: h must be a whole number of bricks from 1 to 12 (a door without bricks cannot close anything)")); return false; }
                if (OpenerObject(kind) != null && o.Text("name", "").Length == 0) { d.problems.Add(new(d.file, ln, "door: a " + opener + " door needs a name= its " + OpenerObject(kind) + " can point at")); return false; }
                if (kind == 4)
                {
                    float room = o.Num("room", 12);
                    if (room < 2) { d.problems.Add(new(d.file, ln, "door: room must be at least 2 columns")); return false; }
                }
                if (kind == 5 && o.Num("open", -3) == 0) { d.problems.Add(new(d.file, ln, "door: open must not be 0 (the area is beside the door)")); return false; }
                break;
            }
            case "reveal":
                if (o.Text("name", "").Length == 0) { d.problems.Add(new(d.file, ln, "reveal: name is empty")); return false; }
                if (o.props.ContainsKey("camx") != o.props.ContainsKey("camy")) { d.problems.Add(new(d.file, ln, "reveal: give both camx and camy, or neither")); return false; }
                break;
            case "block":
            case "fakewall":
            case "water":
                if (o.Num("w", 1) <= 0 || o.Num("h", 1) <= 0) { d.problems.Add(new(d.file, ln, o.kind + ": w and h must be above 0")); return false; }
                break;
            case "axe":
            {
                float len = o.Num("len", 4);
                if (len < 1.5f || len > 8) { d.problems.Add(new(d.file, ln, "axe: len must be from 1.5 to 8")); return false; }
                // The blade sweeps 60 degrees either side of straight down under the pivot at the top of cell (x, y).
                float reach = len * 0.87f + 0.6f;
                o.footprint = new Vector4(o.x + 0.5f - reach, o.y + 1f - len - 0.5f, reach * 2f, len + 0.5f);
                break;
            }
            case "lightning":
            {
                float h = o.Num("h", 6);
                if (h < 2 || h > 20) { d.problems.Add(new(d.file, ln, "lightning: h must be from 2 to 20")); return false; }
                o.footprint = new Vector4(o.x, o.y, 1f, h + 1f);
                break;
            }
            case "cannon":
            case "fish":
            {
                string dir = o.Text("dir", o.kind == "cannon" ? "left" : "right");
                if (dir != "left" && dir != "right") { d.problems.Add(new(d.file, ln, o.kind + ": dir must be left or right")); return false; }
                break;
            }
        }
        if ((o.kind == "flame" || o.kind == "lightning" || o.kind == "fish") && o.Num("delay", 0) < 0) { d.problems.Add(new(d.file, ln, o.kind + ": delay must not be below 0")); return false; }
        return true;
    }

    /// <summary>Doors with their openers, reveal levers with what they show: every link must lead somewhere.</summary>
    private static void CheckLinks(StageData d)
    {
        var doors = new Dictionary<string, StageObjectSpec>(StringComparer.Ordinal);
        var levers = new Dictionary<string, StageObjectSpec>(StringComparer.Ordinal);
        var openers = new Dictionary<string, StageObjectSpec>(StringComparer.Ordinal);
        var revealed = new HashSet<string>(StringComparer.Ordinal);
        bool hasBox = false;
        foreach (var o in d.objects)
        {
            if (o.kind == "woodbox") hasBox = true;
            if (o.kind == "door" && o.Text("name", "") is { Length: > 0 } dn)
            {
                if (doors.TryGetValue(dn, out var first)) d.problems.Add(new(d.file, o.line, "door: name \"" + dn + "\" is already used on line " + first.line));
                else doors[dn] = o;
            }
            if (o.kind == "reveal")
            {
                string rn = o.Text("name", "");
                if (levers.TryGetValue(rn, out var first)) d.problems.Add(new(d.file, o.line, "reveal: name \"" + rn + "\" is already used on line " + first.line));
                else levers[rn] = o;
            }
        }
        foreach (var o in d.objects)
        {
            if (o.kind is "key" or "lever" or "plate" or "skullchest")
            {
                string dn = o.Text("door", "");
                if (!doors.TryGetValue(dn, out var door)) { d.problems.Add(new(d.file, o.line, o.kind + ": there is no door named \"" + dn + "\"")); continue; }
                string want = OpenerObject(DoorKind(door.Text("opener", ""))) ?? "";
                if (want != o.kind) { d.problems.Add(new(d.file, o.line, o.kind + ": door \"" + dn + "\" (line " + door.line + ") opens by " + door.Text("opener", "") + ", not by a " + o.kind)); continue; }
                if (openers.TryGetValue(dn, out var first)) { d.problems.Add(new(d.file, o.line, o.kind + ": door \"" + dn + "\" already has its " + o.kind + " on line " + first.line)); continue; }
                openers[dn] = o;
                if (o.kind == "plate") CheckPlateClear(d, o);
            }
            foreach (var link in new[] { "reveal", "hide" })
            {
                if (!o.props.TryGetValue(link, out var rn)) continue;
                if (o.kind == "reveal" || o.kind is "key" or "lever" or "plate" or "skullchest" or "door")
                {
                    d.problems.Add(new(d.file, o.line, o.kind + ": a " + o.kind + " cannot be shown or hidden by a lever"));
                    continue;
                }
                if (!levers.ContainsKey(rn)) d.problems.Add(new(d.file, o.line, o.kind + ": there is no reveal lever named \"" + rn + "\""));
                else if (link == "reveal") revealed.Add(rn);
            }
        }
        foreach (var (name, door) in doors)
        {
            string? want = OpenerObject(DoorKind(door.Text("opener", "")));
            if (want != null && !openers.ContainsKey(name))
                d.problems.Add(new(d.file, door.line, "door \"" + name + "\" opens by " + door.Text("opener", "") + " but the stage has no \"" + want + " door=" + name + "\""));
            if (want == "plate" && !hasBox)
                d.problems.Add(new(d.file, door.line, "door \"" + name + "\" opens by a plate but the stage has no wooden box to hold it down"));
        }
        foreach (var o in d.objects)
            if (o.kind == "door" && o.Text("opener", "") == "monsters" && !MonstersInRoom(d, o))
                d.problems.Add(new(d.file, o.line, "door: no monster or spawn point in its room (columns " + Fmt(o.x - o.Num("room", 12)) + " to " + Fmt(o.x) + "), so it would never open"));
        foreach (var (name, lever) in levers)
            if (!revealed.Contains(name))
                d.problems.Add(new(d.file, lever.line, "reveal lever \"" + name + "\" shows nothing: mark at least one object reveal=" + name));
    }

    /// <summary>The column of the room a monsters door watches, and a tile or two above its bricks.</summary>
    public static Vector4 DoorRoom(StageObjectSpec door)
    {
        float room = door.Num("room", 12), h = door.Num("h", 3);
        return new Vector4(door.x - room, door.y - 1f, room + 1.5f, h + 4f);
    }

    private static bool MonstersInRoom(StageData d, StageObjectSpec door)
    {
        var r = DoorRoom(door);
        foreach (var o in d.objects)
            if ((o.kind == "monster" || o.kind == "spawn") && o.x + 0.5f >= r.X && o.x + 0.5f <= r.X + r.Z && o.y >= r.Y && o.y <= r.Y + r.W) return true;
        return false;
    }

    /// <summary>A plate looks for something heavy a unit above it and a column either side: a wall there would hold it down for good.</summary>
    private static void CheckPlateClear(StageData d, StageObjectSpec plate)
    {
        int x = (int)plate.x, y = (int)plate.y;
        for (int cx = x - 1; cx <= x + 1; cx++)
            for (int cy = y; cy <= y + 1; cy++)
                if (StageData.IsSolid(d.Tile(cx, cy)))
                {
                    d.problems.Add(new(d.file, plate.line, "plate at (" + Fmt(plate.x) + ", " + Fmt(plate.y) + ") has a solid tile at (" + cx + ", " + cy + ") beside it, which would keep it pressed"));
                    return;
                }
        var around = new Vector4(x - 1, y, 3, 2);
        foreach (var o in d.objects)
            if ((o.kind == "door" || o.kind == "block" || o.kind == "cannon") && Overlaps(o.footprint, around))
            {
                d.problems.Add(new(d.file, plate.line, "plate at (" + Fmt(plate.x) + ", " + Fmt(plate.y) + ") has the " + o.kind + " of line " + o.line + " beside it, which would keep it pressed"));
                return;
            }
    }
}
