/*
 * Checks JsonRecords, which writes records to JSON text and reads them back through the generated
 * type data of JsonTestContext. Board covers the kinds of field for the round trip, and Small
 * keeps the exact-text and error cases short. Read and Write throw JsonFormatException on failure,
 * while TryRead returns false with the same message. Shape and Cell also serve the tests of the
 * checked reader.
 */
using System.Text.Json.Serialization;
using Engine.Json;
using Xunit;

namespace Engine.Tests.Json;

public enum Shape
{
    Circle,
    Square,
    /// <summary>
    /// The gap before 7 separates the enum's number from its position, so text that held an index
    /// of 2 would be noticed.
    /// </summary>
    Star = 7,
}

/// <summary>
/// Stored in the checked reader's tests has fields of this type too, and the missing-key note
/// expected there lists Row, Column and Shape in this order.
/// </summary>
public sealed class Cell
{
    public int Row;
    public int Column;
    public Shape Shape;
}

public sealed class Board
{
    public string Name = "";
    public int Moves;
    public float Speed;
    public bool Locked;
    public Shape Main;
    public Cell Start = new();
    public List<Cell> Cells = new();
    public int[] Goals = [];
    public List<string> Tags = new();
    /// <summary>
    /// Sample leaves this unset, so the round trip also covers a null record.
    /// </summary>
    public Cell? Missing;
}

/// <summary>
/// Zeta stands before Alpha on purpose for the text tests: keys sorted by name would come out in
/// another order than keys as declared. The error tests look for this type's name in the message.
/// </summary>
public sealed class Small
{
    public int Zeta;
    public string Alpha = "";
    public Shape Kind;
    public int[] List = [];
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Board))]
[JsonSerializable(typeof(Small))]
internal sealed partial class JsonTestContext : JsonSerializerContext
{
}

public sealed class JsonRecordsTests
{
    /// <summary>
    /// Holds values that differ from the defaults, with non-ASCII text and a negative number, so
    /// that a field lost on the way shows up. The braces after Cells and Tags add to the lists
    /// Board has already made, while Goals is replaced.
    /// </summary>
    private static Board Sample() => new()
    {
        Name = "Level «1»",
        Moves = 25,
        Speed = 1.5f,
        Locked = true,
        Main = Shape.Star,
        Start = new Cell { Row = 2, Column = 3, Shape = Shape.Square },
        Cells = { new Cell { Row = 0, Column = 18 }, new Cell { Row = 13, Column = 0, Shape = Shape.Star } },
        Goals = [3, 0, -4],
        Tags = { "tutorial", "Привет" },
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_with_nested_records_lists_arrays_and_enums_round_trips(bool pIndented)
    {
        var aText = JsonRecords.Write(Sample(), JsonTestContext.Default.Board, pIndented);
        var aBack = JsonRecords.Read(aText, JsonTestContext.Default.Board);

        Assert.Equal("Level «1»", aBack.Name);
        Assert.Equal(25, aBack.Moves);
        Assert.Equal(1.5f, aBack.Speed);
        Assert.True(aBack.Locked);
        Assert.Equal(Shape.Star, aBack.Main);
        Assert.Equal((2, 3, Shape.Square), (aBack.Start.Row, aBack.Start.Column, aBack.Start.Shape));
        Assert.Equal([(0, 18, Shape.Circle), (13, 0, Shape.Star)], aBack.Cells.Select(c => (c.Row, c.Column, c.Shape)));
        Assert.Equal([3, 0, -4], aBack.Goals);
        Assert.Equal(["tutorial", "Привет"], aBack.Tags);
        Assert.Null(aBack.Missing);
        // Writing the copy again must give the same text, which also covers what the checks above
        // do not compare, such as a field added later.
        Assert.Equal(aText, JsonRecords.Write(aBack, JsonTestContext.Default.Board, pIndented));
    }

    [Fact]
    public void Pretty_text_has_the_keys_in_declaration_order_enums_as_integers_and_four_space_indents()
    {
        var aSmall = new Small { Zeta = 1, Alpha = "a", Kind = Shape.Star, List = [1, 2] };

        // The expected text has plain \n line ends, so the output may not follow the platform's
        // own line ending.
        Assert.Equal(
            "{\n    \"Zeta\": 1,\n    \"Alpha\": \"a\",\n    \"Kind\": 7,\n    \"List\": [\n        1,\n        2\n    ]\n}",
            JsonRecords.Write(aSmall, JsonTestContext.Default.Small, pIndented: true));
        Assert.Equal(
            "{\"Zeta\":1,\"Alpha\":\"a\",\"Kind\":7,\"List\":[1,2]}",
            JsonRecords.Write(aSmall, JsonTestContext.Default.Small));
    }

    [Fact]
    public void Unknown_keys_are_ignored_and_absent_keys_keep_their_defaults()
    {
        var aSmall = JsonRecords.Read(
            "{\"Extra\": {\"deep\": [1, {\"x\": null}]}, \"Alpha\": \"kept\", \"More\": 5}",
            JsonTestContext.Default.Small);

        Assert.Equal("kept", aSmall.Alpha);
        Assert.Equal(0, aSmall.Zeta);
        // Empty fails on null, so this also proves that an absent list keeps its initialiser.
        Assert.Empty(aSmall.List);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("{\"Zeta\": 1,", "")]
    [InlineData("{\n  \"Zeta\": 1\n  \"Alpha\": \"x\"\n}", "line 3")]
    [InlineData("{\"Zeta\": \"one\"}", "$.Zeta")]
    [InlineData("{\"Kind\": \"Star\"}", "$.Kind")]
    [InlineData("{\"List\": {\"a\": 1}}", "$.List")]
    [InlineData("[1, 2, 3]", "")]
    [InlineData("null", "null")]
    [InlineData("{\"Zeta\": 1} trailing", "")]
    public void Malformed_text_is_reported_as_a_catchable_error_with_where_it_is(string pText, string pWhere)
    {
        var aEx = Assert.Throws<JsonFormatException>(() => JsonRecords.Read(pText, JsonTestContext.Default.Small));
        Assert.Contains("Small", aEx.Message);
        Assert.Contains(pWhere, aEx.Message);

        // The same text goes through the form that does not throw, so the two cannot drift apart
        // in what they refuse or say.
        Assert.False(JsonRecords.TryRead(pText, JsonTestContext.Default.Small, out var aValue, out var aError));
        Assert.Null(aValue);
        Assert.Equal(aEx.Message, aError);
    }

    [Fact]
    public void TryRead_gives_the_record_and_no_error_for_good_text()
    {
        Assert.True(JsonRecords.TryRead("{\"Zeta\": 9}", JsonTestContext.Default.Small, out var aValue, out var aError));
        Assert.Equal(9, aValue.Zeta);
        Assert.Equal("", aError);
    }

    [Fact]
    public void A_number_json_cannot_hold_is_a_write_error_not_a_crash()
    {
        // JSON has no literal for NaN, so the plain write has to refuse it with the exception type
        // callers already catch.
        var aBoard = new Board { Speed = float.NaN };
        Assert.Throws<JsonFormatException>(() => JsonRecords.Write(aBoard, JsonTestContext.Default.Board));
    }

    [Fact]
    public void A_context_made_from_the_shared_options_writes_the_same_text()
    {
        // This context takes its options at run time, whereas Default takes them from the
        // attribute on JsonTestContext. Equal text shows that the two sets of options agree,
        // fields included, since the records here have no properties.
        var aContext = new JsonTestContext(JsonRecords.CreateOptions());
        var aSample = Sample();

        Assert.Equal(
            JsonRecords.Write(aSample, JsonTestContext.Default.Board, pIndented: true),
            JsonRecords.Write(aSample, aContext.Board, pIndented: true));
        Assert.Equal(Shape.Star, JsonRecords.Read("{\"Kind\": 7, \"Other\": 1}", aContext.Small).Kind);
    }
}
