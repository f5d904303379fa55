/*
 * Runs each list of steps on two text layouts, one of them held to full layouts by FullLayoutOnly,
 * and compares them after every step. Make builds the pair, Apply decodes a step and performs it
 * on one layout, and AssertSame compares all that the layouts expose. Both use the same font
 * metrics, and their state carries over from step to step, so a step's result may depend on those
 * before it. A separate test checks the digits a label shows for a number.
 */
using Engine.Drawing;
using Engine.UI;
using Xunit;

namespace Engine.Tests.Drawing;

/// <summary>
/// A text changed step by step (a number counting up, a tag coming and going, a character recoloured, the size, the
/// alignment or the font's measures changed) lays out exactly as the same steps laid out in full every time: the
/// visible text, the lines, the box, the runs, and every character's colour, size and box, bit for bit, and a new
/// version exactly when the full layout has one.
/// </summary>
public sealed class TextChangeLayoutTests
{
    // Steps: "n:TEXT" sets characters, "s:TEXT" a string, "size:N", "align:NAME", "alpha:A" (the base colour's alpha),
    // "char:I" (character I red), "adv:C=F" (the font's advance of C), "rich:0|1".
    public static TheoryData<string, TextAlignment, string[]> Changes() => new()
    {
        { "a score counting up, longer and shorter", TextAlignment.Center,
            ["n:123456", "n:123593", "n:123730", "n:124003", "n:999999", "n:1000000", "n:1000137", "n:99", "n:", "n:5", "n:50"] },
        { "right-aligned goal counter", TextAlignment.Right, ["n:12", "n:11", "n:10", "n:9", "n:8", "n:18", "n:100"] },
        { "left-aligned, the last digits changing", TextAlignment.TopLeft, ["n:1200", "n:1201", "n:1211", "n:2211", "n:22110"] },
        { "bottom-centred, a string then characters", TextAlignment.Bottom, ["s:300", "n:301", "s:301", "n:3010", "s:30"] },
        { "a tag in the text and out again", TextAlignment.Center,
            ["n:100", "n:<color=#FF000080>100</color>", "n:101", "n:<size=18>1</size>02", "n:103", "s:<b>104</b>", "n:104"] },
        { "a character recoloured, then the number and the base colour change", TextAlignment.Center,
            ["n:100", "char:1", "n:101", "char:0", "alpha:0.5", "n:102", "char:2", "n:1020", "alpha:1"] },
        { "the font size changed between numbers", TextAlignment.Right, ["n:100", "size:18", "n:101", "size:36", "n:111", "size:24"] },
        { "a line feed and a carriage return", TextAlignment.Center, ["n:100", "n:10\n0", "n:101", "n:1\r\n01", "n:102", "n:\n"] },
        { "the font's measures changed under a kept number", TextAlignment.Center,
            ["n:100", "adv:1=0.9", "n:100", "n:101", "adv:0=0.2", "n:110", "n:1100"] },
        { "tags shown as written", TextAlignment.Center, ["n:1<2", "rich:0", "n:1<3", "rich:1", "n:1<4>", "rich:0", "n:<size=9>1"] },
        { "the alignment changed under a kept number", TextAlignment.TopLeft,
            ["n:4567", "align:Center", "n:4568", "align:TopRight", "align:Right", "n:14568", "align:BottomLeft", "n:1"] },
        { "a number longer than the buffers held", TextAlignment.Center,
            ["n:1", "n:12345678901234567890123", "n:12345678901234567890124", "n:2", "n:12345678901234567890125678901234567"] },
        { "digits of no width", TextAlignment.Center, ["adv:7=0", "n:7", "align:Left", "n:77", "align:Center", "n:777"] },
        { "a sign beyond the first 128 characters", TextAlignment.Right, ["n:12\u20AC", "adv:\u20AC=0.8", "n:13\u20AC", "adv:3=0.45", "n:\u20AC13"] },
    };

    /// <summary>
    /// Each row is one test whose steps run in order on the same two layouts. A step can therefore
    /// catch something wrongly kept from an earlier one, such as a tag's colour or a longer
    /// number's characters.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_text_lays_out_as_the_full_layout_of_it(string pCase, TextAlignment pAlignment, string[] pSteps)
    {
        var aMetrics = new FontMetrics("Digits", 0.5f, 1.25f);
        // Every digit gets its own width, from 0.5 for 0 up to 0.8339 for 9. Changing one digit
        // then shifts its neighbours and the line's width; with equal widths a stale position
        // could go unnoticed.
        for (var c = '0'; c <= '9'; c++) aMetrics.SetAdvance(c, 0.5f + (c - '0') * 0.0371f);
        var aFonts = new FontLibrary(null);
        aFonts.Register(aMetrics);
        var aCut = Make(aFonts, pAlignment, pFull: false);
        var aFull = Make(aFonts, pAlignment, pFull: true);
        // Taken before the first step, so that step's change of version is checked too.
        var aCutVersion = aCut.Version;
        var aFullVersion = aFull.Version;
        for (var s = 0; s < pSteps.Length; s++)
        {
            // Line breaks are written out as escapes to keep a failure message on one line.
            var aWhere = $"{pCase}, step {s} ({pSteps[s].Replace("\n", "\\n").Replace("\r", "\\r")})";
            Apply(aCut, aMetrics, pSteps[s]);
            Apply(aFull, aMetrics, pSteps[s]);
            AssertSame(aFull, aCut, aWhere);
            // Compares whether each version moved during the step, not the two numbers, which need
            // not be equal. Both a missed change and a needless one fail.
            Assert.True((aFull.Version != aFullVersion) == (aCut.Version != aCutVersion), $"{aWhere}: the version changed in one layout only");
            aCutVersion = aCut.Version;
            aFullVersion = aFull.Version;
        }
    }

    /// <summary>
    /// The smallest long is the hard case: its positive counterpart does not fit in a long, so code
    /// that negates first and then writes digits would go wrong. 1000000 checks that inner zeros
    /// are kept and no group separators appear.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(7L, "7")]
    [InlineData(-7L, "-7")]
    [InlineData(1234567L, "1234567")]
    [InlineData(1000000L, "1000000")]
    [InlineData(-2147483648L, "-2147483648")]
    [InlineData(9223372036854775807L, "9223372036854775807")]
    [InlineData(-9223372036854775808L, "-9223372036854775808")]
    public void A_label_shows_a_number_in_plain_digits(long pValue, string pShown)
    {
        var aLabel = new Label();
        aLabel.SetNumber(pValue);
        Assert.Equal(pShown, aLabel.Text);
        Assert.Equal(pShown, aLabel.Layout.VisibleText);
    }

    /// <summary>
    /// The two layouts of a test differ in pFull alone, so any difference in the result comes from
    /// the way of laying out. FontName has to match the name of the registered metrics.
    /// </summary>
    private static TextLayout Make(FontLibrary pFonts, TextAlignment pAlignment, bool pFull) => new(pFonts)
    {
        FontName = "Digits",
        FontSize = 36f,
        Alignment = pAlignment,
        Color = new Color(0.9f, 0.8f, 0.1f),
        FullLayoutOnly = pFull,
    };

    private static void Apply(TextLayout pLayout, FontMetrics pMetrics, string pStep)
    {
        // The first colon ends the command, so later ones belong to the value. "n:" gives an empty
        // value, which sets an empty text.
        var aColon = pStep.IndexOf(':');
        var aValue = pStep[(aColon + 1)..];
        switch (pStep[..aColon])
        {
            // Characters and strings enter by different members, and some rows mix the two to
            // check that one can follow the other.
            case "n": pLayout.SetText(aValue.AsSpan()); break;
            case "s": pLayout.Text = aValue; break;
            // Numbers are read with the invariant culture, since a culture with a decimal comma
            // would misread "0.5".
            case "size": pLayout.FontSize = float.Parse(aValue, System.Globalization.CultureInfo.InvariantCulture); break;
            case "align": pLayout.Alignment = Enum.Parse<TextAlignment>(aValue); break;
            // Replaces the alpha and keeps the other channels of the base colour.
            case "alpha": pLayout.Color = pLayout.Color with { A = float.Parse(aValue, System.Globalization.CultureInfo.InvariantCulture) }; break;
            case "char": pLayout.SetCharacterColor(int.Parse(aValue, System.Globalization.CultureInfo.InvariantCulture), new Color(1f, 0f, 0f)); break;
            // The value is one character, an equals sign and a number: "1=0.9" gives '1' at index
            // 0 and "0.9" from index 2.
            case "adv":
                // The font is shared: its change reaches both layouts; setting it twice is the same change.
                pMetrics.SetAdvance(aValue[0], float.Parse(aValue[2..], System.Globalization.CultureInfo.InvariantCulture));
                break;
            case "rich": pLayout.RichText = aValue == "1"; break;
            // A mistyped step fails the test instead of passing as a step that does nothing.
            default: throw new ArgumentException(pStep);
        }
    }

    private static void AssertSame(TextLayout pFull, TextLayout pCut, string pWhere)
    {
        Assert.Equal(pFull.VisibleText, pCut.VisibleText);
        // Equal counts also let the last loop use one index for both layouts.
        Assert.Equal(pFull.CharacterCount, pCut.CharacterCount);
        Assert.Equal(pFull.LineCount, pCut.LineCount);
        Assert.True(Bits(pFull.LocalBounds) == Bits(pCut.LocalBounds), $"{pWhere}: bounds {pCut.LocalBounds}, full {pFull.LocalBounds}");
        Assert.Equal(pFull.HasVisibleContent, pCut.HasVisibleContent);
        var aFullRuns = pFull.Runs.ToArray();
        var aCutRuns = pCut.Runs.ToArray();
        // Checked before the loop, which walks the full layout's runs and would otherwise index
        // past a shorter array.
        Assert.True(aFullRuns.Length == aCutRuns.Length, $"{pWhere}: {aCutRuns.Length} runs, full {aFullRuns.Length}");
        for (var i = 0; i < aFullRuns.Length; i++)
        {
            Assert.True(Bits(aFullRuns[i]) == Bits(aCutRuns[i]), $"{pWhere}: run {i} {aCutRuns[i]}, full {aFullRuns[i]}");
        }
        for (var i = 0; i < pFull.CharacterCount; i++)
        {
            Assert.True(pFull.GetCharacterColor(i) == pCut.GetCharacterColor(i), $"{pWhere}: colour of character {i}");
            // Equals treats NaN as equal to NaN, which == does not.
            Assert.True(pFull.GetCharacterSize(i).Equals(pCut.GetCharacterSize(i)), $"{pWhere}: size of character {i}");
            Assert.True(Bits(pFull.GetCharacterBounds(i)) == Bits(pCut.GetCharacterBounds(i)),
                $"{pWhere}: box of character {i} {pCut.GetCharacterBounds(i)}, full {pFull.GetCharacterBounds(i)}");
        }
    }

    /// <summary>
    /// Comparing raw bits is stricter than ==: 0 and -0 differ, and so do results that are one
    /// rounding step apart, with no tolerance to hide them.
    /// </summary>
    private static (int, int, int, int) Bits(RectF pRect) =>
        (BitConverter.SingleToInt32Bits(pRect.X), BitConverter.SingleToInt32Bits(pRect.Y),
            BitConverter.SingleToInt32Bits(pRect.Width), BitConverter.SingleToInt32Bits(pRect.Height));

    /// <summary>
    /// Position and size are compared by their bits, while the colour uses its own equality. Start
    /// and Length make sure that both layouts split the text at the same characters.
    /// </summary>
    private static (int, int, int, int, int, Color) Bits(TextRun pRun) =>
        (pRun.Start, pRun.Length, BitConverter.SingleToInt32Bits(pRun.X), BitConverter.SingleToInt32Bits(pRun.Y),
            BitConverter.SingleToInt32Bits(pRun.Size), pRun.Color);
}
