using System.Numerics;
using Engine.Drawing;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A window (<see cref="Viewport"/>, clipped by a <see cref="RectMask"/>) onto a larger <see cref="Content"/>
/// rectangle that the player drags horizontally, vertically or both. The content stays within its bounds: it cannot
/// be dragged past its edges, and an axis on which it fits the viewport does not move.
/// <para>The scroll position is given per axis from 0 to 1: horizontally 0 shows the content's left edge and 1 its
/// right edge; vertically 0 shows its bottom and 1 its top. Every change reports to <see cref="OnValueChanged"/>.</para>
/// <para>The mouse wheel scrolls the view under the pointer (the innermost one that can move): turned away from the
/// player it shows more of the top, towards the player more of the bottom, <see cref="ScrollSensitivity"/> pixels a
/// notch; a view that scrolls only sideways takes the wheel's turns sideways (away: towards the left edge).</para>
/// </summary>
public class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private RectTransform? mViewport;
    private Vector2 mDragStartPointer;
    private Vector2 mDragStartContentMin;

    /// <summary>The rectangle that moves (a child of the viewport, normally).</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The window: the scroll view's own rectangle unless set. It gets a <see cref="RectMask"/> when it has none.</summary>
    public RectTransform Viewport
    {
        get => mViewport is not null && mViewport.Alive ? mViewport : RectTransform.Of(Object);
        set
        {
            mViewport = value;
            EnsureMask();
        }
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    /// <summary>Reference pixels the content moves for one notch of the mouse wheel; 40 by default.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>True between the start and the end of a drag.</summary>
    public bool IsDragging { get; private set; }

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The scroll position of both axes (see the class notes).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            var aBefore = NormalizedPosition;
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
            ReportIfMoved(aBefore);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set
        {
            var aBefore = NormalizedPosition;
            SetNormalized(0, value);
            ReportIfMoved(aBefore);
        }
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set
        {
            var aBefore = NormalizedPosition;
            SetNormalized(1, value);
            ReportIfMoved(aBefore);
        }
    }

    public virtual void OnBeginDrag(PointerEventData pEvent)
    {
        if (pEvent.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null || !Content.Alive) return;
        // From the press, not from where the drag threshold was passed: the content stays under the pointer.
        if (!Viewport.TryWorldToLocal(pEvent.PressInterfacePosition, out mDragStartPointer)) return;
        IsDragging = true;
        GetContentBounds(out mDragStartContentMin, out _);
    }

    public virtual void OnDrag(PointerEventData pEvent)
    {
        if (!IsDragging || pEvent.Button != PointerButton.Left) return;
        if (!pEvent.TryGetLocalPosition(Viewport, out var aPointer)) return;
        MoveContentTo(mDragStartContentMin + aPointer - mDragStartPointer);
    }

    /// <summary>
    /// Moves the content's lower-left corner towards <paramref name="pTargetMin"/> (viewport space) on the axes that
    /// scroll, kept within the bounds, and reports a change.
    /// </summary>
    private void MoveContentTo(Vector2 pTargetMin)
    {
        var aBefore = NormalizedPosition;
        GetContentBounds(out var aMin, out var aMax);
        var aView = Viewport.Rect;
        var aSize = aMax - aMin;
        var aTarget = new Vector2(
            Horizontal ? ClampAxis(pTargetMin.X, aMin.X, aSize.X, aView.XMin, aView.Width) : aMin.X,
            Vertical ? ClampAxis(pTargetMin.Y, aMin.Y, aSize.Y, aView.YMin, aView.Height) : aMin.Y);
        MoveContent(aTarget - aMin);
        ReportIfMoved(aBefore);
    }

    protected internal override void Step() => ScrollByWheel();

    /// <summary>Moves the content by this frame's wheel turns when this is the innermost view under the pointer that can move.</summary>
    protected void ScrollByWheel()
    {
        var aInput = Runtime.Input;
        var aWheel = aInput.ScrollDelta;
        if (aWheel == Vector2.Zero || !IsActiveAndEnabled || Content is null || !Content.Alive) return;
        var aSteps = new Vector2(aWheel.X, -aWheel.Y);
        if (!Vertical) aSteps = new Vector2(aWheel.X + aWheel.Y, 0f);
        if (!Horizontal) aSteps.X = 0f;
        if (aSteps == Vector2.Zero || !float.IsFinite(aSteps.X) || !float.IsFinite(aSteps.Y)) return;
        if (!ReferenceEquals(WheelTarget(UiScreen.ScreenToWorld(Runtime, aInput.PointerPosition)), this)) return;
        GetContentBounds(out var aMin, out _);
        MoveContentTo(aMin + aSteps * ScrollSensitivity);
    }

    /// <summary>The innermost scroll view at a point that has content hidden on an axis it scrolls, or null.</summary>
    private ScrollView? WheelTarget(Vector2 pWorld)
    {
        var aHit = UiHitTest.TopmostAt(Runtime, pWorld);
        for (var aObj = aHit; aObj is not null; aObj = aObj.Parent)
        {
            var aView = aObj.GetComponent<ScrollView>();
            if (aView is not null && aView.IsActiveAndEnabled && aView.CanMove()) return aView;
        }
        return null;
    }

    private bool CanMove()
    {
        if (Content is null || !Content.Alive) return false;
        GetContentBounds(out var aMin, out var aMax);
        var aView = Viewport.Rect;
        return (Horizontal && aMax.X - aMin.X > aView.Width) || (Vertical && aMax.Y - aMin.Y > aView.Height);
    }

    public virtual void OnEndDrag(PointerEventData pEvent)
    {
        if (pEvent.Button != PointerButton.Left) return;
        IsDragging = false;
    }

    /// <summary>How far the pointer has been dragged since the drag began, in the viewport's space.</summary>
    protected Vector2 DragDistance(PointerEventData pEvent) =>
        pEvent.TryGetLocalPosition(Viewport, out var aPointer) ? aPointer - mDragStartPointer : Vector2.Zero;

    protected internal override void OnCreated() => EnsureMask();

    private void EnsureMask()
    {
        if (mOwner is null) return;
        var aViewport = Viewport.Object;
        if (aViewport.GetComponent<RectMask>() is null) aViewport.AddComponent<RectMask>();
    }

    // A content smaller than the window does not move on that axis; a larger one cannot leave the window's edges.
    private static float ClampAxis(float pTarget, float pCurrent, float pContentSize, float pViewMin, float pViewSize)
    {
        var aHidden = pContentSize - pViewSize;
        if (aHidden <= 0f) return pCurrent;
        return Math.Clamp(pTarget, pViewMin - aHidden, pViewMin);
    }

    private float GetNormalized(int pAxis)
    {
        if (Content is null || !Content.Alive) return 0f;
        GetContentBounds(out var aMin, out var aMax);
        var aView = Viewport.Rect;
        var aContentSize = pAxis == 0 ? aMax.X - aMin.X : aMax.Y - aMin.Y;
        var aViewSize = pAxis == 0 ? aView.Width : aView.Height;
        var aHidden = aContentSize - aViewSize;
        if (aHidden <= 0f) return 0f;
        var aOffset = pAxis == 0 ? aView.XMin - aMin.X : aView.YMin - aMin.Y;
        return aOffset / aHidden;
    }

    private void SetNormalized(int pAxis, float pValue)
    {
        if (Content is null || !Content.Alive || float.IsNaN(pValue)) return;
        var aValue = Math.Clamp(pValue, 0f, 1f);
        GetContentBounds(out var aMin, out var aMax);
        var aView = Viewport.Rect;
        var aContentSize = pAxis == 0 ? aMax.X - aMin.X : aMax.Y - aMin.Y;
        var aViewSize = pAxis == 0 ? aView.Width : aView.Height;
        var aHidden = aContentSize - aViewSize;
        if (aHidden <= 0f) return;
        var aViewMin = pAxis == 0 ? aView.XMin : aView.YMin;
        var aTargetMin = aViewMin - aValue * aHidden;
        var aDelta = aTargetMin - (pAxis == 0 ? aMin.X : aMin.Y);
        MoveContent(pAxis == 0 ? new Vector2(aDelta, 0f) : new Vector2(0f, aDelta));
    }

    private void ReportIfMoved(Vector2 pBefore)
    {
        var aNow = NormalizedPosition;
        if (aNow != pBefore) OnValueChanged.Invoke(aNow);
    }

    /// <summary>The content's box in the viewport's local space.</summary>
    protected void GetContentBounds(out Vector2 pMin, out Vector2 pMax)
    {
        pMin = pMax = Vector2.Zero;
        var aContent = Content;
        if (aContent is null || !aContent.Alive) return;
        if (!Matrix3x2.Invert(Viewport.Object.WorldMatrix, out var aToViewport)) return;
        var aRect = aContent.Rect;
        var aToView = aContent.Object.WorldMatrix * aToViewport;
        var aBox = aRect.Transform(aToView);
        pMin = aBox.Min;
        pMax = aBox.Max;
    }

    /// <summary>Moves the content by a distance given in the viewport's space.</summary>
    protected void MoveContent(Vector2 pViewportDelta)
    {
        var aContent = Content;
        if (aContent is null || !aContent.Alive || pViewportDelta == Vector2.Zero) return;
        var aWorldDelta = Vector2.TransformNormal(pViewportDelta, Viewport.Object.WorldMatrix);
        var aParent = aContent.Object.Parent;
        var aParentDelta = aWorldDelta;
        if (aParent is not null)
        {
            if (!Matrix3x2.Invert(aParent.WorldMatrix, out var aInverse)) return;
            aParentDelta = Vector2.TransformNormal(aWorldDelta, aInverse);
        }
        aContent.AnchoredPosition += aParentDelta;
    }
}

/// <summary>
/// A scroll view of pages (the content's active child elements, in order, side by side along its one scrolling
/// axis) that always comes to rest on one page. A drag longer than <see cref="SwipeDistance"/> turns one page in its
/// direction, a shorter one settles on the nearest page; <see cref="NextPage"/>, <see cref="PreviousPage"/>, the
/// optional buttons, the page-selection icons (<see cref="SetPageIcons"/>) and <see cref="GoToPage"/> turn pages.
/// <para>Every change of the page reports to <see cref="OnPageChanged"/> with (previous page, new page) before the
/// view slides to the new page; asking for a page outside 0 .. <see cref="PageCount"/> - 1 does nothing.
/// The slide runs on unscaled time, so a paused game still turns pages.</para>
/// </summary>
public sealed class PagedScrollView : ScrollView
{
    private int mCurrentPage;
    private int mDragStartPage;
    private bool mSnapping;
    private Button? mNextButton;
    private Button? mPreviousButton;
    private readonly Action mNextAction;
    private readonly Action mPreviousAction;
    private Image[] mPageIcons = Array.Empty<Image>();
    private (Button Button, Action Click)[] mIconClicks = Array.Empty<(Button, Action)>();

    public PagedScrollView()
    {
        Vertical = false;
        mNextAction = () => NextPage();
        mPreviousAction = () => PreviousPage();
    }

    /// <summary>(previous page, new page), before the slide to the new page starts.</summary>
    public UiEvent<int, int> OnPageChanged { get; } = new();

    public int CurrentPage => mCurrentPage;

    /// <summary>Number of pages: the content's active child elements.</summary>
    public int PageCount
    {
        get
        {
            var aContent = Content;
            if (aContent is null || !aContent.Alive) return 0;
            var aCount = 0;
            var aChildren = aContent.Object.ChildList;
            for (var i = 0; i < aChildren.Count; i++)
            {
                if (aChildren[i].ActiveSelf && aChildren[i].GetComponent<RectTransform>() is not null) aCount++;
            }
            return aCount;
        }
    }

    /// <summary>Reference pixels of drag along the axis that turn a page; 100 by default.</summary>
    public float SwipeDistance { get; set; } = 100f;

    /// <summary>How fast the view slides to its page (a fraction per second of what is left, as an exponent); 10 by default.</summary>
    public float SnapSpeed { get; set; } = 10f;

    /// <summary>True while the view slides to its page.</summary>
    public bool IsSnapping => mSnapping;

    /// <summary>A button that turns to the next page when clicked, or null.</summary>
    public Button? NextButton
    {
        get => mNextButton;
        set
        {
            mNextButton?.OnClick.RemoveListener(mNextAction);
            mNextButton = value;
            value?.OnClick.AddListener(mNextAction);
        }
    }

    /// <summary>A button that turns to the previous page when clicked, or null.</summary>
    public Button? PreviousButton
    {
        get => mPreviousButton;
        set
        {
            mPreviousButton?.OnClick.RemoveListener(mPreviousAction);
            mPreviousButton = value;
            value?.OnClick.AddListener(mPreviousAction);
        }
    }

    /// <summary>The page-selection icons, one per page in page order (see <see cref="SetPageIcons"/>).</summary>
    public IReadOnlyList<Image> PageIcons => mPageIcons;

    /// <summary>The look of the current page's icon: its sprite (the icon keeps its own when null) and colour.</summary>
    public Sprite? SelectedIconSprite { get; set; }

    public Color SelectedIconColor { get; set; } = Color.White;

    /// <summary>The look of the other pages' icons: their sprite (each keeps its own when null) and colour.</summary>
    public Sprite? IconSprite { get; set; }

    public Color IconColor { get; set; } = new(1f, 1f, 1f, 0.4f);

    /// <summary>
    /// Sets the page-selection icons: icon i stands for page i and shows the selected look while that page is the
    /// current one. An icon whose object has a <see cref="Button"/> turns to its page when clicked. Replaces the icons
    /// set before (their clicks are let go).
    /// </summary>
    public void SetPageIcons(params Image[] pIcons)
    {
        foreach (var (aButton, aClick) in mIconClicks) aButton.OnClick.RemoveListener(aClick);
        mPageIcons = pIcons is null ? Array.Empty<Image>() : (Image[])pIcons.Clone();
        var aClicks = new List<(Button, Action)>();
        for (var i = 0; i < mPageIcons.Length; i++)
        {
            var aPage = i;
            if (mPageIcons[i]?.Object.GetComponent<Button>() is not { } aButton) continue;
            Action aClick = () => GoToPage(aPage);
            aButton.OnClick.AddListener(aClick);
            aClicks.Add((aButton, aClick));
        }
        mIconClicks = aClicks.ToArray();
        RefreshPageIcons();
    }

    private void RefreshPageIcons()
    {
        for (var i = 0; i < mPageIcons.Length; i++)
        {
            var aIcon = mPageIcons[i];
            if (aIcon is null || !aIcon.Alive) continue;
            var aSelected = i == mCurrentPage;
            var aSprite = aSelected ? SelectedIconSprite : IconSprite;
            if (aSprite is not null) aIcon.Sprite = aSprite;
            aIcon.Color = aSelected ? SelectedIconColor : IconColor;
        }
    }

    /// <summary>Turns to a page: reports the change (when it is one) and slides there, or jumps when <paramref name="pInstant"/>.</summary>
    public bool GoToPage(int pPage, bool pInstant = false)
    {
        if (pPage < 0 || pPage >= PageCount) return false;
        var aPrevious = mCurrentPage;
        mCurrentPage = pPage;
        RefreshPageIcons();
        if (aPrevious != pPage) OnPageChanged.Invoke(aPrevious, pPage);
        mSnapping = true;
        if (pInstant) SnapStep(1f);
        return true;
    }

    public bool NextPage() => GoToPage(mCurrentPage + 1);

    public bool PreviousPage() => GoToPage(mCurrentPage - 1);

    public override void OnBeginDrag(PointerEventData pEvent)
    {
        base.OnBeginDrag(pEvent);
        if (!IsDragging) return;
        mSnapping = false;
        mDragStartPage = mCurrentPage;
    }

    public override void OnEndDrag(PointerEventData pEvent)
    {
        if (!IsDragging || pEvent.Button != PointerButton.Left) return;
        var aDistance = DragDistance(pEvent);
        base.OnEndDrag(pEvent);
        var aAlong = Horizontal ? aDistance.X : aDistance.Y;
        int aTarget;
        if (MathF.Abs(aAlong) >= SwipeDistance)
        {
            // Pages run left to right (or top to bottom): dragging left (or up) brings the next one in.
            var aForward = Horizontal ? aAlong < 0f : aAlong > 0f;
            aTarget = Math.Clamp(mDragStartPage + (aForward ? 1 : -1), 0, Math.Max(0, PageCount - 1));
        }
        else
        {
            aTarget = NearestPage();
        }
        if (!GoToPage(aTarget)) mSnapping = true;
    }

    protected internal override void OnStarted()
    {
        // The pages may not be laid out yet in the frame a scene is built: lay them out before measuring.
        Object.GetComponentInParent<Canvas>()?.UpdateLayout();
        mCurrentPage = Math.Clamp(mCurrentPage, 0, Math.Max(0, PageCount - 1));
        RefreshPageIcons();
        mSnapping = true;
        SnapStep(1f);
    }

    protected internal override void Step()
    {
        if (!mSnapping || IsDragging) return;
        var aSpeed = float.IsFinite(SnapSpeed) && SnapSpeed > 0f ? SnapSpeed : 10f;
        SnapStep(1f - MathF.Exp(-aSpeed * Time.UnscaledDeltaTime));
    }

    private void SnapStep(float pFraction)
    {
        var aOffset = OffsetToPage(mCurrentPage);
        if (aOffset.Length() < 0.5f || pFraction >= 1f)
        {
            MoveContent(aOffset);
            mSnapping = false;
            return;
        }
        MoveContent(aOffset * pFraction);
    }

    /// <summary>How far the content must move (viewport space) to centre a page in the viewport along the paging axis.</summary>
    private Vector2 OffsetToPage(int pPage)
    {
        var aPage = GetPage(pPage);
        if (aPage is null || !Matrix3x2.Invert(Viewport.Object.WorldMatrix, out var aToViewport)) return Vector2.Zero;
        var aCentre = aPage.Rect.Transform(aPage.Object.WorldMatrix * aToViewport).Center;
        var aViewCentre = Viewport.Rect.Center;
        var aDelta = aViewCentre - aCentre;
        return Horizontal ? new Vector2(aDelta.X, 0f) : new Vector2(0f, aDelta.Y);
    }

    private int NearestPage()
    {
        var aBest = mCurrentPage;
        var aBestDistance = float.MaxValue;
        var aCount = PageCount;
        for (var i = 0; i < aCount; i++)
        {
            var aDistance = OffsetToPage(i).Length();
            if (aDistance < aBestDistance)
            {
                aBestDistance = aDistance;
                aBest = i;
            }
        }
        return aBest;
    }

    private RectTransform? GetPage(int pPage)
    {
        var aContent = Content;
        if (aContent is null || !aContent.Alive) return null;
        var aIndex = 0;
        var aChildren = aContent.Object.ChildList;
        for (var i = 0; i < aChildren.Count; i++)
        {
            var aRect = aChildren[i].ActiveSelf ? aChildren[i].GetComponent<RectTransform>() : null;
            if (aRect is null) continue;
            if (aIndex == pPage) return aRect;
            aIndex++;
        }
        return null;
    }
}
