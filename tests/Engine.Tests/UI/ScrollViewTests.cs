/*
 * Checks scrolling and paging through simulated pointer input and through code. The viewports are
 * centred on the world origin, so a page is at rest in view when its centre x is 0. The paged
 * tests share MakePages and collect page changes as pairs of old and new page. The page index
 * changes as soon as a turn is accepted while the content is still sliding, so tests that check
 * positions run the host until IsSnapping is false. The plain scroll view tests cover limits,
 * normalized position, clipping and hit-testing.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class ScrollViewTests
{
    /// <summary>A 400 x 300 viewport over a content of <paramref name="pPages"/> pages of 400 x 300 side by side.</summary>
    private static PagedScrollView MakePages(UiFixture pUi, int pPages)
    {
        var aView = pUi.Add<Image>("Help", Vector2.Zero, new Vector2(400f, 300f));
        var aPaged = aView.Object.AddComponent<PagedScrollView>();
        var aContent = RectTransform.Of(new SceneObject("Content", aView.Object));
        // The content hangs by its left middle on the viewport's left middle, so at offset 0 the
        // first page fills the viewport and page i starts 400 * i further right.
        aContent.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(400f * pPages, 300f));
        for (var i = 0; i < pPages; i++)
        {
            pUi.Add<Image>("Page" + i, Vector2.Zero, new Vector2(400f, 300f), aContent.Object).Rect
                .Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(400f * i, 0f), new Vector2(400f, 300f));
        }
        aPaged.Content = aContent;
        // The helper steps a frame after the content is assigned, so tests start from a view that
        // has been through a layout.
        pUi.Host.Step();
        return aPaged;
    }

    /// <summary>
    /// Needs Content to be set, and relies on the pages being the content's children in page order.
    /// The result is a distance from the viewport's centre: 0 for the page in view, 400 for the
    /// next one.
    /// </summary>
    private static float PageCentreX(PagedScrollView pView, int pPage) =>
        pView.Content!.Object.GetChild(pPage).GetComponent<RectTransform>()!.WorldRect.Center.X;

    /// <summary>
    /// Goes through a swipe, calls in code, refused calls and a short drag in one run, then
    /// compares the whole list of reports, so an extra or repeated report fails the test too.
    /// </summary>
    [Fact]
    public void A_paged_scroll_view_reports_each_page_change_and_comes_to_rest_on_the_page()
    {
        using var aUi = new UiFixture();
        var aView = MakePages(aUi, 3);
        var aChanges = new List<(int, int)>();
        aView.OnPageChanged.AddListener((pFrom, pTo) => aChanges.Add((pFrom, pTo)));
        Assert.Equal(3, aView.PageCount);
        Assert.Equal(0f, PageCentreX(aView, 0), 2);

        aUi.Drag(new Vector2(100f, 0f), new Vector2(-60f, 0f));   // a swipe to the left: the next page
        // The 160 unit swipe has already changed the page here, before the slide has ended.
        Assert.Equal(1, aView.CurrentPage);
        aUi.Host.RunUntil(() => !aView.IsSnapping, 300);
        Assert.Equal(0f, PageCentreX(aView, 1), 1);

        Assert.True(aView.NextPage());
        // Refused although the view is still sliding, because the current page is already the last
        // one.
        Assert.False(aView.NextPage());                            // on the last page: nothing, no report
        Assert.False(aView.GoToPage(-1));
        aUi.Host.RunUntil(() => !aView.IsSnapping, 300);
        Assert.Equal(0f, PageCentreX(aView, 2), 1);

        // 60 of 400 units are too few to turn the page, so the view slides back and the list below
        // gets no third entry.
        aUi.Drag(new Vector2(0f, 0f), new Vector2(60f, 0f));       // a short drag back: settles on the same page
        aUi.Host.RunUntil(() => !aView.IsSnapping, 300);

        Assert.Equal(new[] { (0, 1), (1, 2) }, aChanges);
        Assert.Equal(2, aView.CurrentPage);
        Assert.Equal(0f, PageCentreX(aView, 2), 1);
    }

    /// <summary>
    /// With the time scale at 0 a slide driven by game time would never end, so reaching the page
    /// shows that snapping goes on during a pause.
    /// </summary>
    [Fact]
    public void A_paged_scroll_view_turns_pages_while_the_game_is_paused_and_with_its_buttons()
    {
        using var aUi = new UiFixture();
        var aView = MakePages(aUi, 2);
        // Both buttons stand at x = 500 and -500, clear of the viewport, which ends at 200 and
        // -200.
        var aNext = aUi.AddButton("Next", new Vector2(500f, 0f), new Vector2(60f, 60f));
        var aPrevious = aUi.AddButton("Previous", new Vector2(-500f, 0f), new Vector2(60f, 60f));
        aView.NextButton = aNext;
        aView.PreviousButton = aPrevious;
        var aChanges = new List<(int, int)>();
        aView.OnPageChanged.AddListener((pFrom, pTo) => aChanges.Add((pFrom, pTo)));
        aUi.Runtime.Time.TimeScale = 0f;

        aUi.ClickAt(new Vector2(500f, 0f));
        aUi.Host.RunUntil(() => !aView.IsSnapping, 300);
        Assert.Equal(0f, PageCentreX(aView, 1), 1);
        // No wait follows, since only the reports are compared and a turn is reported when it
        // starts.
        aUi.ClickAt(new Vector2(-500f, 0f));

        Assert.Equal(new[] { (0, 1), (1, 0) }, aChanges);
    }

    [Fact]
    public void The_page_icons_show_the_current_page_and_a_click_on_one_turns_to_its_page()
    {
        using var aUi = new UiFixture();
        var aView = MakePages(aUi, 3);
        var aIcons = new Image[3];
        // The icons stand at x = -60, 0 and 60, and at y = -250 they are below the viewport's
        // lower edge of -150, so a click on them can't land on a page.
        for (var i = 0; i < 3; i++) aIcons[i] = aUi.AddButton("Icon" + i, new Vector2(-60f + 60f * i, -250f), new Vector2(40f, 40f)).Object.GetComponent<Image>()!;
        var aOn = new Color(1f, 0.8f, 0.2f, 1f);
        var aOff = new Color(0.3f, 0.3f, 0.3f, 0.5f);
        aView.SelectedIconColor = aOn;
        aView.IconColor = aOff;
        aView.SetPageIcons(aIcons);
        var aChanges = new List<(int, int)>();
        aView.OnPageChanged.AddListener((pFrom, pTo) => aChanges.Add((pFrom, pTo)));
        // Reads the colours anew on each call. The checks follow without a step, so the icons must
        // be coloured as soon as they are set or the page turns.
        Color[] Looks() => aIcons.Select(static i => i.Color).ToArray();
        Assert.Equal(new[] { aOn, aOff, aOff }, Looks());

        aView.NextPage();
        Assert.Equal(new[] { aOff, aOn, aOff }, Looks());

        aUi.ClickAt(new Vector2(60f, -250f));                   // the third icon
        Assert.Equal(2, aView.CurrentPage);
        Assert.Equal(new[] { aOff, aOff, aOn }, Looks());
        aUi.Host.RunUntil(() => !aView.IsSnapping, 300);
        Assert.Equal(0f, PageCentreX(aView, 2), 1);

        // Page 2 is current and has no icon in the new set. The click on the first icon then gives
        // the report (2, 0) and lights that icon again.
        aView.SetPageIcons(aIcons[0], aIcons[1]);                // replaced: the third icon no longer turns pages
        aUi.ClickAt(new Vector2(60f, -250f));
        aUi.ClickAt(new Vector2(-60f, -250f));
        Assert.Equal(new[] { (0, 1), (1, 2), (2, 0) }, aChanges);
        Assert.Equal(new[] { aOn, aOff }, aView.PageIcons.Select(static i => i.Color));
    }

    /// <summary>
    /// The content is 600 high in a 200 high viewport, so 400 are hidden. The normalized position
    /// is the hidden part below the viewport divided by 400: 1 at the top, 0 at the bottom.
    /// </summary>
    [Fact]
    public void A_scroll_view_keeps_its_content_inside_its_edges_and_reports_its_position()
    {
        using var aUi = new UiFixture();
        var aViewport = aUi.Add<Image>("List", Vector2.Zero, new Vector2(300f, 200f));
        var aScroll = aViewport.Object.AddComponent<ScrollView>();
        aScroll.Horizontal = false;
        var aContent = RectTransform.Of(new SceneObject("Content", aViewport.Object));
        aContent.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(300f, 600f));
        aScroll.Content = aContent;
        var aPositions = new List<float>();
        aScroll.OnValueChanged.AddListener(p => aPositions.Add(p.Y));
        Assert.Equal(1f, aScroll.VerticalNormalizedPosition, 4);    // showing the top
        // The test adds no mask itself: the viewport gets it from being a scroll view.
        Assert.NotNull(aViewport.Object.GetComponent<RectMask>());

        // The drag also goes 30 sideways, which must have no effect as horizontal scrolling is
        // off. The content's lower edge rises from -500 to -300, leaving 200 of 400 below.
        aUi.Drag(new Vector2(0f, -50f), new Vector2(30f, 150f), 2);  // up by 200 of 400 hidden: half way
        Assert.Equal(0.5f, aScroll.VerticalNormalizedPosition, 3);
        Assert.Equal(0f, aContent.WorldRect.Center.X, 3);          // no horizontal scrolling

        // The drag is 340 but only 200 are left, so the content stops with its lower edge on the
        // viewport's, at -100.
        aUi.Drag(new Vector2(0f, -90f), new Vector2(0f, 250f), 2);  // past the bottom (and out of the view): stops there
        Assert.Equal(0f, aScroll.VerticalNormalizedPosition, 3);
        Assert.Equal(-100f, aContent.WorldRect.YMin, 3);

        aScroll.VerticalNormalizedPosition = 0.25f;
        // Setting the position in code is reported to listeners just as a drag is.
        Assert.Equal(0.25f, aPositions[^1], 3);
        Assert.Equal(-100f - 0.25f * 400f, aContent.WorldRect.YMin, 3);
    }

    /// <summary>
    /// The viewport covers y from -50 to 50. The first row is centred at 50 - 150 = -100 and covers
    /// -125 to -75, wholly outside, while the second covers -75 to 25 and crosses the lower edge.
    /// </summary>
    [Fact]
    public void Elements_of_a_scroll_view_outside_its_viewport_are_neither_drawn_nor_hit()
    {
        using var aUi = new UiFixture();
        var aViewport = aUi.Add<Image>("List", Vector2.Zero, new Vector2(300f, 100f));
        var aScroll = aViewport.Object.AddComponent<ScrollView>();
        var aContent = RectTransform.Of(new SceneObject("Content", aViewport.Object));
        aContent.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(300f, 400f));
        aScroll.Content = aContent;
                // Positions are from the content's centre, 150 below the viewport's centre.
        var aHidden = aUi.AddButton("Row below", new Vector2(0f, 50f), new Vector2(300f, 50f), aContent.Object);
        var aPartly = aUi.Add<Image>("Row across", new Vector2(0f, 125f), new Vector2(300f, 100f), aContent.Object);
        var aClicks = 0;
        aHidden.OnClick.AddListener(() => aClicks++);
        aUi.Host.Step();

        aUi.ClickAt(new Vector2(0f, -100f)); // where the row is, but outside the viewport

        Assert.Equal(0, aClicks);
        var aCommands = aUi.Runtime.Drawing.Frame.Commands.ToArray();
        Assert.DoesNotContain(aCommands, c => c.Owner == aHidden.TargetGraphic);
        // The crossing row is still drawn once, but with a clip.
        var aAcross = Assert.Single(aCommands, c => c.Owner == aPartly);
        Assert.True(aAcross.HasClip);
        // Screen y runs downwards, so the clip's minimum is the viewport's upper left corner.
        Assert.Equal(aUi.ToScreen(new Vector2(-150f, 50f)), aAcross.Clip.Min);
    }
}
