using System.Runtime.InteropServices;
using Engine.Diagnostics;

namespace Engine.Drawing;

/// <summary>
/// The drawing model of a runtime: textures, sprite sheets, fonts, sorting layers, cameras, and the frame's draw
/// list. At the very end of every frame <see cref="BuildFrame"/> collects every active, enabled draw source into
/// <see cref="Frame"/>; the host's backend then draws that list.
/// </summary>
public sealed class DrawingSystem
{
    private readonly Runtime mRuntime;
    private readonly DiagnosticConsole mConsole;
    private readonly List<DrawSource> mSources = new();

    // The sources that are enabled on an active object and not in the kept block (below): the only ones a frame walks.
    // (The order does not matter: the draw list is sorted on keys that end in the creation index.)
    private readonly List<DrawSource> mLive = new();
    private readonly List<Camera> mCameras = new();
    private readonly List<TextLayout?> mTexts = new();
    private readonly Stack<int> mFreeTextIds = new();
    private readonly DrawContext mContext = new();
    private Camera? mMainCamera;

    /// <summary>
    /// Raised when a canvas is made, switched on or off or destroyed: a change that can alter what every canvas lays
    /// out or draws. The changes under one canvas (of an object its walks visited, see
    /// <see cref="SceneObject.NoteInterfaceChange"/>: a graphic's look, a text, a group's alpha, a grid's settings)
    /// raise the version of that canvas's tree instead (<see cref="InterfaceTree"/>). While both stay the same, a
    /// canvas keeps its layout and adds the commands of its last frame again without walking its tree.
    /// </summary>
    internal long mInterfaceVersion;

    /// <summary>The number of frames built so far (a canvas reuses only the commands of the frame before).</summary>
    internal long mBuildCount;

    internal DrawingSystem(Runtime pRuntime)
    {
        mRuntime = pRuntime;
        mConsole = pRuntime.Console;
        Textures = new TextureRegistry(mConsole);
        Sprites = new SpriteLibrary(Textures, mConsole);
        Fonts = new FontLibrary(mConsole);
        SortingLayers = new SortingLayers(mConsole);
    }

    public TextureRegistry Textures { get; }
    public SpriteLibrary Sprites { get; }
    public FontLibrary Fonts { get; }
    public SortingLayers SortingLayers { get; }

    /// <summary>The finished list of the last frame.</summary>
    public DrawFrame Frame { get; } = new();

    /// <summary>The host's screen (canvas) width in pixels; 1366 until the host says otherwise.</summary>
    public float ScreenWidth { get; private set; } = CameraView.ReferenceWidth;

    /// <summary>The host's screen (canvas) height in pixels; 768 until the host says otherwise.</summary>
    public float ScreenHeight { get; private set; } = CameraView.ReferenceHeight;

    /// <summary>Tells the model the screen size in pixels. A size below one pixel is logged and ignored.</summary>
    public void SetScreenSize(float pWidth, float pHeight)
    {
        if (!(pWidth >= 1f && pHeight >= 1f && float.IsFinite(pWidth) && float.IsFinite(pHeight)))
        {
            mConsole.Error($"DrawingSystem.SetScreenSize(): {pWidth} x {pHeight} is not a screen size; kept {ScreenWidth} x {ScreenHeight}.");
            return;
        }
        ScreenWidth = pWidth;
        ScreenHeight = pHeight;
    }

    /// <summary>
    /// The main camera: the one a scene set, while it is active; otherwise the first active camera made. Null when
    /// there is none (the world is then drawn through the reference view).
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            if (mMainCamera is not null && mMainCamera.IsActiveAndEnabled) return mMainCamera;
            foreach (var aCamera in mCameras)
            {
                if (aCamera.IsActiveAndEnabled) return aCamera;
            }
            return null;
        }
        set => mMainCamera = value;
    }

    /// <summary>The view a pass is drawn through now: the main camera's for the world, the fixed reference box for the interface.</summary>
    public CameraView GetView(RenderPass pPass)
    {
        if (pPass == RenderPass.World)
        {
            var aCamera = MainCamera;
            if (aCamera is not null) return aCamera.View;
        }
        return CameraView.Reference(ScreenWidth, ScreenHeight);
    }

    /// <summary>Number of draw sources filed (active or not).</summary>
    public int SourceCount => mSources.Count;

    /// <summary>The text record with that id (see <see cref="DrawCommand.TextId"/>), or null.</summary>
    public TextLayout? GetText(int pId) => pId >= 1 && pId <= mTexts.Count ? mTexts[pId - 1] : null;

    /// <summary>Gives a text record an id for draw commands. Ids of unregistered records are reused.</summary>
    public int RegisterText(TextLayout pLayout)
    {
        if (pLayout.Id != 0) return pLayout.Id;
        int aId;
        if (mFreeTextIds.Count > 0)
        {
            aId = mFreeTextIds.Pop();
            mTexts[aId - 1] = pLayout;
        }
        else
        {
            mTexts.Add(pLayout);
            aId = mTexts.Count;
        }
        pLayout.Id = aId;
        return aId;
    }

    public void UnregisterText(TextLayout pLayout)
    {
        var aId = pLayout.Id;
        if (aId < 1 || aId > mTexts.Count || !ReferenceEquals(mTexts[aId - 1], pLayout)) return;
        mTexts[aId - 1] = null;
        mFreeTextIds.Push(aId);
        pLayout.Id = 0;
    }

    internal void AddSource(DrawSource pSource)
    {
        if (pSource.mRegistryIndex >= 0) return;
        pSource.mRegistryIndex = mSources.Count;
        mSources.Add(pSource);
    }

    /// <summary>The sources drawn: enabled on an active object, with something to draw (walked or kept).</summary>
    internal int LiveSourceCount => mLive.Count + mBlock.Count;

    /// <summary>Of <see cref="LiveSourceCount"/>, the sources whose command is carried over without a visit.</summary>
    internal int KeptSourceCount => mBlock.Count;

    /// <summary>
    /// Whether sources whose command held for a frame are taken out of the walk and their commands carried over (on
    /// by default; off, every live source is visited every frame, as a full build does).
    /// </summary>
    internal bool KeepsWorld { get; set; } = true;

    /// <summary>
    /// Whether a kept source whose change was noted is worked out again in its place in the kept block when it can be
    /// (its sort key unchanged, still drawing: a moved or re-dressed sprite), rather than taken back into the walk
    /// (on by default; off, every noted source leaves the block, for tests that compare the two).
    /// </summary>
    internal bool RefreshesKeptInPlace { get; set; } = true;

    /// <summary>
    /// Whether the drawing order is worked out a source at a time (on by default; off, every command is sorted on its
    /// own, for tests that compare the two).
    /// </summary>
    internal bool SortsBySource
    {
        get => mContext.SortsBySource;
        set => mContext.SortsBySource = value;
    }

    /// <summary>A source became enabled on an active object (true) or stopped being so (false).</summary>
    internal void SetEnabledInScene(DrawSource pSource, bool pEnabled)
    {
        pSource.mEnabledInScene = pEnabled;
        RefreshLive(pSource);
    }

    /// <summary>
    /// Files a source among the live ones, which the frame's walk visits, while it is enabled on an active object and
    /// has something to draw; takes it out otherwise. A kept source is noted instead (the next build takes it out of
    /// the kept block, and files it again when it still draws).
    /// </summary>
    internal void RefreshLive(DrawSource pSource)
    {
        if (pSource.mInBlock)
        {
            pSource.NoteKeptChange();
            return;
        }
        if (pSource.mEnabledInScene && !pSource.mBlank)
        {
            if (pSource.mLiveIndex >= 0) return;
            pSource.mLiveIndex = mLive.Count;
            mLive.Add(pSource);
            return;
        }
        RemoveLive(pSource);
    }

    private void RemoveLive(DrawSource pSource)
    {
        var aIndex = pSource.mLiveIndex;
        if (aIndex < 0 || aIndex >= mLive.Count || !ReferenceEquals(mLive[aIndex], pSource)) return;
        SwapRemove(mLive, aIndex, pBlock: false);
        pSource.mLiveIndex = -1;
    }

    // Takes the entry at pIndex out of a list of sources, the last one moved into its place: the kept block's (whose
    // places are mBlockIndex) with pBlock, the walked list's (mLiveIndex) without.
    private static void SwapRemove(List<DrawSource> pList, int pIndex, bool pBlock)
    {
        var aLast = pList.Count - 1;
        if (pIndex != aLast)
        {
            var aMoved = pList[aLast];
            pList[pIndex] = aMoved;
            if (pBlock) aMoved.mBlockIndex = pIndex;
            else aMoved.mLiveIndex = pIndex;
        }
        pList.RemoveAt(aLast);
    }

    // ---------------------------------------------------------------- the kept block
    //
    // A source whose kept command held through a whole frame (its object, look and view unchanged: the squares, the
    // frame and the resting runes of a settled board) leaves the walk and joins the block: its command stays in the
    // draw context's first slots from frame to frame, in an order of its own kept sorted, and no frame visits it
    // while nothing changes. A change of its look, sorting or owner flag (NoteKeptChange), a move of its object (the
    // object counts its kept sources and tells NoteMoved), its switching off or its destruction (RefreshLive) notes
    // it; the next build takes it out of the block and back into the walk. A change of either pass's view or of the
    // sorting layers empties the whole block.

    private readonly List<DrawSource> mBlock = new();
    private readonly List<DrawSource> mNotes = new();
    private readonly List<DrawSource> mJoining = new();
    private int mBlockWorldView = -1;
    private int mBlockInterfaceView = -1;
    private int mBlockLayers = -1;

    /// <summary>A kept source changed: the next build works it out again.</summary>
    internal void NoteKeptChange(DrawSource pSource) => mNotes.Add(pSource);

    /// <summary>An object with kept sources moved (its world transform, or a parent's, changed).</summary>
    internal void NoteMoved(SceneObject pObject)
    {
        var aComponents = pObject.ComponentList;
        for (var i = 0; i < aComponents.Count; i++)
        {
            if (aComponents[i] is DrawSource aSource && aSource.mInBlock)
            {
                aSource.mMoved = true;
                aSource.NoteKeptChange();
            }
        }
    }

    // Brings the block up to date at the start of a build: the noted sources leave it, those that held their
    // command through the last frame join it.
    private void UpdateBlock()
    {
        var aWorldView = mContext.GetViewVersion(RenderPass.World);
        var aInterfaceView = mContext.GetViewVersion(RenderPass.Interface);
        var aLayers = SortingLayers.Version;
        if (!KeepsWorld || aWorldView != mBlockWorldView || aInterfaceView != mBlockInterfaceView || aLayers != mBlockLayers)
        {
            EmptyBlock();
            mBlockWorldView = aWorldView;
            mBlockInterfaceView = aInterfaceView;
            mBlockLayers = aLayers;
        }
        if (mNotes.Count > 0) TakeNotes(SortingLayers);
        if (mJoining.Count > 0)
        {
            foreach (var aSource in mJoining)
            {
                aSource.mJoining = false;
                if (KeepsWorld && aSource.mLiveIndex >= 0 && StillKept(aSource, aWorldView, aInterfaceView, aLayers)) JoinBlock(aSource);
            }
            mJoining.Clear();
        }
    }

    // Works the noted sources' commands out again in their places in the block where they can be, and takes the others
    // out of it. One protected region around the whole list (see BuildFrame): a source whose refresh throws leaves the
    // block, and the walk reports it when it throws again there.
    private void TakeNotes(SortingLayers pLayers)
    {
        var aNotes = mNotes;
        var aRefreshes = KeepsWorld && RefreshesKeptInPlace;
        var i = 0;
        while (i < aNotes.Count)
        {
            try
            {
                for (; i < aNotes.Count; i++)
                {
                    var aSource = aNotes[i];
                    aSource.mNoted = false;
                    // A moved source leaves the block: it is likely to move on (a falling rune), and while it is
                    // out of the block its object's moves no longer note it.
                    var aMoved = aSource.mMoved;
                    aSource.mMoved = false;
                    if (aSource.mInBlock && !(aRefreshes && !aMoved && RefreshInBlock(aSource, pLayers))) LeaveBlock(aSource);
                }
            }
            catch (Exception)
            {
                var aFailed = aNotes[i];
                aFailed.mMoved = false;
                if (aFailed.mInBlock) LeaveBlock(aFailed);
                i++;
            }
        }
        aNotes.Clear();
    }

    // Works a noted kept source's command out again where it is in the block: true when it could (it still draws
    // through the walk's pass, layer and order as filed), false when it must leave the block.
    private bool RefreshInBlock(DrawSource pSource, SortingLayers pLayers)
    {
        if (pSource.mDrawnByOwner || pSource.mBlank || !pSource.IsActiveAndEnabled) return false;
        var aLayer = pSource.mLayerVersion == pLayers.Version ? pSource.mLayerIndex : pSource.ResolveLayer(pLayers);
        var aSlot = pSource.mKeptSlot;
        if (aSlot >= 0 && mContext.SlotKeyHigh(aSlot) != DrawContext.KeyHigh(pSource.mPass, aLayer, pSource.SortingOrder)) return false;
        if (!pSource.RefreshKept(mContext)) return false;
        if (pSource.mKeptDraws)
        {
            if (aSlot >= 0) mContext.RefreshSlot(aSlot, pSource, aLayer);
            else pSource.mKeptSlot = mContext.AddSlot(pSource, aLayer);
        }
        else if (aSlot >= 0)
        {
            mContext.RemoveSlot(aSlot);
            pSource.mKeptSlot = -1;
        }
        return true;
    }

    // Whether the command a walked source kept still holds now, as the walk would find it.
    private static bool StillKept(DrawSource pSource, int pWorldView, int pInterfaceView, int pLayers) =>
        pSource.mKeptWorld >= 0 && !pSource.mDrawnByOwner && !pSource.mBlank && pSource.IsActiveAndEnabled
        && pSource.mKeptLook == pSource.mLookVersion
        && pSource.mKeptView == (pSource.mPass == RenderPass.Interface ? pInterfaceView : pWorldView)
        && pSource.mLayerVersion == pLayers
        && pSource.mKeptWorld == pSource.mOwner!.WorldVersion;

    private void JoinBlock(DrawSource pSource)
    {
        RemoveLive(pSource);
        pSource.mInBlock = true;
        pSource.mBlockIndex = mBlock.Count;
        mBlock.Add(pSource);
        pSource.mOwner!.mKeptDrawCount++;
        pSource.mKeptSlot = pSource.mKeptDraws ? mContext.AddSlot(pSource, pSource.mLayerIndex) : -1;
    }

    private void LeaveBlock(DrawSource pSource)
    {
        if (pSource.mKeptSlot >= 0) mContext.RemoveSlot(pSource.mKeptSlot);
        pSource.mKeptSlot = -1;
        SwapRemove(mBlock, pSource.mBlockIndex, pBlock: true);
        pSource.mBlockIndex = -1;
        pSource.mInBlock = false;
        if (pSource.mOwner is { } aOwner) aOwner.mKeptDrawCount--;
        RefreshLive(pSource);
    }

    // Takes every source out of the block at once (the views or the layers changed) and back into the walk.
    private void EmptyBlock()
    {
        if (mBlock.Count == 0) return;
        foreach (var aSource in mBlock)
        {
            aSource.mInBlock = false;
            aSource.mBlockIndex = -1;
            aSource.mKeptSlot = -1;
            if (aSource.mOwner is { } aOwner) aOwner.mKeptDrawCount--;
        }
        mContext.ClearBlock();
        foreach (var aSource in mBlock) RefreshLive(aSource);
        mBlock.Clear();
    }

    /// <summary>
    /// Lets every kept command go (the block, and each source's own): the next build works every source out afresh,
    /// as the first build of a scene does.
    /// </summary>
    internal void ForgetKeptCommands()
    {
        mContext.ForgetViews();
        mInterfaceVersion++;
    }

    internal void RemoveSource(DrawSource pSource)
    {
        pSource.mEnabledInScene = false;
        RefreshLive(pSource);
        var aIndex = pSource.mRegistryIndex;
        if (aIndex < 0 || aIndex >= mSources.Count || !ReferenceEquals(mSources[aIndex], pSource)) return;
        var aLast = mSources.Count - 1;
        if (aIndex != aLast)
        {
            var aMoved = mSources[aLast];
            mSources[aIndex] = aMoved;
            aMoved.mRegistryIndex = aIndex;
        }
        mSources.RemoveAt(aLast);
        pSource.mRegistryIndex = -1;
    }

    internal void AddCamera(Camera pCamera)
    {
        if (!mCameras.Contains(pCamera)) mCameras.Add(pCamera);
    }

    internal void RemoveCamera(Camera pCamera)
    {
        mCameras.Remove(pCamera);
        if (ReferenceEquals(mMainCamera, pCamera)) mMainCamera = null;
    }

    /// <summary>Called at the end of every frame: builds the frame's ordered draw list.</summary>
    internal void BuildFrame()
    {
        mBuildCount++;
        var aCamera = MainCamera;
        var aWorld = aCamera?.View ?? CameraView.Reference(ScreenWidth, ScreenHeight);
        var aInterface = CameraView.Reference(ScreenWidth, ScreenHeight);
        mContext.Begin(aWorld, aInterface);
        UpdateBlock();
        mContext.BeginWalk();
        var aLayers = SortingLayers;
        var aSources = mLive;
        var aCount = aSources.Count;
        // One protected region around the whole walk (much cheaper on the browser's interpreter than one per source);
        // a source that throws loses what it added, is reported once, and the walk goes on with the next one.
        var i = 0;
        var aMark = mContext.Count;
        var aWorldViewVersion = mContext.GetViewVersion(RenderPass.World);
        var aInterfaceViewVersion = mContext.GetViewVersion(RenderPass.Interface);
        var aLayersVersion = aLayers.Version;
        var aContext = mContext;
        var aKeeps = KeepsWorld;
        while (i < aCount && i < aSources.Count)
        {
            try
            {
                // The list's entries read in place (on the browser's interpreter its indexer is a call per source); a
                // source's own calls may change the list, so it is read afresh after each.
                var aLive = CollectionsMarshal.AsSpan(aSources);
                for (; i < aCount && i < aLive.Length; i++)
                {
                    var aSource = aLive[i];
                    if (aSource.mDrawnByOwner || !aSource.IsActiveAndEnabled) continue;
                    var aLayer = aSource.mLayerVersion == aLayersVersion ? aSource.mLayerIndex : aSource.ResolveLayer(aLayers);
                    // A command kept from an earlier frame that still holds: added here, without the source's own
                    // calls, and the source joins the kept block at the next build (no frame visits it after that
                    // until a change of it is noted).
                    var aKeptWorld = aSource.mKeptWorld;
                    if (aKeptWorld >= 0 && aSource.mKeptLook == aSource.mLookVersion
                        && aSource.mKeptView == (aSource.mPass == RenderPass.Interface ? aInterfaceViewVersion : aWorldViewVersion)
                        && aKeptWorld == aSource.mOwner!.WorldVersion)
                    {
                        if (aSource.mKeptDraws) aContext.AddKept(aSource, aLayer);
                        if (aKeeps && !aSource.mJoining)
                        {
                            aSource.mJoining = true;
                            mJoining.Add(aSource);
                        }
                        continue;
                    }
                    aMark = aContext.Count;
                    aContext.BeginSource(aSource, aLayer);
                    aSource.CollectCommands(aContext);
                    aLive = CollectionsMarshal.AsSpan(aSources);
                }
            }
            catch (Exception aEx)
            {
                mContext.Truncate(aMark);
                var aFailed = aSources[i];
                if (!aFailed.mWarnedFailure)
                {
                    aFailed.mWarnedFailure = true;
                    mRuntime.ReportHookFailure(aFailed, "draw", aEx);
                }
                i++;
            }
        }
        mContext.Finish(Frame);
        Frame.FrameNumber = mRuntime.Time.FrameCount;
        Frame.ScreenWidth = ScreenWidth;
        Frame.ScreenHeight = ScreenHeight;
        Frame.WorldView = aWorld;
        Frame.InterfaceView = aInterface;
        Frame.ClearColor = aCamera?.BackgroundColor ?? Color.Black;
    }
}
