namespace Knight;

/*
 * The meta-game's stage objects (see StageFormat.cs for the rest):
 *
 *   station x y        an upgrade station: the hand button opens the upgrades popup (weapons, shields, EXP)
 *   altar x y          a devil altar: the hand button turns the knight into the devil knight, once
 *
 * Both stand on the ground cell under (x, y).
 */
public static partial class StageParser
{
    private static readonly Kind[] StationKinds =
    {
        new("station", 1.8f, 2f, false, XY),
        new("altar", 1.8f, 2f, false, XY),
    };

    private static bool IsStation(string kind) => kind == "station" || kind == "altar";

    /// <summary>A station or an altar floating in the air could not be reached to use it.</summary>
    private static void CheckStationFooting(StageData d, StageObjectSpec o)
    {
        int col = (int)MathF.Floor(o.x), below = (int)MathF.Floor(o.y) - 1;
        if (StageData.IsSolid(d.Tile(col, below))) return;
        d.problems.Add(new(d.file, o.line, o.kind + " at (" + Fmt(o.x) + ", " + Fmt(o.y) + ") has no ground under it (row " + below + ")"));
    }
}
