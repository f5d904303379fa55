using Engine;
using Game.Match3;
using Game.PlayerData;
using Norvex;
using static Game.Framework.SoundIds;

namespace Game.Framework;

/// <summary>
/// The sound player of the level scene "Game". The level host hands it the board's event lists
/// (<see cref="LevelHostServices.SoundLists"/>): on the match-3 bus for a match-3 level, on the general bus for a board
/// game; its one handler turns each event into effects through the audio service. By itself it hears four level
/// events on the general bus: "PlayBegins" picks, starts and records the level music, "PlaySfxPlayerWon" and
/// "PlaySfxPlayerLost" sound the end of the level and fade the music out, and "PlaySfxLevelStart" sounds its start.
/// <para>
/// The automatic-match chain sound reads the statistics' chain count before the statistics count the match: the level
/// host registers this player's lists before the statistics' lists, so on one delivery this handler runs first.
/// A payload of another kind than the event carries plays nothing.
/// </para>
/// </summary>
public sealed class PlayerSfxMusic : Component
{
    private const string ClassName = nameof(PlayerSfxMusic);

    /// <summary>The audio service's default limit of copies.</summary>
    private const int Default = -1;

    /// <summary>Fades of the level music: its fade-in and the fade-outs when play begins and when the level is won or lost.</summary>
    public const float MusicFadeIn = AudioManager.MusicFadeInTime;
    public const float OtherMusicFadeOut = 0.5f;
    public const float WonMusicFadeOut = 0.2f;
    public const float LostMusicFadeOut = 0.5f;

    /// <summary>The combine sounds of an ordinary match, one picked at random.</summary>
    public string[] mSfxNamesArray1 = [Combine1, Combine2, Combine3];

    /// <summary>The chain sounds of longer cascades.</summary>
    public string[] mSfxNamesArray2 = [CombineChain1, CombineChain2, CombineChain3];

    /// <summary>The general-bus events this player hears by itself, whatever board plays.</summary>
    private static readonly string[] sFixedEvents = ["PlayBegins", "PlaySfxPlayerWon", "PlaySfxPlayerLost", "PlaySfxLevelStart"];

    /// <summary>The music of other screens, faded out when a level's play begins.</summary>
    private static readonly string[] sOtherMusic = [MusicMenu, MusicMap, MusicVillage, MusicLoading, MusicVictory, MusicCutscene];

    private GameEventHandler? mHandler;
    private LevelHostServices.EventLists? mLists;
    private bool mWarnedNoSave;

    // ---------------------------------------------------------------- lifetime

    protected override void OnCreated()
    {
        mLists = AddRemoveHandlers;
        LevelHostServices.SoundLists = mLists;
    }

    protected override void OnStarted() => AddEventHandlers();

    protected override void OnDestroyed()
    {
        RemoveEventHandlers();
        if (mLists is not null && LevelHostServices.SoundLists == mLists) LevelHostServices.SoundLists = null;
    }

    /// <summary>The four fixed registrations on the general bus.</summary>
    public void AddEventHandlers()
    {
        mHandler ??= EventHandler;
        foreach (var aName in sFixedEvents) GameEventManagerNx.AddHandler(aName, mHandler);
    }

    public void RemoveEventHandlers()
    {
        if (mHandler is null) return;
        foreach (var aName in sFixedEvents) GameEventManagerNx.RemoveHandler(aName, mHandler);
    }

    /// <summary>
    /// Adds (or removes) the handler for each name, in order, on the match-3 bus ("Match3EventHandler") or the general
    /// bus ("GameEventManagerNx"). A missing or empty list or bus name does nothing; another bus name is logged and
    /// does nothing.
    /// </summary>
    public void AddRemoveHandlers(bool pAdd, string pHandlerType, List<string> aEvents) =>
        BusLists.AddRemove(ClassName, pAdd, pHandlerType, aEvents, mHandler ??= EventHandler);

    // ---------------------------------------------------------------- events

    /// <summary>The one handler of every event this player hears. Any name it does not know plays nothing.</summary>
    public void EventHandler(GameEventNx pEvent)
    {
        var aData = pEvent.mEventData;
        switch (pEvent.mEventType)
        {
            case "MatchMadeOnSwipe":
                if (aData is RuneMatchResult aSwipe) SwipeMatch(aSwipe);
                break;
            case "MatchMadeAuto":
                if (aData is RuneMatchResult aAuto) AutoMatch(aAuto);
                break;
            case "RuneRemoved":
                if (aData is Rune.RuneData aRune) RuneRemoved(aRune);
                break;
            case "SquareFlipped":
                if (FirstSquareType(aData, out var aFlipped)) SquareFlipped(aFlipped);
                break;
            case "SquareFlippedClear":
                if (FirstSquareType(aData, out var aCleared) && aCleared is SquareType.TRIGGERED_EXPLODER or SquareType.EXPLODER or SquareType.LOCK_EXPLODER)
                    AudioManager.PlaySfx(Bomb, 10, 0.1f);
                break;
            case "ApplyTileEffect":
                if (FirstSquareType(aData, out var aTile)) TileEffect(aTile);
                break;
            case "TridentButtonClicked":
                AudioManager.PlaySfx(ActivateTrident, Default, 0f);
                break;
            case "TridentFilled":
                AudioManager.PlaySfx(TridentCharged, Default, 0f);
                break;
            case "TridentUsed":
                AudioManager.PlaySfx(TridentDestroysStone, Default, 0f);
                break;
            case "ShuffleButtonClicked":
                AudioManager.PlaySfx(ShuffleClicked, Default, 0f);
                break;
            case "ShuffleFilled":
                AudioManager.PlaySfx(ShuffleCharged, Default, 0f);
                break;
            case "ShuffleUsed":
                AudioManager.PlaySfx(SoundIds.ShuffleUsed, Default, 0f);
                break;
            case "BoardSlidingIn":
                if (aData is float aDelay) AudioManager.PlaySfx(BoardSlideIn, Default, aDelay);
                break;
            case "StartRemoveBoard":
            case "SfxRemoveBoard":
                AudioManager.PlaySfx(BoardSlideOut, Default, 0.1f);
                break;
            case "ClickOnRune":
                AudioManager.PlaySfx(GemClicked, Default, 0f);
                break;
            case "RuneSwapUndo":
                AudioManager.PlaySfx(SwapFailed, Default, 0f);
                break;
            case "RuneShineBegin":
                AudioManager.PlaySfx(ShineSwoosh, Default, 0.2f);
                break;
            case "RuneAnimInFinished":
            case "PlaySfxLevelStart":
                AudioManager.PlaySfx(LevelStart, Default, 0.1f);
                break;
            case "MemoryCardClicked":
                AudioManager.PlaySfx(ObjectPickup, Default, 0.1f);
                break;
            case "MemoryCardsMatched":
                AudioManager.PlaySfx(SwapHint, Default, 0.1f);
                break;
            case "MemoryCardsNotMatched":
                AudioManager.PlaySfx(CannotDo, Default, 0.1f);
                break;
            case "JigsawDecomposed":
                AudioManager.PlaySfx(DialogDisappearsWhoosh, Default, 0.1f);
                break;
            case "JigsawPieceDragged":
                AudioManager.PlaySfx(ObjectPickup, Default, 0f);
                break;
            case "JigsawPieceDropped":
                AudioManager.PlaySfx(JigsawDrop, Default, 0f);
                break;
            case "JigsawPiecePlaced":
                AudioManager.PlaySfx(JigsawPlaceSuccess, Default, 0f);
                break;
            case "SliderClicked":
                AudioManager.PlaySfx(JigsawClick, Default, 0f);
                break;
            case "SlideMoveObstructed":
                AudioManager.PlaySfx(SliderMoveFailed, Default, 0.1f);
                break;
            case "SimplePipePicked":
                AudioManager.PlaySfx(SimplePipePick, Default, 0.1f);
                break;
            case "SimplePipePlaced":
                AudioManager.PlaySfx(SimplePipePlace, Default, 0.1f);
                break;
            case "PlaySfxPlayerWon":
                AudioManager.PlaySfx(LevelComplete, Default, 0.5f);
                FadeOutLevelMusic(WonMusicFadeOut);
                break;
            case "PlaySfxPlayerLost":
                AudioManager.PlaySfx(GameOver, Default, 0f);
                FadeOutLevelMusic(LostMusicFadeOut);
                break;
            case "PlayBegins":
                StartLevelMusic();
                break;
        }
    }

    private void SwipeMatch(in RuneMatchResult pMatch)
    {
        if (HelpersGame.GetMatchedRuneID(pMatch) == RuneIds.RUNE_ANY) AudioManager.PlaySfx(CombineAnyStone, Default, 0f);
        else AudioManager.PlaySfx(PickOne(mSfxNamesArray1), Default, 0.125f);
    }

    private void AutoMatch(in RuneMatchResult pMatch)
    {
        if (HelpersGame.GetMatchedRuneID(pMatch) == RuneIds.RUNE_015)
        {
            AudioManager.PlaySfx(Bomb, Default, 0f);
            return;
        }
        // The chain as it stood before this match: the statistics count it after this handler has run.
        var aCount = PlayStatsManagerNx.GetPlayStats()?.mAutoMatchCount ?? 0;
        var aSound = aCount switch
        {
            <= 2 => PickOne(mSfxNamesArray1),
            3 or 4 => ChainSound(0),
            >= 5 and <= 7 => ChainSound(1),
            10 => MaxChain,
            _ => ChainSound(2),
        };
        AudioManager.PlaySfx(aSound, Default, 0.125f);
    }

    private string ChainSound(int pIx) => mSfxNamesArray2 is { } aNames && pIx < aNames.Length ? aNames[pIx] : string.Empty;

    private void RuneRemoved(in Rune.RuneData pRune)
    {
        if ((pRune.mFlags & RuneModifiers.RUNEMODIF_BOMB) != 0)
            AudioManager.PlaySfx(Runtime.CosmeticRandom.Range(0, 2) == 0 ? FireworksExplo1 : FireworksExplo2, 2, 0f);
        else if ((pRune.mFlags & (RuneModifiers.RUNEMODIF_CLEAR_COLUMN | RuneModifiers.RUNEMODIF_CLEAR_ROW)) != 0)
            AudioManager.PlaySfx(WhooshRowColDestroyer2, 3, 0f);
        else if ((pRune.mProps & Rune.RuneProps.DestroyedByColDestroyer) != 0)
            AudioManager.PlaySfx(CombineAll, 1, 0.05f);
        else if (pRune.mRuneID == RuneIds.RUNE_DESTRY_ALL_OFTYPE)
            AudioManager.PlaySfx(ColourDestroyer, Default, 0f);

        switch (pRune.mRuneID)
        {
            case RuneIds.RUNE_BOMB:
                AudioManager.PlaySfx(Bomb, Default, 0f);
                break;
            case RuneIds.RUNE_BOMB_BIG:
                AudioManager.PlaySfx(BombBig, Default, 0f);
                break;
            case >= RuneIds.RUNE_ARROW_ROW and <= RuneIds.RUNE_ARROW_ROWCOL3:
                AudioManager.PlaySfx(WhooshRowColDestroyer2, 3, 0f);
                break;
        }
    }

    private static void SquareFlipped(SquareType pOldType)
    {
        var aSound = pOldType switch
        {
            SquareType.OBSTRUCTED or SquareType.OBSTRUCTED_TWICE or SquareType.FLIP_FLOP
                or SquareType.ACHILLES_HEEL_UP or SquareType.ACHILLES_HEEL_RIGHT or SquareType.ACHILLES_HEEL_BOT or SquareType.ACHILLES_HEEL_LEFT
                => SquareFlippedDestroyer,
            SquareType.STICKY or SquareType.STICKY_TWICE => StoneUnchained,
            SquareType.STAR_ESSENCE => MagicDust,
            SquareType.STAR_ESSENCE_COVERED or SquareType.INVISIBLE => WhooshSmall,
            SquareType.LOCK_HOLY_WATER => UnlockTile,
            SquareType.LOCK_RUNE_NORMAL => MagicHappens,
            _ => null,
        };
        if (aSound is not null) AudioManager.PlaySfx(aSound, Default, 0f);
    }

    private static void TileEffect(SquareType pType)
    {
        switch (pType)
        {
            case SquareType.FIRE_BLOWER_UP or SquareType.FIRE_BLOWER_RIGHT or SquareType.FIRE_BLOWER_BOT or SquareType.FIRE_BLOWER_LEFT:
                AudioManager.PlaySfx(FireBreath, Default, 0.1f);
                break;
            case SquareType.SPEAR_THROWER_UP or SquareType.SPEAR_THROWER_RIGHT or SquareType.SPEAR_THROWER_BOT or SquareType.SPEAR_THROWER_LEFT:
                AudioManager.PlaySfx(SpearThrowerTriggered, Default, 0f);
                AudioManager.PlaySfx(SpearLaunch, Default, 0.3f);
                break;
            case SquareType.STAR_ESSENCE:
                AudioManager.PlaySfx(CombineAnyStone, Default, 0.1f);
                break;
        }
    }

    /// <summary>The square type a square event carries as the first element of its array.</summary>
    private static bool FirstSquareType(object? pData, out SquareType pType)
    {
        if (pData is object?[] { Length: > 0 } aArray && aArray[0] is SquareType aType)
        {
            pType = aType;
            return true;
        }
        pType = default;
        return false;
    }

    private string PickOne(string[]? pNames)
    {
        if (pNames is null || pNames.Length == 0) return string.Empty;
        return pNames[Runtime.CosmeticRandom.Range(0, pNames.Length)];
    }

    // ---------------------------------------------------------------- level music

    /// <summary>
    /// Fades out the other screens' music, takes the next of the four level tracks after the one the save names,
    /// plays it once and fades it in, records it in the working save and writes the save at once.
    /// </summary>
    private void StartLevelMusic()
    {
        foreach (var aId in sOtherMusic) AudioManager.Fade(aId, OtherMusicFadeOut, true, 0f);
        var aSave = GameManagerNx.GetPlayStats()?.mPlrSaveData;
        if (aSave?.mPlayerStats is not { } aPlayer)
        {
            if (!mWarnedNoSave)
            {
                mWarnedNoSave = true;
                GenLog.LogWarning($"{ClassName}: play begins without a working save; no level music is chosen.");
            }
            return;
        }
        var aIx = aPlayer.mLastGameMusicIx + 1;
        if (aIx > GameMusic.Count - 1 || aIx < 0) aIx = 0;
        var aTrack = GameMusic[aIx];
        AudioManager.PlayMusic(aTrack, false, 0f);
        AudioManager.Fade(aTrack, MusicFadeIn, false, 0f);
        aPlayer.mLastGameMusicIx = aIx;
        aPlayer.mLastGameMusicStr = aTrack;
        SaveGameManager.SetSaveData(aSave);
        SaveGameManager.Save();
    }

    private static void FadeOutLevelMusic(float pSeconds)
    {
        var aTrack = GameManagerNx.GetPlayStats()?.mPlrSaveData?.mPlayerStats?.mLastGameMusicStr;
        if (!string.IsNullOrEmpty(aTrack)) AudioManager.Fade(aTrack, pSeconds, true, 0f);
    }
}
