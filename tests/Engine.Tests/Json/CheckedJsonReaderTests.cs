/*
 * Checks how CheckedJsonReader.Read turns UTF-8 bytes into a Stored or Pair record, and how
 * JsonRecords.Write replaces numbers that JSON cannot hold. Text cases go through the Read helper,
 * which encodes the text and passes it on with the generated type data; the tests then compare the
 * outcome (Read, Repaired or Unreadable), the repair notes or the error, and the value as
 * flattened by Show. The initialisers of Stored, the Defaults text and the order of fields in Show
 * must agree, so a change to one needs the others. Shape and Cell are shared with the tests of
 * JsonRecords.
 */
using System.Text;
using System.Text.Json.Serialization;
using Engine.Json;
using Xunit;

namespace Engine.Tests.Json;

/// <summary>
/// Count starts at 5 and Speed at 0.5, not at zero, so a repair that falls back to the field's own
/// default can be told from one that leaves the type's zero. A new field also changes the expected
/// list of missing keys, which follows declaration order.
/// </summary>
public sealed class Stored
{
    public string Name = "none";
    public string? Note;
    public int Count = 5;
    public byte Small = 1;
    public long Big = 2;
    public float Speed = 0.5f;
    public double Exact = 1.25;
    public bool On = true;
    public Shape Kind = Shape.Square;
    public int? Maybe = 3;
    public List<int> Numbers = [1, 2];
    public float[] Rates = [0.5f];
    public List<Cell> Cells = [];
    /// <summary>
    /// Row 4 tells two repairs apart: a Home that is a list is rejected whole and this object
    /// stays, showing 4, while a Home object with a bad Row is read into a Cell and shows 0.
    /// </summary>
    public Cell Home = new() { Row = 4 };
    public Dictionary<string, int> Tally = [];
}

/// <summary>A record made only by its constructor: its properties have no setters.</summary>
public sealed class Pair(int Count, string Name)
{
    /// <summary>
    /// With no initialiser to fall back on, a Count that is missing or damaged comes out as 0, the
    /// default of int.
    /// </summary>
    public int Count { get; } = Count;
    public string Name { get; } = Name;
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Stored))]
[JsonSerializable(typeof(Pair))]
internal sealed partial class StoredJsonContext : JsonSerializerContext
{
}

/// <summary>The checked reader on one record of every field kind: each text is read, repaired with the field named, or unreadable.</summary>
[Trait("Category", "Loaders")]
public sealed class CheckedJsonReaderTests
{
    private static JsonReadResult<Stored> Read(string pText, JsonReadRules? pRules = null) =>
        CheckedJsonReader.Read(Encoding.UTF8.GetBytes(pText), StoredJsonContext.Default.Stored, pRules);

    /// <summary>Text of the fields the cases look at, for comparing with what the case expects.</summary>
    private static string Show(Stored pValue) =>
        $"{pValue.Name}|{pValue.Note ?? "null"}|{pValue.Count}|{pValue.Small}|{pValue.Big}|{pValue.Speed}|{pValue.Exact}|{pValue.On}|{pValue.Kind}|" +
        $"{pValue.Maybe?.ToString() ?? "null"}|{string.Join(",", pValue.Numbers)}|{string.Join(",", pValue.Rates)}|" +
        $"{string.Join(",", pValue.Cells.Select(c => c.Row))}|{pValue.Home.Row}|{string.Join(",", pValue.Tally.Select(p => p.Key + "=" + p.Value))}";

    /// <summary>
    /// Must match a fresh Stored. The empty place between the last two 0.5 and 4 fields is Cells,
    /// and the text ends in an empty Tally, which is why a case can append "a=1" to it.
    /// </summary>
    private const string Defaults = "none|null|5|1|2|0.5|1.25|True|Square|3|1,2|0.5||4|";

    /// <summary>
    /// Each case gives the text, the path its note must name and the flattened record. A damaged
    /// list element keeps its place as the type's default, so Rates [1e39, 2] becomes 0,2 because
    /// 1e39 is beyond float; a damaged dictionary entry is left out, so Tally keeps just a=1 when b
    /// is 1e10. Of duplicated keys the last one counts, and the repeat is still noted.
    /// </summary>
    [Theory]
    // Numbers outside their type's range.
    [InlineData("""{"Speed": 1e39}""", "Speed", "none|null|5|1|2|0.5|1.25|True|Square|3|1,2|0.5||4|")]
    [InlineData("""{"Exact": -1e400}""", "Exact", Defaults)]
    [InlineData("""{"Count": 3e9}""", "Count", Defaults)]
    [InlineData("""{"Count": 2147483648}""", "Count", Defaults)]
    [InlineData("""{"Small": 256}""", "Small", Defaults)]
    [InlineData("""{"Big": 9223372036854775808}""", "Big", Defaults)]
    [InlineData("""{"Kind": -2147483649}""", "Kind", Defaults)]
    [InlineData("""{"Rates": [1e39, 2]}""", "Rates[0]", "none|null|5|1|2|0.5|1.25|True|Square|3|1,2|0,2||4|")]
    [InlineData("""{"Tally": {"a": 1, "b": 1e10}}""", "Tally[\"b\"]", "none|null|5|1|2|0.5|1.25|True|Square|3|1,2|0.5||4|a=1")]
    // Values of the wrong kind, and null where the field may not be null.
    [InlineData("""{"Count": 1.5}""", "Count", Defaults)]
    [InlineData("""{"Count": "5"}""", "Count", Defaults)]
    [InlineData("""{"On": 1}""", "On", Defaults)]
    [InlineData("""{"Name": null}""", "Name", Defaults)]
    [InlineData("""{"Name": ["a"]}""", "Name", Defaults)]
    [InlineData("""{"Numbers": {"0": 1}}""", "Numbers", Defaults)]
    [InlineData("""{"Numbers": [7, "8", 9]}""", "Numbers[1]", "none|null|5|1|2|0.5|1.25|True|Square|3|7,0,9|0.5||4|")]
    [InlineData("""{"Cells": [{"Row": 1}, 2, {"Row": "x"}]}""", "Cells[1]", "none|null|5|1|2|0.5|1.25|True|Square|3|1,2|0.5|1,0,0|4|")]
    [InlineData("""{"Home": []}""", "Home", Defaults)]
    [InlineData("""{"Home": {"Row": true}}""", "Home.Row", "none|null|5|1|2|0.5|1.25|True|Square|3|1,2|0.5||0|")]
    [InlineData("""{"Tally": {"a": "x", "b": 2}}""", "Tally[\"a\"]", "none|null|5|1|2|0.5|1.25|True|Square|3|1,2|0.5||4|b=2")]
    // Broken text, duplicated keys.
    [InlineData("""{"Name": "a\ud800"}""", "Name", Defaults)]
    [InlineData("""{"Note": "\udc00b"}""", "Note", Defaults)]
    [InlineData("""{"Count": 1, "Count": 2}""", "Count", "none|null|2|1|2|0.5|1.25|True|Square|3|1,2|0.5||4|")]
    [InlineData("""{"Count": "x", "Count": 3}""", "Count", "none|null|3|1|2|0.5|1.25|True|Square|3|1,2|0.5||4|")]
    [InlineData("""{"Tally": {"a": 1, "a": 4}}""", "Tally[\"a\"]", "none|null|5|1|2|0.5|1.25|True|Square|3|1,2|0.5||4|a=4")]
    public void A_text_is_read_as_it_says_or_repaired_with_the_field_named(string pText, string pField, string pExpected)
    {
        var aResult = Read(pText);

        Assert.Equal(pExpected, Show(aResult.Value!));
        Assert.Equal(JsonReadOutcome.Repaired, aResult.Outcome);
        // The outcome alone would not prove that the damage was seen, because these texts also
        // leave out keys, which is a repair in itself. Contains is used since other notes may
        // stand beside this one, and the ": " keeps "Home" from matching a note about "Home.Row".
        Assert.Contains(aResult.Repairs, r => r.StartsWith(pField + ": ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Values that look odd but lose nothing must pass without a note. 5.0 and 1e0 are whole
    /// numbers, so they fit an int and a byte; 9007199254740993 is 2^53 + 1, which a double cannot
    /// hold, so it would change if a long were read by way of one. Unknown keys are passed over,
    /// even when repeated.
    /// </summary>
    [Theory]
    [InlineData("\"Name\": \"none\"", "\"Name\": \"a\\ud83d\\ude00\"", "a😀|null|5|1|2|0.5|1.25|True|Square|3|1,2|0.5||4|")]
    [InlineData("\"Count\": 5", "\"Count\": 5.0", Defaults)]
    [InlineData("\"Small\": 1", "\"Small\": 1e0", Defaults)]
    [InlineData("\"Big\": 2", "\"Big\": 9007199254740993", "none|null|5|1|9007199254740993|0.5|1.25|True|Square|3|1,2|0.5||4|")]
    [InlineData("\"Speed\": 0.5", "\"Speed\": 3.4028235e38", "none|null|5|1|2|3.4028235E+38|1.25|True|Square|3|1,2|0.5||4|")]
    [InlineData("\"Kind\": 1", "\"Kind\": 7", "none|null|5|1|2|0.5|1.25|True|Star|3|1,2|0.5||4|")]
    [InlineData("\"Maybe\": 3", "\"Maybe\": null", "none|null|5|1|2|0.5|1.25|True|Square|null|1,2|0.5||4|")]
    [InlineData("\"Tally\": {}", "\"Tally\": {\"a\": 1}, \"Unknown\": [1, {\"x\": null}], \"Unknown\": 2", Defaults + "a=1")]
    public void A_whole_text_is_read_as_it_says(string pFind, string pReplace, string pExpected)
    {
        // Starting from a complete record matters, as a single missing key would turn the outcome
        // into Repaired. The indented form puts a space after each colon, which the search texts
        // rely on.
        var aWhole = JsonRecords.Write(new Stored(), StoredJsonContext.Default.Stored, pIndented: true);
        // Replace returns the text unchanged when it finds nothing, and the cases that expect
        // Defaults would then pass without testing their value.
        Assert.Contains(pFind, aWhole, StringComparison.Ordinal);

        var aResult = Read(aWhole.Replace(pFind, pReplace, StringComparison.Ordinal));

        Assert.Equal(JsonReadOutcome.Read, aResult.Outcome);
        Assert.Empty(aResult.Repairs);
        Assert.Equal(pExpected, Show(aResult.Value!));
    }

    /// <summary>
    /// The grammar is strict: a trailing comma, a comment or a second value after the record is
    /// malformed. Sound JSON with the wrong root is refused as well, and the reason names what was
    /// found and the type that was wanted.
    /// </summary>
    [Theory]
    [InlineData("", "malformed")]
    [InlineData("{\"Count\": 1", "malformed")]
    [InlineData("{\"Count\": 1} {}", "malformed")]
    [InlineData("{\"Count\": 1,}", "malformed")]
    [InlineData("{/* note */ \"Count\": 1}", "malformed")]
    [InlineData("null", "null")]
    [InlineData("[1]", "a list, not Stored")]
    [InlineData("\"Stored\"", "a text, not Stored")]
    public void Text_that_is_not_the_record_is_unreadable_with_the_reason(string pText, string pReason)
    {
        var aResult = Read(pText);

        Assert.Equal(JsonReadOutcome.Unreadable, aResult.Outcome);
        Assert.Null(aResult.Value);
        Assert.Contains(pReason, aResult.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new byte[] { 0xFF })]
    [InlineData(new byte[] { 0xC3, 0x28 })] // a sequence cut short
    [InlineData(new byte[] { 0xC0, 0xA0 })] // overlong
    [InlineData(new byte[] { 0xED, 0xA0, 0x80 })] // an encoded surrogate
    [InlineData(new byte[] { 0xF4, 0x90, 0x80, 0x80 })] // past U+10FFFF
    public void Invalid_utf8_anywhere_is_unreadable_and_the_byte_is_given(byte[] pBroken)
    {
        // In a value, and in an unknown key that no field would read.
        foreach (var (aBefore, aAfter) in new[] { ("{\"Name\": \"", "\"}"), ("{\"Zzzzzzz\":\"", "\"}") })
        {
            // The broken bytes are spliced in raw, because encoding a string could not produce
            // them.
            byte[] aText = [.. Encoding.UTF8.GetBytes(aBefore), .. pBroken, .. Encoding.UTF8.GetBytes(aAfter)];
            var aResult = CheckedJsonReader.Read(aText, StoredJsonContext.Default.Stored);

            Assert.Equal(JsonReadOutcome.Unreadable, aResult.Outcome);
            // The prefixes are plain ASCII, so their length in characters is also the zero-based
            // offset of the first broken byte: 10 for the Name text and 12 for the unknown key.
            // For 0xC3 0x28 that is the start of the sequence, not the byte that breaks it.
            Assert.Contains($"not valid UTF-8 (byte {aBefore.Length}, line 1)", aResult.Error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_byte_order_mark_is_allowed_and_missing_keys_are_named_once_in_one_note()
    {
        // The first three bytes are the UTF-8 byte order mark. Home is present but empty, so its
        // fields are missing one by one, while Cells is missing as a whole.
        byte[] aText = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"Name\": \"x\", \"Home\": {}}")];

        var aResult = CheckedJsonReader.Read(aText, StoredJsonContext.Default.Stored);

        Assert.Equal(JsonReadOutcome.Repaired, aResult.Outcome);
        // Single also shows that the mark itself is not counted as a repair.
        var aNote = Assert.Single(aResult.Repairs);
        Assert.Equal("missing keys (their defaults are used): Note, Count, Small, Big, Speed, Exact, On, Kind, Maybe, Numbers, Rates, Cells, " +
            "Home.Row, Home.Column, Home.Shape, Tally", aNote);
    }

    /// <summary>
    /// In a rule, [] stands for any element or entry, so "Cells[].Row" covers the Row of each cell.
    /// The error gives the real place instead, such as Cells[0].Row or Tally["a"].
    /// </summary>
    [Theory]
    [InlineData("""{"Cells": [], "Home": {}}""", "Home.Row", "Home.Row is missing")]
    [InlineData("""{"Cells": null}""", "Cells", "Cells: holds null")]
    [InlineData("""{"Cells": [{"Row": 1}, 5]}""", "Cells[]", "Cells[1]: holds a number, not an object (Cell)")]
    [InlineData("""{"Cells": [{"Row": "1"}]}""", "Cells[].Row", "Cells[0].Row: holds a text")]
    [InlineData("""{"Tally": {"a": "1"}}""", "Tally[]", "Tally[\"a\"]: holds a text")]
    [InlineData("""{"Tally": {"\udc00": 1}}""", "Tally[]", "a key holds a broken character")]
    public void A_damaged_or_missing_essential_field_makes_the_text_unreadable(string pText, string pEssential, string pReason)
    {
        var aResult = Read(pText, new JsonReadRules { Essential = [pEssential] });

        Assert.Equal(JsonReadOutcome.Unreadable, aResult.Outcome);
        Assert.Contains(pReason, aResult.Error, StringComparison.Ordinal);
        Assert.NotEqual(JsonReadOutcome.Unreadable, Read(pText).Outcome); // without the rule the same text is repaired
    }

    /// <summary>
    /// A key that is present but damaged does not identify the record: with Name 4 and Count "x"
    /// both are unusable and the text is refused, while one good Count is enough.
    /// </summary>
    [Theory]
    [InlineData("{}", false)]
    [InlineData("{\"Other\": 1}", false)]
    [InlineData("{\"Name\": 4, \"Count\": \"x\"}", false)]
    [InlineData("{\"Name\": 4, \"Count\": 1}", true)]
    public void Without_a_usable_identifying_key_the_text_is_not_the_record(string pText, bool pReadable)
    {
        var aIdentified = Read(pText, new JsonReadRules { Identifying = ["Name", "Count"] });
        var aAnyField = Read(pText, new JsonReadRules { RequireSomeField = true });

        // A text that passes may still be Repaired, as with Name 4, so the test compares with
        // Unreadable and not with Read.
        Assert.Equal(pReadable, aIdentified.Outcome != JsonReadOutcome.Unreadable);
        Assert.Equal(pReadable, aAnyField.Outcome != JsonReadOutcome.Unreadable);
        if (!pReadable) Assert.Contains("Name, Count", aIdentified.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"Count\": 4, \"Name\": \"a\"}", "4|a", "")]
    [InlineData("{\"Count\": \"4\", \"Name\": \"a\"}", "0|a", "Count: holds a text")]
    [InlineData("{\"Name\": \"a\"}", "0|a", "missing keys (their defaults are used): Count")]
    public void A_record_made_by_its_constructor_is_checked_the_same_way(string pText, string pExpected, string pNote)
    {
        var aResult = CheckedJsonReader.Read(Encoding.UTF8.GetBytes(pText), StoredJsonContext.Default.Pair);

        Assert.Equal(pExpected, $"{aResult.Value!.Count}|{aResult.Value.Name}");
        // One problem must give exactly one note, and a full text none.
        if (pNote.Length == 0) Assert.Empty(aResult.Repairs);
        else Assert.StartsWith(pNote, Assert.Single(aResult.Repairs), StringComparison.Ordinal);
    }

    [Fact]
    public void A_flood_of_damage_is_noted_in_a_bounded_number_of_notes()
    {
        var aText = "{\"Numbers\": [" + string.Join(",", Enumerable.Repeat("\"x\"", 5000)) + "]}";

        var aResult = Read(aText);

        // Each damaged element is replaced and not dropped, so the list keeps its length and the
        // indexes in the notes stay true.
        Assert.Equal(5000, aResult.Value!.Numbers.Count);
        Assert.True(aResult.Repairs.Count < 30);
        // 5000 damaged values less the 4980 summed up here leaves 20 outside this note, which fits
        // the limit of 30 above even with the note on missing keys.
        Assert.Contains(aResult.Repairs, r => r.Contains("and 4980 more values", StringComparison.Ordinal));
    }

    [Fact]
    public void A_value_json_cannot_hold_is_written_as_the_fields_default_and_named_and_the_record_is_unchanged()
    {
        var aRecord = new Stored { Speed = float.NaN, Exact = double.NegativeInfinity, Rates = [1f, float.PositiveInfinity], Home = new Cell { Row = 2 } };
        var aRepaired = new List<string>();

        // Passing a list is what allows the replacements and collects their notes; the call
        // without one, at the end of this test, throws for the same record.
        var aText = JsonRecords.Write(aRecord, StoredJsonContext.Default.Stored, pIndented: true, aRepaired);

        // Speed and Exact are left at their initialisers, 0.5 and 1.25, because those are what
        // gets written for them. An array element has no initialiser, so infinity in Rates becomes
        // 0.
        var aExpected = new Stored { Rates = [1f, 0f], Home = new Cell { Row = 2 } };
        Assert.Equal(JsonRecords.Write(aExpected, StoredJsonContext.Default.Stored, pIndented: true), aText);
        Assert.Equal(["Speed: NaN is not a number JSON can hold; its default 0.5 is written",
            "Exact: -Infinity is not a number JSON can hold; its default 1.25 is written",
            "Rates[1]: Infinity is not a number JSON can hold; its default 0 is written"], aRepaired);
        // The replacement goes into the text alone; the caller's record still holds its NaN.
        Assert.True(float.IsNaN(aRecord.Speed));
        Assert.Throws<JsonFormatException>(() => JsonRecords.Write(aRecord, StoredJsonContext.Default.Stored)); // the plain write still refuses
    }
}
