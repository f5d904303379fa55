using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Drawing;
using Engine.Physics;
using Engine.Pooling;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;

namespace Game.Presentation;

/// <summary>
/// The visual-effect service of a level: turns named presentation events into short-lived pooled effects, pop-up
/// texts and camera shakes. It decides no play, save that its collect flights hold the board's falling and matching
/// for a fixed time, that the rune-lock filler it sends is what lowers the lock counters, and that a removed rune with
/// a clear-column or clear-row modifier makes it raise the arrows it then shows. It runs in every host; only the
/// drawing of what it spawns is the backend's. The level host registers its handler with fixed event lists
/// (<see cref="AddRemoveHandlers"/>).
/// <para>
/// Every hold is tied to the board it was taken on: its release is dropped when that board is gone or another board
/// is live by then, so a hold never leaks into the next level and a counter is never given back twice.
/// </para>
/// </summary>
public sealed class VisualEffectsManagerKv : Singleton<VisualEffectsManagerKv>
{
    private const string ClassName = nameof(VisualEffectsManagerKv);

    /// <summary>The bus names <see cref="AddRemoveHandlers"/> understands.</summary>
    public const string Match3BusName = "Match3EventHandler";
    public const string GeneralBusName = "GameEventManagerNx";

    /// <summary>The physics layer of the arrows: they touch the board's square colliders (layer 8) and nothing else.</summary>
    public const int ArrowLayer = 9;

    /// <summary>Hold times of the collect flights, in seconds.</summary>
    public const float HoldRuneLockFiller = 0.25f;
    public const float HoldStarEssence = 0.6f;
    public const float HoldLockCleared = 0.8f;
    public const float HoldStickyCleared = 0.4f;

    /// <summary>The filler's speed, in units per second, and its start delay.</summary>
    public const float FillerSpeed = 578f;
    public const float FillerDelay = 0.1f;
    /// <summary>The kinds of effect request; only <see cref="ColorDestroyer"/> is acted on.</summary>
    public enum VisualEffectTypeKv
    {
        None = 0,
        RuneMatched = 1,
        RowDestroyer = 2,
        ColumnDestroyer = 3,
        Bomb = 4,
        ColorDestroyer = 5,
    }

    /// <summary>The base of the effect requests sent with "SpawnVisualEffect".</summary>
    public class VisualEffectData
    {
        public VisualEffectTypeKv mType;
    }

    /// <summary>The bolts of a clear-all-of-one-colour effect: from the clearing rune to every rune of that colour.</summary>
    public sealed class VisualEffectColorDestroyer : VisualEffectData
    {
        /// <summary>The rune whose colour tints the bolts.</summary>
        public int mRuneId = -1;

        /// <summary>Where the bolts start: the clear-all rune.</summary>
        public Vector3 mStartPos;

        /// <summary>One bolt per target rune.</summary>
        public List<Vector3> mEnds = new();

        /// <summary>Set by the sender (0.4); not read by the service.</summary>
        public float mDelay;

        public VisualEffectColorDestroyer() => mType = VisualEffectTypeKv.ColorDestroyer;
    }

    /// <summary>Three materials of a rune's destruction; nothing fills the map that holds them.</summary>
    public struct RuneDestroyMat
    {
        public Material? mMatCircularRune;
        public Material? mMatSmoke;
        public Material? mMatRandomRune;

        public void DestroyAll()
        {
            mMatCircularRune = null;
            mMatSmoke = null;
            mMatRandomRune = null;
        }
    }

    /// <summary>An effect by id and kind; no operation uses it.</summary>
    public struct VisualEffectKv
    {
        public int pID;
        public VisualEffectTypeKv mType;
    }

    // ---------------------------------------------------------------- templates and targets (set in the scene)

    /// <summary>Set in the scene; no operation spawns them.</summary>
    public Prefab? RuneMatchedTemplate;
    public Prefab? MatchMadeResTemplate;

    public Prefab? RuneExplodesTemplate;
    public Prefab? RowColumnDestroyerTemplate;
    public Prefab? ColorDestroyerTemplate;
    public Prefab? SquareTossTemplate;
    public Prefab? MatchMadeLifeTemplate;
    public Prefab? StarEssenceTemplate;
    public Prefab? CollisionEffectTemplate;
    public Prefab? RuneExplodesBIGTemplate;
    public Prefab? LavaSquareExplodesTemplate;
    public Prefab? StarEssenceCoverRemovedTemplate;
    public Prefab? SparksRecoilTemplate;
    public Prefab? RunelockFillerTemplate;
    public Prefab? SpecialRuneSpawnTemplate;
    public Prefab? RunelockUnlockedTemplate;

    /// <summary>Set in the scene; no operation reads them.</summary>
    public Material? MatCircularRune;
    public Material? MatSmoke;
    public Material? MatRandomRune;

    public Prefab? mLightning;
    public Prefab? mShuffleEffects;

    /// <summary>May be set by the mini-game host; no operation reads it.</summary>
    public SceneObject? mBoard;

    /// <summary>The HUD's moves-left text: the target of the life rune's text.</summary>
    public SceneObject? mMovesText;

    /// <summary>The HUD's star-essence counter: the target of the star-essence flights.</summary>
    public RectTransform? mStarEssenceRemaining;

    /// <summary>The pop-up templates by index (0 start of play, 1 chain of 4, 2 chain of 7, 3 chain of 11).</summary>
    public List<Prefab> mPopTxtList = new();

    public List<Sprite> mSpriteRes = new();
    public List<SceneObject> mPopUpText = new();
    public Dictionary<int, RuneDestroyMat> mMatsRuneDestroyed = new();

    /// <summary>The rune colour cache.</summary>
    public Dictionary<int, Color> mColsRuneDestroyed = new();

    public float mFXTimer;
    public float mWaitTimer;
    public int mPopUpIndex;
    public bool mAnimateText;
    public Vector2 mAnimateTextPos;
    public Vector3 mBoardCentrePos;
    public bool mGotBoardCentre;
    public Camera? mCamera;

    /// <summary>The board whose centre <see cref="mBoardCentrePos"/> is.</summary>
    private BoardManager? mBoardCentreOf;

    private GameEventHandler? mHandler;
    private RuneColourTable? mColourTable;

    // ---------------------------------------------------------------- holds

    /// <summary>One hold on falling and matching: the board it was taken on and when it is given back.</summary>
    private struct Hold
    {
        public BoardManager Board;
        public double DueAt;
    }

    private readonly List<Hold> mHolds = new(32);

    /// <summary>Holds taken, given back, and dropped because their board had gone (tests and the headless report).</summary>
    public int HoldsTaken { get; private set; }
    public int HoldsReleased { get; private set; }
    public int HoldsDropped { get; private set; }

    /// <summary>Holds waiting for their release.</summary>
    public int HoldsPending => mHolds.Count;

    // ---------------------------------------------------------------- lifetime

    protected override bool KeptAcrossLoads => false;

    public static VisualEffectsManagerKv? _mInstance => Instance;

    protected override void OnInstanceCreated()
    {
        mHandler = GenEventHandler;
        LevelHostServices.VisualEffectLists = AddRemoveHandlers;
        LevelHostServices.EffectsAhead = MakeCopiesAhead;
        var aPhysics = Runtime.Physics;
        for (var aLayer = 0; aLayer < 32; aLayer++)
        {
            if (aLayer != BoardPrefabs.SquareLayer) aPhysics.IgnoreLayerCollision(ArrowLayer, aLayer);
        }
    }

    protected override void OnStarted() => GetCamera();

    protected override void OnInstanceDestroyed()
    {
        if (LevelHostServices.VisualEffectLists == AddRemoveHandlers) LevelHostServices.VisualEffectLists = null;
        if (LevelHostServices.EffectsAhead == MakeCopiesAhead) LevelHostServices.EffectsAhead = null;
        foreach (var aMats in mMatsRuneDestroyed.Values) aMats.DestroyAll();
    }

    /// <summary>Registration goes through <see cref="AddRemoveHandlers"/>; this does nothing.</summary>
    public void AddEventHandlers() { }

    /// <summary>Registration goes through <see cref="AddRemoveHandlers"/>; this does nothing.</summary>
    public void RemoveEventHandlers() { }

    /// <summary>
    /// Adds (or removes) the handler for each name, in order, on the match-3 bus ("Match3EventHandler") or the general
    /// bus ("GameEventManagerNx"). A missing list or bus name does nothing; another bus name is logged and does nothing.
    /// </summary>
    public void AddRemoveHandlers(bool pAdd, string pHandlerType, List<string> aEvents) =>
        BusLists.AddRemove(ClassName, pAdd, pHandlerType, aEvents, mHandler ??= GenEventHandler);

    // ---------------------------------------------------------------- copies made ahead

    /// <summary>Whether the level's start makes the effects' copies ahead (tests turn it off to compare with copies made on first use).</summary>
    public bool MakesCopiesAhead = true;

    /// <summary>
    /// The effects the level's start makes copies of, and how many parked copies of each it wants, in the order it
    /// makes them: first the arrows of three clear-row or clear-column runes going off together, three tosses and three
    /// fillers, one of each pop-up text and of the life rune's text; then one of each burst, spark, bolt and flash (the
    /// first copy of a kind costs the most, its code running for the first time); then as many of those as the busiest
    /// levels have out at once (the end's fireworks send sixteen arrows, their sparks and four bursts; a run of tossed
    /// squares, opened locks and special runes appearing).
    /// </summary>
    private (Prefab? Template, int Count)[]? mAhead;

    private (Prefab? Template, int Count)[] AheadTable()
    {
        if (mAhead is not null) return mAhead;
        var aTable = new List<(Prefab?, int)> { (RowColumnDestroyerTemplate, 6), (SquareTossTemplate, 3), (RunelockFillerTemplate, 3), (MatchMadeLifeTemplate, 1) };
        foreach (var aPopUp in mPopTxtList) aTable.Add((aPopUp, 1));
        Prefab?[] aOneOfEach =
        [
            RunelockUnlockedTemplate, LavaSquareExplodesTemplate, SpecialRuneSpawnTemplate, RuneExplodesTemplate, RuneExplodesBIGTemplate,
            CollisionEffectTemplate, SparksRecoilTemplate, StarEssenceTemplate, StarEssenceCoverRemovedTemplate, ColorDestroyerTemplate,
            mLightning, mShuffleEffects,
        ];
        foreach (var aTemplate in aOneOfEach) aTable.Add((aTemplate, 1));
        aTable.AddRange(
        [
            (RowColumnDestroyerTemplate, 16), (CollisionEffectTemplate, 8), (RuneExplodesTemplate, 4), (SquareTossTemplate, 21),
            (RunelockFillerTemplate, 9), (RunelockUnlockedTemplate, 3), (SpecialRuneSpawnTemplate, 3), (LavaSquareExplodesTemplate, 2),
        ]);
        return mAhead = [.. aTable];
    }

    /// <summary>
    /// Makes up to <paramref name="pMaxNew"/> copies of the effects of <see cref="AheadTable"/> ahead, in the pool
    /// (see <see cref="Engine.Pooling.ObjectPool.Prepare"/>: a copy made ahead joins the scene at its first spawn, as
    /// if made by it, so every effect plays and draws as before); true while more are missing. The level host calls
    /// it while it waits to make the board, once the board art (the effects' pictures) is in.
    /// </summary>
    public bool MakeCopiesAhead(int pMaxNew)
    {
        if (!MakesCopiesAhead) return false;
        var aPool = Runtime.Pool;
        var aLeft = pMaxNew;
        var aMissing = false;
        foreach (var (aTemplate, aCount) in AheadTable())
        {
            if (aTemplate is null) continue;
            var aWanted = aPool.Prepare(aTemplate, aCount, 0);
            if (aWanted == 0) continue;
            var aNow = Math.Min(aLeft, aWanted);
            aLeft -= aNow;
            if (aPool.Prepare(aTemplate, aCount, aNow) > 0) aMissing = true;
        }
        // One run-through a frame at most: the first of an effect's code to run is the dear part.
        return aMissing || RunThroughSpawns(Math.Min(aLeft, 1));
    }

    /// <summary>Whether the level's start runs each effect's spawn once on a throwaway copy (tests turn it off to compare).</summary>
    public bool RunsSpawnsThrough = true;

    /// <summary>How far through <see cref="AheadTable"/> the run-throughs have got.</summary>
    private int mRunThrough;

    /// <summary>The effects whose spawn was run through on a throwaway copy (tests).</summary>
    internal int SpawnsRunThrough { get; private set; }

    /// <summary>Far out of any view, where a throwaway copy is made.</summary>
    private static readonly Vector3 sOutOfSight = new(-100000f, -100000f, 0f);

    private readonly List<IPoolable> mRunThroughHooks = new();

    /// <summary>
    /// Runs the spawn of up to <paramref name="pMax"/> effects of <see cref="AheadTable"/> (each once) on throwaway
    /// copies out of sight (see <see cref="EffectRehearsal"/>): made, created and enabled under this object, told they
    /// are spawned and despawned, and destroyed in the same call, before anything is drawn. True while some are left.
    /// </summary>
    private bool RunThroughSpawns(int pMax)
    {
        if (!RunsSpawnsThrough) return false;
        var aTable = AheadTable();
        for (var aDone = 0; mRunThrough < aTable.Length && aDone < pMax; mRunThrough++)
        {
            var aTemplate = aTable[mRunThrough].Template;
            if (aTemplate is null || IndexOf(aTable, aTemplate) < mRunThrough) continue;
            RunThroughSpawn(aTemplate);
            SpawnsRunThrough++;
            aDone++;
        }
        return mRunThrough < aTable.Length;
    }

    private static int IndexOf((Prefab? Template, int Count)[] pTable, Prefab pTemplate)
    {
        for (var i = 0; i < pTable.Length; i++)
        {
            if (ReferenceEquals(pTable[i].Template, pTemplate)) return i;
        }
        return -1;
    }

    /// <summary>The throwaway copies of the run-through going on; null in play.</summary>
    private List<SceneObject>? mThrowaways;

    private readonly List<SceneObject> mThrowawayList = new();

    /// <summary>The arrows run through: one with a trail, one with a trigger of its own (boxed once).</summary>
    private static readonly object?[][] sRunThroughArrows =
    [
        [-1, sOutOfSight, (int)PeffectRowColDestroyer.Direction.Left],
        [-1, sOutOfSight, (int)PeffectRowColDestroyer.Direction.Up, null, true, true],
    ];

    /// <summary>
    /// One effect's spawn run through: the pop-up texts, arrows, tosses and fillers through the very routines that
    /// show them in play (those start no sound, send no event and take no hold), the rest by a plain spawn; every copy
    /// they make is a throwaway, destroyed at the end.
    /// </summary>
    private void RunThroughSpawn(Prefab pTemplate)
    {
        EffectRehearsal.Begin();
        mThrowaways = mThrowawayList;
        try
        {
            var aPopUp = mPopTxtList.IndexOf(pTemplate);
            if (aPopUp >= 0)
            {
                var aPlace = mAnimateTextPos;
                mAnimateTextPos = new Vector2(sOutOfSight.X, sOutOfSight.Y);
                SetPopUpTxt(aPopUp);
                mAnimateTextPos = aPlace;
            }
            else if (ReferenceEquals(pTemplate, RowColumnDestroyerTemplate))
            {
                foreach (var aArrow in sRunThroughArrows) SpawnArrow(aArrow);
            }
            else if (ReferenceEquals(pTemplate, SquareTossTemplate))
            {
                TossSquare(sOutOfSight, null, true);
                ShowRuneToss(RuneIds.RUNE_WEIGHT, sOutOfSight);
            }
            else if (ReferenceEquals(pTemplate, RunelockFillerTemplate))
            {
                ShowFiller(RuneIds.RUNE_001, sOutOfSight, sOutOfSight, 0.2f);
            }
            else
            {
                Spawn(pTemplate, sOutOfSight);
            }
        }
        finally
        {
            mThrowaways = null;
            foreach (var aCopy in mThrowawayList)
            {
                Notify(aCopy, pSpawned: false);
                SceneObject.Destroy(aCopy);
            }
            mThrowawayList.Clear();
            EffectRehearsal.End();
        }
    }

    /// <summary>A throwaway copy of the run-through, made, created and enabled out of sight under this object and told it is spawned.</summary>
    private SceneObject Throwaway(Prefab pTemplate)
    {
        var aCopy = pTemplate.Instantiate(sOutOfSight, Object);
        mThrowawayList.Add(aCopy);
        Notify(aCopy, pSpawned: true);
        return aCopy;
    }

    private void Notify(SceneObject pCopy, bool pSpawned)
    {
        mRunThroughHooks.Clear();
        pCopy.GetComponentsInChildren(mRunThroughHooks, pIncludeInactive: true);
        foreach (var aHook in mRunThroughHooks)
        {
            if (pSpawned) aHook.OnSpawned();
            else aHook.OnDespawned();
        }
        mRunThroughHooks.Clear();
    }

    // ---------------------------------------------------------------- frame

    protected override void Step()
    {
        ReleaseDueHolds();
        UpdateVisualEffects(Time.DeltaTime);
    }

    public void UpdateVisualEffects(float pDeltaTime)
    {
        if (mAnimateText)
        {
            if (mWaitTimer > 0f) mWaitTimer -= pDeltaTime;
            if (mWaitTimer <= 0f)
            {
                mAnimateText = false;
                SetPopUpTxt(mPopUpIndex);
            }
        }
        if (mFXTimer > 0f)
        {
            mFXTimer -= pDeltaTime;
            if (mFXTimer <= 0f)
            {
                mFXTimer = 0f;
                foreach (var aObject in mPopUpText) SceneObject.Destroy(aObject);
            }
        }
    }

    /// <summary>Takes one hold on falling and matching of the live board, given back after <paramref name="pSeconds"/>.</summary>
    private void TakeHold(float pSeconds)
    {
        if (BoardManager._mInstance is null) return;
        var aBoard = HelpersGame.TakeBoardHolds(pFalling: true, pMatching: true)!;
        HoldsTaken++;
        mHolds.Add(new Hold { Board = aBoard, DueAt = Time.TimeAsDouble + pSeconds });
    }

    private void ReleaseDueHolds()
    {
        if (mHolds.Count == 0) return;
        var aNow = Time.TimeAsDouble + 1e-6;
        for (var i = 0; i < mHolds.Count; i++)
        {
            var aHold = mHolds[i];
            if (aHold.DueAt > aNow) continue;
            mHolds.RemoveAt(i--);
            // Given back only to the board that took it, while it is still the live one.
            if (HelpersGame.ReleaseBoardHolds(aHold.Board, pFalling: true, pMatching: true)) HoldsReleased++;
            else HoldsDropped++;
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>The main camera, fetched again when it is missing.</summary>
    public Camera? GetCamera()
    {
        if (!mCamera.IsAlive()) mCamera = Runtime.Drawing.MainCamera;
        return mCamera;
    }

    /// <summary>The centre of the live board's playing area for a match-3 level (fetched again for each new board); the origin otherwise.</summary>
    public Vector3 GetBoardCentrePos()
    {
        if (Match3Manager.GetPlayMode() is not (GameTypes.MATCH3 or GameTypes.MATCH3_PUZZLE) || Match3Manager._mInstance is null) return Vector3.Zero;
        var aBoard = BoardManager._mInstance;
        if (aBoard is null) return Vector3.Zero;
        if (!mGotBoardCentre || !ReferenceEquals(aBoard, mBoardCentreOf))
        {
            mBoardCentrePos = BoardManager.GetBoardCentrePos();
            mBoardCentreOf = aBoard;
            mGotBoardCentre = true;
        }
        return mBoardCentrePos;
    }

    /// <summary>A rune's representative colour, from the rune colour table the art generator writes; cached per id.</summary>
    public Color GetRuneColor(int pRuneID)
    {
        if (mColsRuneDestroyed.TryGetValue(pRuneID, out var aColour)) return aColour;
        mColourTable ??= RuneColourTable.Load(Runtime);
        aColour = mColourTable.Get(pRuneID);
        mColsRuneDestroyed[pRuneID] = aColour;
        return aColour;
    }

    /// <summary>The tint of effects of a rune: its hue and saturation at a fixed brightness (0.9 for a bluish rune, else 0.5).</summary>
    public Color GetRuneTint(int pRuneID) => TintOf(GetRuneColor(pRuneID));

    internal static Color TintOf(Color pColour)
    {
        var aMax = MathF.Max(pColour.R, MathF.Max(pColour.G, pColour.B));
        var aValue = pColour.G * 1.2f < pColour.B ? 0.9f : 0.5f;
        if (aMax <= 0f) return new Color(aValue, aValue, aValue, 1f);
        // Scaling every channel by one factor changes the brightness (the largest channel) and keeps hue and saturation.
        var aScale = aValue / aMax;
        return new Color(pColour.R * aScale, pColour.G * aScale, pColour.B * aScale, 1f);
    }

    // ---------------------------------------------------------------- events

    /// <summary>
    /// True (the default): a cleared rune's record is told apart before the switch of names and read in its box, and
    /// whether its colour has a lock on the board is kept while the board's layout stays as it was; false, every record
    /// goes through the switch, is copied out of its box and has the board's locks looked up (the full path, for tests
    /// that compare the two).
    /// </summary>
    public bool TakesRuneRemovedFirst = true;

    public void GenEventHandler(GameEventNx pEvent)
    {
        // The commonest record by far (every cleared rune, dozens in a match's frame): told apart with one comparison of
        // its name, which is the same string as the case's, instead of the switch's hash of the name.
        if (TakesRuneRemovedFirst && pEvent.mEventType == "RuneRemoved")
        {
            if (pEvent.mEventData is Rune.RuneData) OnRuneRemoved(in Unsafe.Unbox<Rune.RuneData>(pEvent.mEventData));
            return;
        }
        switch (pEvent.mEventType)
        {
            case "RuneAnimInFinished":
                var aCentre = GetBoardCentrePos();
                mAnimateTextPos = new Vector2(aCentre.X, aCentre.Y);
                Runtime.Console.Info($"mAnimateTextPos: {mAnimateTextPos}");
                SetPopUpTxt(0);
                break;
            case "RuneRemoved":
                if (pEvent.mEventData is Rune.RuneData aRune) OnRuneRemoved(aRune);
                break;
            case "SpawnVisualEffect":
                if (pEvent.mEventData is VisualEffectColorDestroyer aBolts) SpawnColourBolts(aBolts);
                break;
            case "CallLightning":
                if (pEvent.mEventData is Vector3 aStrike && Spawn(mLightning, aStrike) is { } aLightning) Runtime.Pool.Despawn(aLightning, 0.5f);
                break;
            case "ShuffleEffects":
                if (pEvent.mEventData is Vector2 aShuffle && Spawn(mShuffleEffects, new Vector3(aShuffle, 0f)) is { } aBurst) Runtime.Pool.Despawn(aBurst, 3f);
                break;
            case "SquareFlipped":
                if (pEvent.mEventData is object?[] { Length: >= 3 } aFlip) OnSquareFlipped(aFlip);
                break;
            case "MatchMadeAuto":
                if (pEvent.mEventData is RuneMatchResult aMatch) OnMatchMadeAuto(aMatch);
                break;
            case "PopUpText":
                if (pEvent.mEventData is int aIndex) SetPending(aIndex, 0.01f, GetBoardCentrePos());
                break;
            case "SpawnRowArrow":
                if (pEvent.mEventData is object?[] { Length: >= 3 } aArrow) SpawnArrow(aArrow);
                break;
            case "ShowVfxSparks":
                if (pEvent.mEventData is Vector3 aSparks && Spawn(CollisionEffectTemplate, aSparks) is { } aSparkObject) Runtime.Pool.Despawn(aSparkObject, 1.01f);
                break;
            case "ShowVfxBombExplosion":
                if (pEvent.mEventData is object?[] { Length: >= 1 } aBomb && aBomb[0] is Vector3 aBombAt) Spawn(RuneExplodesTemplate, aBombAt);
                break;
            case "ShowVfxLavaBombExplosion":
                if (pEvent.mEventData is object?[] { Length: >= 1 } aLava && aLava[0] is Vector3 aLavaAt) Spawn(LavaSquareExplodesTemplate, aLavaAt);
                break;
            case "ShowRecoilSparks":
                if (pEvent.mEventData is object?[] { Length: >= 2 } aRecoil && aRecoil[0] is Vector3 aRecoilAt) ShowRecoilSparks(aRecoilAt, aRecoil[1] is int aSide ? aSide : -1);
                break;
            case "ShowRuneSpawningHighlight":
                if (pEvent.mEventData is object?[] { Length: >= 1 } aSpawned && aSpawned[0] is SceneObject aRuneObject) ShowRuneSpawningHighlight(aRuneObject);
                break;
            case "ShowRuneLockUnlocking":
                if (pEvent.mEventData is object?[] { Length: >= 1 } aUnlock && aUnlock[0] is Vector3 aUnlockAt
                    && Spawn(RunelockUnlockedTemplate, aUnlockAt) is { } aUnlocked) Runtime.Pool.Despawn(aUnlocked, 4.01f);
                break;
        }
    }

    /// <summary>A copy of <paramref name="pTemplate"/> at <paramref name="pAt"/> under this component's object; null without a template.</summary>
    private SceneObject? Spawn(Prefab? pTemplate, Vector3 pAt)
    {
        if (pTemplate is null) return null;
        var aObject = mThrowaways is null ? Runtime.Pool.Spawn(pTemplate, pAt, Object) : Throwaway(pTemplate);
        aObject.LocalEulerAngles = Vector3.Zero;
        return aObject;
    }

    private void OnRuneRemoved(in Rune.RuneData pRune)
    {
        var aId = pRune.mRuneID;
        if (aId < 0 || (pRune.mFlags & (RuneModifiers.RUNEMODIF_VERT_MATCHER | RuneModifiers.RUNEMODIF_HORIZ_MATCHER)) != 0) return;
        var aAt = pRune.mPosTarget;
        if (Match3Manager.GetPlayState() == Match3Manager.PlayState.GamePlay)
        {
            if (aId is >= RuneIds.RUNE_001 and < RuneIds.RUNE_NUM && MayHaveLock(aId)
                && (BoardManager.GetPosOfSquareType(SquareType.LOCK_RUNE_NORMAL, aId, out var aLock)
                    || BoardManager.GetPosOfSquareType(SquareType.LOCK_EXPLODER, aId, out aLock)))
            {
                SendFiller(aId, aAt, aLock, 0.2f);
            }
            else if (aId is RuneIds.RUNE_LIFE or RuneIds.RUNE_DEATH)
            {
                ShowLifeText(aId == RuneIds.RUNE_DEATH ? "-1" : "+1", aAt);
            }
        }
        var aFellOut = (pRune.mProps & Rune.RuneProps.FellOutOfBottom) != 0;
        if (aId == RuneIds.RUNE_WEIGHT)
        {
            if (aFellOut) TossRune(aId, aAt);
            return;
        }
        if (aId == RuneIds.RUNE_HOLY_WATER)
        {
            if (!aFellOut) return;
            if (BoardManager.GetPosOfSquareType(SquareType.LOCK_HOLY_WATER, out var aHolyLock))
            {
                SendFiller(aId, aAt, aHolyLock, 0.1f);
                AudioManager.PlaySfx(SoundIds.CombineAnyStone);
            }
            else
            {
                TossRune(aId, aAt);
            }
            return;
        }
        if (aId is RuneIds.RUNE_BOMB or RuneIds.RUNE_BOMB_BIG || (pRune.mFlags & RuneModifiers.RUNEMODIF_BOMB) != 0)
        {
            var aBig = aId == RuneIds.RUNE_BOMB_BIG;
            if (Spawn(aBig ? RuneExplodesBIGTemplate : RuneExplodesTemplate, aAt) is { } aBurst) aBurst.GetComponent<PEffectMatchMade>()?.SetColor(GetRuneTint(aId));
            if (ScreenShakeCamNx.GetShakeTimeLeftS() <= 0f)
            {
                if (aBig) ScreenShakeCamNx.StartShakeS(8f, 0.6f, 0.02f, 1f);
                else ScreenShakeCamNx.StartShakeS(4f, 0.5f, 0.02f, 0.75f);
            }
        }
        else if ((pRune.mFlags & RuneModifiers.RUNEMODIF_CLEAR_COLUMN) != 0)
        {
            object aFrom = aAt;
            Match3EventHandler.EnqueueEvent("SpawnRowArrow", new object[] { sNoArrowId, aFrom, sBoxedDirections[(int)PeffectRowColDestroyer.Direction.Up] });
            Match3EventHandler.EnqueueEvent("SpawnRowArrow", new object[] { sNoArrowId, aFrom, sBoxedDirections[(int)PeffectRowColDestroyer.Direction.Down] });
            if (ScreenShakeCamNx.GetShakeTimeLeftS() <= 0f) ScreenShakeCamNx.StartShakeS(1f, 0.3f, 0.05f, 0.1f);
        }
        else if ((pRune.mFlags & RuneModifiers.RUNEMODIF_CLEAR_ROW) != 0)
        {
            object aFrom = aAt;
            Match3EventHandler.EnqueueEvent("SpawnRowArrow", new object[] { sNoArrowId, aFrom, sBoxedDirections[(int)PeffectRowColDestroyer.Direction.Left] });
            Match3EventHandler.EnqueueEvent("SpawnRowArrow", new object[] { sNoArrowId, aFrom, sBoxedDirections[(int)PeffectRowColDestroyer.Direction.Right] });
        }
    }

    // Whether a colour has a lock (a rune lock or an exploder lock tied to it) on the board, by rune id: 0 not known, 1
    // none, 2 one or more; it holds while no square's kind or flags were set on the grid it was found on.
    private readonly byte[] mLockKnown = new byte[RuneIds.RUNE_NUM];
    private LayoutMark mLocksFound;

    /// <summary>
    /// False when the board has no lock of the colour <paramref name="pId"/> (a coloured rune's id), known from an earlier
    /// look-up on the layout as it still is: a square becomes a lock, or stops being one, only by a change of its kind,
    /// which ends what was known. True when it has one or when it is not known (the caller looks it up).
    /// </summary>
    private bool MayHaveLock(int pId)
    {
        if (!TakesRuneRemovedFirst) return true;
        var aGrid = BoardManager.GetBoardGrid();
        if (aGrid is null) return true;
        if (!mLocksFound.Holds(aGrid))
        {
            Array.Clear(mLockKnown);
            mLocksFound.Note(aGrid);
        }
        ref var aKnown = ref mLockKnown[pId];
        if (aKnown == 0)
        {
            aKnown = BoardManager.GetPosOfSquareType(SquareType.LOCK_RUNE_NORMAL, pId, out _) || BoardManager.GetPosOfSquareType(SquareType.LOCK_EXPLODER, pId, out _)
                ? (byte)2 : (byte)1;
        }
        return aKnown == 2;
    }

    /// <summary>The id of a modifier's arrows (no beam stops them) and the direction codes, boxed once.</summary>
    private static readonly object sNoArrowId = -1;

    private static readonly object[] sBoxedDirections =
    [
        (int)PeffectRowColDestroyer.Direction.Up, (int)PeffectRowColDestroyer.Direction.Down,
        (int)PeffectRowColDestroyer.Direction.Left, (int)PeffectRowColDestroyer.Direction.Right,
    ];

    /// <summary>The filler: the rune's frames fly from <paramref name="pFrom"/> to its lock square, holding the board 0.25 s.</summary>
    private void SendFiller(int pRuneId, Vector3 pFrom, Vector3 pLock, float pFadeTime)
    {
        if (ShowFiller(pRuneId, pFrom, pLock, pFadeTime)) TakeHold(HoldRuneLockFiller);
    }

    /// <summary>The filler's flight alone (see <see cref="SendFiller"/>); false when it has none.</summary>
    private bool ShowFiller(int pRuneId, Vector3 pFrom, Vector3 pLock, float pFadeTime)
    {
        var aObject = Spawn(RunelockFillerTemplate, pFrom);
        if (aObject is null) return false;
        var aFrames = RuneSpawner.GetRuneSpriteArray(pRuneId);
        if (aObject.GetComponent<SpriteAnimSimpleNx>() is { } aAnim) aAnim.SetupSprites(aFrames);
        if (aObject.GetComponent<SpriteRenderer>() is { } aRenderer && aFrames is { Length: > 0 }) aRenderer.Sprite = aFrames[0];
        var aFiller = aObject.GetComponent<EffectUnlockRune>();
        if (aFiller is null) return false;
        aFiller.RuneLockID = pRuneId;
        aFiller.Fade(true, pFadeTime, 0f);
        aFiller.BeginMovementS(pLock, FillerSpeed, FillerDelay);
        return true;
    }

    private void ShowLifeText(string pText, Vector3 pAt)
    {
        var aObject = Spawn(MatchMadeLifeTemplate, Vector3.Zero);
        if (aObject is null) return;
        if (mMovesText.IsAlive()) aObject.SetParent(mMovesText, pWorldPositionStays: true);
        // Interface and world positions line up: the rune's place on screen is its world position.
        aObject.Position = new Vector3(pAt.X, pAt.Y, 0f);
        var aLife = aObject.GetComponent<EffectMatchMadeLife>();
        if (aLife is null) return;
        aLife.LifeCycle(0.3f, 0.7f, 0.5f);
        aLife.SetText(pText, false);
        var aTarget = mMovesText.IsAlive() ? RectTransform.Of(mMovesText!).AnchoredPosition.X : 0f;
        if (aObject.GetComponent<RectTransform>() is { } aRect)
            aRect.TweenAnchoredPositionTo(new Vector2(aTarget, 0f), 1.2f).SetDelay(0.3f).SetEase(Ease.OutQuad);
    }

    private void TossRune(int pRuneId, Vector3 pAt)
    {
        if (ShowRuneToss(pRuneId, pAt)) AudioManager.PlaySfx(SoundIds.CombineAnyStone);
    }

    /// <summary>The rune's toss alone (see <see cref="TossRune"/>); false when it has none.</summary>
    private bool ShowRuneToss(int pRuneId, Vector3 pAt)
    {
        var aObject = Spawn(SquareTossTemplate, pAt);
        if (aObject?.GetComponent<EffectSquareToss>() is not { } aToss) return false;
        var aFrames = RuneSpawner.GetRuneSpriteArray(pRuneId);
        aToss.SetSprite(aFrames is { Length: > 0 } ? aFrames[0] : null, null, false);
        aToss.SetSpeeds(new Vector3(0f, 100f, 0f), new Vector3(0f, 200f, 0f), new Vector3(0f, 600f, 0f));
        aToss.Fade(true, 0.05f);
        return true;
    }

    private void SpawnColourBolts(VisualEffectColorDestroyer pBolts)
    {
        if (pBolts.mRuneId == -1) return;
        var aTint = GetRuneTint(pBolts.mRuneId);
        var aDelay = 0.2f;
        var aStart = new Vector2(pBolts.mStartPos.X, pBolts.mStartPos.Y);
        foreach (var aEnd in pBolts.mEnds)
        {
            var aObject = Spawn(ColorDestroyerTemplate, pBolts.mStartPos);
            if (aObject?.GetComponent<PeffectColorDestroyer>() is not { } aBolt) continue;
            var aTo = new Vector2(aEnd.X, aEnd.Y);
            var aPath = MathHelper.GetPointsOnArc(aStart, aTo, Vector2.Distance(aStart, aTo), 10, 0, 0f);
            aBolt.MoveOnPath2(aPath, 0.4f, aDelay);
            aDelay += 0.02f;
            aBolt.SetTimer(0.4f, aDelay, 2f);
            aBolt.SetColor(aTint);
        }
    }

    private static readonly SquareType[] sTossed =
    [
        SquareType.COVERED, SquareType.COVERED_TWICE, SquareType.OBSTRUCTED, SquareType.STICKY, SquareType.STICKY_TWICE,
        SquareType.OBSTRUCTED_TWICE, SquareType.STAR_ESSENCE, SquareType.STAR_ESSENCE_COVERED, SquareType.LOCK_HOLY_WATER,
        SquareType.LOCK_RUNE_NORMAL, SquareType.INVISIBLE, SquareType.FLIP_FLOP, SquareType.ACHILLES_HEEL_UP,
        SquareType.ACHILLES_HEEL_RIGHT, SquareType.ACHILLES_HEEL_BOT, SquareType.ACHILLES_HEEL_LEFT, SquareType.LOCK_EXPLODER,
    ];

    private void OnSquareFlipped(object?[] pFlip)
    {
        if (pFlip[0] is not SquareType aOld || Array.IndexOf(sTossed, aOld) < 0 || pFlip[2] is not SceneObject aSquareObject || !aSquareObject.Alive) return;
        var aAt = aSquareObject.Position;
        var aSprites = pFlip[1] as Sprite?[];
        var aColumn = aSquareObject.GetComponent<Square>()?.mX ?? 0;
        TossSquare(aAt, aSprites, aColumn < 9);
        switch (aOld)
        {
            case SquareType.STICKY or SquareType.LOCK_HOLY_WATER or SquareType.LOCK_RUNE_NORMAL or SquareType.LOCK_EXPLODER:
                if (Spawn(RunelockUnlockedTemplate, aAt) is { } aUnlocked) Runtime.Pool.Despawn(aUnlocked, 5.01f);
                TakeHold(aOld == SquareType.STICKY ? HoldStickyCleared : HoldLockCleared);
                break;
            case SquareType.STAR_ESSENCE:
                var aTarget = mStarEssenceRemaining.IsAlive() ? mStarEssenceRemaining!.Object.Position : Vector3.Zero;
                if (Spawn(StarEssenceTemplate, aAt)?.GetComponent<EffectStarEssence>() is { } aStar)
                {
                    aStar.Fade(true, 0.1f, 0f);
                    aStar.BeginMovement(aTarget, 0.7f, 0.3f);
                }
                TakeHold(HoldStarEssence);
                break;
            case SquareType.STAR_ESSENCE_COVERED:
                if (Spawn(StarEssenceCoverRemovedTemplate, aAt) is { } aCover) Runtime.Pool.Despawn(aCover, 3f);
                break;
        }
    }

    /// <summary>A cleared square's layers tossed from <paramref name="pAt"/>, mirrored when <paramref name="pReverse"/>.</summary>
    private void TossSquare(Vector3 pAt, Sprite?[]? pSprites, bool pReverse)
    {
        if (Spawn(SquareTossTemplate, pAt)?.GetComponent<EffectSquareToss>() is not { } aToss) return;
        aToss.SetSprite(pSprites is { Length: > 0 } ? pSprites[0] : null, pSprites is { Length: >= 2 } ? pSprites[1] : null, pReverse);
        aToss.Fade(true, 0.1f);
    }

    private void OnMatchMadeAuto(RuneMatchResult pMatch)
    {
        if (Match3Manager.GetPlayState() != Match3Manager.PlayState.GamePlay) return;
        var aChain = PlayStatsManagerNx.GetPlayStats()?.mAutoMatchCount ?? 0;
        switch (aChain)
        {
            case 11:
                mPopUpIndex = 3;
                mWaitTimer = 1f;
                mAnimateText = true;
                break;
            case 7:
                mPopUpIndex = 2;
                mWaitTimer = 1.5f;
                mAnimateText = true;
                break;
            case 4:
                mPopUpIndex = 1;
                mWaitTimer = 1.5f;
                mAnimateText = true;
                break;
        }
        if (!mAnimateText || pMatch.mSqTested.mSquare is not { } aSquare || !aSquare.Alive) return;
        var aAt = aSquare.Object.Position;
        mAnimateTextPos = new Vector2(aAt.X, aAt.Y);
    }

    private void SetPending(int pIndex, float pWait, Vector3 pAt)
    {
        mPopUpIndex = pIndex;
        mWaitTimer = pWait;
        mAnimateText = true;
        mAnimateTextPos = new Vector2(pAt.X, pAt.Y);
    }

    /// <summary>Start offsets, targets and move times of the arrows by direction.</summary>
    private static (Vector3 Offset, Vector3 Travel, float Time) ArrowCourse(int pDirection) => pDirection switch
    {
        0 => (new Vector3(0f, 56f, 0f), new Vector3(0f, 768f, 0f), 1f),
        1 => (new Vector3(0f, -56f, 0f), new Vector3(0f, -768f, 0f), 1f),
        2 => (new Vector3(-56f, 0f, 0f), new Vector3(-1366f, 0f, 0f), 2f),
        3 => (new Vector3(56f, 0f, 0f), new Vector3(1366f, 0f, 0f), 2f),
        _ => (Vector3.Zero, Vector3.Zero, 1f),
    };

    private void SpawnArrow(object?[] pArrow)
    {
        if (pArrow[0] is not int aId || pArrow[1] is not Vector3 aAt || pArrow[2] is not int aDirection) return;
        var aIgnore = pArrow.Length > 3 ? pArrow[3] as Collider2D : null;
        var aOwnCollider = pArrow.Length > 4 && pArrow[4] is true;
        var aExact = pArrow.Length > 5 && pArrow[5] is true;
        var (aOffset, aTravel, aTime) = ArrowCourse(aDirection);
        if (aExact) aOffset = Vector3.Zero;
        var aTarget = aDirection is >= 0 and <= 3 ? aAt + aTravel : Vector3.Zero;
        var aObject = Spawn(RowColumnDestroyerTemplate, aAt + aOffset);
        if (aObject is null) return;
        aObject.TweenMoveLocal(aTarget, aTime);
        if (aObject.GetComponent<PeffectRowColDestroyer>() is not { } aArrowEffect) return;
        aArrowEffect.mEffectID = aId;
        aArrowEffect.SetTimer(aTime, 0.01f);
        aArrowEffect.DirectionSetter((PeffectRowColDestroyer.Direction)aDirection);
        aArrowEffect.ToggleTrail(!aOwnCollider);
        if (aIgnore is null && !aOwnCollider) return;
        // A trigger fitted to the arrow's sprite: the rectangle of its bounds.
        var aBounds = aObject.GetComponent<SpriteRenderer>()?.LocalBounds ?? RectF.Empty;
        if (aBounds.Width <= 0f || aBounds.Height <= 0f) aBounds = new RectF(-8f, -8f, 16f, 16f);
        aArrowEffect.UseCollider(aBounds, aIgnore);
    }

    private void ShowRecoilSparks(Vector3 pAt, int pSide)
    {
        var aOffset = pSide switch
        {
            0 => new Vector3(0f, -32f, 0f),
            1 => new Vector3(-32f, 0f, 0f),
            2 => new Vector3(0f, 32f, 0f),
            3 => new Vector3(32f, 0f, 0f),
            _ => Vector3.Zero,
        };
        if (Spawn(SparksRecoilTemplate, pAt + aOffset) is { } aSparks) Runtime.Pool.Despawn(aSparks, 1.01f);
    }

    private void ShowRuneSpawningHighlight(SceneObject pRuneObject)
    {
        if (!pRuneObject.Alive || pRuneObject.GetComponent<Rune>() is not { } aRune || aRune.mRuneData.mRuneID == RuneIds.RUNE_ANY) return;
        if (SpecialRuneSpawnTemplate is null) return;
        var aHighlight = Runtime.Pool.Spawn(SpecialRuneSpawnTemplate, pRuneObject.Position, pRuneObject);
        aHighlight.LocalScale = Vector3.One;
        aRune.ParticleSystemChild = aHighlight;
        Runtime.Pool.Despawn(aHighlight, 4.01f);
    }

    // ---------------------------------------------------------------- pop-up texts

    /// <summary>The scale a praise text starts from when its entry grows from the template's own scale.</summary>
    public const float PopUpTemplateScale = 0.6f;

    /// <summary>Shows pop-up text <paramref name="pIndex"/> at <see cref="mAnimateTextPos"/>; an index above 4 (or without a template) is ignored.</summary>
    public void SetPopUpTxt(int pIndex)
    {
        if (pIndex is < 0 or > 4 || pIndex >= mPopTxtList.Count) return;
        var aP = new Vector3(mAnimateTextPos, 0f);
        var aAt = pIndex switch
        {
            1 => aP - new Vector3(0f, 20f, 0f),
            2 or 4 => aP + new Vector3(0f, 40f, 0f),
            3 => aP - new Vector3(0f, 30f, 0f),
            _ => aP,
        };
        var aObject = Spawn(mPopTxtList[pIndex], aAt);
        if (aObject?.GetComponent<EffectTextMeshText>() is not { } aText) return;
        switch (pIndex)
        {
            case 0:
            case 1:
                aText.LifeCycle(0.3f, 2f, 0.2f);
                aObject.LocalScale = new Vector3(0.1f, 0.1f, 1f);
                aObject.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutQuad);
                if (pIndex == 1)
                {
                    aText.SizeCycle(1.8f, 0.5f);
                    aObject.TweenMoveLocal(aP with { X = aAt.X }, 1.8f).SetDelay(0.5f);
                }
                aObject.TweenScale(Vector3.Zero, 0.5f).SetEase(Ease.InQuad).SetDelay(2.3f);
                break;
            case 2:
            case 4:
                aText.LifeCycle(0.2f, 2f, 0.4f);
                aObject.LocalScale = new Vector3(PopUpTemplateScale, PopUpTemplateScale, 1f);
                aObject.TweenScale(Vector3.One, 0.4f).SetEase(Ease.InQuad);
                aObject.TweenScale(Vector3.Zero, 0.4f).SetEase(Ease.OutQuad).SetDelay(2.2f);
                break;
            default:
                aText.LifeCycle(0.3f, 2.3f, 0.1f);
                aObject.LocalScale = new Vector3(0.5f, 0.5f, 1f);
                aObject.TweenScale(Vector3.One, 0.5f).SetEase(Ease.InQuad);
                aObject.TweenRotateBy(new Vector3(0f, 0f, -360.1f), 0.5f).SetEase(Ease.InQuad);
                aObject.TweenScale(Vector3.Zero, 0.5f).SetEase(Ease.OutQuad).SetDelay(2.4f);
                break;
        }
    }
}
