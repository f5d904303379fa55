using System.Numerics;
using Engine;
using Game.Framework;
using Game.Match3;
using Game.Tests.Match3.Board;
using Game.Tests.Match3.Spawner;
using Xunit;

namespace Game.Tests.Match3.Effects;

/// <summary>
/// A board in play with the real bus, board manager, spawner, swap referee and effect engine, squares from a map of
/// kinds (BoardText characters, no drop squares unless a property map says so) and runes from a map of runes, a
/// recorder of the effect events on both buses, and the two hold counters.
/// </summary>
/// <remarks>
/// Rune characters: . none, a to z the coloured runes 18 upwards, * RUNE_ANY, X clear-all-of-a-colour, B bomb,
/// G big bomb, W weight, H holy water, + life, - death, E exploder rune, 2 double, M RUNE_MATCH4, r row arrow,
/// c column arrow, R triple row, C triple column, x row and column, Y triple row and column. The rune map has the
/// shape and origin of the kind map; '~' fills every square that may hold runes with coloured runes that make no line.
/// </remarks>
internal sealed class EffectsRig : IDisposable
{
    public static readonly string[] Recorded =
    [
        "SpawnRowArrow", "StopVisualEffectRowCol", "SpawnVisualEffect", "RuneRemoved", "ApplyRuneEffect", "SquareFlipped",
        "CallLightning", "ShuffleEffects", "ShowVfxLavaBombExplosion", "GameEndFireworksEnded", "ShowRecoilSparks",
    ];

    public readonly SpawnerRig Rig;
    public readonly RuneEffectsHandler Effects;
    public readonly RuneSwapAndMatch Swap;

    /// <summary>What the buses delivered: frame, name, payload.</summary>
    public readonly List<(long Frame, string Name, object? Payload)> Events = new();

    /// <summary>The life changes the referee was asked for.</summary>
    public readonly List<int> LifeChanges = new();

    public EffectsRig(string pKinds, string? pRunes = "~", int pTop = 0, int pLeft = 0, ulong pSeed = 777, string? pProps = null)
        : this(BoardText.Level(pKinds, pProps, pTop, pLeft), pRunes, pTop, pLeft, pSeed)
    {
    }

    public EffectsRig(LevelData pLevel, string? pRunes = null, int pTop = 0, int pLeft = 0, ulong pSeed = 777)
    {
        RuneEffectsHandler? aEffects = null;
        RuneSwapAndMatch? aSwap = null;
        Rig = new SpawnerRig(pLevel, pSeed, o =>
        {
            aSwap = o.AddComponent<RuneSwapAndMatch>();
            aEffects = o.AddComponent<RuneEffectsHandler>();
        });
        Effects = aEffects!;
        Swap = aSwap!;
        Rig.Host.Spawn<GameEventManagerNx>("GeneralBus");
        RuneEffectsHandler.LifeChangeHook = LifeChanges.Add;
        foreach (var aName in Recorded)
        {
            var aEventName = aName;
            Match3EventHandler.AddHandler(aName, e => Events.Add((Rig.Host.Frame, aEventName, e.mEventData)));
        }
        GameEventManagerNx.AddHandler("GameEndFireworksSpawned", e => Events.Add((Rig.Host.Frame, "GameEndFireworksSpawned", e.mEventData)));
        Rig.Play();
        if (pRunes is not null) PlaceRunes(pRunes, pTop, pLeft);
        Host.Step();
    }

    public Engine.Tests.Harness.TestHost Host => Rig.Host;

    public Square?[,] Grid => Rig.Grid;

    public Square At(int pY, int pX) => Rig.At(pY, pX);

    public Rune? RuneAt(int pY, int pX) => At(pY, pX).mRune;

    public (int Fall, int Match) Holds => (RuneSpawner.GetAutoGlyphDropHolds(), RuneSwapAndMatch.GetAutoMatchHolds());

    private void PlaceRunes(string pRunes, int pTop, int pLeft)
    {
        if (pRunes == "~")
        {
            for (var y = 0; y < BoardManager.Rows; y++)
            {
                for (var x = 0; x < BoardManager.Columns; x++)
                {
                    if (HelpersGame.SquareCanHaveRunes(Grid[y, x])) Rig.Put(y, x, NoLineColour(y, x));
                }
            }
            return;
        }
        var aRows = pRunes.Replace("\r", "").Split('\n').Select(static l => l.Trim()).Where(static l => l.Length > 0).ToList();
        for (var r = 0; r < aRows.Count; r++)
        {
            for (var c = 0; c < aRows[r].Length; c++)
            {
                var aChar = aRows[r][c];
                if (aChar == '.') continue;
                Rig.Put(pTop + r, pLeft + c, aChar == '~' ? NoLineColour(pTop + r, pLeft + c) : RuneId(aChar));
            }
        }
    }

    /// <summary>Four colours laid so that no three equal runes stand in a row or a column.</summary>
    public static int NoLineColour(int pY, int pX) => RuneIds.RUNE_001 + (pX + 2 * pY) % 4;

    public static int RuneId(char pChar) => pChar switch
    {
        >= 'a' and <= 'z' and not ('r' or 'c' or 'x') => RuneIds.RUNE_001 + (pChar - 'a'),
        '*' => RuneIds.RUNE_ANY,
        'X' => RuneIds.RUNE_DESTRY_ALL_OFTYPE,
        'B' => RuneIds.RUNE_BOMB,
        'G' => RuneIds.RUNE_BOMB_BIG,
        'W' => RuneIds.RUNE_WEIGHT,
        'H' => RuneIds.RUNE_HOLY_WATER,
        '+' => RuneIds.RUNE_LIFE,
        '-' => RuneIds.RUNE_DEATH,
        'E' => RuneIds.RUNE_EXPLODER,
        '2' => RuneIds.RUNE_2X,
        'M' => RuneIds.RUNE_MATCH4,
        'r' => RuneIds.RUNE_ARROW_ROW,
        'c' => RuneIds.RUNE_ARROW_COL,
        'R' => RuneIds.RUNE_ARROW_ROW3,
        'C' => RuneIds.RUNE_ARROW_COL3,
        'x' => RuneIds.RUNE_ARROW_ROWCOL,
        'Y' => RuneIds.RUNE_ARROW_ROWCOL3,
        _ => throw new ArgumentException($"'{pChar}' is no rune."),
    };

    /// <summary>The data a rune of <paramref name="pId"/> at (row, column) hands over when it has finished disappearing.</summary>
    public Rune.RuneData Gone(int pY, int pX, int pId, uint pFlags = 0, uint pProps = 0, int pOther = -1) => new()
    {
        mRuneID = pId,
        mY = pY,
        mX = pX,
        mFlags = pFlags,
        mProps = pProps | Rune.RuneProps.MarkedForDestruction,
        mOtherRuneID = pOther,
        mState = Rune.State.Dead,
        mPosTarget = At(pY, pX).Object.Position,
    };

    /// <summary>Hands an event straight to the effect engine between two frames: its records are queued before the next step.</summary>
    public void Send(string pName, object? pPayload)
    {
        var aEvent = new GameEventNx(pName, pPayload);
        if (pName is "ApplyTileEffect" or "SquareFlippedClear") Effects.SquareEffectHandler(aEvent);
        else Effects.RuneEffectEventHandler(aEvent);
    }

    public void SendGone(int pY, int pX, int pId, uint pFlags = 0, uint pProps = 0, int pOther = -1) =>
        Send("ApplyRuneEffect", Gone(pY, pX, pId, pFlags, pProps, pOther));

    public IEnumerable<object?> Payloads(string pName) => Events.Where(e => e.Name == pName).Select(static e => e.Payload);

    public List<(long Frame, string Name, object? Payload)> Of(string pName) => [.. Events.Where(e => e.Name == pName)];

    /// <summary>The removed runes' squares as "row,column", in the order the bus delivered them, grouped by frame with '|'.</summary>
    public string RemovedByFrame(long pFrom = 0) => string.Join(" | ", Events
        .Where(e => e.Name == "RuneRemoved" && e.Frame >= pFrom)
        .GroupBy(static e => e.Frame)
        .Select(static g => string.Join(" ", g.Select(static e => { var d = (Rune.RuneData)e.Payload!; return $"{d.mY},{d.mX}"; }))));

    /// <summary>The squares of the flipped events delivered in one frame, as sorted "row,column".</summary>
    public string FlippedIn(long pFrame) => string.Join(" ", Events
        .Where(e => e.Name == "SquareFlipped" && e.Frame == pFrame)
        .Select(static e => ((SceneObject)((object?[])e.Payload!)[2]!).GetComponent<Square>()!)
        .OrderBy(static s => s.mY).ThenBy(static s => s.mX)
        .Select(static s => $"{s.mY},{s.mX}"));

    /// <summary>
    /// Steps until the effect queue is empty, then on until the board has been quiet for two frames in a row (no
    /// record queued, no rune disappearing, so the effects that gone runes set off have come and gone too); answers
    /// the frames until the queue was first empty.
    /// </summary>
    public int RunEffects(int pMaxFrames = 1200)
    {
        var aFrames = Host.RunUntil(() => Effects.mEffects.Count == 0, pMaxFrames);
        var aQuiet = 0;
        for (var i = 0; i < pMaxFrames && aQuiet < 2; i++)
        {
            Host.Step();
            aQuiet = Busy() ? 0 : aQuiet + 1;
        }
        Assert.True(aQuiet >= 2, "the effects never came to rest");
        return aFrames;
    }

    private bool Busy() => Effects.mEffects.Count > 0 || Rig.Spawner.mRunes.Any(static r => r.mRuneData.mState == Rune.State.Disappearing);

    /// <summary>Every hold now in force is one a queued record took: falling once per record but the fireworks, matching as well plus the fireworks' own.</summary>
    public void AssertHoldLedger()
    {
        var aRecords = Effects.mEffects.Count(static e => e.mType != RuneEffectsHandler.EffectType.SpawnRowColDestroyers);
        var aFireworks = Effects.mEffects.Where(static e => e.mType == RuneEffectsHandler.EffectType.SpawnRowColDestroyers).Sum(static e => e.mStartX);
        Assert.Equal((aRecords, aRecords + aFireworks), Holds);
    }

    public Vector3 WorldOf(int pY, int pX) => At(pY, pX).Object.Position;

    public void Dispose() => Rig.Dispose();
}
