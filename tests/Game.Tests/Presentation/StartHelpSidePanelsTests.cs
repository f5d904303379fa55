/*
 * Checks the timing and end states of two help panels, a help item, a spear spawner and a spear
 * collider by running them in a simulated scene. Each test builds its own TestHost, assembles
 * objects by hand, sets the component's fields and then advances time with Step or StepSeconds
 * before reading alpha, scale, position or console lines. Fields are set before the first step, so
 * the component has its references when frames begin to run. Sample times lie a little off the
 * moments of change, so a frame of rounding does not alter a result.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Physics;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Presentation;
using Xunit;

namespace Game.Tests.Presentation;

/// <summary>The optional help panels and the spear test rig that scenes may hold, each in a small fixture of its own.</summary>
[Collection("Serial")]
public sealed class StartHelpSidePanelsTests
{
    /// <summary>
    /// Makes a centred element with a fixed size; a null parent puts it at the scene's root.
    /// </summary>
    private static SceneObject Element(string pName, SceneObject? pParent, Vector2 pSize)
    {
        var aObject = new SceneObject(pName, pParent);
        RectTransform.Of(aObject).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, pSize);
        return aObject;
    }

    /// <summary>
    /// Throws when the object has no CanvasGroup, so reading an item's alpha also proves that it
    /// has one.
    /// </summary>
    private static float Alpha(SceneObject pObject) => pObject.GetComponent<CanvasGroup>()!.Alpha;

    [Fact]
    public void The_grid_help_lays_out_four_items_and_shows_them_one_at_a_time_every_6_s_with_Continue_after_the_last()
    {
        using var aHost = new TestHost();
        var aRoot = Element("GridHelp", null, new Vector2(1366f, 768f));
        var aPanel = Element("HelpPanel", aRoot, new Vector2(600f, 400f));
        var aGrid = aPanel.AddComponent<GridLayout>();
        var aSpawn = Element("Spawn", aPanel, new Vector2(600f, 400f));
        // Two leftovers that the help has to clear: the name check below accepts four living
        // "Item" children and nothing else.
        Element("Old0", aSpawn, new Vector2(10f, 10f));
        Element("Old1", aSpawn, new Vector2(10f, 10f));
        var aMain = Element("Main", aRoot, new Vector2(600f, 400f)).AddComponent<CanvasGroup>();
        // Starts at 0, and the help panel below starts switched off, so that the later checks for
        // alpha 1 and an active panel can pass only if the help changed them.
        aMain.Alpha = 0f;
        var aContinueObject = Element("Continue", aRoot, new Vector2(100f, 40f));
        aContinueObject.AddComponent<Image>();
        var aContinue = aContinueObject.AddComponent<Button>();
        aPanel.SetActive(false);
        var aHelp = aRoot.AddComponent<HelpScript>();
        aHelp.HelpPanel = aPanel;
        aHelp.HelpPanelLayoutGroup = aGrid;
        aHelp.HelpItemSpawnPanel = aSpawn;
        aHelp.MainPanel = aMain;
        aHelp.ContinueButton = aContinue;
        // The prefab brings no CanvasGroup, yet the alphas of its copies are read below, so the
        // help must give them one.
        aHelp.HelpItems = new Prefab("Item", o => RectTransform.Of(o));
        aHost.Step(2);

        Assert.Equal(new Vector2(280f, 180f), aGrid.CellSize);   // half the panel less the padding of 20
        // Filters on Alive so that destroyed children still listed under the parent would not be
        // counted.
        var aItems = Enumerable.Range(0, aSpawn.ChildCount).Select(aSpawn.GetChild).Where(static c => c.Alive).ToArray();
        Assert.Equal(new[] { "Item", "Item", "Item", "Item" }, aItems.Select(static i => i.Name));
        Assert.True(aPanel.ActiveSelf);
        Assert.False(aContinue.Interactable);

        // (seconds since the start, the item shown then or -1, Continue usable)
        (float At, int Shown, bool Continue)[] aTable =
            [(0.6f, -1, false), (2.9f, 0, false), (8.9f, 1, false), (14.9f, 2, false), (20.9f, 3, false), (26.6f, -1, true), (32.9f, 0, true)];
        // The two frames already stepped, at 60 frames a second. Table times count from the start,
        // so each pass steps only the difference: the first one 0.6 - 0.033 = 0.567 s.
        var aElapsed = 2f / 60f;
        foreach (var (aAt, aShown, aUsable) in aTable)
        {
            aHost.StepSeconds(aAt - aElapsed);
            aElapsed = aAt;
            // A shown index of -1 matches no item, so all four must then be at 0. Rounding to
            // three decimals absorbs what a fade leaves in the float. Item 0 is seen at 2.9 s and
            // again at 32.9 s: four turns of 6 s plus one empty stretch, sampled at 26.6 s.
            for (var i = 0; i < 4; i++) Assert.True((i == aShown ? 1f : 0f) == MathF.Round(Alpha(aItems[i]), 3), $"item {i} at {aAt} s: {Alpha(aItems[i])}");
            Assert.Equal(aUsable, aContinue.Interactable);
            Assert.Equal(1f, aMain.Alpha, 3);
        }

        // Raises the click directly, without a pointer. The root must still be on after 0.45 s and
        // off after 0.55 s, which brackets the length of the closing move.
        aContinue.OnClick.Invoke();
        aHost.StepSeconds(0.45f);
        Assert.True(aRoot.ActiveSelf);
        aHost.StepSeconds(0.1f);
        Assert.False(aRoot.ActiveSelf);
        Assert.Equal(0f, aMain.Alpha, 3);
        Assert.Equal(0.5f, aMain.Object.LocalScale.X, 3);
    }

    [Fact]
    public void The_sliding_help_makes_four_items_and_scrolls_by_850_within_them_animating_the_items_that_come_and_go()
    {
        using var aHost = new TestHost();
        var aSlider = Element("SlidingHelp", null, new Vector2(850f, 400f));
        Element("Old", aSlider, new Vector2(10f, 10f));
        var aMain = Element("HelpMainPanel", null, new Vector2(900f, 500f)).AddComponent<CanvasGroup>();
        aMain.Alpha = 0f;
        // Switched off and transparent at first, so the checks after the opening show that the
        // help itself turned it on and faded it in.
        aMain.Object.SetActive(false);
        var aHelp = aSlider.AddComponent<HelpScriptNew>();
        aHelp.HelpMainPanel = aMain;
        aHelp.HelpItem = new Prefab("Item", o =>
        {
            RectTransform.Of(o);
            var aText = new SceneObject("Text", o).AddComponent<Label>();
            o.AddComponent<IndividualHelpItem>().HelpInstructionText = aText;
        });
        aHost.Step(2);
        // Long enough for the opening to finish, since alpha and scale are both expected at 1
        // right after.
        aHost.StepSeconds(0.55f);

        var aItems = aHelp.mHelpItems;
        Assert.Equal(new[] { "Instruction 1", "Instruction 2", "Instruction 3", "Instruction 4" }, aItems.Select(static i => i.HelpInstructionText!.Text));
        Assert.Equal(4, Enumerable.Range(0, aSlider.ChildCount).Count(i => aSlider.GetChild(i).Alive));
        Assert.True(aMain.Object.ActiveSelf);
        Assert.Equal(1f, aMain.Alpha, 3);
        Assert.Equal(1f, aMain.Object.LocalScale.X, 3);

        // (the call, the index after it, the slider's x after its 0.3 s move)
        (Action Call, int Index, float X)[] aSteps =
        [
            (aHelp.OnScrollLeft, 0, 0f), (aHelp.OnScrollRight, 1, 850f), (aHelp.OnScrollRight, 2, 1700f), (aHelp.OnScrollRight, 3, 2550f),
            (aHelp.OnScrollRight, 3, 2550f), (aHelp.OnScrollLeft, 2, 1700f),
        ];
        // The x expected is the index times 850, as in 3 x 850 = 2550. The first left call at
        // index 0 and the fourth right call at index 3 must change nothing, which covers both
        // ends.
        foreach (var (aCall, aIndex, aX) in aSteps)
        {
            aCall();
            aHost.StepSeconds(0.35f);
            Assert.Equal(aIndex, aHelp.aCurrentHelpIndex);
            Assert.Equal(aX, aSlider.LocalPosition.X, 2);
        }
        // The last call moved from item 3 back to item 2. With the 0.35 s already stepped this
        // makes 1.85 s, past the 1.7 s that the returning item needs.
        aHost.StepSeconds(1.5f);
        Assert.Equal(1f, Alpha(aItems[2].Object), 3);            // came back in: 1.5 s after 0.2 s
        Assert.Equal(1f, aItems[2].Object.LocalScale.X, 3);
        Assert.Equal(0f, Alpha(aItems[3].Object), 3);            // went: 0.2 s after 0.2 s
        Assert.Equal(0.5f, aItems[3].Object.LocalScale.X, 3);

        // No frame is stepped between Fade and its check, so it has to set alpha and both input
        // flags at once.
        aHelp.Fade(false);
        Assert.Equal((0f, false, false), (aMain.Alpha, aMain.Interactable, aMain.BlocksRaycasts));
        aHelp.Fade(true);
        Assert.Equal((1f, true, true), (aMain.Alpha, aMain.Interactable, aMain.BlocksRaycasts));
        aHelp.OnClickClosePanel();
        aHost.StepSeconds(0.55f);
        Assert.False(aMain.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "Instruction 1")]
    [InlineData(1, "Instruction 2")]
    [InlineData(2, "Instruction 3")]
    [InlineData(3, "Instruction 4")]
    [InlineData(4, null)]
    [InlineData(-1, null)]
    public void A_help_item_writes_its_instruction_for_indexes_0_to_3_and_logs_any_other(int pIndex, string? pText)
    {
        // A null text in the table stands for a refused index: the label must keep "before" and an
        // error must be logged. An accepted index must log no error at all.
        using var aHost = new TestHost();
        var aItem = new SceneObject("Item").AddComponent<IndividualHelpItem>();
        aItem.HelpInstructionText = new SceneObject("Text", aItem.Object).AddComponent<Label>();
        aItem.HelpInstructionText.Text = "before";

        aItem.SetupHelp(pIndex);

        Assert.Equal(pText ?? "before", aItem.HelpInstructionText.Text);
        var aErrors = aHost.Console.Lines.Where(static l => l.Channel == ConsoleChannel.Error).Select(static l => l.Text).ToArray();
        if (pText is null) Assert.Contains(aErrors, static l => l.EndsWith("Wrong Help Index", StringComparison.Ordinal));
        else Assert.Empty(aErrors);
    }

    /// <summary>
    /// The sprite covers its whole 20 by 100 texture, with its pivot in the middle.
    /// </summary>
    private static Sprite SpearSprite(TestHost pHost) =>
        new("spear", pHost.Runtime.Drawing.Textures.Add("spear", 20, 100), new RectF(0f, 0f, 20f, 100f), new Vector2(0.5f, 0.5f));

    [Fact]
    public void The_spear_rig_makes_a_copy_each_second_that_moves_down_768_in_1_8_s_and_is_removed_when_its_move_ends()
    {
        using var aHost = new TestHost();
        var aSprite = SpearSprite(aHost);
        var aRig = new SceneObject("SpearRig") { LocalPosition = new Vector3(300f, 200f, 0f) };
        var aTest = aRig.AddComponent<SpearMovementTest>();
        aTest.mSpear = new Prefab("Spear", o =>
        {
            // The offset and tilt are there to be overridden: the first copy is expected at x 0
            // and unrotated.
            o.LocalPosition = new Vector3(40f, 40f, 0f);
            o.LocalEulerAngles = new Vector3(0f, 0f, 30f);
            o.AddComponent<SpriteRenderer>().Sprite = aSprite;
        });
        // Reads the children afresh on each call, so later checks see the copies alive at that
        // moment.
        SceneObject[] Spears() => Enumerable.Range(0, aRig.ChildCount).Select(aRig.GetChild).Where(static c => c.Alive).ToArray();

        aHost.Step();
        var aFirst = Assert.Single(Spears());
        Assert.Equal(0f, aFirst.LocalPosition.X);             // from the rig's origin (one frame of its move done)
        // The move lasts 1.8 s, or 108 frames, so one frame covers 768 / 108 = 7.11 units; 0.01 is
        // slack for rounding.
        Assert.InRange(aFirst.LocalPosition.Y, -768f / 108f - 0.01f, 0f);
        Assert.Equal(Vector3.Zero, aFirst.LocalEulerAngles);
        var aCollider = aFirst.GetComponent<PolygonCollider2D>();
        Assert.NotNull(aCollider);
        Assert.Equal(4, aCollider!.Points.Count);

        aHost.StepSeconds(0.9f);
        // After 55 frames an even fall has covered 55 x 7.11 = 391 units, inside the range.
        Assert.InRange(aFirst.LocalPosition.Y, -400f, -370f);   // about half way at 0.9 s
        aHost.StepSeconds(1.0f);                                // 1.9 s: the first has arrived and gone
        Assert.False(aFirst.Alive);
        Assert.Single(Spears());                                // the one made at 1 s
        aHost.StepSeconds(8f);
        // A copy lives 1.8 s and a new one comes each second, so the count swings between one and
        // two.
        Assert.InRange(Spears().Length, 1, 2);                  // never more than two copies moving at once
        Assert.All(Spears(), static s => Assert.InRange(s.LocalPosition.Y, -768f, 0f));
    }

    [Fact]
    public void The_spear_collider_writes_its_debug_line_when_another_collider_enters_its_trigger()
    {
        using var aHost = new TestHost();
        var aSpear = new SceneObject("Spear");
        var aTrigger = aSpear.AddComponent<BoxCollider2D>();
        aTrigger.Size = new Vector2(20f, 100f);
        aTrigger.IsTrigger = true;
        aSpear.AddComponent<SpearCollider>();
        // Starts 500 away, well clear: the boxes touch only within 10 + 25 = 35 units across.
        var aTarget = new SceneObject("Target") { LocalPosition = new Vector3(500f, 0f, 0f) };
        aTarget.AddComponent<BoxCollider2D>().Size = new Vector2(50f, 50f);
        int Lines() => aHost.Console.Lines.Count(static l => l.Channel == ConsoleChannel.Info && l.Text.EndsWith("Game.Presentation.SpearColliderOnTriggerEnter2D", StringComparison.Ordinal));

        aHost.Step(2);
        Assert.Equal(0, Lines());
        aTarget.LocalPosition = Vector3.Zero;
        // Three frames of staying inside must still give a single line, since only the entry
        // counts.
        aHost.Step(3);
        Assert.Equal(1, Lines());
        aTarget.LocalPosition = new Vector3(500f, 0f, 0f);
        // This frame apart lets the contact end; without it the return would not be a new entry.
        aHost.Step();
        aTarget.LocalPosition = Vector3.Zero;
        aHost.Step();
        Assert.Equal(2, Lines());
    }
}
