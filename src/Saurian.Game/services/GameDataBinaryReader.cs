using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Saurian.Game;

/// <summary>
/// Reads a save record written by the .NET binary formatter (or by <see cref="GameDataBinaryWriter"/>)
/// with the safe decoder. The library name in the file does not matter; the class name, the member
/// types and every size are checked, and nothing is allocated by a number taken from the file beyond
/// the limits below.
/// </summary>
internal static class GameDataBinaryReader
{
    /// <summary>A real record is a few hundred bytes; anything past this is not one of ours.</summary>
    public const int MaxFileBytes = 1024 * 1024;
    /// <summary>Most promoted games a stored list may hold (its backing array, unused slots included).</summary>
    public const int MaxListItems = 4096;

    static readonly PayloadOptions Options = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 16 },
    };

    /// <summary>The record, or null with <paramref name="why"/> telling what is wrong with the bytes.</summary>
    public static GameData? Read(ReadOnlySpan<byte> bytes, out string why)
    {
        if (bytes.Length > MaxFileBytes) { why = $"{bytes.Length} bytes, more than a save record can be"; return null; }
        try
        {
            using var ms = new MemoryStream(bytes.ToArray(), writable: false);
            if (!NrbfDecoder.StartsWithPayloadHeader(ms)) { why = "no serialization header"; return null; }
            var root = NrbfDecoder.Decode(ms, Options, leaveOpen: false);
            return FromRecord(root, out why);
        }
        // the decoder and the typed getters report a bad payload in many ways (bad format, end of data,
        // wrong member type, unsupported record); every one of them means "not a readable record"
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            why = e.GetType().Name + ": " + e.Message;
            return null;
        }
    }

    static GameData? FromRecord(SerializationRecord root, out string why)
    {
        if (root is not ClassRecord c || c.TypeName.FullName != GameDataBinaryWriter.ClassName)
        {
            why = $"the file holds a {root.RecordType} of type '{root.TypeName.FullName}', not a {GameDataBinaryWriter.ClassName}";
            return null;
        }
        foreach (var m in new[] { nameof(GameData.isPromoCodeApplied), nameof(GameData.isRated), nameof(GameData.miniMoregames), nameof(GameData.miniMoregamesVersion) })
            if (!c.HasMember(m)) { why = $"member '{m}' is missing"; return null; }

        var data = new GameData
        {
            isPromoCodeApplied = c.GetBoolean(nameof(GameData.isPromoCodeApplied)),
            isRated = c.GetBoolean(nameof(GameData.isRated)),
            miniMoregamesVersion = c.GetInt32(nameof(GameData.miniMoregamesVersion)),
        };
        var raw = c.GetSerializationRecord(nameof(GameData.miniMoregames));
        if (raw == null) { why = ""; return data; }
        data.miniMoregames = ReadList(raw, out why);
        return data.miniMoregames == null ? null : data;
    }

    static List<string>? ReadList(SerializationRecord raw, out string why)
    {
        if (raw is not ClassRecord list || !list.TypeNameMatches(typeof(List<string>))
            || !list.HasMember("_items") || !list.HasMember("_size"))
        {
            why = $"the promoted games are a '{raw.TypeName.FullName}', not a list of strings";
            return null;
        }
        int size = list.GetInt32("_size");
        var itemsRecord = list.GetSerializationRecord("_items");
        if (itemsRecord == null)
        {
            // an untouched list that never had a backing array
            if (size != 0) { why = $"the list claims {size} items but has no array"; return null; }
            why = "";
            return new List<string>();
        }
        if (itemsRecord is not SZArrayRecord<string> items) { why = $"the list's items are a {itemsRecord.RecordType}, not strings"; return null; }
        if (items.Length > MaxListItems) { why = $"the list's array has {items.Length} slots, more than {MaxListItems}"; return null; }
        if (size < 0 || size > items.Length) { why = $"the list claims {size} items in an array of {items.Length}"; return null; }

        var all = items.GetArray(allowNulls: true);
        // same backing size as the file's, so writing the record again gives the same array
        var result = new List<string>(items.Length);
        for (int i = 0; i < size; i++) result.Add(all[i]!);
        why = "";
        return result;
    }
}
