using BenchmarkDotNet.Attributes;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Web.Tests.Browser;
using Game.Presentation;

namespace Engine.Bench;

/// <summary>
/// Board effects on the settled board of the browser tests' level of effects (<see cref="EffectsFixture"/>, which can
/// not be won, so the effects run again and again on it), once warm: whole frames of a busy cascade set
/// off by a bomb, a big bomb, a row and a column arrow going off together, and of the end-of-level fireworks; and the
/// visual-effect service's pooled spawns on the settled board, counted per frame.
/// </summary>
[MemoryDiagnoser]
public class EffectsBenchmark
{
    /// <summary>Frames of one cascade: the effects (at most about 1.5 s), the refill and the lines it makes.</summary>
    public const int CascadeFrames = 240;

    /// <summary>Frames of the fireworks: 20 steps of 0.2 s after 0.2 s, the runes they set off, the refill after.</summary>
    public const int FireworksFrames = 420;

    private Runtime mRuntime = null!;
    private VisualEffectsManagerKv mService = null!;
    private object[] mGone = null!;
    private object mFireworks = null!;
    private GameEventNx[] mSpawns = null!;

    [GlobalSetup]
    public void Setup()
    {
        mRuntime = BoardBenchmark.SettledBoard(EffectsFixture.SetPath, 0, EffectsFixture.Set());
        mService = VisualEffectsManagerKv._mInstance ?? throw new InvalidOperationException("The scene has no visual-effect service.");
        mGone = SpecialRunesGoingOff(out var aSquares);
        mFireworks = new object?[] { 0.2f, PlayStatsManagerNx.GetPlayStats() };
        var aAt = aSquares[aSquares.Count / 2].Object.Position;
        mSpawns =
        [
            new GameEventNx("ShowVfxSparks", aAt),
            new GameEventNx("CallLightning", aAt),
            new GameEventNx("ShowVfxBombExplosion", new object[] { aAt }),
            new GameEventNx("SpawnRowArrow", new object[] { -1, aAt, 2 }),
            new GameEventNx("SpawnRowArrow", new object[] { -1, aAt, 3 }),
            new GameEventNx("RuneRemoved", mGone[0]),
        ];
        // Warm: every pool, list and table reaches its working size.
        for (var i = 0; i < 4; i++)
        {
            CascadeWithEffects();
            Fireworks();
            PooledEffectSpawns();
        }
    }

    /// <summary>
    /// The records of a bomb, a big bomb, a row and a column arrow gone from four squares of the current board's playing
    /// area, spread over it, as their "ApplyRuneEffect" carries them; <paramref name="pSquares"/> are the squares that
    /// can hold runes.
    /// </summary>
    public static object[] SpecialRunesGoingOff(out List<Square> pSquares)
    {
        var aGrid = BoardManager.GetBoardGrid() ?? throw new InvalidOperationException("No board.");
        // Four squares of the playing area, spread over it, each the origin of one special rune going off.
        pSquares = new List<Square>();
        foreach (var aSquare in aGrid)
        {
            if (aSquare is not null && HelpersGame.SquareCanHaveRunes(aSquare)) pSquares.Add(aSquare);
        }
        int[] aIds = [RuneIds.RUNE_BOMB, RuneIds.RUNE_BOMB_BIG, RuneIds.RUNE_ARROW_ROW, RuneIds.RUNE_ARROW_COL];
        var aGone = new object[aIds.Length];
        for (var i = 0; i < aIds.Length; i++)
        {
            var aSquare = pSquares[(2 * i + 1) * pSquares.Count / (2 * aIds.Length)];
            aGone[i] = new Rune.RuneData
            {
                mRuneID = aIds[i],
                mX = aSquare.mX,
                mY = aSquare.mY,
                mOtherRuneID = -1,
                mState = Rune.State.Dead,
                mProps = Rune.RuneProps.MarkedForDestruction,
                mPosTarget = aSquare.Object.Position,
            };
        }
        return aGone;
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    /// <summary>The runtime (the step breakdown times its phases and components).</summary>
    public Runtime Runtime => mRuntime;

    /// <summary>Whole frames (steps and draw list) of the cascade that four special runes going off together set off.</summary>
    [Benchmark(OperationsPerInvoke = CascadeFrames)]
    public void CascadeWithEffects()
    {
        foreach (var aGone in mGone) Match3EventHandler.EnqueueEvent("ApplyRuneEffect", aGone);
        mRuntime.StepFrames(CascadeFrames);
    }

    /// <summary>Whole frames of the end-of-level fireworks, as the referee starts them for a won level.</summary>
    [Benchmark(OperationsPerInvoke = FireworksFrames)]
    public void Fireworks()
    {
        Match3EventHandler.EnqueueEvent("GameEndFireworks", mFireworks);
        mRuntime.StepFrames(FireworksFrames);
    }

    /// <summary>
    /// Pooled effect objects: sparks, a lightning, a bomb burst, two arrows and a removed bomb's burst spawned by the
    /// service's own dispatch, then 90 frames in which they play and go back to the pool.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 90)]
    public void PooledEffectSpawns()
    {
        foreach (var aEvent in mSpawns) mService.GenEventHandler(aEvent);
        mRuntime.StepFrames(90);
    }
}
