/*
 * Decodes the raw bytes of a saved game or settings file into a plain record that saveSystem can
 * range-check and apply. Both entry points run their builder inside Guard, so apart from running
 * out of memory every failure surfaces as a SaveFormatException, the one type saveSystem.TryRead
 * catches. A builder first has DecodeRoot check the size, header and root class, then pulls
 * members out by name through small typed accessors. Only presence, type and list structure are
 * checked here; value ranges are left to SaveRanges.Repair, which LoadData and LoadSetting call
 * before setData.
 */
using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Knight;

/// <summary>A save file that cannot be used; the message says what is wrong with it.</summary>
public sealed class SaveFormatException : Exception
{
    /// <summary>
    /// TryRead copies this message into its reason, which is logged in the middle of a sentence, so
    /// messages are fragments without a closing full stop.
    /// </summary>
    public SaveFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Turns the bytes of a save file into a record, or explains why it cannot. The decoding is done by
/// System.Formats.Nrbf, which treats its input as hostile: no type loading, no recursion, no buffers sized
/// by a length field the payload cannot back. Records are built completely before anyone applies them,
/// so a bad file never changes the holder halfway.
/// </summary>
internal static class SaveReader
{
    public static DTClass ReadGame(byte[] bytes) => Guard(() => BuildGame(bytes));

    public static SETTINGClass ReadSetting(byte[] bytes) => Guard(() => BuildSetting(bytes));

    // Accessors of the decoded records throw their own exception types on surprises; report them like any other fault.
    private static T Guard<T>(Func<T> read)
    {
        // Covers decoding and member access alike, because the builder runs entirely inside the
        // delegate. An exception of another type would pass through TryRead and out of LoadData
        // instead of leading to SetAside.
        try
        {
            return read();
        }
        catch (SaveFormatException)
        {
            // This clause has to precede the general one, which would otherwise wrap an already
            // precise error in a second SaveFormatException.
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The full stop is trimmed because the callers continue the sentence after the
            // message; the cause stays available as the inner exception.
            throw new SaveFormatException(e.Message.TrimEnd('.'), e);
        }
    }

    private static DTClass BuildGame(byte[] bytes)
    {
        // The strings below must match the member names stored in the file, spelling included
        // (PACK_WEAPPON), since a name that is not found rejects the whole file. An array stored
        // as null gets its initial value here, whereas one that is merely short passes: a
        // DAY_CHECK of 7 strings is returned as 7 and padded to 9 later by SaveRanges.Repair.
        ClassRecord root = DecodeRoot(bytes, SaveFormat.GameClass);
        var d = new DTClass
        {
            CheckCallOne = EnumList(root, "CheckCallOne"),
            CheckCallOne2 = StringList(root, "CheckCallOne2"),
            LIFE = Int(root, "LIFE"),
            LIFE_MAX = Int(root, "LIFE_MAX"),
            GOLD = Int(root, "GOLD"),
            GEM = Int(root, "GEM"),
            TICKET = Int(root, "TICKET"),
            ITEMBLOOD = Int(root, "ITEMBLOOD"),
            ITEMKEY = Int(root, "ITEMKEY"),
            ITEMLUCKY = Int(root, "ITEMLUCKY"),
            CHESTOPEN = Int(root, "CHESTOPEN"),
            DAILYREWARDS = Int(root, "DAILYREWARDS"),
            MAXSOUL = Int(root, "MAXSOUL"),
            SOUL = Int(root, "SOUL"),
            STAR = Array<int>(root, "STAR") ?? new[] { -1 },
            CHAPTER = Int(root, "CHAPTER"),
            STAGE = Int(root, "STAGE"),
            DAY_GIFTS_CLAIM = Array<int>(root, "DAY_GIFTS_CLAIM") ?? new[] { 2, 1, 1, 1, 1, 1, 1, 1, 1 },
            DAY_CHECK = Strings(root, "DAY_CHECK") ?? InitialDayCheck(),
            GOLD_UPGRADE = Int(root, "GOLD_UPGRADE"),
            PLAYER_LEVEL = Int(root, "PLAYER_LEVEL"),
            PLAYER_EXP = Int(root, "PLAYER_EXP"),
            PLAYER_HEALTH_BASIC = Int(root, "PLAYER_HEALTH_BASIC"),
            PLAYER_ATTACK_BASIC = Int(root, "PLAYER_ATTACK_BASIC"),
            PLAYER_HEALTH_UPGRADE = Int(root, "PLAYER_HEALTH_UPGRADE"),
            PLAYER_ATTACK_UPGRADE = Int(root, "PLAYER_ATTACK_UPGRADE"),
            WEAPON_SELECT = Int(root, "WEAPON_SELECT"),
            SHIELD_SELECT = Int(root, "SHIELD_SELECT"),
            PACK_WEAPPON = Array<bool>(root, "PACK_WEAPPON") ?? new bool[60],
            PACK_SHIELD = Array<bool>(root, "PACK_SHIELD") ?? new bool[30],
        };
        return d;
    }

    private static SETTINGClass BuildSetting(byte[] bytes)
    {
        // Numbers in this record are 64-bit, unlike those of the game record. Primitive does not
        // convert, so a MUSIC stored as a 32-bit integer is refused rather than widened.
        ClassRecord root = DecodeRoot(bytes, SaveFormat.SettingClass);
        return new SETTINGClass
        {
            MUSIC = Long(root, "MUSIC"),
            VIBRATE = Bool(root, "VIBRATE"),
            ADS = Long(root, "ADS"),
            RATING = Long(root, "RATING"),
            LANGUAGE = Long(root, "LANGUAGE"),
            BANNERFULLCONFIG = Long(root, "BANNERFULLCONFIG"),
            STAGETOSHOWADFULL = Long(root, "STAGETOSHOWADFULL"),
        };
    }

    private static ClassRecord DecodeRoot(byte[] bytes, string expectedClass)
    {
        // The cheap checks come before decoding, so an oversized, empty or foreign file gets a
        // specific message and never reaches the decoder.
        if (bytes.Length > SaveFormat.MaxFileBytes)
            throw new SaveFormatException($"file is {bytes.Length} bytes, more than the {SaveFormat.MaxFileBytes} bytes a save can be");
        if (bytes.Length == 0)
            throw new SaveFormatException("file is empty");
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes))
            throw new SaveFormatException("file does not start with a serialization header");

        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(stream, out _, Options, leaveOpen: false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports bad input through several exception types; for a save they all mean the same.
            string what = e is EndOfStreamException ? "file ends in the middle of a record (truncated)" : "not a valid object stream: " + e.Message.TrimEnd('.');
            throw new SaveFormatException(what, e);
        }

        if (root is not ClassRecord cls)
            throw new SaveFormatException($"root record is a {root.RecordType}, not the class {expectedClass}");
        string name = ClassName(cls.TypeName);
        if (name != expectedClass)
            throw new SaveFormatException($"root class is \"{name}\", not \"{expectedClass}\"");
        return cls;
    }

    /// <summary>Only the class name counts: a save written by another build of the game carries another library name.</summary>
    private static string ClassName(TypeName type) => type.FullName;

    private static readonly PayloadOptions Options = new();

    /// <summary>
    /// Separates two cases: a member that does not exist throws, while one that exists but holds
    /// null returns null for the caller to interpret.
    /// </summary>
    private static SerializationRecord? Member(ClassRecord cls, string name)
    {
        if (!cls.HasMember(name))
            throw new SaveFormatException($"member {name} is missing from {ClassName(cls.TypeName)}");
        return cls.GetSerializationRecord(name);
    }

    private static T Primitive<T>(ClassRecord cls, string name) where T : unmanaged
    {
        if (!cls.HasMember(name))
            throw new SaveFormatException($"member {name} is missing from {ClassName(cls.TypeName)}");
        object? raw = cls.GetRawValue(name);
        // The pattern matches only the exact boxed type, so null, a nested record or a number of
        // another width falls through to the error.
        if (raw is T v) return v;
        throw new SaveFormatException($"member {name} is {Describe(raw)}, expected {typeof(T).Name}");
    }

    private static int Int(ClassRecord cls, string name) => Primitive<int>(cls, name);
    private static long Long(ClassRecord cls, string name) => Primitive<long>(cls, name);
    private static bool Bool(ClassRecord cls, string name) => Primitive<bool>(cls, name);

    /// <summary>
    /// Names the kind of thing found, not its value, for use in error messages.
    /// </summary>
    private static string Describe(object? raw) => raw switch
    {
        null => "null",
        SerializationRecord r => "a " + r.RecordType + " record",
        _ => "a " + raw.GetType().Name,
    };

    /// <summary>A stored null array stays absent here; the caller decides what the holder gets instead.</summary>
    private static T[]? Array<T>(ClassRecord cls, string name)
    {
        SerializationRecord? r = Member(cls, name);
        if (r is null) return null;
        if (r is not SZArrayRecord<T> arr)
            throw new SaveFormatException($"member {name} is a {r.RecordType} record, expected an array of {typeof(T).Name}");
        return arr.GetArray()!;
    }

    private static string[]? Strings(ClassRecord cls, string name)
    {
        SerializationRecord? r = Member(cls, name);
        if (r is null) return null;
        if (r is not SZArrayRecord<string> arr)
            throw new SaveFormatException($"member {name} is a {r.RecordType} record, expected an array of strings");
        // Null elements are let through, so one missing date does not reject the file;
        // SaveRanges.RepairDates replaces them with DT.InitialDate.
        return arr.GetArray(allowNulls: true)!;
    }

    /// <summary>
    /// A serialized List is a class record whose _items array may be longer than the _size elements
    /// in use. Returns null when the list itself was stored as null, and only then is items null,
    /// so callers must test the result before touching items.
    /// </summary>
    private static ClassRecord? ListRecord(ClassRecord cls, string name, out int size, out SerializationRecord items)
    {
        size = 0;
        items = null!;
        SerializationRecord? r = Member(cls, name);
        if (r is null) return null;
        if (r is not ClassRecord list)
            throw new SaveFormatException($"member {name} is a {r.RecordType} record, expected a list");
        size = Primitive<int>(list, "_size");
        SerializationRecord? it = Member(list, "_items");
        if (it is not ArrayRecord arr || arr.Rank != 1)
            throw new SaveFormatException($"{name}._items is {Describe(it)}, expected an array");
        // Reading the first length is enough because the rank was just checked to be 1.
        int capacity = arr.Lengths[0];
        // Callers index the array up to size, so this bound keeps their loops inside it: with a
        // capacity of 4, sizes 0 to 4 pass, while 5 or -1 is refused.
        if (size < 0 || size > capacity)
            throw new SaveFormatException($"{name}._size is {size}, outside its backing array of {capacity}");
        items = it;
        return list;
    }

    private static List<string> StringList(ClassRecord cls, string name)
    {
        if (ListRecord(cls, name, out int size, out SerializationRecord items) is null) return new();
        if (items is not SZArrayRecord<string> arr)
            throw new SaveFormatException($"{name}._items is a {items.RecordType} record, expected an array of strings");
        string?[] all = arr.GetArray(allowNulls: true);
        var result = new List<string>(size);
        // Copies only the used part and ignores spare slots. Null entries are kept at this point;
        // SaveRanges.Repair removes and reports them.
        for (int i = 0; i < size; i++) result.Add(all[i]!);
        return result;
    }

    private static List<DT.CHECKCALLONE> EnumList(ClassRecord cls, string name)
    {
        if (ListRecord(cls, name, out int size, out SerializationRecord items) is null) return new();
        if (items is not SZArrayRecord<SerializationRecord> arr)
            throw new SaveFormatException($"{name}._items is a {items.RecordType} record, expected an array of {SaveFormat.EnumClass}");
        SerializationRecord?[] all = arr.GetArray(allowNulls: true);
        var result = new List<DT.CHECKCALLONE>(size);
        for (int i = 0; i < size; i++)
        {
            // Here a null within the used part is an error, unlike in StringList, because there is
            // no number to read from it.
            if (all[i] is not ClassRecord e)
                throw new SaveFormatException($"{name}[{i}] is {Describe(all[i])}, expected a {SaveFormat.EnumClass}");
            // An enum element is stored as a class record of its own, with the number in the
            // member value__.
            result.Add((DT.CHECKCALLONE)Primitive<int>(e, "value__"));
        }
        return result;
    }

    private static string[] InitialDayCheck()
    {
        var a = new string[9];
        // The System prefix is needed because the generic method Array in this class hides the
        // type name.
        System.Array.Fill(a, DT.InitialDate);
        return a;
    }
}
