/*
 * Checks how a text becomes visible characters, runs, bounds and a draw command. The renderer
 * tests spawn a TextRenderer through SpawnText, change a property and read the layout or bounds
 * directly; those that look at the frame's commands step the host first. The last two tests work
 * on a bare TextLayout: they compare one that is filled again and again with a new one for the
 * same text, then count allocations over a loop of changes. AssertRect and RunComparer compare
 * places within a thousandth, since these are float sums.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Tests.Harness;
using Xunit;
using static Engine.Tests.Drawing.DrawingFixture;

namespace Engine.Tests.Drawing;

/// <summary>Texts measured with the default metrics: an advance of half the size, lines 1.2 times the size.</summary>
public sealed class TextTests
{
    private static readonly Color Red = new(1f, 0f, 0f);

    /// <summary>
    /// The size of 36 fixes the numbers used below: 18 units for a character and 43.2 for a line.
    /// Without a position the pivot lies at the origin.
    /// </summary>
    private static TextRenderer SpawnText(TestHost pHost, string pText, Vector2 pPosition = default) =>
        pHost.Spawn<TextRenderer>("label", t =>
        {
            t.Text = pText;
            t.FontSize = 36f;
            t.Object.LocalPosition = new Vector3(pPosition, 0f);
        });

    [Fact]
    public void Rich_text_is_parsed_into_runs_of_one_line_size_and_colour_placed_by_the_metrics()
    {
        using var aHost = new TestHost();
        var aText = SpawnText(aHost, "<color=#FF0000>Red</color> and <size=18>small</size>\nline2");

        // Run starts index the visible text: the second line starts at 14 because the break at 13
        // belongs to no run. X is a run's left edge, so 3 characters of 18 move the next run from
        // -94.5 to -40.5; Y is the middle of the line.
        var aLayout = aText.Layout;
        Assert.Equal("Red and small\nline2", aLayout.VisibleText);
        // 13 characters, the line break and 5 more make 19: tags do not count, but the break does.
        Assert.Equal(19, aText.CharacterCount);
        Assert.Equal(2, aLayout.LineCount);
        // Line 0: 8 characters at 18 units and 5 at 9 = 189 wide; both lines 43.2 high; centred on the pivot.
        Assert.Equal(new[]
        {
            new TextRun(0, 3, -94.5f, -21.6f, 36f, Red),
            new TextRun(3, 5, -40.5f, -21.6f, 36f, Color.White),
            new TextRun(8, 5, 49.5f, -21.6f, 18f, Color.White),
            new TextRun(14, 5, -45f, 21.6f, 36f, Color.White),
        }, aLayout.Runs.ToArray(), new RunComparer());
        // The wider line gives the width and two lines of 43.2 the height. The run of size 18 does
        // not lower its line.
        AssertRect(new RectF(-94.5f, -43.2f, 189f, 86.4f), aText.LocalTextBounds);
        // Character 10 lies in "small", which covers 8 to 12, so its size comes from the tag.
        Assert.Equal(18f, aLayout.GetCharacterSize(10));
    }

    /// <summary>
    /// An opening tag whose value cannot be read stays while its closer still goes, so
    /// "&lt;color=red&gt;named&lt;/color&gt;" loses only its end. A closer without an opener goes
    /// too, an unknown tag keeps both halves, and the carriage return of a CR LF pair is dropped.
    /// </summary>
    [Theory]
    [InlineData("<color=#00FF0080>half</color>", "half")]
    [InlineData("<COLOR=\"#00ff00\">quoted</color>", "quoted")]
    [InlineData("<color=red>named</color>", "<color=red>named")]
    [InlineData("<size=abc>x</size>", "<size=abc>x")]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("open <color=#FFFFFF", "open <color=#FFFFFF")]
    [InlineData("</color></size>stray closers", "stray closers")]
    [InlineData("crlf\r\nline", "crlf\nline")]
    public void Tags_that_can_be_read_are_removed_and_the_rest_stays_as_written(string pText, string pVisible)
    {
        using var aHost = new TestHost();
        Assert.Equal(pVisible, SpawnText(aHost, pText).Layout.VisibleText);
    }

    [Fact]
    public void Plain_text_mode_keeps_the_tags()
    {
        using var aHost = new TestHost();
        var aText = SpawnText(aHost, "<size=10>x</size>");
        // Turned off after the text is set, so the next read of Layout must follow the flag as
        // well as the characters.
        aText.RichText = false;
        Assert.Equal("<size=10>x</size>", aText.Layout.VisibleText);
    }

    [Fact]
    public void Character_colours_can_be_read_and_changed_after_layout_until_the_text_changes()
    {
        using var aHost = new TestHost();
        var aText = SpawnText(aHost, "<color=#FF0000>Red</color> and");
        aText.Color = Color.White.WithAlpha(0.5f);

        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), aText.GetCharacterColor(0)); // tag colour, alpha times the base alpha
        Assert.Equal(Color.White.WithAlpha(0.5f), aText.GetCharacterColor(4));
        var aVersion = aText.Layout.Version;

        aText.SetCharacterColor(4, Color.Green);
        // A colour set by hand comes back as given, without the base alpha of 0.5 that was
        // multiplied into the tag colour.
        Assert.Equal(Color.Green, aText.GetCharacterColor(4));
        Assert.NotEqual(aVersion, aText.Layout.Version);
        // A run holds one colour, so recolouring the "a" splits " and" into three runs.
        Assert.Equal(new[] { "Red", " ", "a", "nd" }, RunTexts(aText.Layout));

        // Out of range: clear, ignored, logged once.
        Assert.Equal(Color.Clear, aText.GetCharacterColor(99));
        aText.SetCharacterColor(-1, Color.Red);
        // Two bad indexes, 99 on a read and -1 on a write, together leave one console line.
        Assert.Single(aHost.Console.Lines, l => l.Text.Contains("character"));

        aText.Text = "new";
        // New text drops the tag colour and the colour set by hand; the renderer's own colour
        // stays.
        Assert.Equal(Color.White.WithAlpha(0.5f), aText.GetCharacterColor(0));
        Assert.Equal(3, aText.CharacterCount);
    }

    /// <summary>
    /// Bounds are y up with Y as the lower edge, while the runs count y downwards. TopLeft hangs
    /// the box below the pivot, from -43.2 to 0, and BottomRight stands it on the pivot, from 0 to
    /// 43.2. Four characters of 18 make the width of 72.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, -43.2f)]
    [InlineData(TextAlignment.Center, -36f, -21.6f)]
    [InlineData(TextAlignment.BottomRight, -72f, 0f)]
    [InlineData(TextAlignment.Right, -72f, -21.6f)]
    public void Alignment_places_the_box_about_the_pivot(TextAlignment pAlignment, float pX, float pY)
    {
        using var aHost = new TestHost();
        var aText = SpawnText(aHost, "four");
        aText.Alignment = pAlignment;
        AssertRect(new RectF(pX, pY, 72f, 43.2f), aText.LocalTextBounds);
        aText.Object.LocalPosition = new Vector3(10f, 20f, 0f);
        AssertRect(new RectF(pX + 10f, pY + 20f, 72f, 43.2f), aText.Bounds);
    }

    [Fact]
    public void Measured_metrics_from_the_host_lay_the_text_out_again()
    {
        using var aHost = new TestHost();
        var aText = SpawnText(aHost, "iiW");
        Assert.Equal(54f, aText.LocalTextBounds.Width, 3);
        var aVersion = aText.Layout.Version;

        // The name "Default" puts these metrics in place of the ones the text was measured with.
        // Only "i" gets its own advance, so "W" takes the general 0.6.
        var aMeasured = new FontMetrics("Default", 0.6f, 1.5f);
        aMeasured.SetAdvance('i', 0.25f);
        aHost.Runtime.Drawing.Fonts.Register(aMeasured);

        // 36 times 1.1 is 39.6 wide; the height of 54 is 36 times 1.5 and only happens to equal
        // the old width. The text itself was not touched, so registering the metrics must be
        // enough to bring a new layout and version.
        Assert.Equal(36f * (0.25f + 0.25f + 0.6f), aText.LocalTextBounds.Width, 3);
        Assert.Equal(54f, aText.LocalTextBounds.Height, 3);
        Assert.NotEqual(aVersion, aText.Layout.Version);
    }

    [Fact]
    public void A_text_command_carries_the_record_id_and_version_and_maps_text_space_to_the_screen()
    {
        using var aHost = new TestHost();
        var aText = SpawnText(aHost, "Hi", new Vector2(100f, 50f));
        aText.OutlineColor = Color.Black;
        aText.OutlineWidth = 2f;
        aHost.Step();

        var aCommand = Assert.Single(aHost.Runtime.Drawing.Frame.Commands.ToArray());
        Assert.Equal(DrawKind.Text, aCommand.Kind);
        // The id must lead to the renderer's own layout object, not to an equal copy.
        Assert.Same(aText.Layout, aHost.Runtime.Drawing.GetText(aCommand.TextId));
        Assert.Equal(aText.Layout.Version, aCommand.TextVersion);
        // Text space is y down from the pivot: (x, y) lands on (683 + 100 + x, 384 - 50 + y).
        AssertNear(new Vector2(783f - 18f, 334f + 21.6f), ScreenPoint(aCommand, -18f, 21.6f));

        // An unchanged text keeps its version from frame to frame.
        aHost.Step();
        Assert.Equal(aCommand.TextVersion, aHost.Runtime.Drawing.Frame[0].TextVersion);

        // Destroying the text frees its record.
        SceneObject.Destroy(aText.Object);
        Assert.Null(aHost.Runtime.Drawing.GetText(aCommand.TextId));
    }

    [Fact]
    public void A_text_faded_to_nothing_is_skipped_until_one_character_shows_again()
    {
        using var aHost = new TestHost();
        var aText = SpawnText(aHost, "typed");
        aText.Color = Color.White.WithAlpha(0f);
        aHost.Step();
        Assert.Equal(0, aHost.Runtime.Drawing.Frame.Count);

        // The renderer's alpha of 0 is not multiplied into a colour set by hand, so 0.1 on one
        // character is enough to bring the command back.
        aText.SetCharacterColor(0, Color.White.WithAlpha(0.1f));
        aHost.Step();
        Assert.Equal(1, aHost.Runtime.Drawing.Frame.Count);
        // The four clear characters still form a run of their own; being invisible does not take
        // them out of the layout.
        Assert.Equal(new[] { "t", "yped" }, RunTexts(aText.Layout));
    }

    private static string[] RunTexts(TextLayout pLayout)
    {
        var aRuns = pLayout.Runs;
        var aTexts = new string[aRuns.Length];
        // Start and Length index VisibleText, not Text, so tags in the source cannot shift the
        // pieces.
        for (var i = 0; i < aRuns.Length; i++) aTexts[i] = pLayout.VisibleText.Substring(aRuns[i].Start, aRuns[i].Length);
        return aTexts;
    }

    private static void AssertRect(RectF pExpected, RectF pActual)
    {
        Assert.True(MathF.Abs(pExpected.X - pActual.X) < 1e-3f && MathF.Abs(pExpected.Y - pActual.Y) < 1e-3f
            && MathF.Abs(pExpected.Width - pActual.Width) < 1e-3f && MathF.Abs(pExpected.Height - pActual.Height) < 1e-3f,
            $"expected {pExpected}, got {pActual}");
    }

    [Fact]
    public void A_text_laid_out_again_in_the_buffers_of_a_longer_one_matches_a_fresh_layout_and_allocates_nothing()
    {
        // This text has more characters, runs and lines than those that follow, so anything left
        // over from it in the buffers would show in the comparisons. The list then shrinks and
        // grows, with an empty text among them.
        var aReused = new TextLayout { Text = "<color=#FF0000>Red</color> and <size=18>small</size>\nline2\nthird line\nfour" };
        _ = aReused.Runs;
        string[] aTexts = ["12\n3", "987654", "<size=18>a</size>b", "", "x\ny\nz"];
        foreach (var aText in aTexts)
        {
            aReused.Text = aText;
            var aFresh = new TextLayout { Text = aText };
            Assert.Equal(aFresh.VisibleText, aReused.VisibleText);
            Assert.Equal(aFresh.LineCount, aReused.LineCount);
            Assert.Equal(aFresh.Runs.ToArray(), aReused.Runs.ToArray(), new RunComparer());
            AssertRect(aFresh.LocalBounds, aReused.LocalBounds);
        }
        string[] aNumbers = ["100", "2500", "31000", "987654"];
        // The longest number is laid out before measuring, so making room for it is not counted.
        aReused.Text = aNumbers[^1];
        _ = aReused.Runs;
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (var i = 0; i < 40; i++)
            {
                // Neighbouring numbers differ, also where the list starts over, so each pass is a
                // real change. The strings exist already and add no allocation of their own.
                aReused.Text = aNumbers[i % aNumbers.Length];
                _ = aReused.Runs;
                _ = aReused.LocalBounds;
            }
        }));
    }

    [Fact]
    public void A_text_set_from_characters_is_laid_out_as_its_string_and_changes_without_allocating()
    {
        var aFromChars = new TextLayout();
        string[] aTexts = ["12\n3", "987654", "<size=18>a</size>b", "", "x\ny\nz", "<color=#FF0000>Red</color> 7"];
        foreach (var aText in aTexts)
        {
            // Taken before the change to show that SetText brings a new version; the empty text is
            // let off that check.
            var aVersion = aFromChars.Version;
            aFromChars.SetText(aText.AsSpan());
            var aFresh = new TextLayout { Text = aText };
            Assert.Equal(aFresh.Runs.ToArray(), aFromChars.Runs.ToArray(), new RunComparer());
            AssertRect(aFresh.LocalBounds, aFromChars.LocalBounds);
            Assert.Equal(aFresh.LineCount, aFromChars.LineCount);
            Assert.Equal(aFresh.VisibleText, aFromChars.VisibleText);
            Assert.Equal(aText, aFromChars.Text);
            // The same characters again change nothing a backend would draw; the same text as a string neither.
            var aSeen = aFromChars.Version;
            Assert.True(aText.Length == 0 || aSeen != aVersion);
            aFromChars.SetText(aText.AsSpan());
            aFromChars.Text = aText;
            Assert.Equal(aSeen, aFromChars.Version);
        }
        // A string set after characters wins, and characters after a string.
        aFromChars.SetText("41".AsSpan());
        aFromChars.Text = "42";
        Assert.Equal("42", aFromChars.VisibleText);
        aFromChars.SetText("43".AsSpan());
        Assert.Equal("43", aFromChars.Text);

        var aNumbers = new[] { "100", "2500", "31000", "987654" };
        // Lays out "43" now, so the measured loop starts with nothing waiting. The loop leaves out
        // Text and VisibleText, which hand out strings.
        _ = aFromChars.Runs;
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (var i = 0; i < 40; i++)
            {
                aFromChars.SetText(aNumbers[i % aNumbers.Length].AsSpan());
                _ = aFromChars.Runs;
                _ = aFromChars.LocalBounds;
            }
        }));
    }

    private sealed class RunComparer : IEqualityComparer<TextRun>
    {
        public bool Equals(TextRun pA, TextRun pB) =>
            pA.Start == pB.Start && pA.Length == pB.Length && MathF.Abs(pA.X - pB.X) < 1e-3f && MathF.Abs(pA.Y - pB.Y) < 1e-3f
            && pA.Size == pB.Size && pA.Color == pB.Color;

        /// <summary>
        /// Start is compared exactly, so equal runs get equal hashes. X and Y cannot take part, as
        /// two values within the tolerance could hash apart.
        /// </summary>
        public int GetHashCode(TextRun pRun) => pRun.Start;
    }
}
