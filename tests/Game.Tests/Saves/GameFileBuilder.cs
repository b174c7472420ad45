/*
 * Builds the bytes of a saved game in the record layout of .NET's binary serializer, so tests can
 * choose the file's content and the form its records take. A test sets the public fields, then
 * calls Build, which reads them at that moment and returns a fresh array. Build writes the header,
 * the library and the root object, whose lists and arrays are only references by id, then the
 * records carrying those ids. The private helpers append to the one RawBytes that Build passes
 * them. Nothing pads or realigns the stream, so a single value of the wrong width shifts all that
 * follows.
 */
using System.Text;

namespace Game.Tests.Saves;

/// <summary>Raw little-endian bytes with length-prefixed UTF-8 strings; knows nothing about records.</summary>
public sealed class RawBytes
{
    private readonly MemoryStream _ms = new();
    private readonly BinaryWriter _w;

    public RawBytes() => _w = new BinaryWriter(_ms, new UTF8Encoding(false), leaveOpen: true);

    /// <summary>
    /// The cast keeps only the low eight bits, so callers must stay within 0 to 255.
    /// </summary>
    public RawBytes U8(int v) { _w.Write((byte)v); return this; }
    public RawBytes I32(int v) { _w.Write(v); return this; }
    public RawBytes I64(long v) { _w.Write(v); return this; }
    public RawBytes Bool(bool v) { _w.Write(v); return this; }
    /// <summary>
    /// The length prefix counts UTF-8 bytes, not characters, and takes one byte up to 127 and more
    /// beyond that.
    /// </summary>
    public RawBytes Str(string s) { _w.Write(s); return this; }
    public int Length { get { _w.Flush(); return (int)_ms.Length; } }
    public byte[] ToArray() { _w.Flush(); return _ms.ToArray(); }
}

/// <summary>How the string list's unused slots are stored.</summary>
public enum NullRun { EachObjectNull, Multiple256, Multiple }

/// <summary>
/// Builds game files record by record, independently of the game's writer, so the reader can be fed
/// every record form another writer might have chosen.
/// </summary>
public sealed class GameFileBuilder
{
    public const string OurLibrary = "GildedKnightLib, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public string LibraryName = OurLibrary;
    public string RootClass = "DTClass";
    public int[] Enums = { 0 };
    /// <summary>
    /// Slots written in the enum list's backing array. Keep it at least Enums.Length: the list's
    /// size comes from Enums, but only this many items are written.
    /// </summary>
    public int EnumCapacity = 4;
    /// <summary>
    /// When true, enum items after the first point back to the first one's class description
    /// instead of repeating it.
    /// </summary>
    public bool EnumsReuseMetadata = true;
    public string?[] StringItems = { "st0", "ms3", "st1", null };
    /// <summary>
    /// The list's stated size, set apart from StringItems.Length: by default 3 live entries in 4
    /// slots, the last one null.
    /// </summary>
    public int StringSize = 3;
    public NullRun Nulls = NullRun.EachObjectNull;
    /// <summary>
    /// When true, later entries equal to the first become references to its string record; when
    /// false each entry gets its own.
    /// </summary>
    public bool DayCheckShared = true;
    public string[] DayCheck = Enumerable.Repeat("10/07/21", 9).ToArray();
    public int[] Star = { 3, 2, -1 };
    public bool[] Weapons = new bool[60];
    public bool[] Shields = new bool[30];
    public int Life = 4;

    private static readonly string[] IntNames1 = { "LIFE", "LIFE_MAX", "GOLD", "GEM", "TICKET", "ITEMBLOOD", "ITEMKEY", "ITEMLUCKY", "CHESTOPEN", "DAILYREWARDS", "MAXSOUL", "SOUL" };
    private static readonly string[] IntNames2 = { "GOLD_UPGRADE", "PLAYER_LEVEL", "PLAYER_EXP", "PLAYER_HEALTH_BASIC", "PLAYER_ATTACK_BASIC", "PLAYER_HEALTH_UPGRADE", "PLAYER_ATTACK_UPGRADE", "WEAPON_SELECT", "SHIELD_SELECT" };

    /// <summary>Members in file order.</summary>
    public static readonly string[] MemberNames = new[] { "CheckCallOne", "CheckCallOne2" }
        .Concat(IntNames1).Concat(new[] { "STAR", "CHAPTER", "STAGE", "DAY_GIFTS_CLAIM", "DAY_CHECK" })
        .Concat(IntNames2).Concat(new[] { "PACK_WEAPPON", "PACK_SHIELD" }).ToArray();

    /// <summary>Value written for every int member other than LIFE: its position in the file, so a mix-up shows.</summary>
    public static int IntValue(string name) => 1000 + Array.IndexOf(MemberNames, name);

    public byte[] Build()
    {
        var b = new RawBytes();
        // The root id 1 given here is the id the root class takes below, and library id 2 closes
        // each class description that belongs to that library.
        b.U8(0).I32(1).I32(-1).I32(1).I32(0);
        b.U8(12).I32(2).Str(LibraryName);

        // Root class metadata.
        string[] names = MemberNames;
        b.U8(5).I32(1).Str(RootClass).I32(names.Length);
        foreach (var n in names) b.Str(n);
        foreach (var n in names) b.U8(TypeOf(n));
        // Extra type details follow in member order, only for types that have them, so DAY_CHECK
        // writes nothing. Each case must agree with TypeOf.
        foreach (var n in names)
        {
            switch (n)
            {
                case "CheckCallOne": b.Str("System.Collections.Generic.List`1[[DT+CHECKCALLONE, " + LibraryName + "]]"); break;
                case "CheckCallOne2": b.Str("System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]"); break;
                case "STAR" or "DAY_GIFTS_CLAIM": b.U8(8); break;
                case "PACK_WEAPPON" or "PACK_SHIELD": b.U8(1); break;
                case "DAY_CHECK": break;
                default: b.U8(8); break;
            }
        }
        b.I32(2);

        // Ids deliberately far from a natural numbering: a reader must not depend on it.
        const int enumList = 40, stringList = 41, star = 50, gifts = 51, dayCheck = 52, weapons = 53, shields = 54, enumItems = 60, stringItems = 61;
        // Integers are written in place; the other members become references to records that come
        // later in the stream.
        foreach (var n in names)
        {
            switch (n)
            {
                case "CheckCallOne": Ref(b, enumList); break;
                case "CheckCallOne2": Ref(b, stringList); break;
                case "STAR": Ref(b, star); break;
                case "DAY_GIFTS_CLAIM": Ref(b, gifts); break;
                case "DAY_CHECK": Ref(b, dayCheck); break;
                case "PACK_WEAPPON": Ref(b, weapons); break;
                case "PACK_SHIELD": Ref(b, shields); break;
                case "LIFE": b.I32(Life); break;
                default: b.I32(IntValue(n)); break;
            }
        }

        b.U8(4).I32(enumList).Str("System.Collections.Generic.List`1[[DT+CHECKCALLONE, " + LibraryName + "]]").I32(3)
            .Str("_items").Str("_size").Str("_version").U8(4).U8(0).U8(0).Str("DT+CHECKCALLONE[]").I32(2).U8(8).U8(8);
        Ref(b, enumItems); b.I32(Enums.Length).I32(Enums.Length);

        b.U8(4).I32(stringList).Str("System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]").I32(3)
            .Str("_items").Str("_size").Str("_version").U8(6).U8(0).U8(0).U8(8).U8(8);
        Ref(b, stringItems); b.I32(StringSize).I32(7);

        IntArray(b, star, Star);
        IntArray(b, gifts, new[] { 2, 1, 1, 1, 1, 1, 1, 1, 1 });

        b.U8(17).I32(dayCheck).I32(DayCheck.Length);
        // The first DAY_CHECK string takes id 100, which the shared references rely on. By default
        // that is one string and eight references, and the string list carries on from 101.
        int nextString = 100;
        for (int i = 0; i < DayCheck.Length; i++)
        {
            if (DayCheckShared && i > 0 && DayCheck[i] == DayCheck[0]) Ref(b, 100);
            else b.U8(6).I32(nextString++).Str(DayCheck[i]);
        }

        BoolArray(b, weapons, Weapons);
        BoolArray(b, shields, Shields);

        b.U8(7).I32(enumItems).U8(0).I32(1).I32(EnumCapacity).U8(4).Str("DT+CHECKCALLONE").I32(2);
        for (int i = 0; i < EnumCapacity; i++)
        {
            // Slots past the end of Enums are filled with 0.
            int value = i < Enums.Length ? Enums[i] : 0;
            // The first item has to carry the full description, since later ones name its id, -10.
            // With four slots the ids run from -10 to -13.
            if (i == 0 || !EnumsReuseMetadata)
                b.U8(5).I32(-10 - i).Str("DT+CHECKCALLONE").I32(1).Str("value__").U8(0).U8(8).I32(2);
            else
                b.U8(1).I32(-10 - i).I32(-10);
            b.I32(value);
        }

        b.U8(17).I32(stringItems).I32(StringItems.Length);
        int nulls = 0;
        foreach (var s in StringItems)
        {
            // Nulls are only counted here, so that a run of neighbours can go out as one record
            // before the next string.
            if (s is null) { nulls++; continue; }
            FlushNulls(b, ref nulls);
            b.U8(6).I32(nextString++).Str(s);
        }
        // Writes a run of nulls at the end of the array, which no later string would flush.
        FlushNulls(b, ref nulls);

        b.U8(11);
        return b.ToArray();
    }

    private void FlushNulls(RawBytes b, ref int count)
    {
        if (count == 0) return;
        switch (Nulls)
        {
            case NullRun.EachObjectNull: for (int i = 0; i < count; i++) b.U8(10); break;
            // The count goes out as one byte, so this form suits runs of at most 255.
            case NullRun.Multiple256: b.U8(13).U8(count); break;
            case NullRun.Multiple: b.U8(14).I32(count); break;
        }
        // Clears the caller's counter, so the same run isn't written twice.
        count = 0;
    }

    /// <summary>
    /// A code here fixes both the extra details and the form of the value Build writes for that
    /// member, so change all three together.
    /// </summary>
    private static byte TypeOf(string member) => member switch
    {
        "CheckCallOne" or "CheckCallOne2" => 3,
        "STAR" or "DAY_GIFTS_CLAIM" or "PACK_WEAPPON" or "PACK_SHIELD" => 7,
        "DAY_CHECK" => 6,
        _ => 0,
    };

    private static void Ref(RawBytes b, int id) => b.U8(9).I32(id);

    private static void IntArray(RawBytes b, int id, int[] values)
    {
        b.U8(15).I32(id).I32(values.Length).U8(8);
        foreach (int v in values) b.I32(v);
    }

    private static void BoolArray(RawBytes b, int id, bool[] values)
    {
        b.U8(15).I32(id).I32(values.Length).U8(1);
        foreach (bool v in values) b.Bool(v);
    }
}
