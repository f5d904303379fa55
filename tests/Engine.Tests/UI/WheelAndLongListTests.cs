using System.Numerics;
using Engine.Input;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>The mouse wheel in scroll views, and a drop-down list longer than the screen.</summary>
public sealed class WheelAndLongListTests
{
    /// <summary>A 300 x 100 window at the screen's centre over a content of <paramref name="pContentSize"/>, its top-left corner showing.</summary>
    private static ScrollView MakeView(UiFixture pUi, string pName, Vector2 pCentre, Vector2 pContentSize, SceneObject? pParent = null)
    {
        var aWindow = pUi.Add<Image>(pName, pCentre, new Vector2(300f, 100f), pParent);
        var aView = aWindow.Object.AddComponent<ScrollView>();
        var aContent = RectTransform.Of(new SceneObject(pName + "Content", aWindow.Object));
        aContent.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, pContentSize);
        aView.Content = aContent;
        pUi.Host.Step();
        return aView;
    }

    private static void Wheel(UiFixture pUi, Vector2 pAt, Vector2 pTurn)
    {
        pUi.Input.MoveTo(pUi.ToScreen(pAt)).Scroll(pTurn);
        pUi.Host.Step();
    }

    [Theory]
    // Content 300 x 400 in a window 100 high: 300 hidden; 40 pixels a notch. Towards the player shows more of the bottom.
    [InlineData(-1f, 1f - 40f / 300f)]
    [InlineData(-2.5f, 1f - 100f / 300f)]
    [InlineData(-10f, 0f)]                       // stops at the bottom edge
    [InlineData(1f, 1f)]                         // already at the top: nothing moves
    public void The_wheel_scrolls_the_view_under_the_pointer_and_stops_at_the_edges(float pTurn, float pExpected)
    {
        using var aUi = new UiFixture();
        var aView = MakeView(aUi, "List", Vector2.Zero, new Vector2(300f, 400f));
        Assert.Equal(1f, aView.VerticalNormalizedPosition, 3);
        var aReports = new List<Vector2>();
        aView.OnValueChanged.AddListener(aReports.Add);

        Wheel(aUi, new Vector2(100f, 20f), new Vector2(0f, pTurn));

        Assert.Equal(pExpected, aView.VerticalNormalizedPosition, 3);
        Assert.Equal(pExpected == 1f ? 0 : 1, aReports.Count);
        Wheel(aUi, new Vector2(400f, 20f), new Vector2(0f, -1f));   // pointer outside the window: nothing moves
        Assert.Equal(pExpected, aView.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_wheel_moves_a_sideways_view_sideways_and_only_the_innermost_view_that_can_move()
    {
        using var aUi = new UiFixture();
        // An outer page (300 x 100 window over 300 x 1000) holding a sideways strip (window 300 x 100 over 900 x 100).
        var aOuter = MakeView(aUi, "Page", Vector2.Zero, new Vector2(300f, 1000f));
        var aStrip = MakeView(aUi, "Strip", Vector2.Zero, new Vector2(900f, 100f), aOuter.Content!.Object);
        RectTransform.Of(aStrip.Object).Set(new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(300f, 100f));
        aStrip.Vertical = false;
        var aFits = MakeView(aUi, "Fits", new Vector2(0f, 250f), new Vector2(300f, 100f));
        aUi.Host.Step();

        Wheel(aUi, Vector2.Zero, new Vector2(0f, -1f));              // towards the player: further right
        Assert.Equal(40f / 600f, aStrip.HorizontalNormalizedPosition, 3);
        Assert.Equal(1f, aOuter.VerticalNormalizedPosition, 3);
        Wheel(aUi, Vector2.Zero, new Vector2(1f, 0f));               // a sideways turn to the left
        Assert.Equal(0f, aStrip.HorizontalNormalizedPosition, 3);

        // A view with nothing hidden passes the wheel to nobody; the outer page moves when the strip is out of the way.
        Wheel(aUi, new Vector2(0f, 250f), new Vector2(0f, -1f));
        Assert.Equal(0f, aFits.VerticalNormalizedPosition, 3);
        aStrip.Object.SetActive(false);
        Wheel(aUi, Vector2.Zero, new Vector2(0f, -1f));
        Assert.Equal(1f - 40f / 900f, aOuter.VerticalNormalizedPosition, 3);
    }

    /// <summary>A drop-down 200 x 40 centred at (0, <paramref name="pY"/>) on a 1366 x 768 screen, with <paramref name="pCount"/> options of 36 pixels.</summary>
    private static Dropdown MakeDropdown(UiFixture pUi, float pY, int pCount)
    {
        var aBox = pUi.Add<Image>("Backgrounds", new Vector2(0f, pY), new Vector2(200f, 40f));
        var aDropdown = aBox.Object.AddComponent<Dropdown>();
        aDropdown.CaptionLabel = pUi.Add<Label>("Caption", Vector2.Zero, new Vector2(200f, 40f), aBox.Object);
        aDropdown.AddOptions(Enumerable.Range(0, pCount).Select(static i => "Area" + i));
        pUi.Host.Step();
        return aDropdown;
    }

    [Theory]
    // Box edges at y +- 20 around pY; the screen runs from -384 to 384. 40 options need 1440 pixels.
    [InlineData(100f, 40, true, 432f)]     // below: 464 pixels of room, 12 whole options
    [InlineData(-100f, 40, false, 432f)]   // above: 464 pixels of room
    [InlineData(100f, 10, true, 360f)]     // fits below: whole
    [InlineData(-300f, 10, false, 360f)]   // no room below (64): whole, above
    [InlineData(350f, 1, true, 36f)]
    public void A_long_list_opens_on_the_side_with_more_room_and_never_leaves_the_screen(float pY, int pCount, bool pBelow, float pHeight)
    {
        using var aUi = new UiFixture();
        var aDropdown = MakeDropdown(aUi, pY, pCount);

        aUi.ClickAt(new Vector2(0f, pY));
        aUi.Host.Step();

        var aList = RectTransform.Of(aDropdown.ListObject!).WorldRect;
        Assert.Equal(pHeight, aList.Height, 1);
        Assert.Equal(pBelow ? pY - 20f : pY + 20f, pBelow ? aList.YMax : aList.YMin, 1);
        Assert.True(aList.YMin >= -384.01f && aList.YMax <= 384.01f);
        Assert.Equal(pCount, aDropdown.ListContent!.Object.ChildList.Count);
    }

    [Fact]
    public void A_long_list_opens_with_the_chosen_option_in_view_scrolls_by_wheel_and_drag_and_escape_closes_it()
    {
        using var aUi = new UiFixture();
        var aDropdown = MakeDropdown(aUi, 100f, 40);
        aDropdown.SetValueWithoutNotify(30);
        var aValues = new List<int>();
        aDropdown.OnValueChanged.AddListener(aValues.Add);

        // The window runs from y 80 down to -352 (12 options); option 30 sits in its middle, centred at y -136.
        aUi.ClickAt(new Vector2(0f, 100f));
        aUi.Host.Step();
        Assert.Equal(-136f, ItemCentreY(aDropdown, 30), 1);

        Wheel(aUi, new Vector2(0f, -136f), new Vector2(0f, -1f));     // one notch: three options further
        Assert.Equal(-136f, ItemCentreY(aDropdown, 33), 1);
        aUi.ClickAt(new Vector2(0f, -136f));
        Assert.Equal(new[] { 33 }, aValues);
        Assert.False(aDropdown.IsExpanded);

        aUi.ClickAt(new Vector2(0f, 100f));
        aUi.Host.Step();
        Wheel(aUi, new Vector2(0f, -136f), new Vector2(0f, -20f));    // to the end: the last option at the bottom
        Assert.Equal(-352f + 18f, ItemCentreY(aDropdown, 39), 1);
        aUi.Drag(new Vector2(0f, -300f), new Vector2(0f, -300f - 2f * 36f));  // dragged down two options: earlier ones come in
        Assert.Equal(-352f + 18f - 72f, ItemCentreY(aDropdown, 39), 1);
        Assert.True(aDropdown.IsExpanded);
        Assert.Equal(new[] { 33 }, aValues);                           // a drag over the options chooses nothing

        aUi.Input.TapKey(Key.Escape);
        aUi.Host.Step();
        Assert.False(aDropdown.IsExpanded);
        Assert.Equal(33, aDropdown.Value);
    }

    private static float ItemCentreY(Dropdown pDropdown, int pIndex) =>
        RectTransform.Of(pDropdown.ListContent!.Object.GetChild(pIndex)).WorldRect.Center.Y;
}
