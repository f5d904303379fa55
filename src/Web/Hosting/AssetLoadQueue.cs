using Engine;
using Engine.Diagnostics;
using Game.Framework;
using Game.Scenes;

namespace Web.Hosting;

/// <summary>Where an asset of the <see cref="AssetLoadQueue"/> stands.</summary>
public enum AssetState
{
    /// <summary>Not asked for yet.</summary>
    Waiting,

    /// <summary>Asked of the page, no answer yet.</summary>
    Loading,

    /// <summary>Decoded by the page and filed.</summary>
    Loaded,

    /// <summary>Failed twice; the game goes on without it.</summary>
    Failed,
}

/// <summary>One picture, sound or font the page fetches (or decodes from bytes the host holds) and decodes.</summary>
public sealed class QueuedAsset
{
    internal QueuedAsset(int pKey, string pName, AssetKind pKind, string? pUrl, long pBytes, IReadOnlyList<string> pSoundIds)
    {
        Key = pKey;
        Name = pName;
        Kind = pKind;
        Url = pUrl;
        Bytes = pBytes;
        SoundIds = pSoundIds;
    }

    /// <summary>The asset's number, from 1 in the order the assets were added: the page's key.</summary>
    public int Key { get; }

    /// <summary>The resource path below the game's resources/ ("Board/Runes.png").</summary>
    public string Name { get; }

    public AssetKind Kind { get; }

    /// <summary>Where the page fetches it; null for one the host hands over as bytes (a resource of its own).</summary>
    public string? Url { get; }

    /// <summary>Its size in bytes, 0 when not known.</summary>
    public long Bytes { get; }

    /// <summary>The sound ids that play it (none for a picture or a font).</summary>
    public IReadOnlyList<string> SoundIds { get; }

    public AssetState State { get; internal set; }

    /// <summary>How many times it was asked of the page.</summary>
    public int Attempts { get; internal set; }

    /// <summary>What the page answered the last time: the picture's size, the sound's length, or why it failed.</summary>
    public string Info { get; internal set; } = string.Empty;

    /// <summary>Loaded or failed for good: nothing more comes of it.</summary>
    public bool IsSettled => State is AssetState.Loaded or AssetState.Failed;

    /// <summary>
    /// A sound some music id plays: a scene does not wait for it (music asked for before it arrives starts when it
    /// arrives), though it comes with the scene's own needs.
    /// </summary>
    public bool IsMusic { get; internal set; }

    /// <summary>Its place in the background order: the index of the first scene of the load order that needs it.</summary>
    internal int Tier;

    public override string ToString() => $"{Name} ({State})";
}

/// <summary>
/// Decides which assets the page fetches and decodes, and when. Before the first frame only what the first scene needs
/// (fonts and the host's own resources count as needed by every scene); after it everything else, in the background,
/// in tiers: what the first scene of the load order needs, then the second's, and so on, then whatever none of them
/// needs, each tier in the order the assets were added. Only a few are asked for at once, and what the scene asked
/// for last needs goes ahead of the background, so a scene that waits for its own gets them next. A failure is asked
/// again once, then logged with the file's name and given up: the game goes on without it, and a scene waiting for it
/// stops waiting. The queue is the scene manager's gate: a scene is ready when everything it needs is settled.
/// </summary>
public sealed class AssetLoadQueue : ISceneAssetGate
{
    public const int DefaultInFlight = 4;

    /// <summary>Times an asset is asked of the page before it counts as failed.</summary>
    public const int MaxAttempts = 2;

    private readonly List<QueuedAsset> mAssets = new();
    private readonly Dictionary<string, bool[]> mNeedsByScene = new(StringComparer.Ordinal);
    private readonly Func<string, SceneAssetNeeds?> mNeedsOf;
    private readonly IReadOnlyList<string> mOrder;
    private readonly Action<QueuedAsset> mStart;
    private readonly DiagnosticConsole mConsole;
    private readonly int mInFlightLimit;
    private string? mFocus;
    private bool mBegun;
    private bool mPumping;
    private int mInFlight;
    private int mSettled;

    /// <param name="pNeedsOf">A scene's needs; null for a scene that needs everything.</param>
    /// <param name="pOrder">The scenes whose needs come first in the background, in that order.</param>
    /// <param name="pStart">Asks the page for one asset; its answer comes back through <see cref="Complete"/>.</param>
    public AssetLoadQueue(Func<string, SceneAssetNeeds?> pNeedsOf, IReadOnlyList<string> pOrder, Action<QueuedAsset> pStart,
        DiagnosticConsole pConsole, int pInFlightLimit = DefaultInFlight)
    {
        mNeedsOf = pNeedsOf;
        mOrder = pOrder;
        mStart = pStart;
        mConsole = pConsole;
        mInFlightLimit = Math.Max(1, pInFlightLimit);
    }

    /// <summary>Raised once per asset when it is loaded or has failed for good.</summary>
    public event Action<QueuedAsset>? Settled;

    public IReadOnlyList<QueuedAsset> Assets => mAssets;

    /// <summary>Assets asked of the page and not answered yet.</summary>
    public int InFlight => mInFlight;

    /// <summary>Assets neither loaded nor failed yet.</summary>
    public int Remaining => mAssets.Count - mSettled;

    /// <summary>While true (until <see cref="ReleaseBackground"/>), only what the requested scene needs is asked for.</summary>
    public bool BackgroundHeld { get; private set; } = true;

    /// <summary>Adds an asset before <see cref="Begin"/>.</summary>
    public QueuedAsset Add(string pName, AssetKind pKind, string? pUrl, long pBytes, IReadOnlyList<string>? pSoundIds = null)
    {
        if (mBegun) throw new InvalidOperationException("Assets are added before the queue begins.");
        var aAsset = new QueuedAsset(mAssets.Count + 1, pName, pKind, pUrl, Math.Max(0, pBytes), pSoundIds ?? []);
        mAssets.Add(aAsset);
        mNeedsByScene.Clear();
        return aAsset;
    }

    /// <summary>
    /// Adds the served files that are pictures, sounds or fonts; a sound gets the ids that play it (its file name
    /// without the extension, and every clip of the game's sound manifest that names its file).
    /// </summary>
    public void AddFiles(IReadOnlyList<AssetFile> pFiles, IReadOnlyList<GameAudioClips.ClipInfo> pClips)
    {
        foreach (var aFile in pFiles)
        {
            var aKind = AssetNames.KindOf(aFile.Name);
            if (aKind == AssetKind.None) continue;
            IReadOnlyList<string> aIds = [];
            if (aKind == AssetKind.Sound)
            {
                var aList = new List<string> { AssetNames.Stem(aFile.Name) };
                foreach (var aClip in pClips)
                {
                    if (string.Equals(aClip.File, aFile.Name, StringComparison.Ordinal) && !aList.Contains(aClip.Id)) aList.Add(aClip.Id);
                }
                aIds = aList;
            }
            var aAsset = Add(aFile.Name, aKind, aFile.Url, aFile.Bytes, aIds);
            foreach (var aId in aIds) aAsset.IsMusic |= StreamedSounds.IsMusic(aId, pClips);
        }
    }

    public QueuedAsset? Find(int pKey) => pKey >= 1 && pKey <= mAssets.Count ? mAssets[pKey - 1] : null;

    /// <summary>Starts with what <paramref name="pFirstScene"/> needs; the background waits for <see cref="ReleaseBackground"/>.</summary>
    public void Begin(string pFirstScene)
    {
        if (!mBegun)
        {
            mBegun = true;
            foreach (var aAsset in mAssets) aAsset.Tier = TierOf(aAsset);
        }
        Request(pFirstScene);
    }

    /// <summary>The first frame is drawn: the rest may come.</summary>
    public void ReleaseBackground()
    {
        if (!BackgroundHeld) return;
        BackgroundHeld = false;
        Pump();
    }

    /// <summary>What <paramref name="pScene"/> needs goes ahead of everything not asked for yet.</summary>
    public void Request(string pScene)
    {
        mFocus = pScene;
        Pump();
    }

    /// <summary>
    /// True when every asset the scene needs is loaded or has failed for good, its music aside: music asked for
    /// before its sound arrives starts when it arrives, so a scene starts without waiting for it.
    /// </summary>
    public bool IsReady(string pScene)
    {
        var aNeeds = NeedsOf(pScene);
        for (var i = 0; i < aNeeds.Length; i++)
        {
            if (WaitsFor(aNeeds, i) && !mAssets[i].IsSettled) return false;
        }
        return true;
    }

    /// <summary>
    /// How much of what the scene waits for (its needs but its music) is settled, from 0 to 1: by bytes when every
    /// size is known, else by count (1 for a scene that waits for nothing).
    /// </summary>
    public double Progress(string pScene)
    {
        var aNeeds = NeedsOf(pScene);
        var aBySize = true;
        for (var i = 0; i < aNeeds.Length; i++)
        {
            if (WaitsFor(aNeeds, i) && mAssets[i].Bytes <= 0) aBySize = false;
        }
        double aTotal = 0, aDone = 0;
        for (var i = 0; i < aNeeds.Length; i++)
        {
            if (!WaitsFor(aNeeds, i)) continue;
            var aWeight = aBySize ? mAssets[i].Bytes : 1.0;
            aTotal += aWeight;
            if (mAssets[i].IsSettled) aDone += aWeight;
        }
        return aTotal > 0 ? aDone / aTotal : 1.0;
    }

    private bool WaitsFor(bool[] pNeeds, int pIndex) => pNeeds[pIndex] && !mAssets[pIndex].IsMusic;

    /// <summary>True when the scene needs the asset.</summary>
    public bool Needs(string pScene, QueuedAsset pAsset) => NeedsOf(pScene)[pAsset.Key - 1];

    /// <summary>
    /// The page's answer for an asset: decoded (<paramref name="pInfo"/>: what it found), or failed (why). A first
    /// failure asks again at once; a second is logged and the asset given up. Returns the asset, or null (logged) for an
    /// answer nobody waited for.
    /// </summary>
    public QueuedAsset? Complete(int pKey, bool pOk, string pInfo)
    {
        var aAsset = Find(pKey);
        if (aAsset is null || aAsset.State != AssetState.Loading)
        {
            mConsole.Error($"Assets: the page answered for the asset {pKey}, which was not asked for.");
            return null;
        }
        aAsset.Info = pInfo ?? string.Empty;
        if (!pOk && aAsset.Attempts < MaxAttempts)
        {
            mConsole.Warning($"Assets: \"{aAsset.Name}\" could not be loaded ({aAsset.Info}); trying again.");
            StartOne(aAsset);
            return aAsset;
        }
        mInFlight--;
        mSettled++;
        aAsset.State = pOk ? AssetState.Loaded : AssetState.Failed;
        if (!pOk) mConsole.Error($"Assets: \"{aAsset.Name}\" could not be loaded ({aAsset.Info}); the game goes on without it.");
        Settled?.Invoke(aAsset);
        Pump();
        return aAsset;
    }

    private void Pump()
    {
        if (!mBegun || mPumping) return;
        mPumping = true;
        try
        {
            while (mInFlight < mInFlightLimit && Next() is { } aAsset)
            {
                mInFlight++;
                StartOne(aAsset);
            }
        }
        finally
        {
            mPumping = false;
        }
    }

    private void StartOne(QueuedAsset pAsset)
    {
        pAsset.State = AssetState.Loading;
        pAsset.Attempts++;
        mStart(pAsset);
    }

    /// <summary>The waiting asset to ask for next: the focused scene's first, then by tier and order; null when none may start.</summary>
    private QueuedAsset? Next()
    {
        var aFocus = mFocus is null ? null : NeedsOf(mFocus);
        QueuedAsset? aBest = null;
        var aBestRank = int.MaxValue;
        for (var i = 0; i < mAssets.Count; i++)
        {
            var aAsset = mAssets[i];
            if (aAsset.State != AssetState.Waiting) continue;
            var aFocused = aFocus is not null && aFocus[i];
            if (!aFocused && BackgroundHeld) continue;
            var aRank = aFocused ? -1 : aAsset.Tier;
            if (aRank >= aBestRank) continue;
            aBest = aAsset;
            aBestRank = aRank;
        }
        return aBest;
    }

    private int TierOf(QueuedAsset pAsset)
    {
        for (var i = 0; i < mOrder.Count; i++)
        {
            if (Needs(mOrder[i], pAsset)) return i;
        }
        return mOrder.Count;
    }

    /// <summary>Which assets a scene needs, by index; worked out once per scene.</summary>
    private bool[] NeedsOf(string pScene)
    {
        if (mNeedsByScene.TryGetValue(pScene, out var aNeeds)) return aNeeds;
        var aTable = mNeedsOf(pScene);
        aNeeds = new bool[mAssets.Count];
        for (var i = 0; i < aNeeds.Length; i++) aNeeds[i] = aTable is null || IsNeeded(aTable, mAssets[i]);
        mNeedsByScene[pScene] = aNeeds;
        return aNeeds;
    }

    private static bool IsNeeded(SceneAssetNeeds pNeeds, QueuedAsset pAsset)
    {
        // Fonts lay out every text, and the host's own resources are few and small: every scene needs them.
        if (pAsset.Kind == AssetKind.Font || pAsset.Url is null) return true;
        if (pNeeds.NeedsResource(pAsset.Name)) return true;
        foreach (var aId in pAsset.SoundIds)
        {
            if (pNeeds.NeedsSound(aId)) return true;
        }
        return false;
    }
}
