using System.Numerics;
using Engine.Drawing;

namespace Engine.UI;

/// <summary>
/// The root of an interface: a screen-space rectangle of 1366 x 768 reference pixels centred on the world origin (the
/// interface view), scaled to the host screen with the picture's letterbox. Its elements are drawn in the interface
/// pass in hierarchy order: parents first, children over them, later siblings over earlier ones. Canvases are drawn
/// by <see cref="SortOrder"/> (higher on top), then by creation (later on top).
/// <para>A canvas under another canvas is laid out by its parent's rectangle like any element but drawn and hit
/// as a canvas of its own, by its own sort order. Draw sources of the interface pass placed inside the tree
/// (particle systems) are drawn in their place in the hierarchy, with the alpha of the groups and the clip of the
/// masks above them.</para>
/// <para>Layout runs in the canvas's late step (and again before the pointer is routed), so changes made during a
/// frame are drawn in the same frame.</para>
/// </summary>
public sealed class Canvas : DrawSource
{
    private static readonly List<Canvas> sCanvases = new();
    private readonly List<DrawSource> mEmbedded = new();
    private readonly List<DrawSource> mEmbeddedNow = new();
    private RectTransform? mRect;
    private SceneObject? mHit;
    private bool mReportedDrawFailure;
    private long mLaidOutInFrame = -1;

    // The tree of this canvas while it is a root canvas (the canvases under it share it); a nested canvas goes with the
    // tree of the top-most canvas above it. The walks mark every object they visit with the tree they are in.
    private readonly InterfaceTree mOwnTree = new();
    private InterfaceTree mWalkTree;

    // The interface version and the tree's version the last layout was made at (-1: none that still holds): while
    // they stay the same, nothing the layout reads changed, and the layout is skipped.
    private long mLaidOutVersion = -1;
    private InterfaceTree? mLaidOutTree;
    private long mLaidOutTreeVersion;

    // The commands of the last frame and what they were made at: the interface version, the tree and its version, the
    // interface view, the canvas's own alpha, the fonts and the frame built. While all of them are the same and no
    // source drawn among the elements has anything to draw, the canvas adds these again without walking its tree.
    private DrawCommand[] mReusedCommands = [];
    private int mReusedCount;
    private bool mReusedValid;
    private long mReusedVersion;
    private InterfaceTree? mReusedTree;
    private long mReusedTreeVersion;
    private int mReusedView;
    private float mReusedAlpha;
    private int mReusedFonts;
    private long mReusedBuild;

    // The run of frames the objects' records belong to (a walk without a last frame to copy from starts a new one),
    // and where this frame's commands of the canvas begin in the list.
    private long mEpoch;
    private int mWalkStart;

    /// <summary>How many times the canvas walked its tree to lay it out, and to draw it (diagnostics and tests).</summary>
    internal long LayoutWalks { get; private set; }
    internal long DrawWalks { get; private set; }

    /// <summary>How many objects the drawing walks visited (an unchanged part of the tree is added without a visit).</summary>
    internal long DrawVisits { get; private set; }

    static Canvas() => StaticState.Register(static () => sCanvases.Clear());

    public Canvas()
    {
        mWalkTree = mOwnTree;
        Pass = RenderPass.Interface;
    }

    /// <summary>The size of the reference screen the interface is designed for.</summary>
    public static readonly Vector2 ReferenceResolution = new(CameraView.ReferenceWidth, CameraView.ReferenceHeight);

    /// <summary>The canvas's size in reference pixels (the reference screen for a root canvas).</summary>
    public Vector2 ReferenceSize => ReferenceResolution;

    /// <summary>Drawing and pointer order among canvases: higher is on top. The same as <see cref="DrawSource.SortingOrder"/>.</summary>
    public int SortOrder
    {
        get => SortingOrder;
        set => SortingOrder = value;
    }

    /// <summary>The canvas's rectangle (added when missing).</summary>
    public RectTransform Rect => mRect is not null && mRect.Alive ? mRect : mRect = RectTransform.Of(Object);

    /// <summary>True when no canvas lies above this one: it covers the reference screen.</summary>
    public bool IsRootCanvas => Object.Parent?.GetComponentInParent<Canvas>() is null;

    /// <summary>Screen pixels per reference pixel on the host screen (the letterbox scale).</summary>
    public float ScaleFactor => UiScreen.View(Runtime).PixelsPerUnit;

    /// <summary>The nearest canvas on the object or above it, or null.</summary>
    public static Canvas? Of(SceneObject? pObject) => pObject?.GetComponentInParent<Canvas>();

    /// <summary>The top-most canvas above (or on) the object, or null.</summary>
    public static Canvas? RootOf(SceneObject? pObject)
    {
        Canvas? aFound = null;
        for (var aObj = pObject; aObj is not null; aObj = aObj.Parent)
        {
            var aCanvas = aObj.GetComponent<Canvas>();
            if (aCanvas is not null) aFound = aCanvas;
        }
        return aFound;
    }

    /// <summary>The first live canvas of a runtime in creation order (a dialog spawner's "first canvas"), or null.</summary>
    public static Canvas? FindFirst(Runtime pRuntime)
    {
        Canvas? aBest = null;
        foreach (var aCanvas in sCanvases)
        {
            if (aCanvas.Runtime != pRuntime || !aCanvas.IsActiveAndEnabled) continue;
            if (aBest is null || aCanvas.mCreationIndex < aBest.mCreationIndex) aBest = aCanvas;
        }
        return aBest;
    }

    /// <summary>A point of the reference screen ((0, 0) lower-left, (1366, 768) upper-right) in world units.</summary>
    public Vector2 ReferenceToWorld(Vector2 pReference)
    {
        var aCentre = Object.Position;
        return new Vector2(aCentre.X, aCentre.Y) + pReference - ReferenceSize * 0.5f;
    }

    /// <summary>A world point on the reference screen ((0, 0) lower-left).</summary>
    public Vector2 WorldToReference(Vector2 pWorld)
    {
        var aCentre = Object.Position;
        return pWorld - new Vector2(aCentre.X, aCentre.Y) + ReferenceSize * 0.5f;
    }

    /// <summary>A screen point (pixels, origin top-left, y down) on the reference screen ((0, 0) lower-left).</summary>
    public Vector2 ScreenToReference(Vector2 pScreen) => WorldToReference(UiScreen.ScreenToWorld(Runtime, pScreen));

    /// <summary>A point of the reference screen in screen pixels (origin top-left).</summary>
    public Vector2 ReferenceToScreen(Vector2 pReference) => UiScreen.WorldToScreen(Runtime, ReferenceToWorld(pReference));

    protected internal override void OnCreated()
    {
        base.OnCreated();
        Pass = RenderPass.Interface;
        if (!sCanvases.Contains(this)) sCanvases.Add(this);
        RefreshRoot();
        // A canvas made, switched on or off or gone changes what the canvases around it lay out and draw.
        Runtime.Drawing.mInterfaceVersion++;
    }

    protected internal override void OnEnabled() => Runtime.Drawing.mInterfaceVersion++;

    protected internal override void OnDisabled() => Runtime.Drawing.mInterfaceVersion++;

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        sCanvases.Remove(this);
        Runtime.Drawing.mInterfaceVersion++;
        foreach (var aSource in mEmbedded) aSource.DrawnByOwner = false;
        mEmbedded.Clear();
    }

    protected internal override void LateStep()
    {
        UpdateLayout();
        mLaidOutInFrame = Time.FrameCount;
    }

    /// <summary>The live, enabled canvases of a runtime, top-most first (sort order, then the later made).</summary>
    internal static void GetCanvasesTopFirst(Runtime pRuntime, List<Canvas> pResult)
    {
        pResult.Clear();
        foreach (var aCanvas in sCanvases)
        {
            if (aCanvas.Runtime != pRuntime || !aCanvas.IsActiveAndEnabled) continue;
            // Insertion sort: a handful of canvases, and no comparer delegate to allocate.
            var aAt = pResult.Count;
            while (aAt > 0 && IsAbove(aCanvas, pResult[aAt - 1])) aAt--;
            pResult.Insert(aAt, aCanvas);
        }
    }

    private static bool IsAbove(Canvas pA, Canvas pB) =>
        pA.SortOrder != pB.SortOrder ? pA.SortOrder > pB.SortOrder : pA.mCreationIndex > pB.mCreationIndex;

    // ---------------------------------------------------------------- layout

    /// <summary>
    /// Set, every layout walks the canvas's whole tree, as it did before it walked only what changed (the tests compare
    /// the two).
    /// </summary>
    [ThreadStatic] internal static bool sLaysOutWhole;

    // What the last layout walk began under: the interface version and the runtime's interface structure version.
    // While both and the tree stay, only the objects marked since (and everything below them) are laid out again.
    private long mWalkedVersion = -1;
    private long mWalkedStructure = -1;

    // Whether this walk adds the sources drawn among the elements to the list (a whole walk), or checks them against
    // the list of the canvas drawing them (a walk of the changes); and whether a walk, this canvas's or one of a canvas
    // above it, found a source of this canvas's part that does not match its list.
    private bool mCollecting;
    private bool mEmbeddedStale;

    /// <summary>How many objects the layout walks visited (diagnostics and tests).</summary>
    internal long LayoutVisits { get; private set; }

    /// <summary>Brings every element's position in line with its layout and lays out the grids.</summary>
    public void UpdateLayout()
    {
        if (!Alive) return;
        var aDrawing = Runtime.Drawing;
        var aVersion = aDrawing.mInterfaceVersion;
        var aTree = FindTree();
        var aTreeVersion = aTree.Version;
        if (aVersion == mLaidOutVersion && ReferenceEquals(aTree, mLaidOutTree) && aTreeVersion == mLaidOutTreeVersion) return;
        LayoutWalks++;
        var aStructure = Runtime.InterfaceStructureVersion;
        // Anything that may change the tree's shape (a canvas come or gone, an object moved, switched on or off, a
        // component added, removed, switched on or off, another tree) or the first layout: the whole tree.
        var aWhole = sLaysOutWhole || aVersion != mWalkedVersion || aStructure != mWalkedStructure || !ReferenceEquals(aTree, mLaidOutTree);
        if (RefreshRoot()) aWhole = true;
        mWalkedVersion = aVersion;
        mWalkedStructure = aStructure;
        mWalkTree = aTree;
        if (aWhole)
        {
            mEmbeddedNow.Clear();
            mCollecting = true;
            LayoutTree(Object, this, pWhole: true);
            mCollecting = false;
            TakeEmbedded();
        }
        else
        {
            // The sources drawn among the elements change only with the tree's shape, or with a source's pass (a
            // change of its object, so a walk visits it and finds it out of the list).
            var aObject = Object;
            var aAbove = ChangedAbove(aTree);
            if (aAbove || aObject.mLayoutChanged || aObject.mLayoutChangedBelow) LayoutTree(aObject, this, pWhole: aAbove);
            if (mEmbeddedStale)
            {
                mEmbeddedNow.Clear();
                CollectEmbedded(aObject, pOwn: true);
                TakeEmbedded();
            }
            else
            {
                foreach (var aSource in mEmbedded) aSource.DrawnByOwner = true;
            }
        }
        // A layout that moved something raised the version itself: the next one runs again and finds all in place.
        mLaidOutVersion = aDrawing.mInterfaceVersion == aVersion && aTree.Version == aTreeVersion ? aVersion : -1;
        mLaidOutTree = aTree;
        mLaidOutTreeVersion = aTreeVersion;
    }

    // The sources found by the walk become the canvas's; those it drew before and no longer does go back to theirs.
    private void TakeEmbedded()
    {
        mEmbeddedStale = false;
        foreach (var aOld in mEmbedded)
        {
            if (!mEmbeddedNow.Contains(aOld)) aOld.DrawnByOwner = false;
        }
        mEmbedded.Clear();
        mEmbedded.AddRange(mEmbeddedNow);
    }

    // A nested canvas is laid out by the size and place of what lies above it in its tree: when one of those changed,
    // the whole of this canvas's part is laid out again.
    private bool ChangedAbove(InterfaceTree pTree)
    {
        if (ReferenceEquals(pTree, mOwnTree)) return false;
        for (var aObject = Object.Parent; aObject is not null && ReferenceEquals(aObject.mInterfaceTree, pTree); aObject = aObject.Parent)
        {
            if (aObject.mLayoutChanged) return true;
        }
        return false;
    }

    /// <summary>
    /// The tree this canvas is drawn in now: its own as a root canvas, else the one of the top-most canvas above it
    /// (looked up every frame: a canvas moved under another, or out of one, goes with its new tree at once).
    /// </summary>
    private InterfaceTree FindTree()
    {
        Canvas? aTop = null;
        for (var aObject = Object.Parent; aObject is not null; aObject = aObject.Parent)
        {
            var aComponents = aObject.ComponentList;
            for (var i = 0; i < aComponents.Count; i++)
            {
                if (aComponents[i] is Canvas { mDestroyed: false } aCanvas)
                {
                    aTop = aCanvas;
                    break;
                }
            }
        }
        return (aTop ?? this).mOwnTree;
    }

    // True when the canvas took over its rectangle or let it go (it became a root canvas, or stopped being one).
    private bool RefreshRoot()
    {
        var aRect = Rect;
        var aRoot = IsRootCanvas;
        var aDriving = aRoot ? this : null;
        var aChanged = false;
        if (!ReferenceEquals(aRect.mDrivingCanvas, aDriving))
        {
            aRect.mDrivingCanvas = aDriving;
            Runtime.LayoutVersion++;
            aChanged = true;
        }
        if (!aRoot) return aChanged;
        // A screen-space canvas sits on the interface view: centred on the world origin.
        var aPosition = Object.Position;
        if (aPosition.X != 0f || aPosition.Y != 0f) Object.Position = new Vector3(0f, 0f, aPosition.Z);
        return aChanged;
    }

    /// <param name="pOwner">The canvas that draws the sources here among its elements: this one, or the nearest nested one above.</param>
    /// <param name="pWhole">Whether the object and everything below it are laid out; else the objects marked changed
    /// and those on the way to them.</param>
    private void LayoutTree(SceneObject pObject, Canvas pOwner, bool pWhole)
    {
        pObject.mInterfaceTree = mWalkTree;
        LayoutVisits++;
        // An object left here keeps its marks: its part is laid out whole when it is switched on again.
        if (!pObject.ActiveInHierarchy) return;
        // Marks set from here on (a grid that resizes itself, an element the layout moves) stay for the next layout.
        var aWhole = pWhole || pObject.mLayoutChanged;
        pObject.mLayoutChanged = false;
        pObject.mLayoutChangedBelow = false;
        var aOwner = pOwner;
        var aComponents = pObject.ComponentList;
        for (var i = 0; i < aComponents.Count; i++)
        {
            switch (aComponents[i])
            {
                case RectTransform aRect:
                    aRect.SyncOwnPosition();
                    break;
                case Canvas aCanvas when aCanvas != this && aCanvas.Enabled:
                    aOwner = aCanvas;
                    break;
                case DrawSource aSource when aSource is not Canvas:
                    NoteEmbedded(aSource, aOwner);
                    break;
            }
        }
        for (var i = 0; i < aComponents.Count; i++)
        {
            if (aComponents[i] is GridLayout aGrid && aGrid.IsActiveAndEnabled) aGrid.LayoutChildren();
        }
        // Changed while laid out itself (a grid that resized itself): what lies below it follows in this walk.
        aWhole |= pObject.mLayoutChanged;
        var aChildren = pObject.ChildList;
        for (var i = 0; i < aChildren.Count; i++)
        {
            var aChild = aChildren[i];
            if (aWhole || aChild.mLayoutChanged || aChild.mLayoutChangedBelow) LayoutTree(aChild, aOwner, aWhole);
        }
    }

    // A source among the elements: taken into this canvas's list in a whole walk when it draws it; in a walk of the
    // changes, one that is not where the list of the canvas drawing it has it means that canvas finds its list again.
    private void NoteEmbedded(DrawSource pSource, Canvas pOwner)
    {
        var aDrawn = pSource.Pass == RenderPass.Interface;
        if (mCollecting)
        {
            if (!aDrawn || pOwner != this) return;
            pSource.DrawnByOwner = true;
            mEmbeddedNow.Add(pSource);
        }
        else if (aDrawn != pOwner.mEmbedded.Contains(pSource))
        {
            pOwner.mEmbeddedStale = true;
        }
    }

    // The walk of LayoutTree over the whole tree for the sources alone, in the same order.
    private void CollectEmbedded(SceneObject pObject, bool pOwn)
    {
        if (!pObject.ActiveInHierarchy) return;
        var aOwn = pOwn;
        var aComponents = pObject.ComponentList;
        mCollecting = true;
        for (var i = 0; i < aComponents.Count; i++)
        {
            switch (aComponents[i])
            {
                case Canvas aCanvas when aCanvas != this && aCanvas.Enabled:
                    aOwn = false;
                    break;
                case DrawSource aSource when aSource is not Canvas:
                    if (aOwn) NoteEmbedded(aSource, this);
                    break;
            }
        }
        mCollecting = false;
        var aChildren = pObject.ChildList;
        for (var i = 0; i < aChildren.Count; i++) CollectEmbedded(aChildren[i], aOwn);
    }

    // ---------------------------------------------------------------- drawing

    protected internal override void CollectCommands(DrawContext pContext)
    {
        // A canvas made during this frame has had no late step yet.
        if (mLaidOutInFrame != Time.FrameCount) UpdateLayout();
        var aTree = FindTree();
        var aAlpha = ReferenceEquals(aTree, mOwnTree) ? 1f : CanvasGroup.GetEffectiveAlpha(Object.Parent);
        if (aAlpha <= 0f)
        {
            mReusedValid = false;
            return;
        }
        // A source among the elements that draws, or drew in the last frame, changes its part of the list.
        NoteDrawingEmbedded();
        var aDrawing = Runtime.Drawing;
        var aVersion = aDrawing.mInterfaceVersion;
        var aTreeVersion = aTree.Version;
        var aView = pContext.GetViewVersion(RenderPass.Interface);
        var aFonts = aDrawing.Fonts.Version;
        var aBuild = aDrawing.mBuildCount;
        // The last frame's commands were made under what holds now (the canvases, the view, the canvas's alpha, the
        // fonts) and in the frame just before: the parts of them whose elements did not change may be added again.
        var aLastHolds = mReusedValid && aVersion == mReusedVersion && ReferenceEquals(aTree, mReusedTree) && aView == mReusedView
            && aAlpha == mReusedAlpha && aFonts == mReusedFonts && aBuild == mReusedBuild + 1;
        if (aLastHolds && aTreeVersion == mReusedTreeVersion)
        {
            // Nothing of the tree changed: all of them.
            pContext.AddRange(mReusedCommands, 0, mReusedCount);
            mReusedBuild = aBuild;
            return;
        }
        mReusedValid = false;
        DrawWalks++;
        // Without a last frame to copy from, the walk starts a new run of records.
        if (!aLastHolds) mEpoch++;
        var aStart = pContext.Count;
        mWalkTree = aTree;
        mWalkStart = aStart;
        DrawTree(pContext, Object, aAlpha, UiClip.None, pSelf: true, pOldStart: aLastHolds ? 0 : -1, pParentStart: 0, pCopy: aLastHolds);
        // The frame's commands, for the next frame to add again as a whole or in parts. What changed during the walk
        // itself (a text laid out afresh, a layout that moved something) raised the versions and marked its objects: the
        // next frame walks those again.
        var aCount = pContext.CopyCommands(aStart, ref mReusedCommands);
        // Entries past the new end would keep old graphics alive.
        if (mReusedCount > aCount) Array.Clear(mReusedCommands, aCount, mReusedCount - aCount);
        mReusedCount = aCount;
        mReusedValid = true;
        mReusedVersion = aVersion;
        mReusedTree = aTree;
        mReusedTreeVersion = aTreeVersion;
        mReusedView = aView;
        mReusedAlpha = aAlpha;
        mReusedFonts = aFonts;
        mReusedBuild = aBuild;
    }

    // An interface source drawn among the elements (a particle system) changes what it adds without a change of its
    // object: while it may draw, and in the frame after it last could, its object counts as changed.
    private void NoteDrawingEmbedded()
    {
        var aEmbedded = mEmbedded;
        for (var i = 0; i < aEmbedded.Count; i++)
        {
            var aSource = aEmbedded[i];
            var aDraws = !aSource.DrawsNothingNow;
            if (aDraws || aSource.mDrewInCanvas) aSource.mOwner?.NoteInterfaceChange();
            aSource.mDrewInCanvas = aDraws;
        }
    }

    /// <param name="pOldStart">Where the object's commands began in the canvas's last frame (-1: not known).</param>
    /// <param name="pParentStart">Where the parent's commands begin in this frame, counted from the canvas's first.</param>
    /// <param name="pCopy">Whether unchanged children may be added as they were in the last frame.</param>
    private void DrawTree(DrawContext pContext, SceneObject pObject, float pAlpha, UiClip pClip, bool pSelf, int pOldStart, int pParentStart, bool pCopy)
    {
        pObject.mInterfaceTree = mWalkTree;
        DrawVisits++;
        // An object left here keeps its marks of change: the walk comes back to it in the next frame.
        if (!pObject.ActiveInHierarchy) return;
        var aComponents = pObject.ComponentList;
        var aAlpha = pAlpha;
        RectMask? aMask = null;
        for (var i = 0; i < aComponents.Count; i++)
        {
            switch (aComponents[i])
            {
                case Canvas aCanvas when !pSelf && aCanvas.IsActiveAndEnabled:
                    return; // drawn as a canvas of its own
                case CanvasGroup aGroup when aGroup.Enabled:
                    aAlpha *= aGroup.Alpha;
                    break;
                case RectMask aRectMask when aRectMask.IsActiveAndEnabled:
                    aMask = aRectMask;
                    break;
            }
        }
        if (!(aAlpha > 0f)) return;
        var aStart = pContext.Count - mWalkStart;
        // A change of the object itself may change everything below it (its alpha, its clip, its place, its size).
        var aCopy = pCopy && !pObject.mInterfaceChanged;
        pObject.mInterfaceChanged = false;
        pObject.mInterfaceChangedBelow = false;
        for (var i = 0; i < aComponents.Count; i++)
        {
            var aComponent = aComponents[i];
            if (aComponent is Graphic aGraphic)
            {
                if (aGraphic.IsActiveAndEnabled) DrawGraphic(pContext, aGraphic, aAlpha, pClip);
            }
            else if (aComponent is DrawSource aSource && aSource is not Canvas && aSource.DrawnByOwner && aSource.Pass == RenderPass.Interface)
            {
                pContext.CollectEmbedded(aSource, aAlpha, pClip.HasClip, pClip.ScreenRect);
            }
        }
        var aClip = pClip;
        if (aMask is not null)
        {
            aClip = aClip.Intersect(aMask.ScreenRect(pContext.InterfaceView));
            if (aClip.IsEmpty)
            {
                Record(pContext, pObject, aStart, pParentStart, pAlpha, pClip);
                return;
            }
        }
        var aChildren = pObject.ChildList;
        var aOld = mReusedCommands;
        // The last frame's commands of the unchanged children seen since the last walked one: those of children that
        // follow each other lie next to each other there, so they are added as one run.
        var aRunFrom = 0;
        var aRunCount = 0;
        for (var i = 0; i < aChildren.Count; i++)
        {
            var aChild = aChildren[i];
            var aRecord = aChild.mInterfaceDraw;
            var aChildOld = -1;
            if (pOldStart >= 0 && aRecord is not null && ReferenceEquals(aRecord.Canvas, this) && aRecord.Epoch == mEpoch)
            {
                aChildOld = pOldStart + aRecord.Start;
                if (aCopy && !aChild.mInterfaceChanged && !aChild.mInterfaceChangedBelow && aRecord.Alpha == aAlpha
                    && aRecord.HasClip == aClip.HasClip && (!aClip.HasClip || aRecord.Clip == aClip.ScreenRect)
                    && aChildOld + aRecord.Count <= mReusedCount)
                {
                    // Nothing of the child or below it changed: its commands of the last frame, as they were.
                    aRecord.Start = pContext.Count + aRunCount - mWalkStart - aStart;
                    if (aRunFrom + aRunCount == aChildOld) aRunCount += aRecord.Count;
                    else
                    {
                        pContext.AddRange(aOld, aRunFrom, aRunCount);
                        aRunFrom = aChildOld;
                        aRunCount = aRecord.Count;
                    }
                    continue;
                }
            }
            if (aRunCount > 0)
            {
                pContext.AddRange(aOld, aRunFrom, aRunCount);
                aRunCount = 0;
            }
            DrawTree(pContext, aChild, aAlpha, aClip, pSelf: false, aChildOld, aStart, aCopy);
        }
        pContext.AddRange(aOld, aRunFrom, aRunCount);
        Record(pContext, pObject, aStart, pParentStart, pAlpha, pClip);
    }

    // Notes where the object's commands (and those below it) went in this frame, and what they were drawn under.
    private void Record(DrawContext pContext, SceneObject pObject, int pStart, int pParentStart, float pAlpha, in UiClip pClip)
    {
        var aRecord = pObject.mInterfaceDraw ??= new InterfaceDrawRecord();
        aRecord.Canvas = this;
        aRecord.Epoch = mEpoch;
        aRecord.Start = pStart - pParentStart;
        aRecord.Count = pContext.Count - mWalkStart - pStart;
        aRecord.Alpha = pAlpha;
        aRecord.HasClip = pClip.HasClip;
        aRecord.Clip = pClip.ScreenRect;
    }

    private void DrawGraphic(DrawContext pContext, Graphic pGraphic, float pAlpha, in UiClip pClip)
    {
        try
        {
            pGraphic.AddCommands(pContext, pAlpha, pClip);
        }
        catch (Exception aEx)
        {
            if (mReportedDrawFailure) return;
            mReportedDrawFailure = true;
            Runtime.ReportHookFailure(pGraphic, "interface draw", aEx);
        }
    }

    // ---------------------------------------------------------------- pointer

    /// <summary>
    /// The top-most element of this canvas whose graphic catches the world point, or null. Groups that let the
    /// pointer through and masks that hide the point leave their subtrees out.
    /// <para>The walk of the tree that finds the candidates (the objects whose graphic may catch the pointer, with the
    /// masks above them) is kept while <see cref="Runtime.InterfaceStructureVersion"/> and the canvases stay; every
    /// call tests the candidates' places, sizes and masks as they are now, the top-most first.</para>
    /// </summary>
    internal SceneObject? HitTest(Vector2 pWorld)
    {
        if (!IsRootCanvas && !CanvasGroup.AllowsPointer(Object.Parent)) return null;
        var aRuntime = Runtime;
        if (mHitStructure != aRuntime.InterfaceStructureVersion || mHitCanvases != aRuntime.Drawing.mInterfaceVersion) FindHitCandidates();
        var aMasks = mHitMasks;
        for (var m = 0; m < mHitMaskCount; m++) aMasks[m].State = 0;
        var aCandidates = mHitCandidates;
        for (var i = mHitCount - 1; i >= 0; i--)
        {
            ref var aCandidate = ref aCandidates[i];
            if (aCandidate.Mask >= 0 && !InsideMasks(aCandidate.Mask, pWorld)) continue;
            var aGraphic = aCandidate.Graphic;
            if (aGraphic.Rect.TryWorldToLocal(pWorld, out var aLocal) && aGraphic.HitTestLocal(aLocal)) return aCandidate.Object;
        }
        return null;
    }

    /// <summary>The same answer by a walk of the whole tree, as every call made it before the candidates were kept (for tests).</summary>
    internal SceneObject? HitTestByWalk(Vector2 pWorld)
    {
        if (!IsRootCanvas && !CanvasGroup.AllowsPointer(Object.Parent)) return null;
        mHit = null;
        HitTree(Object, pWorld, pSelf: true);
        var aHit = mHit;
        mHit = null;
        return aHit;
    }

    /// <summary>How many times the canvas walked its tree for the pointer's candidates (diagnostics and tests).</summary>
    internal long HitWalks { get; private set; }

    // An object whose graphic may catch the pointer, and the innermost mask on it or above it (-1: none).
    private struct HitCandidate
    {
        public SceneObject Object;
        public Graphic Graphic;
        public int Mask;
    }

    // A mask above candidates, the next mask out (-1: none) and this call's answer (0 not asked, 1 inside, 2 outside).
    private struct HitMask
    {
        public RectMask Mask;
        public int Parent;
        public int State;
    }

    private HitCandidate[] mHitCandidates = [];
    private int mHitCount;
    private HitMask[] mHitMasks = [];
    private int mHitMaskCount;
    private long mHitStructure = -1;
    private long mHitCanvases = -1;

    private bool InsideMasks(int pMask, Vector2 pWorld)
    {
        var aMasks = mHitMasks;
        for (var m = pMask; m >= 0; m = aMasks[m].Parent)
        {
            ref var aMask = ref aMasks[m];
            if (aMask.State == 0) aMask.State = aMask.Mask.ContainsWorldPoint(pWorld) ? 1 : 2;
            if (aMask.State == 2) return false;
        }
        return true;
    }

    private void FindHitCandidates()
    {
        HitWalks++;
        // Entries past the new ends would keep old objects alive.
        Array.Clear(mHitCandidates, 0, mHitCount);
        Array.Clear(mHitMasks, 0, mHitMaskCount);
        mHitCount = 0;
        mHitMaskCount = 0;
        FindHitCandidates(Object, -1, pSelf: true);
        mHitStructure = Runtime.InterfaceStructureVersion;
        mHitCanvases = Runtime.Drawing.mInterfaceVersion;
    }

    // The walk of HitTree, in the same order, without the point.
    private void FindHitCandidates(SceneObject pObject, int pMask, bool pSelf)
    {
        if (!HitParts(pObject, pSelf, out var aGraphic, out var aRectMask)) return;
        var aMask = pMask;
        if (aRectMask is not null)
        {
            if (mHitMaskCount == mHitMasks.Length) Array.Resize(ref mHitMasks, Math.Max(8, mHitMaskCount * 2));
            mHitMasks[mHitMaskCount] = new HitMask { Mask = aRectMask, Parent = pMask };
            aMask = mHitMaskCount++;
        }
        if (aGraphic is not null)
        {
            if (mHitCount == mHitCandidates.Length) Array.Resize(ref mHitCandidates, Math.Max(32, mHitCount * 2));
            mHitCandidates[mHitCount++] = new HitCandidate { Object = pObject, Graphic = aGraphic, Mask = aMask };
        }
        var aChildren = pObject.ChildList;
        for (var i = 0; i < aChildren.Count; i++) FindHitCandidates(aChildren[i], aMask, pSelf: false);
    }

    /// <summary>
    /// What the pointer's walk finds on an object: false when it and everything below it are out (switched off, a
    /// canvas of its own, a group that lets the pointer through); else its first graphic that catches the pointer and
    /// its mask (the last one switched on), either null.
    /// </summary>
    private static bool HitParts(SceneObject pObject, bool pSelf, out Graphic? pGraphic, out RectMask? pMask)
    {
        pGraphic = null;
        pMask = null;
        if (!pObject.ActiveInHierarchy) return false;
        var aComponents = pObject.ComponentList;
        for (var i = 0; i < aComponents.Count; i++)
        {
            switch (aComponents[i])
            {
                case Canvas aCanvas when !pSelf && aCanvas.IsActiveAndEnabled:
                    return false;
                case CanvasGroup aGroup when !aGroup.PassesPointer:
                    return false;
                case RectMask aRectMask when aRectMask.IsActiveAndEnabled:
                    pMask = aRectMask;
                    break;
                case Graphic aFound when pGraphic is null && aFound.IsActiveAndEnabled && aFound.RaycastTarget:
                    pGraphic = aFound;
                    break;
            }
        }
        return true;
    }

    private void HitTree(SceneObject pObject, Vector2 pWorld, bool pSelf)
    {
        if (!HitParts(pObject, pSelf, out var aGraphic, out var aMask)) return;
        if (aMask is not null && !aMask.ContainsWorldPoint(pWorld)) return;
        if (aGraphic is not null && aGraphic.Rect.TryWorldToLocal(pWorld, out var aLocal) && aGraphic.HitTestLocal(aLocal))
            mHit = pObject;
        var aChildren = pObject.ChildList;
        for (var i = 0; i < aChildren.Count; i++) HitTree(aChildren[i], pWorld, pSelf: false);
    }
}
