using System.Runtime.CompilerServices;
using System.Text;

namespace Saurian.Game;

/// <summary>
/// Writes a <see cref="GameData"/> as the records the .NET binary formatter writes for it: header,
/// library, the class with its member types, the list of strings (its items array, size and version),
/// the string array and the end marker. Older builds and tools read the file with that formatter.
/// </summary>
internal static class GameDataBinaryWriter
{
    /// <summary>The class name stored in the file (saves have always named it without a namespace).</summary>
    public const string ClassName = "GameData";
    public const string StringListTypeName =
        "System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    static readonly string[] MemberNames = { "isPromoCodeApplied", "isRated", "miniMoregames", "miniMoregamesVersion" };

    /// <summary>The library name the formatter would write for our class.</summary>
    public static string DefaultLibraryName => typeof(GameData).Assembly.FullName!;

    // record kinds of the format
    const byte SerializedStreamHeader = 0, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6, MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12,
        ObjectNullMultiple256 = 13, ObjectNullMultiple = 14, ArraySingleString = 17;
    const byte TypePrimitive = 0, TypeSystemClass = 3, TypeStringArray = 6;
    const byte PrimitiveBoolean = 1, PrimitiveInt32 = 8;

    public static byte[] Write(GameData data, string? libraryName = null)
    {
        var ms = new MemoryStream(256);
        using (var w = new BinaryWriter(ms, new UTF8Encoding(false), leaveOpen: true))
        {
            int nextId = 1;
            int rootId = nextId++;
            w.Write(SerializedStreamHeader);
            w.Write(rootId);
            w.Write(-1);
            w.Write(1);
            w.Write(0);

            int libraryId = nextId++;
            w.Write(BinaryLibrary);
            w.Write(libraryId);
            w.Write(libraryName ?? DefaultLibraryName);

            w.Write(ClassWithMembersAndTypes);
            w.Write(rootId);
            w.Write(ClassName);
            w.Write(MemberNames.Length);
            foreach (var m in MemberNames) w.Write(m);
            w.Write(TypePrimitive); w.Write(TypePrimitive); w.Write(TypeSystemClass); w.Write(TypePrimitive);
            w.Write(PrimitiveBoolean); w.Write(PrimitiveBoolean); w.Write(StringListTypeName); w.Write(PrimitiveInt32);
            w.Write(libraryId);

            var list = data.miniMoregames;
            w.Write(data.isPromoCodeApplied);
            w.Write(data.isRated);
            int listId = 0;
            if (list == null) w.Write(ObjectNull);
            else
            {
                listId = nextId++;
                w.Write(MemberReference);
                w.Write(listId);
            }
            w.Write(data.miniMoregamesVersion);

            if (list != null)
            {
                int itemsId = nextId++;
                w.Write(SystemClassWithMembersAndTypes);
                w.Write(listId);
                w.Write(StringListTypeName);
                w.Write(3);
                w.Write("_items"); w.Write("_size"); w.Write("_version");
                w.Write(TypeStringArray); w.Write(TypePrimitive); w.Write(TypePrimitive);
                w.Write(PrimitiveInt32); w.Write(PrimitiveInt32);
                w.Write(MemberReference);
                w.Write(itemsId);
                w.Write(list.Count);
                w.Write(ListVersion(list));

                // the items array is the list's whole backing store, unused slots included
                w.Write(ArraySingleString);
                w.Write(itemsId);
                int length = Math.Max(list.Capacity, list.Count);
                w.Write(length);
                // the formatter writes a string object once and refers back to it after that
                var written = new Dictionary<string, int>(ReferenceEqualityComparer.Instance);
                int nulls = 0;
                for (int i = 0; i < length; i++)
                {
                    string? s = i < list.Count ? list[i] : null;
                    if (s == null) { nulls++; continue; }
                    WriteNulls(w, nulls);
                    nulls = 0;
                    if (written.TryGetValue(s, out int id))
                    {
                        w.Write(MemberReference);
                        w.Write(id);
                    }
                    else
                    {
                        id = nextId++;
                        written[s] = id;
                        w.Write(BinaryObjectString);
                        w.Write(id);
                        w.Write(s);
                    }
                }
                WriteNulls(w, nulls);
            }
            w.Write(MessageEnd);
        }
        return ms.ToArray();
    }

    static void WriteNulls(BinaryWriter w, int count)
    {
        if (count == 0) return;
        if (count == 1) w.Write(ObjectNull);
        else if (count < 256) { w.Write(ObjectNullMultiple256); w.Write((byte)count); }
        else { w.Write(ObjectNullMultiple); w.Write(count); }
    }

    // The formatter stores the list's private change counter; read it the same way.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    static extern ref int VersionField(List<string> list);

    static int ListVersion(List<string> list)
    {
        try { return VersionField(list); }
        catch (MissingFieldException) { return list.Count; }
    }
}
