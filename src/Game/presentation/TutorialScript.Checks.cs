/*
 * Looks over the match-3 board and the level's goal for something the save copy does not yet mark
 * as explained, and opens one balloon for it. Match3HelpUpdate calls ShowRuneHelp, ShowWinningHelp
 * and ShowTileTuts in that order while no balloon shows, stops at the first that returns true, and
 * turns to the kept events when all three return false. Static tables turn rune ids, modifier bits
 * and square kinds into text terms. A check marks its subject in the save copy as the balloon
 * opens; the record is handed to the save manager when the balloon closes. Opening also sets
 * mTutPanelShowing and restarts mDelayTimer, which Match3HelpUpdate counts down to the close.
 */
using Engine;
using Game.Framework;
using Game.Match3;
using Norvex;

namespace Game.Presentation;

/// <summary>The match-3 checks: the rune balloon, the winning-condition balloon and the square balloon.</summary>
public sealed partial class TutorialScript
{
    /// <summary>Title and description terms of the special runes that have a balloon, by rune id (null: none).</summary>
    private static readonly (string Title, string Description)?[] sRuneKeys = BuildRuneKeys();

    /// <summary>
    /// Runs once, as the initializer of sRuneKeys. A special rune added here gets its balloon with
    /// no other change, because RuneKeys looks terms up by id.
    /// </summary>
    private static (string, string)?[] BuildRuneKeys()
    {
        // The rune id is the index, so an id used below must not exceed LAST_SPECIALRUNE, or the
        // type's static initialization throws. Ids left unassigned stay null and get no balloon of
        // their own.
        var aKeys = new (string, string)?[RuneIds.LAST_SPECIALRUNE + 1];
        aKeys[RuneIds.RUNE_BOMB] = ("TUT_Bomb", "TUT_BombInfo");
        // Shares its description with the small bomb but has its own flag, since flags go by rune
        // id: a player who has seen one still gets the balloon of the other.
        aKeys[RuneIds.RUNE_BOMB_BIG] = ("TUT_BigBomb", "TUT_BombInfo");
        aKeys[RuneIds.RUNE_LIFE] = ("TUT_LifeRune", "TUT_LifeRuneInfo");
        aKeys[RuneIds.RUNE_DEATH] = ("TUT_DarkRune", "TUT_DarkRuneInfo");
        aKeys[RuneIds.RUNE_WEIGHT] = ("TUT_Weight", "TUT_WeightInfo");
        aKeys[RuneIds.RUNE_HOLY_WATER] = ("TUT_HeavyWater", "TUT_HeavyWaterInfo");
        aKeys[RuneIds.RUNE_ANY] = ("TUT_RainbowRune", "TUT_RainbowRuneInfo");
        aKeys[RuneIds.RUNE_DESTRY_ALL_OFTYPE] = ("TUT_DestructorRune", "TUT_DestructorRuneInfo");
        aKeys[RuneIds.RUNE_2X] = ("TUT_DoublerRune", "TUT_DoublerRuneInfo");
        aKeys[RuneIds.RUNE_ARROW_ROW] = ("TUT_RuneRowDestroy", "TUT_RuneRowDestroyInfo");
        aKeys[RuneIds.RUNE_ARROW_COL] = ("TUT_RuneColDestroy", "TUT_RuneColDestroyInfo");
        aKeys[RuneIds.RUNE_ARROW_ROW3] = ("TUT_RuneRow3Destroy", "TUT_RuneRow3DestroyInfo");
        aKeys[RuneIds.RUNE_ARROW_COL3] = ("TUT_RuneCol3Destroy", "TUT_RuneCol3DestroyInfo");
        aKeys[RuneIds.RUNE_ARROW_ROWCOL] = ("TUT_RuneRowColDestroy", "TUT_RuneRowColDestroyInfo");
        aKeys[RuneIds.RUNE_ARROW_ROWCOL3] = ("TUT_RuneRowCol3Destroy", "TUT_RuneRowCol3DestroyInfo");
        return aKeys;
    }

    /// <summary>The rune modifiers in the order their balloons are considered, with their terms.</summary>
    private static readonly (uint Bit, string Title, string Description)[] sModifierKeys =
    [
        (RuneModifiers.RUNEMODIF_BOMB, "TUT_RuneBomb", "TUT_RuneBombInfo"),
        (RuneModifiers.RUNEMODIF_CLEAR_COLUMN, "TUT_ClearColumn", "TUT_ClearColumnInfo"),
        (RuneModifiers.RUNEMODIF_CLEAR_ROW, "TUT_ClearRow", "TUT_ClearRowInfo"),
        (RuneModifiers.RUNEMODIF_VERT_MATCHER, "TUT_Vertical_Match", "TUT_Vertical_MatchInfo"),
        (RuneModifiers.RUNEMODIF_HORIZ_MATCHER, "TUT_HorizontalMatch", "TUT_HorizontalMatchInfo"),
    ];

    /// <summary>
    /// The square balloons in the order a square is tested against them (step 14 before step 13): the step, the square
    /// kinds it covers (an inclusive range of <see cref="SquareType"/>), and its title term (the description adds "Info").
    /// </summary>
    private static readonly (int Step, SquareType From, SquareType To, string Title, string Description)[] sSquareSteps =
    [
        (0, SquareType.COVERED_TWICE, SquareType.COVERED_TWICE, "TUT_DoublyCoveredTile", "TUT_DoublyCoveredTileInfo"),
        (1, SquareType.OBSTRUCTED, SquareType.OBSTRUCTED, "TUT_ObstructedTile", "TUT_ObstructedTileInfo"),
        (2, SquareType.STICKY, SquareType.STICKY, "TUT_ChainedTile", "TUT_ChainedTileInfo"),
        (3, SquareType.STICKY_TWICE, SquareType.STICKY_TWICE, "TUT_DoublyChainedTile", "TUT_DoublyChainedTileInfo"),
        (4, SquareType.OBSTRUCTED_TWICE, SquareType.OBSTRUCTED_TWICE, "TUT_DoubleObstructedTile", "TUT_DoubleObstructedTileInfo"),
        (5, SquareType.STAR_ESSENCE, SquareType.STAR_ESSENCE, "TUT_StarEssence", "TUT_StarEssenceInfo"),
        (6, SquareType.STAR_ESSENCE_COVERED, SquareType.STAR_ESSENCE_COVERED, "TUT_StarEssenceCovered", "TUT_StarEssenceCoveredInfo"),
        (7, SquareType.INVISIBLE, SquareType.INVISIBLE, "TUT_CloudyTile", "TUT_CloudyTileInfo"),
        (8, SquareType.LOCK_HOLY_WATER, SquareType.LOCK_HOLY_WATER, "TUT_HolyWaterLock", "TUT_HolyWaterLockInfo"),
        (9, SquareType.LOCK_RUNE_NORMAL, SquareType.LOCK_RUNE_NORMAL, "TUT_RuneLock", "TUT_RuneLockInfo"),
        (10, SquareType.LOCK_EXPLODER, SquareType.LOCK_EXPLODER, "TUT_TileLockExploder", "TUT_TileLockExploderInfo"),
        (11, SquareType.TRIGGERED_EXPLODER, SquareType.TRIGGERED_EXPLODER, "TUT_TriggeredExploder", "TUT_TriggeredExploderInfo"),
        (12, SquareType.FLIP_FLOP, SquareType.FLIP_FLOP, "TUT_FlipFlop", "TUT_FlipFlopInfo"),
        (14, SquareType.FIRE_BLOWER_UP, SquareType.FIRE_BLOWER_LEFT, "TUT_FirebreathTile", "TUT_FirebreathTileInfo"),
        (13, SquareType.ACHILLES_HEEL_UP, SquareType.ACHILLES_HEEL_LEFT, "TUT_AchillesHeel", "TUT_AchillesHeelInfo"),
    ];

    /// <summary>The first rune of the board with something new to explain; true when its balloon shows.</summary>
    public bool ShowRuneHelp()
    {
        // Match3HelpUpdate closes a showing balloon as soon as the state is not GamePlay, so one
        // opened then would vanish in the same frame with its flag already used up.
        if (GameManagerNx.GetGameState() != GameManagerNx.GameState.GamePlay) return false;
        // The panel must be alive before the search starts, because RuneKeys marks a rune as
        // explained while looking it up.
        if (Save is not { mStartHelpFinished: true, mHelpIsSkipped: false } aSave || !mTutPanel.IsAlive()) return false;
        if (RuneSpawner.GetRuneGrid() is not { } aGrid) return false;
        var aRows = aGrid.GetLength(0);
        var aColumns = aGrid.GetLength(1);
        // Goes row by row from index 0 and stops at the first hit, so further new runes wait for
        // later checks.
        for (var aRow = 0; aRow < aRows; aRow++)
        {
            for (var aColumn = 0; aColumn < aColumns; aColumn++)
            {
                var aRune = aGrid[aRow, aColumn];
                if (aRune is null || !aRune.Alive) continue;
                // A true result has already set the flag, so the balloon has to follow without
                // another early return.
                if (!RuneKeys(aSave, aRune.mRuneData.mRuneID, aRune.mRuneData.mFlags, out var aTitle, out var aDescription)) continue;
                BalloonSetup(mTutPanel!, aTitle, aDescription);
                BalloonFade(mTutPanel, true, 0.3f, 0.5f);
                mTutPanelShowing = true;
                SetupHelpPositionsForSpecialRunes(aRune.Object.Position, 0.2f);
                // Restarts the full showing time; a value left over from a forced close by
                // RemoveHelp would otherwise end this balloon early.
                mDelayTimer = mDelayTime;
                return true;
            }
        }
        return false;
    }

    /// <summary>The terms of a rune's first new modifier, else of its id when new; marks what it takes as shown.</summary>
    private static bool RuneKeys(PlayerData.PlayerSaveDataNx pSave, int pRuneId, uint pFlags, out string pTitle, out string pDescription)
    {
        // Table order decides, not bit value. With a bomb and a clear-row modifier on one rune and
        // the bomb already explained, the first entry is skipped, clear-column is not on the rune,
        // and clear-row is taken.
        foreach (var (aBit, aTitle, aDescription) in sModifierKeys)
        {
            if ((pFlags & aBit) == 0 || (pSave.mRuneModifiersHelp & aBit) != 0) continue;
            pSave.mRuneModifiersHelp |= aBit;
            pTitle = aTitle;
            pDescription = aDescription;
            return true;
        }
        // Reached when no modifier is new, so a rune with both a new modifier and a new id needs
        // two checks to explain both. The range test comes before the lookup because ordinary ids
        // may lie outside the table.
        if (pRuneId >= 0 && pRuneId < sRuneKeys.Length && sRuneKeys[pRuneId] is { } aKeys && !FlagAt(pSave.mRuneHelp, pRuneId))
        {
            SetFlagAt(pSave.mRuneHelp, pRuneId);
            (pTitle, pDescription) = aKeys;
            return true;
        }
        pTitle = pDescription = string.Empty;
        return false;
    }

    /// <summary>The balloon of the level's winning condition, once per visit of the scene; true when it shows.</summary>
    public bool ShowWinningHelp()
    {
        if (GameManagerNx.GetGameState() != GameManagerNx.GameState.GamePlay) return false;
        // SceneChangeHandler clears mWinningHelpShownThisLevel on entering a known scene, which
        // allows the balloon again.
        if (Save is not { mStartHelpFinished: true, mHelpIsSkipped: false } aSave || aSave.mPlayerStats.mWinningHelpShownThisLevel) return false;
        if (!mHelpWinningCondPanel.IsAlive()) return false;
        GameWinningCondition aCondition;
        string aTitle, aDescription;
        // Counts of 0 and 1 pass, so each condition is explained twice at most. The counts alone
        // pick the candidate, in this fixed order; the level is compared with it afterwards.
        if (aSave.mWinningCondFlipSquaresCount <= 1)
            (aCondition, aTitle, aDescription) = (GameWinningCondition.CLEAR_ALL_TILES, "TUT_ClearAllTiles", "TUT_ClearAllTilesInfo");
        else if (aSave.mWinningCondMatchRunesCount <= 1)
            (aCondition, aTitle, aDescription) = (GameWinningCondition.MATCH_RUNES, "TUT_MatchRunes", "TUT_MatchRunesInfo");
        else if (aSave.mWinningCondDropRunesCount <= 1)
            (aCondition, aTitle, aDescription) = (GameWinningCondition.MAKE_RUNE_FALL, "TUT_DropToBottom", "TUT_DropToBottomInfo");
        else return false;
        // Missing level data compares as unequal and ends here too, before any counter is raised.
        if (Match3Manager.GetLevelData()?.mWinningCond != aCondition) return false;
        BalloonSetup(mHelpWinningCondPanel!, aTitle, aDescription);
        BalloonFade(mHelpWinningCondPanel, true, 0.3f, 0f);
        switch (aCondition)
        {
            // Raises the counter that selected this condition: 0 becomes 1 and may show again on
            // another visit, 1 becomes 2 and the choice above moves on.
            case GameWinningCondition.CLEAR_ALL_TILES: aSave.mWinningCondFlipSquaresCount++; break;
            case GameWinningCondition.MATCH_RUNES: aSave.mWinningCondMatchRunesCount++; break;
            default: aSave.mWinningCondDropRunesCount++; break;
        }
        aSave.mPlayerStats.mWinningHelpShownThisLevel = true;
        BeginShowing();
        return true;
    }

    /// <summary>The first square of the board of a kind not yet explained; true when its balloon shows.</summary>
    public bool ShowTileTuts()
    {
        if (GameManagerNx.GetGameState() != GameManagerNx.GameState.GamePlay) return false;
        if (Save is not { mStartHelpFinished: true, mHelpIsSkipped: false } aSave || !mTutPanel.IsAlive()) return false;
        if (BoardManager.GetBoardGrid() is not { } aGrid) return false;
        // The save copy's own list, not a copy, so flags set below reach the record that is saved
        // at the close.
        var aSteps = aSave.mTutorialSteps;
        var aRows = aGrid.GetLength(0);
        var aColumns = aGrid.GetLength(1);
        for (var aRow = 0; aRow < aRows; aRow++)
        {
            for (var aColumn = 0; aColumn < aColumns; aColumn++)
            {
                var aSquare = aGrid[aRow, aColumn];
                if (aSquare is null || !aSquare.Alive) continue;
                var aType = aSquare.mType;
                foreach (var (aStep, aFrom, aTo, aTitle, aDescription) in sSquareSteps)
                {
                    // Both ends of the range count, so the fire blower kinds from UP to LEFT share
                    // step 14 and one showing covers them all. An explained kind falls through the
                    // rest of the table and the search goes on to the next square.
                    if (aType < aFrom || aType > aTo || FlagAt(aSteps, aStep)) continue;
                    BalloonSetup(mTutPanel!, aTitle, aDescription);
                    BalloonFade(mTutPanel, true, 0.3f, 0.5f);
                    // The step number, not the table position, is the index. For step 14 on a list
                    // of 3 flags, SetFlagAt appends clear flags until there are 15, then sets the
                    // last. Renumbering steps would misread existing saves.
                    SetFlagAt(aSteps, aStep);
                    mTutPanelShowing = true;
                    SetupHelpPositionsForSpecialRunes(aSquare.Object.Position, 0.2f);
                    mDelayTimer = mDelayTime;
                    return true;
                }
            }
        }
        // Nothing new on the board; Match3HelpUpdate then handles one kept event instead.
        return false;
    }
}
