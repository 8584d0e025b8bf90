/*
 * Saves health records as a .NET binary-serialization stream and restores them. Write lays out the
 * format field by field with a BinaryWriter, while Read has NrbfDecoder parse the stream, then
 * checks type names, item array and size before copying values into new records. The two sides
 * meet in the member names `_items`, `_size`, `_health` and `_path`, so renaming one means
 * changing both. Both leave the stream open for the caller.
 */
using System.Formats.Nrbf;
using System.Text;
using Game.Ragdoll;

namespace Game.Core;

/// <summary>
/// The health list's bytes: one binary-serialized list of health records (header, library, the list,
/// its item array, one class record per item, end of message). The reader decodes records only and
/// builds the records itself, so an edited file can never make it create other types.
/// </summary>
internal static class HealthListFile
{
    private const string LibraryName = "Game";
    /// <summary>
    /// Taken from the type itself, so renaming or moving PersistentHealth changes what is written,
    /// and Read then rejects files saved under the former name.
    /// </summary>
    private static readonly string RecordTypeName = typeof(PersistentHealth).FullName!;
    private static readonly string ListTypeName = $"System.Collections.Generic.List`1[[{RecordTypeName}, {LibraryName}]]";

    // Record and type codes of the format.
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    /// <summary>
    /// These codes are read in a different position from the record codes above, so equal numbers
    /// don't clash: 4 opens the list's record, but among member types it means a class.
    /// </summary>
    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeString = 1;
    private const byte BinaryTypeClass = 4;
    private const byte PrimitiveInt32 = 8;
    private const byte BinaryArraySingle = 0;

    /// <summary>Writes the list as one serialized object.</summary>
    public static void Write(Stream stream, IReadOnlyList<PersistentHealth> list)
    {
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        const int rootId = 1, libraryId = 2, arrayId = 3;
        // Records and path strings draw from one counter, as ids must be unique in the stream. Two
        // items with paths get 4 and 5, then 6 and 7.
        var nextId = 4;

        // The constants' types set the field width: a byte constant writes one byte, an int four.
        w.Write(SerializedStreamHeader);
        w.Write(rootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);

        w.Write(BinaryLibrary);
        w.Write(libraryId);
        w.Write(LibraryName);

        // The list: _items (reference to the array), _size, _version.
        w.Write(SystemClassWithMembersAndTypes);
        w.Write(rootId);
        w.Write(ListTypeName);
        w.Write(3);
        w.Write("_items");
        w.Write("_size");
        w.Write("_version");
        // One type code per member in name order, then the details in the same order: type name
        // and library for the class, a primitive code for each integer.
        w.Write(BinaryTypeClass);
        w.Write(BinaryTypePrimitive);
        w.Write(BinaryTypePrimitive);
        w.Write(RecordTypeName + "[]");
        w.Write(libraryId);
        w.Write(PrimitiveInt32);
        w.Write(PrimitiveInt32);
        w.Write(MemberReference);
        w.Write(arrayId);
        w.Write(list.Count);
        w.Write(0);

        w.Write(BinaryArray);
        w.Write(arrayId);
        w.Write(BinaryArraySingle);
        w.Write(1);
        w.Write(list.Count);
        w.Write(BinaryTypeClass);
        w.Write(RecordTypeName);
        w.Write(libraryId);

        // Zero means no layout written yet; item ids start at 4. The first item spells out its
        // members, and later ones point back to its id.
        var metadataId = 0;
        foreach (var item in list)
        {
            var id = nextId++;
            if (metadataId == 0)
            {
                metadataId = id;
                w.Write(ClassWithMembersAndTypes);
                w.Write(id);
                w.Write(RecordTypeName);
                w.Write(2);
                w.Write("_health");
                w.Write("_path");
                w.Write(BinaryTypePrimitive);
                w.Write(BinaryTypeString);
                w.Write(PrimitiveInt32);
                w.Write(libraryId);
            }
            else
            {
                w.Write(ClassWithId);
                w.Write(id);
                w.Write(metadataId);
            }
            // Values carry no names, so health must precede path, as declared above.
            w.Write(item.Health);
            if (item.Path is null)
            {
                // A null path uses up no id, and Read returns it as an empty string.
                w.Write(ObjectNull);
            }
            else
            {
                w.Write(BinaryObjectString);
                w.Write(nextId++);
                w.Write(item.Path);
            }
        }

        w.Write(MessageEnd);
    }

    /// <summary>Reads a list written by <see cref="Write"/>; anything else fails with the reason.</summary>
    public static List<PersistentHealth> Read(Stream stream)
    {
        var root = NrbfDecoder.DecodeClassRecord(stream, leaveOpen: true);
        if (!root.TypeNameMatches(typeof(List<PersistentHealth>)))
            throw new InvalidDataException($"Not a health list: {root.TypeName.FullName}");

        var size = root.GetInt32("_size");
        var items = root.GetArrayRecord("_items");
        if (size == 0 && items is null) return new List<PersistentHealth>();
        if (items is not SZArrayRecord<SerializationRecord> array || !array.TypeNameMatches(typeof(PersistentHealth[])))
            throw new InvalidDataException("Health list items are not an array of records");
        // The array may be longer than the size, like a list's spare capacity: size 3 with 4 slots
        // reads the first three.
        if (size < 0 || size > array.Length)
            throw new InvalidDataException($"Health list size {size} does not fit its {array.Length} items");

        // Nulls are let through here so that empty spare slots don't fail; a null within the size
        // is rejected in the loop.
        var records = array.GetArray(allowNulls: true);
        var result = new List<PersistentHealth>(size);
        for (var i = 0; i < size; i++)
        {
            if (records[i] is not ClassRecord record || !record.TypeNameMatches(typeof(PersistentHealth)))
                throw new InvalidDataException($"Health list item {i} is not a health record");
            result.Add(new PersistentHealth(record.GetString("_path") ?? "", record.GetInt32("_health")));
        }
        return result;
    }
}
