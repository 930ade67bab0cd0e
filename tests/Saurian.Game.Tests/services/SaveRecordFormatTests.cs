/*
 * Pins down the two stored forms of GameData: the binary save record and the JSON text. The binary
 * tests read the fixtures, rebuild them and demand identical bytes, then try lists the fixtures
 * lack, using SaveRecordBytes to look inside the output. The text tests fix the exact wording, the
 * treatment of missing or ill-typed keys, and the null result for text that is not a JSON object.
 * A change to a writer that alters a single byte of a fixture's record fails here.
 */
using System.Text;

namespace Saurian.Game.Tests.Services;

public class SaveRecordFormatTests
{
    /// <summary>
    /// Runs a theory once per fixture name, so a name added to the list is picked up by the three
    /// theories below.
    /// </summary>
    public static TheoryData<string> Fixtures() => new(SaveRecordBytes.Names);

    static void AssertSame(GameData expected, GameData actual)
    {
        Assert.Equal(expected.isPromoCodeApplied, actual.isPromoCodeApplied);
        Assert.Equal(expected.isRated, actual.isRated);
        Assert.Equal(expected.miniMoregamesVersion, actual.miniMoregamesVersion);
        // A null list and an empty one are different saved states, so null is checked by itself.
        if (expected.miniMoregames == null) Assert.Null(actual.miniMoregames);
        else Assert.Equal(expected.miniMoregames, actual.miniMoregames);
    }

    [Theory, MemberData(nameof(Fixtures))]
    public void Every_formatter_record_reads_whatever_library_wrote_it(string fixture)
    {
        var data = GameDataBinaryReader.Read(SaveRecordBytes.Fixture(fixture), out string why);
        // The reader reports a bad record by returning null, with the reason in why, which becomes
        // the failure message.
        Assert.True(data != null, why);
        AssertSame(SaveRecordBytes.Expected(fixture), data);
    }

    [Theory, MemberData(nameof(Fixtures))]
    public void A_record_built_in_the_game_is_written_byte_for_byte_as_the_formatter_wrote_it(string fixture)
    {
        // the fixtures' lists were filled one Add at a time, as the game fills its own
        var expected = SaveRecordBytes.Expected(fixture);
        var built = new GameData
        {
            isPromoCodeApplied = expected.isPromoCodeApplied, isRated = expected.isRated,
            miniMoregamesVersion = expected.miniMoregamesVersion,
        };
        if (expected.miniMoregames != null)
        {
            // How the list is filled matters because its capacity is saved too: adding one by one
            // grows it from 0 to 4 and then 8, so three names are written as an array of four with
            // one unused slot.
            built.miniMoregames = new List<string>();
            foreach (var s in expected.miniMoregames) built.miniMoregames.Add(s);
        }
        var written = GameDataBinaryWriter.Write(built, SaveRecordBytes.LibraryOf(fixture));
        Assert.Equal(SaveRecordBytes.Fixture(fixture), written);
    }

    [Theory, MemberData(nameof(Fixtures))]
    public void What_is_read_writes_back_to_the_same_records(string fixture)
    {
        var original = SaveRecordBytes.Fixture(fixture);
        // Equal bytes also require the reader to give the list its old capacity. Kinds and values
        // are compared before the raw bytes, so a failure first shows which record or member
        // differs.
        var data = GameDataBinaryReader.Read(original, out _)!;
        var written = GameDataBinaryWriter.Write(data, SaveRecordBytes.LibraryOf(fixture));
        Assert.Equal(SaveRecordBytes.Walk(original), SaveRecordBytes.Walk(written));
        Assert.Equal(SaveRecordBytes.Describe(original), SaveRecordBytes.Describe(written));
        Assert.Equal(original, written);
    }

    [Fact]
    public void The_game_writes_its_own_library_name_and_the_class_name_of_existing_saves()
    {
        Assert.Equal(SaveRecordBytes.OurLibrary, GameDataBinaryWriter.DefaultLibraryName);
        // Without a library argument the writer uses its default name, so this output has to equal
        // the fixture written under that name.
        Assert.Equal(SaveRecordBytes.Fixture("default"), GameDataBinaryWriter.Write(new GameData()));
    }

    /// <summary>
    /// Capacity doubles from 4, so five items take 8 slots and 300 items take 512, leaving 212
    /// unused. The null between "x" and "y" is an item of the list and must come back in its place.
    /// </summary>
    public static TheoryData<string[]> UnusualLists() => new()
    {
        new[] { "a", "b", "c", "d", "e" },                  // past the first growth: eight slots
        Enumerable.Range(0, 300).Select(i => "g" + i).ToArray(), // a long run of unused slots
        new[] { "same", "same", "" },
        new[] { "x", null!, "y" },
    };

    [Theory, MemberData(nameof(UnusualLists))]
    public void Lists_of_any_shape_decode_to_the_same_values(string[] items)
    {
        var data = new GameData { isRated = true, miniMoregamesVersion = 3, miniMoregames = new List<string>() };
        foreach (var s in items) data.miniMoregames.Add(s);
        var bytes = GameDataBinaryWriter.Write(data);
        // Called for its checks alone: it throws on an unknown record kind or on bytes left after
        // the end record.
        SaveRecordBytes.Walk(bytes);
        var back = GameDataBinaryReader.Read(bytes, out string why);
        Assert.True(back != null, why);
        AssertSame(data, back);
        // The array in the record has the length of the list's capacity, not its count: 8 for five
        // items.
        Assert.Contains("_items=ArraySingleString[" + data.miniMoregames.Capacity + "]", SaveRecordBytes.Describe(bytes));
    }

    [Fact]
    public void A_string_that_appears_twice_is_written_once_and_referred_to()
    {
        string shared = "com.example.same";
        var data = new GameData { miniMoregames = new List<string> { shared, shared } };
        // The list and its array are written after the record that refers to them, hence a 9
        // before each. Two names in a capacity of four leave two null slots, which share one
        // record of kind 13.
        var kinds = SaveRecordBytes.Walk(GameDataBinaryWriter.Write(data)).Select(r => r.kind).ToList();
        // header, library, class, list reference, list, array reference, array, one string, its reference, two unused slots, end
        Assert.Equal(new[] { 0, 12, 5, 9, 4, 9, 17, 6, 9, 13, 11 }, kinds);
    }
}

/// <summary>
/// Covers the JSON form of the record: its exact output, its survival through ASCII bytes, and what
/// the reader makes of odd input.
/// </summary>
public class GameDataTextTests
{
    [Fact]
    public void The_default_record_reads_as_the_documented_text()
    {
        // Compares the whole string, which fixes the member order and the lack of spaces. A new
        // record has an empty list here, not null.
        Assert.Equal("{\"isPromoCodeApplied\":false,\"isRated\":false,\"miniMoregames\":[],\"miniMoregamesVersion\":0}",
            GameDataText.ToText(new GameData()));
        var rated = SaveRecordBytes.Expected("rated-three");
        Assert.Equal("{\"isPromoCodeApplied\":true,\"isRated\":true,\"miniMoregames\":[\"com.example.one\",\"com.example.two\",\"com.example.three\"],\"miniMoregamesVersion\":7}",
            GameDataText.ToText(rated));
    }

    [Fact]
    public void Text_is_plain_ascii_and_keeps_every_character_through_ascii_bytes()
    {
        var data = SaveRecordBytes.Expected("unicode");
        var bytes = GameDataHandler.CloudBytes(data);
        // Characters outside ASCII have to be escaped in the text; otherwise decoding the bytes as
        // ASCII would lose "äöü-日本".
        Assert.All(bytes, b => Assert.True(b < 0x80));
        var back = GameDataText.FromText(Encoding.ASCII.GetString(bytes))!;
        Assert.Equal(data.miniMoregames, back.miniMoregames);
        Assert.Equal(-1, back.miniMoregamesVersion);
    }

    /// <summary>
    /// Columns are the text, the two flags, the list and the version. A missing list reads as null,
    /// although a new GameData has an empty one. One wrong element drops the whole list, as in
    /// ["a",3]; a repeated key takes its last value, so true followed by 1 ends as false;
    /// 99999999999 does not fit an int and gives 0; and key names are case-sensitive.
    /// </summary>
    public static TheoryData<string, bool, bool, string[]?, int> Texts() => new()
    {
        { "{}", false, false, null, 0 },
        { "{\"isRated\":true}", false, true, null, 0 },
        { "{\"miniMoregamesVersion\":5,\"unknown\":{\"deep\":[1,2]},\"isPromoCodeApplied\":true}", true, false, null, 5 },
        { "{\"miniMoregames\":[\"a\",\"b\"]}", false, false, new[] { "a", "b" }, 0 },
        { "{\"miniMoregames\":null}", false, false, null, 0 },
        // values of the wrong kind keep the member's zero value
        { "{\"isRated\":\"yes\",\"miniMoregamesVersion\":1.5,\"miniMoregames\":[\"a\",3]}", false, false, null, 0 },
        { "{\"isRated\":true,\"isRated\":1}", false, false, null, 0 },
        { "{\"miniMoregamesVersion\":99999999999}", false, false, null, 0 },
        { "{\"IsRated\":true}", false, false, null, 0 },
    };

    [Theory, MemberData(nameof(Texts))]
    public void Missing_keys_wrong_kinds_and_unknown_keys_follow_the_text_rules(string text, bool promo, bool rated, string[]? list, int version)
    {
        var d = GameDataText.FromText(text)!;
        Assert.Equal(promo, d.isPromoCodeApplied);
        Assert.Equal(rated, d.isRated);
        Assert.Equal(version, d.miniMoregamesVersion);
        if (list == null) Assert.Null(d.miniMoregames);
        else Assert.Equal(list, d.miniMoregames);
    }

    /// <summary>
    /// Valid JSON such as [] or true is refused like broken text, because the top level has to be
    /// an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("true")]
    [InlineData("{\"isRated\":tru")]
    [InlineData("not json")]
    public void Text_that_is_no_json_object_gives_no_record(string text) => Assert.Null(GameDataText.FromText(text));

    [Fact]
    public void Deeply_nested_text_gives_no_record_instead_of_a_crash()
    {
        // The nesting sits under an unknown key, so even content that would be ignored must not
        // exhaust the stack or throw; the result is null.
        string deep = "{\"x\":" + new string('[', 10_000) + new string(']', 10_000) + "}";
        Assert.Null(GameDataText.FromText(deep));
    }
}
