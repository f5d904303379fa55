/*
 * Drives a simulated pointer over small scenes and checks which objects receive its events. Each
 * test builds its own UiFixture, places elements around the origin in the middle of the screen,
 * and moves, presses, releases or clicks at points in the same coordinates. Results are read from
 * click counters, from the router and from journals, in which PointerRecorder writes entries of
 * the form "name:event". The cases cover canvas groups, stacking order, the pairing of press and
 * release, enter and exit, drags, world colliders and targets destroyed by their own click.
 */
using System.Numerics;
using Engine.Physics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class PointerRoutingTests
{
    /// <summary>
    /// Of these cases only the group with both flags set holds the pointer. In the third row it
    /// blocks but is not interactable, and the button below still gets the click.
    /// </summary>
    [Theory]
    // A full-screen overlay with a canvas group over a button: does the button still get the click?
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void A_canvas_group_that_blocks_stops_the_pointer_and_one_that_does_not_lets_it_through(
        bool pBlocks, bool pInteractable, bool pButtonClicked)
    {
        using var aUi = new UiFixture();
        var aJournal = new List<string>();
        var aButton = aUi.AddButton("Button", new Vector2(100f, 0f), new Vector2(120f, 40f));
        var aClicks = 0;
        aButton.OnClick.AddListener(() => aClicks++);
        // Added after the button and covering it, so without its group it would be the first thing
        // under the pointer.
        var aOverlay = aUi.Add<Image>("Overlay", Vector2.Zero, new Vector2(1366f, 768f));
        var aOverlayRecorder = aOverlay.Object.AddComponent<PointerRecorder>();
        aOverlayRecorder.Journal = aJournal;
        var aGroup = aOverlay.Object.AddComponent<CanvasGroup>();
        aGroup.BlocksRaycasts = pBlocks;
        aGroup.Interactable = pInteractable;

        aUi.ClickAt(new Vector2(100f, 0f));

        Assert.Equal(pButtonClicked ? 1 : 0, aClicks);
        // The overlay receives events only while it catches the pointer.
        Assert.Equal(!pButtonClicked, aJournal.Contains("Overlay:click"));
        Assert.Equal(pButtonClicked ? aButton.Object : aOverlay.Object, aUi.Router.Hovered);
    }

    [Fact]
    public void A_group_that_lets_the_pointer_through_also_lets_it_through_its_children()
    {
        using var aUi = new UiFixture();
        var aBack = aUi.AddButton("Back", Vector2.Zero, new Vector2(200f, 200f));
        var aBackClicks = 0;
        aBack.OnClick.AddListener(() => aBackClicks++);
        var aPanel = aUi.Add<CanvasGroup>("Panel", Vector2.Zero, new Vector2(400f, 400f));
        aPanel.Interactable = false;
        // The child of the panel lies over Back, so the click would be its own if the group above
        // it did not let the pointer through.
        var aFront = aUi.AddButton("Front", Vector2.Zero, new Vector2(100f, 100f), aPanel.Object);
        var aFrontClicks = 0;
        aFront.OnClick.AddListener(() => aFrontClicks++);

        aUi.ClickAt(Vector2.Zero);
        // While the group is not interactable the click goes past Front to Back, and Front shows
        // itself as disabled.
        Assert.Equal((1, 0), (aBackClicks, aFrontClicks));
        Assert.Equal(SelectionState.Disabled, aFront.CurrentState);

        aPanel.Interactable = true;
        aUi.ClickAt(Vector2.Zero);
        // The second click goes to Front alone: its count rises to 1 and Back stays at 1.
        Assert.Equal((1, 1), (aBackClicks, aFrontClicks));
    }

    [Fact]
    public void A_click_reaches_the_top_most_button_only()
    {
        using var aUi = new UiFixture();
        var aClicks = new List<string>();
        Button Make(string pName, Vector2 pCentre, Canvas? pCanvas = null)
        {
            var aButton = aUi.AddButton(pName, pCentre, new Vector2(100f, 100f), pCanvas?.Object);
            aButton.OnClick.AddListener(() => aClicks.Add(pName));
            return aButton;
        }
        var aOnTopCanvas = new SceneObject("Popup canvas").AddComponent<Canvas>();
        aOnTopCanvas.SortOrder = 5;
        Make("Under", new Vector2(0f, 0f));
        Make("Over", new Vector2(30f, 0f));          // later sibling: on top where they overlap
        var aParent = Make("Parent", new Vector2(300f, 0f));
        // Made at the origin and then moved below Parent, it comes to lie at 300, over its new
        // parent. Had it stayed at the origin, it would cover the first click below.
        Make("Child", Vector2.Zero, null).Object.SetParent(aParent.Object); // a child is over its parent
        Make("Popup", new Vector2(-300f, 0f), aOnTopCanvas);
        Make("Hidden by popup", new Vector2(-300f, 0f));  // made later, but on a canvas of a lower order
        // Gives the canvases a frame with the finished tree before the first click.
        aUi.Host.Step();

        // Under spans -50 to 50 and Over -20 to 80, so 10 lies in both and goes to the later
        // sibling, while -40 in the next click lies in Under alone.
        aUi.ClickAt(new Vector2(10f, 0f));
        aUi.ClickAt(new Vector2(-40f, 0f));
        aUi.ClickAt(new Vector2(300f, 0f));
        aUi.ClickAt(new Vector2(-300f, 0f));

        Assert.Equal(new[] { "Over", "Under", "Child", "Popup" }, aClicks);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_receiver()
    {
        using var aUi = new UiFixture();
        var aJournal = new List<string>();
        foreach (var (aName, aX) in new[] { ("A", -100f), ("B", 100f) })
            aUi.Add<Image>(aName, new Vector2(aX, 0f), new Vector2(100f, 100f)).Object.AddComponent<PointerRecorder>().Journal = aJournal;
        // The pointer travels 200 units while pressed, which would begin a drag at the usual
        // threshold and disturb the journal.
        aUi.Router.DragThreshold = 1000f; // no drag in this test

        aUi.MoveTo(new Vector2(-100f, 0f));
        aUi.PressAt(new Vector2(-100f, 0f));
        aUi.MoveTo(new Vector2(100f, 0f));
        aUi.ReleaseAt(new Vector2(100f, 0f));
        aUi.ClickAt(new Vector2(100f, 0f));

        // The release over B still goes to A, which took the press, as "A:up", and gives neither
        // of them a click. The last click finds the pointer already over B, so there is no second
        // "B:enter".
        Assert.Equal(new[] { "A:enter", "A:down", "A:exit", "B:enter", "A:up", "B:down", "B:up", "B:click" }, aJournal);
    }

    [Fact]
    public void Events_carry_the_screen_and_world_positions_the_button_and_the_press_position()
    {
        using var aUi = new UiFixture();
        var aRecorder = aUi.Add<Image>("Target", Vector2.Zero, new Vector2(200f, 200f)).Object.AddComponent<PointerRecorder>();
        aUi.Router.DragThreshold = 1000f;

        aUi.PressAt(new Vector2(-50f, 20f));
        // Both points lie in the target, and their distance of about 95 stays below the threshold,
        // so the release counts as a click.
        aUi.ReleaseAt(new Vector2(40f, -10f));

        // One event carries both ends of the click: the plain positions are those of the release
        // at (40, -10), the press positions those of (-50, 20).
        var aClick = aRecorder.LastClick!;
        Assert.Equal(Engine.Input.PointerButton.Left, aClick.Button);
        Assert.Equal(aUi.ToScreen(new Vector2(40f, -10f)), aClick.Position);
        Assert.Equal(new Vector2(40f, -10f), aClick.WorldPosition);
        Assert.Equal(new Vector2(40f, -10f), aClick.InterfacePosition);
        Assert.Equal(aUi.ToScreen(new Vector2(-50f, 20f)), aClick.PressPosition);
        Assert.Equal(new Vector2(-50f, 20f), aClick.PressWorldPosition);
        Assert.True(aClick.IsOverInterface);
    }

    [Fact]
    public void Enter_and_exit_reach_each_object_whose_subtree_the_pointer_enters_or_leaves()
    {
        using var aUi = new UiFixture();
        var aJournal = new List<string>();
        var aPanel = aUi.Add<Image>("Panel", Vector2.Zero, new Vector2(400f, 400f));
        aPanel.Object.AddComponent<PointerRecorder>().Journal = aJournal;
        var aItem = aUi.Add<Image>("Item", new Vector2(100f, 0f), new Vector2(100f, 100f), aPanel.Object);
        aItem.Object.AddComponent<PointerRecorder>().Journal = aJournal;

        aUi.MoveTo(new Vector2(-100f, 0f));
        aUi.MoveTo(new Vector2(100f, 0f));
        aUi.MoveTo(new Vector2(-100f, 0f));
        aUi.MoveTo(new Vector2(600f, 0f));

        // The item spans 50 to 150 within the panel's -200 to 200. Moving onto it does not leave
        // the panel, since a child belongs to its subtree; only the move to 600 brings
        // "Panel:exit".
        Assert.Equal(new[] { "Panel:enter", "Item:enter", "Item:exit", "Panel:exit" }, aJournal);
    }

    [Fact]
    public void A_drag_starts_past_the_threshold_and_a_drag_taken_by_a_scroll_view_cancels_the_button_click()
    {
        using var aUi = new UiFixture();
        var aJournal = new List<string>();
        var aList = aUi.Add<Image>("List", Vector2.Zero, new Vector2(400f, 400f));
        aList.Object.AddComponent<PointerRecorder>().Journal = aJournal;
        var aButton = aUi.AddButton("Row", Vector2.Zero, new Vector2(300f, 50f), aList.Object);
        var aClicks = 0;
        aButton.OnClick.AddListener(() => aClicks++);

        aUi.PressAt(Vector2.Zero);
        aUi.MoveTo(new Vector2(0f, 5f));   // under the threshold of 10 reference pixels
        Assert.DoesNotContain("List:begin", aJournal);
        aUi.MoveTo(new Vector2(0f, 30f));
        aUi.ReleaseAt(new Vector2(0f, 30f));

        Assert.Equal(0, aClicks);
        // The drag begins on Row but is delivered to its parent List, which records drags. No
        // "List:down" or "List:click" appears, as the press belonged to the button.
        Assert.Equal(new[] { "List:enter", "List:begin", "List:drag", "List:end" }, aJournal);
        Assert.False(aButton.IsPointerDown); // the press was released when the drag began
    }

    /// <summary>
    /// Counts the clicks that reach an object in the world; it is found through the collider on the
    /// same object.
    /// </summary>
    private sealed class WorldTarget : Component, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEventData pEvent) => Clicks++;
    }

    [Fact]
    public void The_pointer_reaches_world_colliders_only_where_no_interface_element_is()
    {
        using var aUi = new UiFixture();
        var aFar = new SceneObject("Far");
        aFar.AddComponent<BoxCollider2D>().Size = new Vector2(100f, 100f);
        var aFarTarget = aFar.AddComponent<WorldTarget>();
        var aNear = new SceneObject("Near") { LocalPosition = new Vector3(20f, 0f, 0f) };
        aNear.AddComponent<BoxCollider2D>().Size = new Vector2(100f, 100f);
        var aNearTarget = aNear.AddComponent<WorldTarget>(); // made later: on top
        var aCover = aUi.AddButton("Cover", new Vector2(300f, 0f), new Vector2(100f, 100f));
        var aUnderCover = new SceneObject("Under cover") { LocalPosition = new Vector3(300f, 0f, 0f) };
        aUnderCover.AddComponent<BoxCollider2D>().Size = new Vector2(100f, 100f);
        var aUnderTarget = aUnderCover.AddComponent<WorldTarget>();
        var aCoverClicks = 0;
        aCover.OnClick.AddListener(() => aCoverClicks++);

        // Far spans -50 to 50 and Near -30 to 70, so 0 lies in both and goes to Near, made later,
        // while -40 lies in Far alone. At 300 the Cover button takes the click from the collider
        // beneath it.
        aUi.ClickAt(new Vector2(0f, 0f));
        aUi.ClickAt(new Vector2(-40f, 0f));
        aUi.ClickAt(new Vector2(300f, 0f));

        Assert.Equal((1, 1, 0, 1), (aFarTarget.Clicks, aNearTarget.Clicks, aUnderTarget.Clicks, aCoverClicks));
        // Fails only if the pointer is over the interface while something other than Cover is
        // hovered.
        Assert.False(aUi.Router.IsPointerOverInterface && aUi.Router.Hovered != aCover.Object);
    }

    [Fact]
    public void A_release_of_a_press_and_release_in_one_frame_is_a_click_and_a_destroyed_target_is_skipped()
    {
        using var aUi = new UiFixture();
        var aButton = aUi.AddButton("Once", Vector2.Zero, new Vector2(100f, 100f));
        var aClicks = 0;
        aButton.OnClick.AddListener(() =>
        {
            aClicks++;
            // Destroys the button from within its own click, while the event is still being
            // delivered.
            SceneObject.Destroy(aButton.Object);
        });

        aUi.ClickAt(Vector2.Zero);
        aUi.ClickAt(Vector2.Zero);

        // The second click finds no button at that place, so the count stays at 1, and the runtime
        // must not have recorded a failing hook on the way.
        Assert.Equal(1, aClicks);
        Assert.Equal(0, aUi.Runtime.HookFailures);
    }
}
