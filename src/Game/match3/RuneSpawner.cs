using System.Numerics;
using Engine;
using Engine.Drawing;

namespace Game.Match3;

/// <summary>
/// The rune flow of a match-3 level: owns every live rune, fills the board, refills it from the drop squares, places
/// earned special runes, and drives the fall and the column shift.
/// </summary>
public sealed partial class RuneSpawner : Singleton<RuneSpawner>
{
    public enum State
    {
        None = 0,
        Loading = 1,
        WaitingForBoardAnim = 2,
        AnimatingGlyphDrop = 3,
        Playing = 4,
        AnimatingGlyphDropAtEnd = 5,
        Ending = 6,
    }

    public State mState;
    public int mCounterDisables;
    public Rune?[,] mRuneGrid = new Rune?[BoardManager.Rows, BoardManager.Columns];
    public readonly List<Rune> mRunes = new();

    /// <summary>The live spawner, or null.</summary>
    public static RuneSpawner? _mInstance => Instance;

    protected override bool KeptAcrossLoads => false;

    public static void InitialSetup()
    {
    }

    public static void RemoveRemainingRunes()
    {
    }

    public static State GetState() => Instance?.mState ?? State.None;

    public static Rune?[,]? GetRuneGrid() => Instance?.mRuneGrid;

    public static List<Rune>? GetRunesInPlay() => Instance?.mRunes;

    public static void ToggleAutoGlyphDrop(bool pEnable)
    {
        if (Instance is { } aSpawner) aSpawner.mCounterDisables += pEnable ? -1 : 1;
    }

    public static int GetRandomNormalRuneID() => -1;

    public static Sprite[]? GetRuneSpriteArray(int pRuneId) => null;

    public static Rune? GetRuneOfType(int pRuneId) => null;

    public static Vector3 GetPosRuneOfType(int pRuneId) => new(-1f, -1f, 0f);

    public static Square? ReplaceRandomStoneWithModifier() => null;

    public static void TriggerSpecialModifiers()
    {
    }

    public static void PlaceRuneAt(int pY, int pX, Rune? pRune, bool pInComing, float pTimer) =>
        BoardManager.PlaceRuneAt(pY, pX, pRune, pInComing, pTimer);
}
