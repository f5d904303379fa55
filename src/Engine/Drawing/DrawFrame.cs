namespace Engine.Drawing;

/// <summary>
/// The finished draw list of a frame, in drawing order: world pass then interface pass, each by sorting layer, order
/// in layer, and creation order of the source. The backend reads it after the frame; it is rebuilt every frame in
/// the same arrays (no allocation once they are large enough). The commands stay where the sources added them, with
/// the drawing order over them (<see cref="Added"/>, <see cref="Order"/>): a backend walks them through the order
/// without a copy of the whole list each frame; <see cref="Commands"/> gives them copied in drawing order.
/// </summary>
public sealed class DrawFrame
{
    // The draw context's arrays of the last build, shared with it until the next build.
    internal DrawCommand[] mAdded = [];
    internal int[] mOrder = [];
    internal int mCount;

    // The commands copied in drawing order, made when asked for (Commands) and kept for the build they were made in.
    private DrawCommand[] mOrdered = new DrawCommand[256];
    private int mOrderedCount;
    private long mBuild;
    private long mOrderedBuild = -1;

    /// <summary>Number of commands.</summary>
    public int Count => mCount;

    /// <summary>A command by position in drawing order.</summary>
    public ref readonly DrawCommand this[int pIndex]
    {
        get
        {
            if ((uint)pIndex >= (uint)mCount) throw new ArgumentOutOfRangeException(nameof(pIndex));
            return ref mAdded[mOrder[pIndex]];
        }
    }

    /// <summary>The commands in the order their sources added them; <see cref="Order"/> gives the drawing order.</summary>
    public ReadOnlySpan<DrawCommand> Added => new(mAdded, 0, mCount);

    /// <summary>The drawing order: position i draws <c>Added[Order[i]]</c>.</summary>
    public ReadOnlySpan<int> Order => new(mOrder, 0, mCount);

    /// <summary>All commands in drawing order (copied once per build, when first asked for).</summary>
    public ReadOnlySpan<DrawCommand> Commands
    {
        get
        {
            if (mOrderedBuild != mBuild)
            {
                if (mOrdered.Length < mCount) mOrdered = new DrawCommand[Math.Max(mCount, mOrdered.Length * 2)];
                for (var i = 0; i < mCount; i++) mOrdered[i] = mAdded[mOrder[i]];
                // Old entries past the new end would keep components alive: clear the references.
                if (mOrderedCount > mCount) Array.Clear(mOrdered, mCount, mOrderedCount - mCount);
                mOrderedCount = mCount;
                mOrderedBuild = mBuild;
            }
            return new(mOrdered, 0, mCount);
        }
    }

    // The kept block of the build (see DrawContext): its slots in drawing order, its version and where its runs are.
    private int[] mKeptOrder = [];
    private int mKeptCount;
    private int[] mKeptRuns = [];
    private int mKeptRunCount;

    /// <summary>
    /// Raised whenever the kept block changes (a command comes, goes or moves to another slot): while it stays the
    /// same, the first <see cref="KeptCount"/> commands of <see cref="Added"/> are those of the last build, bit for
    /// bit, and <see cref="KeptOrder"/> lists them in the same order.
    /// </summary>
    public long KeptVersion { get; private set; }

    /// <summary>Number of commands carried from earlier builds (the first of <see cref="Added"/>).</summary>
    public int KeptCount => mKeptCount;

    /// <summary>The carried commands' places in <see cref="Added"/>, in drawing order.</summary>
    public ReadOnlySpan<int> KeptOrder => new(mKeptOrder, 0, mKeptCount);

    /// <summary>
    /// Where the carried commands are in the drawing order, as triples: the position in <see cref="Order"/>, the first
    /// index into <see cref="KeptOrder"/> and the length of a run of them that follow each other. The runs rise and
    /// cover every carried command once.
    /// </summary>
    public ReadOnlySpan<int> KeptRuns => new(mKeptRuns, 0, mKeptRunCount * 3);

    /// <summary>
    /// For each carried command (by its place in <see cref="Added"/>), the <see cref="KeptVersion"/> it was worked out
    /// at: while a place's stamp stays the same, so does its command, and a command moved to another place (when a
    /// place before it is taken out of the block) takes its stamp with it. No two commands share a stamp.
    /// </summary>
    public ReadOnlySpan<long> KeptStamps => new(mKeptStamps, 0, mKeptCount);

    private long[] mKeptStamps = [];

    /// <summary>
    /// Raised when a carried command comes or goes (the places and their drawing order change); not raised when a
    /// carried command is worked out again in its place (see <see cref="KeptRefreshedPlaces"/>).
    /// </summary>
    public long KeptLayoutVersion { get; private set; }

    /// <summary>
    /// The places whose command was worked out again where it is since <see cref="KeptLayoutVersion"/> last changed,
    /// oldest first, with the <see cref="KeptVersion"/> of each refresh in <see cref="KeptRefreshedVersions"/> (a place
    /// may be listed more than once). While the layout version is the same, every change of the carried commands
    /// after a version is listed here: a backend that kept their numbers of that version rewrites only these places.
    /// </summary>
    public ReadOnlySpan<int> KeptRefreshedPlaces => new(mRefreshedPlaces, 0, mRefreshedCount);

    /// <summary>The <see cref="KeptVersion"/> of each refresh of <see cref="KeptRefreshedPlaces"/>, rising.</summary>
    public ReadOnlySpan<long> KeptRefreshedVersions => new(mRefreshedVersions, 0, mRefreshedCount);

    private int[] mRefreshedPlaces = [];
    private long[] mRefreshedVersions = [];
    private int mRefreshedCount;

    /// <summary>Takes the kept block's refreshes since its layout last changed.</summary>
    internal void TakeRefreshed(long pLayoutVersion, int[] pPlaces, long[] pVersions, int pCount)
    {
        KeptLayoutVersion = pLayoutVersion;
        mRefreshedPlaces = pPlaces;
        mRefreshedVersions = pVersions;
        mRefreshedCount = pCount;
    }

    /// <summary>Takes the kept block's order and runs of a new build.</summary>
    internal void TakeKept(int[] pOrder, int pCount, long pVersion, int[] pRuns, int pRunCount, long[] pStamps)
    {
        mKeptStamps = pStamps;
        mKeptOrder = pOrder;
        mKeptCount = pCount;
        KeptVersion = pVersion;
        mKeptRuns = pRuns;
        mKeptRunCount = pRunCount;
    }

    /// <summary>Takes the draw context's arrays of a new build.</summary>
    internal void Take(DrawCommand[] pAdded, int[] pOrder, int pCount)
    {
        mAdded = pAdded;
        mOrder = pOrder;
        mCount = pCount;
        mBuild++;
    }

    /// <summary>The frame number the list was built in (0 before the first build).</summary>
    public long FrameNumber { get; internal set; }

    /// <summary>The screen size in pixels the list was built for.</summary>
    public float ScreenWidth { get; internal set; } = CameraView.ReferenceWidth;
    public float ScreenHeight { get; internal set; } = CameraView.ReferenceHeight;

    /// <summary>The main camera's view of the frame (the reference view when there is no camera).</summary>
    public CameraView WorldView { get; internal set; } = CameraView.Reference(CameraView.ReferenceWidth, CameraView.ReferenceHeight);

    /// <summary>The interface's view: the reference box at the origin, letterboxed like the world.</summary>
    public CameraView InterfaceView { get; internal set; } = CameraView.Reference(CameraView.ReferenceWidth, CameraView.ReferenceHeight);

    /// <summary>Where the picture lands on the screen (pixels, top-left origin); the rest is black bars.</summary>
    public RectF Viewport => WorldView.Viewport;

    /// <summary>The colour to clear the viewport with (the main camera's background).</summary>
    public Color ClearColor { get; internal set; } = Color.Black;
}

/// <summary>
/// What a <see cref="DrawSource"/> adds its commands through while the frame's list is built: the views of the two
/// passes and <see cref="Add"/>. The pass, layer and order of a command come from the source being collected.
/// </summary>
public sealed class DrawContext
{
    // The sort key of a command: pass (1 bit), layer (8 bits) and order (32 bits) in the high half; the source's
    // creation index (40 bits) and the command's position in the unsorted list (24 bits) in the low half. A plain
    // number sorts without a comparer object, so sorting allocates nothing.
    private const int IndexBits = 24;
    private const int MaxCommands = 1 << IndexBits;
    private const ulong TieMask = (1UL << 40) - 1;

    private DrawCommand[] mCommands = new DrawCommand[256];
    // Sort keys of the commands, as two 64-bit halves: pass, layer and order; then creation order and position.
    // (A 128-bit key type sorts several times slower on the browser's interpreter than these plain arrays.)
    private ulong[] mKeyHigh = new ulong[256];
    private ulong[] mKeyLow = new ulong[256];
    private int[] mSorted = new int[256];
    private int[] mScratch = new int[256];
    private int mCount;

    // The entries of mCommands from this one on hold no command of the last build (none with a reference left).
    private int mClearedFrom;

    // The number of the walk's commands the order in mTail was made for (-1: none yet), and where they began: the
    // same number of commands may be in the same order again.
    private int mLastSortedCount = -1;
    private int mLastSortedFirst = -1;
    private ulong mPrimary;
    private long mTie;
    private RenderPass mPass;
    private int mLayer;
    private int mOrder;
    private Component? mOwner;

    internal DrawContext() { }

    private CameraView mWorldView;
    private CameraView mInterfaceView;
    private int mWorldViewVersion;
    private int mInterfaceViewVersion;

    public CameraView WorldView => mWorldView;
    public CameraView InterfaceView => mInterfaceView;

    /// <summary>The view of a pass.</summary>
    /// <summary>The view of a pass, by reference (it is a large struct; callers read it without copying).</summary>
    public ref readonly CameraView GetView(RenderPass pPass) => ref pPass == RenderPass.Interface ? ref mInterfaceView : ref mWorldView;

    /// <summary>
    /// Raised whenever the view of a pass changes from one frame to the next (the camera moved, the screen was
    /// resized): while it stays the same, a command made for an unchanged source in an earlier frame is still right.
    /// </summary>
    public int GetViewVersion(RenderPass pPass) => pPass == RenderPass.Interface ? mInterfaceViewVersion : mWorldViewVersion;

    /// <summary>The number of commands added so far this frame.</summary>
    public int Count => mCount;

    /// <summary>
    /// Adds a command under the source being collected (its pass, layer and order are filled in). A command that is
    /// fully transparent is dropped, except a text (its characters carry their own alpha).
    /// </summary>
    public void Add(in DrawCommand pCommand)
    {
        if (pCommand.Kind != DrawKind.Text && !(pCommand.Color.A > 0f)) return;
        if (mEmbeddedHasClip || mEmbeddedAlpha < 1f)
        {
            var aCopy = pCommand;
            if (!ApplyEmbedded(ref aCopy)) return;
            AddCommand(in aCopy);
            return;
        }
        AddCommand(in pCommand);
    }

    /// <summary>
    /// True when a picture may be written straight into its slot (<see cref="AddInPlace"/>): no group alpha or mask
    /// clip of an embedding canvas to apply to it.
    /// </summary>
    internal bool WritesInPlace => !mEmbeddedHasClip && !(mEmbeddedAlpha < 1f);

    /// <summary>
    /// The slot of a new command under the source being collected, cleared, with its pass, layer, order and owner
    /// filled in and its keys set: a source with many pictures (a particle system) writes each one there instead of
    /// building it aside and having it copied.
    /// </summary>
    internal ref DrawCommand AddInPlace()
    {
        if (mCount == mCommands.Length && !Grow())
        {
            // The list is full: the picture is dropped, like one added whole.
            mOverflow = default;
            return ref mOverflow;
        }
        ref var aSlot = ref mCommands[mCount];
        aSlot = default;
        aSlot.Pass = mPass;
        aSlot.Layer = mLayer;
        aSlot.Order = mOrder;
        aSlot.Owner = mOwner;
        mKeyHigh[mCount] = mPrimary;
        mKeyLow[mCount] = (((ulong)mTie & TieMask) << IndexBits) | (uint)mCount;
        mCount++;
        return ref aSlot;
    }

    // A slot for a picture dropped because the list is full.
    private DrawCommand mOverflow;

    // Doubles the arrays; false when the list holds as many commands as it may.
    private bool Grow()
    {
        if (mCount >= MaxCommands) return false;
        EnsureRoom(mCount * 2);
        return true;
    }

    private void AddCommand(in DrawCommand pCommand)
    {
        if (mCount == mCommands.Length && !Grow()) return;
        ref var aSlot = ref mCommands[mCount];
        aSlot = pCommand;
        aSlot.Pass = mPass;
        aSlot.Layer = mLayer;
        aSlot.Order = mOrder;
        aSlot.Owner ??= mOwner;
        mKeyHigh[mCount] = mPrimary;
        mKeyLow[mCount] = (((ulong)mTie & TieMask) << IndexBits) | (uint)mCount;
        mCount++;
    }

    /// <summary>
    /// Collects another source inside the current one's place in the order (an interface canvas drawing a particle
    /// system among its elements).
    /// </summary>
    public void CollectEmbedded(DrawSource pSource) => CollectEmbedded(pSource, 1f, false, RectF.Empty);

    // The alpha of the groups above an embedded source and the clip of the masks above it (screen pixels), applied to
    // every picture it adds while it is being collected.
    private float mEmbeddedAlpha = 1f;
    private bool mEmbeddedHasClip;
    private RectF mEmbeddedClip;

    /// <summary>
    /// As <see cref="CollectEmbedded(DrawSource)"/>, with the alpha of the canvas groups above the source multiplied
    /// into its pictures and, with <paramref name="pHasClip"/>, its pictures clipped to <paramref name="pClip"/>
    /// (screen pixels, top-left origin): an interface particle system fades with its panel and stays inside its mask.
    /// </summary>
    internal void CollectEmbedded(DrawSource pSource, float pAlpha, bool pHasClip, RectF pClip)
    {
        if (pSource is null || !pSource.IsActiveAndEnabled) return;
        if (!(pAlpha > 0f) || (pHasClip && pClip.IsEmpty)) return;
        var aOwner = mOwner;
        var aAlpha = mEmbeddedAlpha;
        var aHasClip = mEmbeddedHasClip;
        var aClip = mEmbeddedClip;
        mOwner = pSource;
        mEmbeddedAlpha = pAlpha;
        mEmbeddedHasClip = pHasClip;
        mEmbeddedClip = pClip;
        try
        {
            pSource.CollectCommands(this);
        }
        finally
        {
            mOwner = aOwner;
            mEmbeddedAlpha = aAlpha;
            mEmbeddedHasClip = aHasClip;
            mEmbeddedClip = aClip;
        }
    }

    // Applies the embedded source's group alpha and mask clip to a picture; false when nothing of it is left.
    private bool ApplyEmbedded(ref DrawCommand pCommand)
    {
        if (pCommand.Kind == DrawKind.Text) return true;
        if (mEmbeddedAlpha < 1f)
        {
            pCommand.Color = pCommand.Color with { A = pCommand.Color.A * mEmbeddedAlpha };
            if (!(pCommand.Color.A > 0f)) return false;
        }
        if (!mEmbeddedHasClip) return true;
        var aClip = pCommand.HasClip ? pCommand.Clip.Intersect(mEmbeddedClip) : mEmbeddedClip;
        if (aClip.IsEmpty) return false;
        var aBox = new RectF(0f, 0f, 1f, 1f).Transform(pCommand.Transform);
        if (!aBox.Overlaps(aClip)) return false;
        var aInside = aBox.XMin >= aClip.XMin && aBox.XMax <= aClip.XMax && aBox.YMin >= aClip.YMin && aBox.YMax <= aClip.YMax;
        if (aInside && !pCommand.HasClip) return true;
        pCommand.HasClip = true;
        pCommand.Clip = aClip;
        return true;
    }

    internal void Begin(in CameraView pWorld, in CameraView pInterface)
    {
        if (!SameMapping(mWorldView, pWorld)) mWorldViewVersion++;
        if (!SameMapping(mInterfaceView, pInterface)) mInterfaceViewVersion++;
        mWorldView = pWorld;
        mInterfaceView = pInterface;
        mCount = 0;
    }

    /// <summary>Starts the walk's commands after the kept block's.</summary>
    internal void BeginWalk() => mCount = mBlockCount;

    /// <summary>Counts both views as changed at the next build (every kept command is worked out again).</summary>
    internal void ForgetViews()
    {
        mWorldView = default;
        mInterfaceView = default;
        mWorldViewVersion++;
        mInterfaceViewVersion++;
    }

    // ---------------------------------------------------------------- the kept block
    //
    // The first mBlockCount slots of the command list hold the commands carried from frame to frame for the kept
    // sources (one each), with their keys; mBlockOrder lists those slots in drawing order, kept sorted as slots come
    // and go. A frame's walk adds its commands after them, and the drawing order merges the two.

    private int mBlockCount;
    private long mBlockVersion;
    private int[] mRuns = new int[48];
    private int mRunCount;
    private int[] mBlockOrder = new int[256];
    private DrawSource?[] mBlockSources = new DrawSource?[256];
    // The block's version each slot's command was written at (a slot whose stamp is the same holds the same command).
    private long[] mSlotStamps = new long[256];
    private int[] mTail = new int[256];

    // Raised when a slot comes or goes; the slots refreshed in place since then, with the version of each refresh
    // (see DrawFrame.KeptRefreshedPlaces). When the list is full, the next refresh counts as a change of the layout.
    private const int MaxRefreshes = 256;
    private long mLayoutVersion;
    private readonly int[] mRefreshedSlots = new int[MaxRefreshes];
    private readonly long[] mRefreshedVersions = new long[MaxRefreshes];
    private int mRefreshedCount;

    // The slots come or go: the refreshes listed since the last such change no longer say everything.
    private void NoteLayoutChange()
    {
        mLayoutVersion++;
        mRefreshedCount = 0;
    }

    /// <summary>The high half of the sort key of a slot (pass, layer, order), as it was filed.</summary>
    internal ulong SlotKeyHigh(int pSlot) => mKeyHigh[pSlot];

    /// <summary>The high half of the sort key a command of that pass, layer and order is filed under.</summary>
    internal static ulong KeyHigh(RenderPass pPass, int pLayer, int pOrder) =>
        ((ulong)(pPass == RenderPass.Interface ? 1 : 0) << 40) | ((ulong)(uint)(pLayer & 0xFF) << 32) | (uint)(pOrder ^ int.MinValue);

    /// <summary>
    /// Writes the command a kept source worked out again into its slot, where it is in the drawing order (its key is
    /// the same: the caller checked it), and stamps the slot.
    /// </summary>
    internal void RefreshSlot(int pSlot, DrawSource pSource, int pLayer)
    {
        PutKept(pSlot, pSource, pLayer);
        mBlockVersion++;
        mSlotStamps[pSlot] = mBlockVersion;
        if (mRefreshedCount == MaxRefreshes)
        {
            NoteLayoutChange();
            return;
        }
        mRefreshedSlots[mRefreshedCount] = pSlot;
        mRefreshedVersions[mRefreshedCount] = mBlockVersion;
        mRefreshedCount++;
    }

    /// <summary>Number of commands in the kept block.</summary>
    internal int BlockCount => mBlockCount;

    /// <summary>Gives a kept source's command a slot in the block, under its pass, layer and order now; returns the slot.</summary>
    internal int AddSlot(DrawSource pSource, int pLayer)
    {
        var aAt = mBlockCount;
        EnsureRoom(aAt + 1);
        if (mBlockOrder.Length < mCommands.Length)
        {
            Array.Resize(ref mBlockOrder, mCommands.Length);
            Array.Resize(ref mBlockSources, mCommands.Length);
            Array.Resize(ref mSlotStamps, mCommands.Length);
        }
        var aHigh = PutKept(aAt, pSource, pLayer);
        // One command per kept source: the creation index alone tells it from every other.
        var aLow = ((ulong)pSource.mCreationIndex & TieMask) << IndexBits;
        mKeyHigh[aAt] = aHigh;
        mKeyLow[aAt] = aLow;
        mBlockSources[aAt] = pSource;
        var aPlace = FindInBlock(aHigh, aLow);
        Array.Copy(mBlockOrder, aPlace, mBlockOrder, aPlace + 1, aAt - aPlace);
        mBlockOrder[aPlace] = aAt;
        mBlockCount = aAt + 1;
        mSlotStamps[aAt] = ++mBlockVersion;
        NoteLayoutChange();
        return aAt;
    }

    /// <summary>Takes a slot out of the block; the last slot's command moves into it.</summary>
    internal void RemoveSlot(int pSlot)
    {
        var aLast = mBlockCount - 1;
        if ((uint)pSlot > (uint)aLast) return;
        var aPlace = FindInBlock(mKeyHigh[pSlot], mKeyLow[pSlot]);
        Array.Copy(mBlockOrder, aPlace + 1, mBlockOrder, aPlace, aLast - aPlace);
        if (pSlot != aLast)
        {
            // The last slot's entry of the order (found by its key) names its new slot.
            var aMoved = FindInBlock(mKeyHigh[aLast], mKeyLow[aLast], aLast);
            mBlockOrder[aMoved] = pSlot;
            mCommands[pSlot] = mCommands[aLast];
            mKeyHigh[pSlot] = mKeyHigh[aLast];
            mKeyLow[pSlot] = mKeyLow[aLast];
            var aSource = mBlockSources[aLast]!;
            mBlockSources[pSlot] = aSource;
            aSource.mKeptSlot = pSlot;
        }
        mCommands[aLast] = default;
        mBlockSources[aLast] = null;
        mBlockCount = aLast;
        mBlockVersion++;
        // The moved command is the same, bit for bit: it keeps its stamp (a command only ever moves to a lower slot, so
        // no slot holds a stamp again once its command left it).
        if (pSlot != aLast) mSlotStamps[pSlot] = mSlotStamps[aLast];
        NoteLayoutChange();
    }

    /// <summary>Empties the block.</summary>
    internal void ClearBlock()
    {
        Array.Clear(mCommands, 0, mBlockCount);
        Array.Clear(mBlockSources, 0, mBlockCount);
        mBlockCount = 0;
        mBlockVersion++;
        NoteLayoutChange();
    }

    // The first place of the block's order (of its first pCount entries, all of them by default; from pFrom on) whose
    // key is not below the given one.
    private int FindInBlock(ulong pHigh, ulong pLow, int pCount = -1, int pFrom = 0)
    {
        var aLow = pFrom;
        var aHigh = pCount < 0 ? mBlockCount : pCount;
        var aOrder = mBlockOrder;
        while (aLow < aHigh)
        {
            var aMid = (aLow + aHigh) >> 1;
            var aAt = aOrder[aMid];
            var aKey = mKeyHigh[aAt];
            if (aKey < pHigh || (aKey == pHigh && mKeyLow[aAt] < pLow)) aLow = aMid + 1;
            else aHigh = aMid;
        }
        return aLow;
    }

    // Makes room for pCount commands.
    private void EnsureRoom(int pCount)
    {
        if (pCount <= mCommands.Length) return;
        var aSize = mCommands.Length;
        while (aSize < pCount) aSize *= 2;
        Array.Resize(ref mCommands, aSize);
        Array.Resize(ref mKeyHigh, aSize);
        Array.Resize(ref mKeyLow, aSize);
        Array.Resize(ref mSorted, aSize);
        Array.Resize(ref mScratch, aSize);
        Array.Resize(ref mTail, aSize);
        Array.Resize(ref mGroupHeads, aSize);
        Array.Resize(ref mGroupSorted, aSize);
        Array.Resize(ref mGroupLength, aSize);
        Array.Resize(ref mGroupOrdinal, aSize);
        Array.Resize(ref mGroupOrder, aSize);
    }

    // What commands are made from: the culling box and the mapping to the screen.
    private static bool SameMapping(in CameraView pA, in CameraView pB) =>
        pA.WorldToScreenMatrix == pB.WorldToScreenMatrix && pA.VisibleBox == pB.VisibleBox;

    internal void BeginSource(DrawSource pSource, int pLayer)
    {
        mPass = pSource.Pass;
        mLayer = pLayer;
        mOrder = pSource.SortingOrder;
        mTie = pSource.mCreationIndex;
        mOwner = pSource;
        mPrimary = ((ulong)(mPass == RenderPass.Interface ? 1 : 0) << 40)
            | ((ulong)(uint)(pLayer & 0xFF) << 32)
            | (uint)(mOrder ^ int.MinValue);
    }

    /// <summary>
    /// Adds the command <paramref name="pSource"/> kept from an earlier frame, under its pass, layer and order now:
    /// what <see cref="BeginSource"/> and <see cref="Add"/> do for it, in one call. A kept command is never clear, and
    /// the walk of the sources collects none inside another (no group alpha or mask clip to apply).
    /// </summary>
    internal void AddKept(DrawSource pSource, int pLayer)
    {
        // What BeginSource and AddCommand do, in one call. The context's own state of the source being collected is
        // left as it is (no command of the source follows).
        var aAt = mCount;
        if (aAt == mCommands.Length && !Grow()) return;
        mKeyHigh[aAt] = PutKept(aAt, pSource, pLayer);
        mKeyLow[aAt] = (((ulong)pSource.mCreationIndex & TieMask) << IndexBits) | (uint)aAt;
        mCount = aAt + 1;
    }

    // Writes the command a source kept into place pAt under its pass, layer and order now; gives the high half of its key.
    private ulong PutKept(int pAt, DrawSource pSource, int pLayer)
    {
        var aPass = pSource.mPass;
        var aOrder = pSource.SortingOrder;
        ref var aSlot = ref mCommands[pAt];
        aSlot = pSource.mKept;
        aSlot.Pass = aPass;
        aSlot.Layer = pLayer;
        aSlot.Order = aOrder;
        aSlot.Owner ??= pSource;
        return KeyHigh(aPass, pLayer, aOrder);
    }

    /// <summary>
    /// Adds <paramref name="pCount"/> commands of <paramref name="pCommands"/> from <paramref name="pFrom"/> on (an
    /// interface canvas's commands of the last frame, as <see cref="CopyCommands"/> gave them, or a part of them) under
    /// the source being collected: its pass, layer and order now, in the same order as before. Copied as one block,
    /// then keyed: much cheaper than adding one by one.
    /// </summary>
    internal void AddRange(DrawCommand[] pCommands, int pFrom, int pCount)
    {
        var aStart = mCount;
        if (pCount <= 0 || aStart + pCount > MaxCommands) return;
        EnsureRoom(aStart + pCount);
        Array.Copy(pCommands, pFrom, mCommands, aStart, pCount);
        var aCommands = mCommands;
        var aKeyHigh = mKeyHigh;
        var aKeyLow = mKeyLow;
        var aPrimary = mPrimary;
        var aTie = ((ulong)mTie & TieMask) << IndexBits;
        var aPass = mPass;
        var aLayer = mLayer;
        var aOrder = mOrder;
        var aEnd = aStart + pCount;
        for (var i = aStart; i < aEnd; i++)
        {
            ref var aSlot = ref aCommands[i];
            aSlot.Pass = aPass;
            aSlot.Layer = aLayer;
            aSlot.Order = aOrder;
            aKeyHigh[i] = aPrimary;
            aKeyLow[i] = aTie | (uint)i;
        }
        mCount = aEnd;
    }

    /// <summary>
    /// Copies the commands added since <paramref name="pFrom"/> into <paramref name="pInto"/> (grown when too short)
    /// and gives their number.
    /// </summary>
    internal int CopyCommands(int pFrom, ref DrawCommand[] pInto)
    {
        var aCount = mCount - pFrom;
        if (aCount <= 0) return 0;
        if (pInto.Length < aCount) pInto = new DrawCommand[Math.Max(aCount, pInto.Length * 2)];
        Array.Copy(mCommands, pFrom, pInto, 0, aCount);
        return aCount;
    }

    private bool Before(int pA, int pB) =>
        mKeyHigh[pA] < mKeyHigh[pB] || (mKeyHigh[pA] == mKeyHigh[pB] && mKeyLow[pA] < mKeyLow[pB]);

    /// <summary>
    /// Whether the drawing order is worked out source by source (on by default): each source's commands follow each
    /// other in the walk and rise, so the sources' first commands are sorted and each source's commands put in whole.
    /// Off, every command is sorted on its own, as a check for tests.
    /// </summary>
    internal bool SortsBySource { get; set; } = true;

    /// <summary>
    /// Writes the drawing order into <see cref="mSorted"/>: the walk's commands (those after the kept block) sorted by
    /// their keys and merged with the block's order (kept sorted). Keys are unique (the low half ends with the
    /// creation index and the position), so the result is one fixed order: the one a sort of the whole list gives.
    /// </summary>
    private void SortCommands()
    {
        var aFirst = mBlockCount;
        var aCount = mCount - aFirst;
        if (SortsBySource && SortBySource(aFirst, aCount)) return;
        SortEachCommand(aFirst, aCount);
        MergeWithBlock(mTail, aCount, null);
    }

    // The walk's commands of one source: they follow each other, under the same pass, layer, order and creation
    // index, and rise by position. mGroupHeads lists the first command of each in the walk's order, mGroupSorted the
    // same sorted by their keys; mGroupLength and mGroupOrdinal give each group's length and place in the walk's
    // order by its first command; mGroupOrder is the last sorted order as places in the walk's order.
    private int[] mGroupHeads = new int[256];
    private int[] mGroupSorted = new int[256];
    private int[] mGroupLength = new int[256];
    private int[] mGroupOrdinal = new int[256];
    private int[] mGroupOrder = new int[256];
    private int mLastGroupCount = -1;

    /// <summary>
    /// Orders the walk's commands a source at a time: its commands' keys rise and lie between those of the sources
    /// before and after it (checked), and no command of the block lies among them (checked). The sources are walked in
    /// the same order every frame: the last frame's order of them is tried first. False when a check fails (the
    /// caller then sorts every command).
    /// </summary>
    private bool SortBySource(int pFirst, int pCount)
    {
        var aEnd = pFirst + pCount;
        var aHigh = mKeyHigh;
        var aLow = mKeyLow;
        var aHeads = mGroupHeads;
        var aLength = mGroupLength;
        var aOrdinal = mGroupOrdinal;
        var aGroups = 0;
        for (var i = pFirst; i < aEnd; i++)
        {
            if (i > pFirst && aHigh[i] == aHigh[i - 1] && (aLow[i] >> IndexBits) == (aLow[i - 1] >> IndexBits)) continue;
            if (aGroups > 0) aLength[aHeads[aGroups - 1]] = i - aHeads[aGroups - 1];
            aOrdinal[i] = aGroups;
            aHeads[aGroups++] = i;
        }
        if (aGroups > 0) aLength[aHeads[aGroups - 1]] = aEnd - aHeads[aGroups - 1];
        var aSorted = mGroupSorted;
        var aOrder = mGroupOrder;
        var aReused = false;
        if (aGroups == mLastGroupCount)
        {
            for (var k = 0; k < aGroups; k++) aSorted[k] = aHeads[aOrder[k]];
            aReused = GroupsInOrder(aSorted, aGroups);
        }
        if (!aReused)
        {
            Array.Copy(aHeads, aSorted, aGroups);
            SortByKeys(aSorted, aGroups);
            if (!GroupsInOrder(aSorted, aGroups))
            {
                mLastGroupCount = -1;
                return false;
            }
            for (var k = 0; k < aGroups; k++) aOrder[k] = aOrdinal[aSorted[k]];
            mLastGroupCount = aGroups;
        }
        // The block's order with each source's commands put in whole where its first one goes.
        return MergeWithBlock(aSorted, aGroups, aLength);
    }

    // Whether the groups listed by their first commands follow each other: each one's last key below the next one's first.
    private bool GroupsInOrder(int[] pHeads, int pCount)
    {
        var aLength = mGroupLength;
        for (var k = 1; k < pCount; k++)
        {
            var aPrevious = pHeads[k - 1];
            if (!Before(aPrevious + aLength[aPrevious] - 1, pHeads[k])) return false;
        }
        return true;
    }

    /// <summary>Orders the walk's commands into <see cref="mTail"/> by their keys, one by one.</summary>
    private void SortEachCommand(int pFirst, int pCount)
    {
        var aSorted = mTail;
        // The sources are walked in the same order every frame and most keep their commands and keys: the last
        // frame's order is then the order of this one too. Keys are unique, so an order in which they rise is the one
        // the sort would give, and one pass over it is much cheaper than sorting again.
        if (pCount == mLastSortedCount && pFirst == mLastSortedFirst && InOrder(aSorted, pCount)) return;
        mLastSortedCount = pCount;
        mLastSortedFirst = pFirst;
        for (var i = 0; i < pCount; i++) aSorted[i] = pFirst + i;
        SortByKeys(aSorted, pCount);
    }

    // Sorts the first pCount command places of pItems by their keys: insertion sort of short runs, then bottom-up
    // merges through mScratch.
    private void SortByKeys(int[] pItems, int pCount)
    {
        const int Run = 16;
        for (var aStart = 0; aStart < pCount; aStart += Run)
        {
            var aEnd = Math.Min(aStart + Run, pCount);
            for (var i = aStart + 1; i < aEnd; i++)
            {
                var aValue = pItems[i];
                var j = i - 1;
                while (j >= aStart && Before(aValue, pItems[j]))
                {
                    pItems[j + 1] = pItems[j];
                    j--;
                }
                pItems[j + 1] = aValue;
            }
        }
        var aFrom = pItems;
        var aTo = mScratch;
        for (var aWidth = Run; aWidth < pCount; aWidth *= 2)
        {
            for (var aLow = 0; aLow < pCount; aLow += 2 * aWidth)
            {
                var aMid = Math.Min(aLow + aWidth, pCount);
                var aHigh = Math.Min(aLow + 2 * aWidth, pCount);
                int a = aLow, b = aMid, k = aLow;
                while (a < aMid && b < aHigh) aTo[k++] = Before(aFrom[b], aFrom[a]) ? aFrom[b++] : aFrom[a++];
                while (a < aMid) aTo[k++] = aFrom[a++];
                while (b < aHigh) aTo[k++] = aFrom[b++];
            }
            (aFrom, aTo) = (aTo, aFrom);
        }
        if (!ReferenceEquals(aFrom, pItems)) Array.Copy(aFrom, pItems, pCount);
    }

    // The first place of the block's order from pFrom on whose key is not below that of command pAt.
    private int BlockPlace(int pAt, int pFrom)
    {
        var aHigh = mKeyHigh[pAt];
        var aLow = mKeyLow[pAt];
        // Most of the walk's commands come after the whole block (the interface's) or among its last ones.
        var aLastAt = mBlockOrder[mBlockCount - 1];
        if (mKeyHigh[aLastAt] < aHigh || (mKeyHigh[aLastAt] == aHigh && mKeyLow[aLastAt] < aLow)) return mBlockCount;
        return FindInBlock(aHigh, aLow, -1, pFrom);
    }

    // Writes the drawing order into mSorted: the block's order with the walk's sorted commands put in their places,
    // each found by a binary search among the block's entries not yet passed, the block's runs between them copied
    // whole. pItems lists the commands, or with pLengths (by command) the first commands of groups that follow each
    // other; false when an entry of the block falls inside a group.
    private bool MergeWithBlock(int[] pItems, int pCount, int[]? pLengths)
    {
        var aBlock = mBlockOrder;
        var aBlockCount = mBlockCount;
        var aOut = mSorted;
        var aTaken = 0;
        var aWritten = 0;
        mRunCount = 0;
        for (var k = 0; k < pCount; k++)
        {
            var aAt = pItems[k];
            var aCount = pLengths is null ? 1 : pLengths[aAt];
            if (aTaken < aBlockCount)
            {
                var aPlace = BlockPlace(aAt, aTaken);
                if (aPlace > aTaken)
                {
                    Array.Copy(aBlock, aTaken, aOut, aWritten, aPlace - aTaken);
                    AddRun(aWritten, aTaken, aPlace - aTaken);
                    aWritten += aPlace - aTaken;
                    aTaken = aPlace;
                }
                if (aCount > 1 && aTaken < aBlockCount && Before(aBlock[aTaken], aAt + aCount - 1)) return false;
            }
            for (var j = 0; j < aCount; j++) aOut[aWritten + j] = aAt + j;
            aWritten += aCount;
        }
        if (aTaken < aBlockCount)
        {
            Array.Copy(aBlock, aTaken, aOut, aWritten, aBlockCount - aTaken);
            AddRun(aWritten, aTaken, aBlockCount - aTaken);
        }
        return true;
    }

    // Notes a run of the block's commands in the drawing order (the frame gives them to the encoders).
    private void AddRun(int pAt, int pFirst, int pCount)
    {
        var j = mRunCount * 3;
        if (j + 3 > mRuns.Length) Array.Resize(ref mRuns, mRuns.Length * 2);
        mRuns[j] = pAt;
        mRuns[j + 1] = pFirst;
        mRuns[j + 2] = pCount;
        mRunCount++;
    }

    /// <summary>Whether the keys rise along the first <paramref name="pCount"/> entries of <paramref name="pOrder"/>.</summary>
    private bool InOrder(int[] pOrder, int pCount)
    {
        for (var i = 1; i < pCount; i++)
        {
            if (!Before(pOrder[i - 1], pOrder[i])) return false;
        }
        return true;
    }

    /// <summary>Drops the commands added since <paramref name="pCount"/> (a source that failed half-way).</summary>
    internal void Truncate(int pCount)
    {
        var aCount = Math.Min(mCount, Math.Max(0, pCount));
        Array.Clear(mCommands, aCount, mCount - aCount);
        mCount = aCount;
    }

    internal void Finish(DrawFrame pFrame)
    {
        SortCommands();
        // The frame reads the commands where they were added, through the order, until the next build. Entries past
        // the end that an earlier, longer frame left would keep components alive: their references are cleared.
        if (mClearedFrom > mCount) Array.Clear(mCommands, mCount, mClearedFrom - mCount);
        mClearedFrom = mCount;
        pFrame.Take(mCommands, mSorted, mCount);
        pFrame.TakeKept(mBlockOrder, mBlockCount, mBlockVersion, mRuns, mRunCount, mSlotStamps);
        pFrame.TakeRefreshed(mLayoutVersion, mRefreshedSlots, mRefreshedVersions, mRefreshedCount);
    }
}
