/*
 * Turns the two in-memory save records into complete binary object streams by driving NrbfWriter
 * record by record. WriteSetting is one flat sequence, while WriteGame uses a fresh GameWriter
 * that assigns ids to the referenced objects, writes the root with references to them, and then
 * writes the objects themselves. The member tables only describe names and types. The values are
 * written by separate calls, so a table and its write sequence must change together.
 */
using System.Runtime.CompilerServices;

namespace Knight;

/// <summary>
/// The layout of the two save files: which records, in which order, with which names.
/// Writing is done by our own <see cref="NrbfWriter"/>; reading is <see cref="SaveReader"/>.
/// </summary>
internal static class SaveFormat
{
    /// <summary>The library name written into both files. Existing saves carry it, so it never changes.</summary>
    public const string LibraryName = "GildedKnightLib, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    /// <summary>
    /// Both files give these ids to the root and the library, so GameWriter hands out its own ids
    /// from 3.
    /// </summary>
    public const int RootId = 1;
    public const int LibraryId = 2;

    /// <summary>
    /// These names are stored as text in the files, so renaming a C# class must not change them.
    /// The plus sign is the runtime's notation for a type nested in DT.
    /// </summary>
    public const string GameClass = "DTClass";
    public const string SettingClass = "SETTINGClass";
    public const string EnumClass = "DT+CHECKCALLONE";
    public const string EnumListClass = "System.Collections.Generic.List`1[[" + EnumClass + ", " + LibraryName + "]]";
    public const string StringListClass = "System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    /// <summary>Every save is far smaller; anything bigger is not ours and is refused before decoding.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>The 30 members of the game record in file order.</summary>
    public static readonly NrbfMember[] GameMembers =
    {
        NrbfMember.SystemClass("CheckCallOne", EnumListClass),
        NrbfMember.SystemClass("CheckCallOne2", StringListClass),
        NrbfMember.Int32("LIFE"), NrbfMember.Int32("LIFE_MAX"), NrbfMember.Int32("GOLD"), NrbfMember.Int32("GEM"),
        NrbfMember.Int32("TICKET"), NrbfMember.Int32("ITEMBLOOD"), NrbfMember.Int32("ITEMKEY"), NrbfMember.Int32("ITEMLUCKY"),
        NrbfMember.Int32("CHESTOPEN"), NrbfMember.Int32("DAILYREWARDS"), NrbfMember.Int32("MAXSOUL"), NrbfMember.Int32("SOUL"),
        NrbfMember.PrimitiveArray("STAR", NrbfPrimitive.Int32),
        NrbfMember.Int32("CHAPTER"), NrbfMember.Int32("STAGE"),
        NrbfMember.PrimitiveArray("DAY_GIFTS_CLAIM", NrbfPrimitive.Int32),
        NrbfMember.StringArray("DAY_CHECK"),
        NrbfMember.Int32("GOLD_UPGRADE"), NrbfMember.Int32("PLAYER_LEVEL"), NrbfMember.Int32("PLAYER_EXP"),
        NrbfMember.Int32("PLAYER_HEALTH_BASIC"), NrbfMember.Int32("PLAYER_ATTACK_BASIC"),
        NrbfMember.Int32("PLAYER_HEALTH_UPGRADE"), NrbfMember.Int32("PLAYER_ATTACK_UPGRADE"),
        NrbfMember.Int32("WEAPON_SELECT"), NrbfMember.Int32("SHIELD_SELECT"),
        NrbfMember.PrimitiveArray("PACK_WEAPPON", NrbfPrimitive.Boolean),
        NrbfMember.PrimitiveArray("PACK_SHIELD", NrbfPrimitive.Boolean),
    };

    /// <summary>
    /// WriteSetting must write its values in this order and with these widths, eight bytes for
    /// Int64 and one for Bool, or the values that follow a mismatch are misread.
    /// </summary>
    public static readonly NrbfMember[] SettingMembers =
    {
        NrbfMember.Int64("MUSIC"), NrbfMember.Bool("VIBRATE"), NrbfMember.Int64("ADS"), NrbfMember.Int64("RATING"),
        NrbfMember.Int64("LANGUAGE"), NrbfMember.Int64("BANNERFULLCONFIG"), NrbfMember.Int64("STAGETOSHOWADFULL"),
    };

    /// <summary>
    /// Mirrors the private fields of the generic list: backing array, used count and modification
    /// counter. The enum array counts as a type of the save library, so its entry carries the
    /// library id too.
    /// </summary>
    private static readonly NrbfMember[] EnumListMembers =
    {
        NrbfMember.Class("_items", EnumClass + "[]", LibraryId), NrbfMember.Int32("_size"), NrbfMember.Int32("_version"),
    };

    private static readonly NrbfMember[] StringListMembers =
    {
        NrbfMember.StringArray("_items"), NrbfMember.Int32("_size"), NrbfMember.Int32("_version"),
    };

    private static readonly NrbfMember[] EnumMembers = { NrbfMember.Int32("value__") };

    public static byte[] WriteSetting(SETTINGClass s)
    {
        var w = new NrbfWriter(256);
        w.Header(RootId);
        w.Library(LibraryId, LibraryName);
        w.ClassWithMembersAndTypes(RootId, SettingClass, SettingMembers, LibraryId);
        w.Int64(s.MUSIC);
        w.Bool(s.VIBRATE);
        w.Int64(s.ADS);
        w.Int64(s.RATING);
        w.Int64(s.LANGUAGE);
        w.Int64(s.BANNERFULLCONFIG);
        w.Int64(s.STAGETOSHOWADFULL);
        w.MessageEnd();
        return w.ToArray();
    }

    public static byte[] WriteGame(DTClass d) => new GameWriter().Write(d);

    private static int VersionOf<T>(List<T> list) => ListInternals<T>.Version(list);

    // List<T> keeps its modification counter private; it is written only because the list layout has a slot for it.
    private static class ListInternals<T>
    {
        /// <summary>
        /// The type parameter has to come from the enclosing generic class for the accessor to
        /// match a field of a generic type, and the string must equal the runtime's private field
        /// name.
        /// </summary>
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
        public static extern ref int Version(List<T> list);
    }

    /// <summary>
    /// Good for one save only, because the buffer, the id counters and the table of written strings
    /// carry over between calls.
    /// </summary>
    private sealed class GameWriter
    {
        private readonly NrbfWriter _w = new(2048);
        /// <summary>
        /// Keyed by object identity: one string object met twice is written once and then
        /// referenced, while two equal but separate objects get two records.
        /// </summary>
        private readonly Dictionary<object, int> _written = new(ReferenceEqualityComparer.Instance);
        private int _nextId = LibraryId + 1;
        /// <summary>
        /// Enum elements count down from -1, so they never collide with the positive ids from
        /// NewId.
        /// </summary>
        private int _nextValueId = -1;

        private int NewId() => _nextId++;

        public byte[] Write(DTClass d)
        {
            // Game code could have left a list or array null; it is stored as a null record rather than failing the save.
            List<DT.CHECKCALLONE>? enums = d.CheckCallOne;
            List<string>? strings = d.CheckCallOne2;
            int[]? starArr = d.STAR, giftArr = d.DAY_GIFTS_CLAIM;
            string[]? dayArr = d.DAY_CHECK;
            bool[]? weaponArr = d.PACK_WEAPPON, shieldArr = d.PACK_SHIELD;

            // Ids are handed out in the order the referenced records follow the root.
            int? enumList = enums is null ? null : NewId();
            // With nothing null, the lists get 3 and 4, the five arrays 5 to 9, the two backing
            // arrays 10 and 11, and string records start at 12. A null holder uses up no id, so a
            // null STAR moves the later ones down by one.
            int? stringList = strings is null ? null : NewId();
            int? star = starArr is null ? null : NewId();
            int? gifts = giftArr is null ? null : NewId();
            int? dayCheck = dayArr is null ? null : NewId();
            int? weapons = weaponArr is null ? null : NewId();
            int? shields = shieldArr is null ? null : NewId();
            int? enumItems = enums is null ? null : NewId();
            int? stringItems = strings is null ? null : NewId();

            _w.Header(RootId);
            _w.Library(LibraryId, LibraryName);
            _w.ClassWithMembersAndTypes(RootId, GameClass, GameMembers, LibraryId);
            // From here to the last Ref the calls follow GameMembers one for one. No names stand
            // beside the values, so their order alone tells them apart.
            Ref(enumList);
            Ref(stringList);
            _w.Int32(d.LIFE); _w.Int32(d.LIFE_MAX); _w.Int32(d.GOLD); _w.Int32(d.GEM);
            _w.Int32(d.TICKET); _w.Int32(d.ITEMBLOOD); _w.Int32(d.ITEMKEY); _w.Int32(d.ITEMLUCKY);
            _w.Int32(d.CHESTOPEN); _w.Int32(d.DAILYREWARDS); _w.Int32(d.MAXSOUL); _w.Int32(d.SOUL);
            Ref(star);
            _w.Int32(d.CHAPTER); _w.Int32(d.STAGE);
            Ref(gifts);
            Ref(dayCheck);
            _w.Int32(d.GOLD_UPGRADE); _w.Int32(d.PLAYER_LEVEL); _w.Int32(d.PLAYER_EXP);
            _w.Int32(d.PLAYER_HEALTH_BASIC); _w.Int32(d.PLAYER_ATTACK_BASIC);
            _w.Int32(d.PLAYER_HEALTH_UPGRADE); _w.Int32(d.PLAYER_ATTACK_UPGRADE);
            _w.Int32(d.WEAPON_SELECT); _w.Int32(d.SHIELD_SELECT);
            Ref(weapons);
            Ref(shields);

            if (enums is not null)
            {
                _w.SystemClassWithMembersAndTypes(enumList!.Value, EnumListClass, EnumListMembers);
                _w.MemberReference(enumItems!.Value);
                _w.Int32(enums.Count);
                _w.Int32(VersionOf(enums));
            }
            if (strings is not null)
            {
                _w.SystemClassWithMembersAndTypes(stringList!.Value, StringListClass, StringListMembers);
                _w.MemberReference(stringItems!.Value);
                _w.Int32(strings.Count);
                _w.Int32(VersionOf(strings));
            }
            if (starArr is not null) _w.ArraySinglePrimitive(star!.Value, starArr);
            if (giftArr is not null) _w.ArraySinglePrimitive(gifts!.Value, giftArr);
            if (dayArr is not null)
            {
                _w.ArraySingleString(dayCheck!.Value, dayArr.Length);
                // DAY_CHECK goes first, so a string object it shares with CheckCallOne2 is written
                // here and only referenced from the list.
                Strings(dayArr, dayArr.Length);
            }
            if (weaponArr is not null) _w.ArraySinglePrimitive(weapons!.Value, weaponArr);
            if (shieldArr is not null) _w.ArraySinglePrimitive(shields!.Value, shieldArr);
            if (enums is not null) EnumItems(enumItems!.Value, enums);
            if (strings is not null)
            {
                // The array is declared with the list's capacity and its unused tail filled with
                // nulls: Count 3 and Capacity 4 give three entries and one null. The declared
                // length and the elements written must agree, or the records after them are
                // misread.
                _w.ArraySingleString(stringItems!.Value, strings.Capacity);
                Strings(strings, strings.Count);
                _w.Nulls(strings.Capacity - strings.Count);
            }
            _w.MessageEnd();
            return _w.ToArray();
        }

        /// <summary>
        /// A null member still fills its slot with a null record, so the members after it stay in
        /// place.
        /// </summary>
        private void Ref(int? id)
        {
            if (id is int i) _w.MemberReference(i);
            else _w.ObjectNull();
        }

        private void EnumItems(int id, List<DT.CHECKCALLONE> list)
        {
            int capacity = list.Capacity;
            _w.BinaryArrayOfClass(id, capacity, EnumClass, LibraryId);
            int metadataId = 0;
            // The first element carries the class metadata and the rest point back to its id. With
            // one used entry and a capacity of 4, the ids are -1 to -4, the last three name -1 as
            // their metadata, and the values are the entry followed by 0, 0, 0.
            for (int i = 0; i < capacity; i++)
            {
                int elementId = _nextValueId--;
                if (metadataId == 0)
                {
                    _w.ClassWithMembersAndTypes(elementId, EnumClass, EnumMembers, LibraryId);
                    metadataId = elementId;
                }
                else
                {
                    _w.ClassWithId(elementId, metadataId);
                }
                // Slots past Count get the enum's default value 0 and not a null record, because
                // an enum slot can't be null.
                _w.Int32(i < list.Count ? (int)list[i] : 0);
            }
        }

        // A string object met before becomes a reference to its first record, as the format allows.
        private void Strings(IReadOnlyList<string?> items, int count)
        {
            // Nulls are counted and written as one run before the next string or at the end: a,
            // null, null, b becomes a string record, a run of 2 and another string record.
            int nulls = 0;
            for (int i = 0; i < count; i++)
            {
                string? s = items[i];
                if (s is null) { nulls++; continue; }
                _w.Nulls(nulls);
                nulls = 0;
                if (_written.TryGetValue(s, out int seen))
                {
                    _w.MemberReference(seen);
                }
                else
                {
                    int id = NewId();
                    _written.Add(s, id);
                    _w.BinaryObjectString(id, s);
                }
            }
            _w.Nulls(nulls);
        }
    }
}
