/*
 * Gives the format tests their reference files, the values those files hold, and two independent
 * views of the bytes. Fixture loads an embedded file, while Expected and LibraryOf derive its
 * contents and library name from the fixture's name. Describe goes through the platform's decoder
 * and prints values as text; Walk steps over the raw bytes and returns the kind and start of each
 * record. Tests compare both views of two files to see where they differ.
 */
using System.Formats.Nrbf;
using System.Reflection;
using System.Text;

namespace Saurian.Game.Tests.Services;

/// <summary>The formatter-written save records shipped with the tests, and ways to look inside record bytes.</summary>
internal static class SaveRecordBytes
{
    public const string OurLibrary = "Saurian.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string OtherLibrary = "Hunting.Legacy, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// Four shapes, each written under two library names. The prefix "other-library-" is the sole
    /// difference in the names: Expected strips it and LibraryOf tests for it, so a new fixture has
    /// to keep to this pattern.
    /// </summary>
    public static readonly string[] Names =
    {
        "default", "empty-list", "rated-three", "unicode",
        "other-library-default", "other-library-empty-list", "other-library-rated-three", "other-library-unicode",
    };

    /// <summary>
    /// The name must match an embedded resource; a missing one throws here with its name instead of
    /// failing later on a null stream.
    /// </summary>
    public static byte[] Fixture(string name)
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream("save-record/" + name + ".dat")
                      ?? throw new InvalidOperationException("missing fixture " + name);
        var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    public static string LibraryOf(string fixture) => fixture.StartsWith("other-library-") ? OtherLibrary : OurLibrary;

    /// <summary>What each fixture holds, as its README gives it.</summary>
    public static GameData Expected(string fixture) => fixture.Replace("other-library-", "") switch
    {
        "default" => new GameData(),
        "empty-list" => new GameData { miniMoregames = new List<string>() },
        "rated-three" => new GameData
        {
            isPromoCodeApplied = true, isRated = true, miniMoregamesVersion = 7,
            miniMoregames = new List<string> { "com.example.one", "com.example.two", "com.example.three" },
        },
        "unicode" => new GameData { miniMoregamesVersion = -1, miniMoregames = new List<string> { "äöü-日本", "" } },
        _ => throw new ArgumentException(fixture),
    };

    /// <summary>The record as the safe decoder sees it: kinds, type names, members and values, library name left out.</summary>
    public static string Describe(byte[] bytes)
    {
        var root = NrbfDecoder.Decode(new MemoryStream(bytes));
        var sb = new StringBuilder();
        Describe(root, sb);
        return sb.ToString();
    }

    /// <summary>
    /// Descends into members that are records themselves, so the class, its list and the list's
    /// array end up in one nested text.
    /// </summary>
    static void Describe(SerializationRecord r, StringBuilder sb)
    {
        switch (r)
        {
            case ClassRecord c:
                sb.Append(c.RecordType).Append(' ').Append(c.TypeName.FullName).Append(" {");
                foreach (var m in c.MemberNames)
                {
                    sb.Append(m).Append('=');
                    var v = c.GetRawValue(m);
                    if (v is SerializationRecord inner) Describe(inner, sb);
                    else sb.Append(v == null ? "null" : v.GetType().Name + ":" + v);
                    sb.Append("; ");
                }
                sb.Append('}');
                break;
            case SZArrayRecord<string> a:
                sb.Append(a.RecordType).Append('[').Append(a.Length).Append("] ");
                // Unused slots at the end of a list's array are null, so nulls must be allowed.
                // They print without quotes, which keeps them apart from a string "null".
                sb.Append(string.Join(",", a.GetArray(allowNulls: true).Select(s => s == null ? "null" : "\"" + s + "\"")));
                break;
            default:
                sb.Append(r.RecordType);
                break;
        }
    }

    /// <summary>One record of a file: its kind and where it starts.</summary>
    public readonly record struct Record(int kind, int start);

    /// <summary>
    /// Walks the record sequence of a save record byte by byte (only the kinds such a file uses), so
    /// tests can compare record kinds and cut files at record boundaries.
    /// </summary>
    public static List<Record> Walk(byte[] b)
    {
        // A record is added before its contents are read, so nested records follow their parent
        // and the starts rise through the list.
        var list = new List<Record>();
        // Member layouts by object id, kept because a record of kind 1 carries no layout and names
        // an earlier class instead.
        var meta = new Dictionary<int, (byte[] types, byte[] prims)>();
        int p = 0;
        int I32() { int v = BitConverter.ToInt32(b, p); p += 4; return v; }
        void Str()
        {
            // The length comes in groups of seven bits, lowest first, with the top bit set while
            // more follow: bytes AC 02 give 0x2C + (2 << 7) = 300. The characters are skipped, not
            // decoded.
            int len = 0, shift = 0;
            byte x;
            do { x = b[p++]; len |= (x & 0x7F) << shift; shift += 7; } while ((x & 0x80) != 0);
            p += len;
        }
        void Values((byte[] types, byte[] prims) m)
        {
            // A member of type 0 lies in place and is skipped by its width; members of other types
            // start a record of their own, read by One.
            for (int i = 0; i < m.types.Length; i++)
                if (m.types[i] == 0) p += m.prims[i] switch { 1 or 2 or 10 => 1, 7 or 14 => 2, 8 or 11 or 15 => 4, 6 or 9 or 12 or 13 or 16 => 8, _ => throw new NotSupportedException("primitive " + m.prims[i]) };
                else One();
        }
        (byte[] types, byte[] prims) Members(bool withLibrary)
        {
            // The order is fixed: the names, then one type byte per member, then the extra data
            // some types need. That is why the types are copied out before the second loop.
            int n = I32();
            for (int i = 0; i < n; i++) Str();
            var types = b.AsSpan(p, n).ToArray();
            p += n;
            var prims = new byte[n];
            for (int i = 0; i < n; i++)
                switch (types[i])
                {
                    case 0: case 7: prims[i] = b[p++]; break;
                    case 3: Str(); break;
                    case 4: Str(); p += 4; break;
                }
            // Kind 5 ends its layout with a four-byte library id, which kind 4 does not have.
            if (withLibrary) p += 4;
            return (types, prims);
        }
        int One()
        {
            int kind = b[p];
            list.Add(new Record(kind, p));
            p++;
            switch (kind)
            {
                case 0: p += 16; break;
                case 12: p += 4; Str(); break;
                case 5: case 4:
                {
                    int id = I32();
                    Str();
                    var m = Members(kind == 5);
                    // Stored before the values are read, since a record nested in them may already
                    // refer to this id.
                    meta[id] = m;
                    Values(m);
                    break;
                }
                // Skips the record's own id, then reads the id of the class whose layout it
                // shares.
                case 1: { p += 4; Values(meta[I32()]); break; }
                case 6: p += 4; Str(); break;
                case 9: p += 4; break;
                case 10: case 11: break;
                case 13: p += 1; break;
                case 14: p += 4; break;
                case 17:
                {
                    p += 4;
                    int length = I32();
                    // Counts slots, not records, as one null record can cover several. For four
                    // slots holding a string, a reference and a run of two nulls, n goes 1, 2, 4.
                    for (int n = 0; n < length;)
                    {
                        int k = b[p];
                        int before = p;
                        One();
                        n += k == 13 ? b[before + 1] : k == 14 ? BitConverter.ToInt32(b, before + 1) : 1;
                    }
                    break;
                }
                default: throw new NotSupportedException($"record kind {kind} at {p - 1}");
            }
            return kind;
        }
        // Reads up to the end record, kind 11, which must also be the last byte of the file.
        while (One() != 11) { }
        if (p != b.Length) throw new InvalidDataException($"{b.Length - p} bytes after the end record");
        return list;
    }
}
