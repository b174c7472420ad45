using System.Text;

namespace Knight;

/// <summary>Record type tags of the binary object stream.</summary>
internal enum NrbfRecord : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
    ObjectNullMultiple256 = 13,
    ObjectNullMultiple = 14,
    ArraySinglePrimitive = 15,
    ArraySingleString = 17,
}

/// <summary>How a member's type is described in a class record.</summary>
internal enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

internal enum NrbfPrimitive : byte
{
    Boolean = 1,
    Int32 = 8,
    Int64 = 9,
}

/// <summary>One member of a class record: its name, its type and the extra type information that type needs.</summary>
internal readonly record struct NrbfMember(string Name, NrbfBinaryType Type, NrbfPrimitive Primitive = 0, string? ClassName = null, int LibraryId = 0)
{
    public static NrbfMember Int32(string name) => new(name, NrbfBinaryType.Primitive, NrbfPrimitive.Int32);
    public static NrbfMember Int64(string name) => new(name, NrbfBinaryType.Primitive, NrbfPrimitive.Int64);
    public static NrbfMember Bool(string name) => new(name, NrbfBinaryType.Primitive, NrbfPrimitive.Boolean);
    public static NrbfMember PrimitiveArray(string name, NrbfPrimitive element) => new(name, NrbfBinaryType.PrimitiveArray, element);
    public static NrbfMember StringArray(string name) => new(name, NrbfBinaryType.StringArray);
    public static NrbfMember SystemClass(string name, string className) => new(name, NrbfBinaryType.SystemClass, ClassName: className);
    public static NrbfMember Class(string name, string className, int libraryId) => new(name, NrbfBinaryType.Class, ClassName: className, LibraryId: libraryId);
}

/// <summary>
/// Writes the records of a binary object stream (little-endian numbers, 7-bit length-prefixed UTF-8 strings).
/// It knows record layouts only; which records make up a save is decided by <see cref="SaveFormat"/>.
/// </summary>
internal sealed class NrbfWriter
{
    private readonly MemoryStream _buffer;
    private readonly BinaryWriter _out;

    public NrbfWriter(int initialCapacity = 1024)
    {
        _buffer = new MemoryStream(initialCapacity);
        _out = new BinaryWriter(_buffer, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true), leaveOpen: true);
    }

    public byte[] ToArray()
    {
        _out.Flush();
        return _buffer.ToArray();
    }

    public void Header(int rootId)
    {
        Tag(NrbfRecord.SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1);   // header id
        _out.Write(1);    // major version
        _out.Write(0);    // minor version
    }

    public void Library(int libraryId, string name)
    {
        Tag(NrbfRecord.BinaryLibrary);
        _out.Write(libraryId);
        _out.Write(name);
    }

    /// <summary>Starts a class record with full metadata; the member values follow, written by the caller.</summary>
    public void ClassWithMembersAndTypes(int objectId, string className, ReadOnlySpan<NrbfMember> members, int libraryId)
    {
        Tag(NrbfRecord.ClassWithMembersAndTypes);
        ClassMetadata(objectId, className, members);
        _out.Write(libraryId);
    }

    /// <summary>Like <see cref="ClassWithMembersAndTypes"/> for a class of the core library (no library id).</summary>
    public void SystemClassWithMembersAndTypes(int objectId, string className, ReadOnlySpan<NrbfMember> members)
    {
        Tag(NrbfRecord.SystemClassWithMembersAndTypes);
        ClassMetadata(objectId, className, members);
    }

    /// <summary>Starts a class record that reuses the metadata of the class record <paramref name="metadataId"/>.</summary>
    public void ClassWithId(int objectId, int metadataId)
    {
        Tag(NrbfRecord.ClassWithId);
        _out.Write(objectId);
        _out.Write(metadataId);
    }

    public void BinaryObjectString(int objectId, string value)
    {
        Tag(NrbfRecord.BinaryObjectString);
        _out.Write(objectId);
        _out.Write(value);
    }

    public void MemberReference(int idRef)
    {
        Tag(NrbfRecord.MemberReference);
        _out.Write(idRef);
    }

    public void ObjectNull() => Tag(NrbfRecord.ObjectNull);

    /// <summary>A run of <paramref name="count"/> null elements in the shortest record form.</summary>
    public void Nulls(int count)
    {
        if (count <= 0) return;
        if (count == 1)
        {
            ObjectNull();
        }
        else if (count < 256)
        {
            Tag(NrbfRecord.ObjectNullMultiple256);
            _out.Write((byte)count);
        }
        else
        {
            Tag(NrbfRecord.ObjectNullMultiple);
            _out.Write(count);
        }
    }

    public void MessageEnd() => Tag(NrbfRecord.MessageEnd);

    public void ArraySinglePrimitive(int objectId, int[] values)
    {
        Tag(NrbfRecord.ArraySinglePrimitive);
        _out.Write(objectId);
        _out.Write(values.Length);
        _out.Write((byte)NrbfPrimitive.Int32);
        foreach (int v in values) _out.Write(v);
    }

    public void ArraySinglePrimitive(int objectId, bool[] values)
    {
        Tag(NrbfRecord.ArraySinglePrimitive);
        _out.Write(objectId);
        _out.Write(values.Length);
        _out.Write((byte)NrbfPrimitive.Boolean);
        foreach (bool v in values) _out.Write(v);
    }

    /// <summary>Starts a string array; the caller writes <paramref name="length"/> elements (strings, references, null runs).</summary>
    public void ArraySingleString(int objectId, int length)
    {
        Tag(NrbfRecord.ArraySingleString);
        _out.Write(objectId);
        _out.Write(length);
    }

    /// <summary>Starts a one-dimensional array whose elements are instances of a class of library <paramref name="libraryId"/>.</summary>
    public void BinaryArrayOfClass(int objectId, int length, string elementClass, int libraryId)
    {
        Tag(NrbfRecord.BinaryArray);
        _out.Write(objectId);
        _out.Write((byte)0);  // single
        _out.Write(1);        // rank
        _out.Write(length);
        _out.Write((byte)NrbfBinaryType.Class);
        _out.Write(elementClass);
        _out.Write(libraryId);
    }

    public void Int32(int value) => _out.Write(value);
    public void Int64(long value) => _out.Write(value);
    public void Bool(bool value) => _out.Write(value);

    private void Tag(NrbfRecord record) => _out.Write((byte)record);

    private void ClassMetadata(int objectId, string className, ReadOnlySpan<NrbfMember> members)
    {
        _out.Write(objectId);
        _out.Write(className);
        _out.Write(members.Length);
        foreach (var m in members) _out.Write(m.Name);
        foreach (var m in members) _out.Write((byte)m.Type);
        foreach (var m in members)
        {
            switch (m.Type)
            {
                case NrbfBinaryType.Primitive:
                case NrbfBinaryType.PrimitiveArray:
                    _out.Write((byte)m.Primitive);
                    break;
                case NrbfBinaryType.SystemClass:
                    _out.Write(m.ClassName ?? throw new InvalidOperationException(m.Name + " has no class name"));
                    break;
                case NrbfBinaryType.Class:
                    _out.Write(m.ClassName ?? throw new InvalidOperationException(m.Name + " has no class name"));
                    _out.Write(m.LibraryId);
                    break;
            }
        }
    }
}
