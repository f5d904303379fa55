/*
 * Checks the texts behind the "TUT_" terms from two sides: that they exist in the language tables,
 * and that they fit where they are drawn. The Balloons pairs serve both, as expected terms and as
 * theory rows, while HelpTerms joins the presence check and is read by position for the help
 * pages. The presence and line-count tests need only the term tables and the source files on disk.
 * The two fitting tests build a TutorialBalloonRig, switch its host's language, and hand the
 * resulting labels to AssertFits.
 */
using System.Text.RegularExpressions;
using Engine.UI;
using Game.Presentation;
using Game.Tests.Content;
using Xunit;

namespace Game.Tests.Presentation.TutorialBalloons;

/// <summary>
/// The tutorial's terms: every "TUT_" term the game's code names exists in English and Russian, and every balloon's
/// title and description fits its box on a balloon as the scenes build it.
/// </summary>
[Collection("Serial")]
public sealed partial class TutorialTermsTests
{
    /// <summary>Every balloon's title and description term, as the tutorial shows them.</summary>
    public static readonly TheoryData<string, string> Balloons = new()
    {
        // Rune marks, in the order the rune balloon tests them.
        { "TUT_RuneBomb", "TUT_RuneBombInfo" }, { "TUT_ClearColumn", "TUT_ClearColumnInfo" }, { "TUT_ClearRow", "TUT_ClearRowInfo" },
        { "TUT_Vertical_Match", "TUT_Vertical_MatchInfo" }, { "TUT_HorizontalMatch", "TUT_HorizontalMatchInfo" },
        // Special runes; the big bomb shares the bomb's description.
        { "TUT_Bomb", "TUT_BombInfo" }, { "TUT_BigBomb", "TUT_BombInfo" }, { "TUT_LifeRune", "TUT_LifeRuneInfo" },
        { "TUT_DarkRune", "TUT_DarkRuneInfo" }, { "TUT_Weight", "TUT_WeightInfo" }, { "TUT_HeavyWater", "TUT_HeavyWaterInfo" },
        { "TUT_RainbowRune", "TUT_RainbowRuneInfo" }, { "TUT_DestructorRune", "TUT_DestructorRuneInfo" },
        { "TUT_DoublerRune", "TUT_DoublerRuneInfo" }, { "TUT_RuneRowDestroy", "TUT_RuneRowDestroyInfo" },
        { "TUT_RuneColDestroy", "TUT_RuneColDestroyInfo" }, { "TUT_RuneRow3Destroy", "TUT_RuneRow3DestroyInfo" },
        { "TUT_RuneCol3Destroy", "TUT_RuneCol3DestroyInfo" }, { "TUT_RuneRowColDestroy", "TUT_RuneRowColDestroyInfo" },
        { "TUT_RuneRowCol3Destroy", "TUT_RuneRowCol3DestroyInfo" },
        // Winning conditions.
        { "TUT_ClearAllTiles", "TUT_ClearAllTilesInfo" }, { "TUT_MatchRunes", "TUT_MatchRunesInfo" }, { "TUT_DropToBottom", "TUT_DropToBottomInfo" },
        // Squares, steps 0 to 14.
        { "TUT_DoublyCoveredTile", "TUT_DoublyCoveredTileInfo" }, { "TUT_ObstructedTile", "TUT_ObstructedTileInfo" },
        { "TUT_ChainedTile", "TUT_ChainedTileInfo" }, { "TUT_DoublyChainedTile", "TUT_DoublyChainedTileInfo" },
        { "TUT_DoubleObstructedTile", "TUT_DoubleObstructedTileInfo" }, { "TUT_StarEssence", "TUT_StarEssenceInfo" },
        { "TUT_StarEssenceCovered", "TUT_StarEssenceCoveredInfo" }, { "TUT_CloudyTile", "TUT_CloudyTileInfo" },
        { "TUT_HolyWaterLock", "TUT_HolyWaterLockInfo" }, { "TUT_RuneLock", "TUT_RuneLockInfo" },
        { "TUT_TileLockExploder", "TUT_TileLockExploderInfo" }, { "TUT_TriggeredExploder", "TUT_TriggeredExploderInfo" },
        { "TUT_FlipFlop", "TUT_FlipFlopInfo" }, { "TUT_AchillesHeel", "TUT_AchillesHeelInfo" }, { "TUT_FirebreathTile", "TUT_FirebreathTileInfo" },
        // The first swap, a failed swap, the two powers and the hidden-object tutorials.
        { "TUT_MakeAMatch", "TUT_MakeAMatchInfo" }, { "TUT_InvalidMove", "TUT_InvalidMoveInfo" },
        { "TUT_Trident", "TUT_TridentInfo" }, { "TUT_Shuffle", "TUT_ShuffleInfo" },
        { "TUT_HOGList", "TUT_HOGListInfo" }, { "TUT_HOGObject", "TUT_HOGObjectInfo" }, { "TUT_HOGHint", "TUT_HOGHintInfo" },
    };

    /// <summary>The first-play help pages' instructions, the skip-all toggles' label and the help's close button.</summary>
    private static readonly string[] HelpTerms =
        ["TUT_HelpPage1", "TUT_HelpPage2", "TUT_HelpPage3", "TUT_HelpPage4", "TUT_HelpPage5", "TUT_SkipAllHelp", "TUT_Close"];

    /// <summary>
    /// The names serve both as the key of a term table and as the argument of SetLanguage, so a
    /// language added here must be known to both.
    /// </summary>
    private static readonly string[] Languages = ["English", "Russian"];

    /// <summary>
    /// Matches a whole string literal and captures the term without its quotes: "TUT_Bomb" in
    /// quotes yields TUT_Bomb. A bare "TUT_" prefix has nothing after its underscore and is not
    /// matched, but a longer prefix joined to something at run time is taken for a full term and
    /// then needs a text.
    /// </summary>
    [GeneratedRegex("\"(TUT_[A-Za-z0-9_]+)\"")]
    private static partial Regex TermInCode();

    /// <summary>The language's table as the game reads it: term to text.</summary>
    private static Dictionary<string, string> Terms(string pLanguage) => TermScan.Table(pLanguage);

    [Fact]
    public void Every_tutorial_term_the_code_names_and_every_balloon_and_help_term_is_written_in_both_languages()
    {
        var aCode = Path.Combine(BoardArtFiles.RepositoryRoot(), "src", "Game");
        // The files are scanned as plain text, so a quoted term inside a comment counts too. The
        // query is lazy: the files are read when the set below is built.
        var aNamed = Directory.GetFiles(aCode, "*.cs", SearchOption.AllDirectories)
            .SelectMany(static f => TermInCode().Matches(File.ReadAllText(f)).Select(static m => m.Groups[1].Value));
        // The set removes repeats, such as TUT_BombInfo, which two balloons share, so a missing
        // term is reported once per language.
        var aExpected = Balloons.SelectMany(static r => new[] { (string)r[0], (string)r[1] }).Concat(HelpTerms).Concat(aNamed).ToHashSet();
        Assert.Contains("TUT_SkipAllHelp", aExpected);
        foreach (var aLanguage in Languages)
        {
            var aTerms = Terms(aLanguage);
            // A term with an empty text counts as missing, like one that is absent. The ordinal
            // sort keeps the failure message in the same order from run to run.
            var aMissing = aExpected.Where(t => !aTerms.TryGetValue(t, out var aText) || aText.Length == 0).Order(StringComparer.Ordinal).ToList();
            Assert.True(aMissing.Count == 0, $"{aLanguage} lacks {string.Join(", ", aMissing)}");
        }
    }

    [Fact]
    public void The_help_pages_instructions_are_one_or_two_lines_and_differ_from_each_other()
    {
        foreach (var aLanguage in Languages)
        {
            var aTerms = Terms(aLanguage);
            // Relies on the five pages standing first in HelpTerms; a term inserted before them
            // would be tested as a page. A page absent from the table throws here.
            var aPages = HelpTerms.Take(5).Select(t => aTerms[t]).ToList();
            // Counts the two characters backslash and n, not a real line feed: a text with one
            // such pair splits into 2 parts, a text with none into 1.
            Assert.All(aPages, p => Assert.InRange(p.Split("\\n").Length, 1, 2));
            Assert.Equal(5, aPages.Distinct().Count());
        }
    }

    /// <summary>
    /// Compares only sizes, the laid-out text's bounds against the label's own rectangle, so the
    /// text's offset within the box is not tested. An equal size passes. The message rounds to
    /// whole units, so a small overflow can print two equal numbers.
    /// </summary>
    private static void AssertFits(Label pLabel, string pWhat)
    {
        var aBox = RectTransform.Of(pLabel.Object).Rect;
        var aBounds = pLabel.Layout.LocalBounds;
        Assert.True(aBounds.Width <= aBox.Width && aBounds.Height <= aBox.Height,
            $"{pWhat} \"{pLabel.Text}\" is {aBounds.Width:0} x {aBounds.Height:0}, its box {aBox.Width:0} x {aBox.Height:0}");
    }

    [Theory]
    [MemberData(nameof(Balloons))]
    public void Each_balloon_s_title_and_description_fit_their_boxes_in_both_languages(string pTitle, string pDescription)
    {
        // One rig serves a pair's 16 measurements: two languages, four balloons, two labels each.
        using var aRig = new TutorialBalloonRig();
        foreach (var aLanguage in Languages)
        {
            // The language is switched before Setup, which is called again on each balloon so that
            // its labels hold the new language's text when measured.
            aRig.Host.Runtime.Localization.SetLanguage(aLanguage);
            foreach (var aName in new[] { "TutorialPanels", "PowTutPanels", "MakeMatchPanels", "WinningCondHelpPanel" })
            {
                var aBalloon = aRig.Balloon(aName);
                aBalloon.Setup(pTitle, pDescription);
                // A term left untranslated would show its own name, which could well fit the box,
                // so that case is ruled out before measuring.
                Assert.NotEqual(pTitle, aBalloon.TextTitle!.Text);
                Assert.NotEqual(pDescription, aBalloon.TextDescription!.Text);
                AssertFits(aBalloon.TextTitle, $"{aLanguage} {pTitle} on {aName}");
                AssertFits(aBalloon.TextDescription, $"{aLanguage} {pDescription} on {aName}");
            }
        }
    }

    [Fact]
    public void The_skip_all_label_fits_beside_its_box_in_both_languages()
    {
        using var aRig = new TutorialBalloonRig();
        var aBalloon = aRig.Balloon("TutorialPanels");
        var aLabel = aBalloon.Object.Find(TutorialSceneParts.SkipLabelName)!.GetComponent<Label>()!;
        var aBox = RectTransform.Of(aBalloon.SkipHelpToggle!.Object).WorldRect;
        // Both rectangles are taken in world coordinates, since they belong to different objects.
        // The label's left edge may touch the box's right edge but not pass it.
        Assert.True(RectTransform.Of(aLabel.Object).WorldRect.XMin >= aBox.XMax, "the label overlaps the check box");
        foreach (var aLanguage in Languages)
        {
            aRig.Host.Runtime.Localization.SetLanguage(aLanguage);
            // The text is set directly on the label, without a Setup call, and the next check
            // compares it with the language's own table to show that the switch took effect.
            aLabel.Text = aRig.Host.Runtime.Localization.Translate("TUT_SkipAllHelp")!;
            Assert.Equal(Terms(aLanguage)["TUT_SkipAllHelp"], aLabel.Text);
            AssertFits(aLabel, $"{aLanguage} TUT_SkipAllHelp");
        }
    }
}
