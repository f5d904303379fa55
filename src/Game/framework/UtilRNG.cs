using System.Collections;
using System.Globalization;
using Engine;

namespace Game.Framework;

/// <summary>
/// Fetches the text of a web address. The random-number service gets its seed through this, so tests (and hosts
/// without a network) can answer in its place.
/// </summary>
public interface ITrueRandomClient
{
    /// <summary>The body of a GET request; faults (or is cancelled) when there is no usable answer.</summary>
    Task<string> GetTextAsync(string pUrl, CancellationToken pCancel);
}

/// <summary>The real client: a GET request through <see cref="HttpClient"/> (the page's fetch in the browser).</summary>
public sealed class HttpTrueRandomClient : ITrueRandomClient
{
    private static HttpClient? sHttp;

    public Task<string> GetTextAsync(string pUrl, CancellationToken pCancel)
    {
        sHttp ??= new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
        return sHttp.GetStringAsync(pUrl, pCancel);
    }
}

/// <summary>
/// Seeded random numbers from four generators: <see cref="RNGWell"/> behind <see cref="Rand()"/>,
/// <see cref="RNGISSAC"/> behind <see cref="RandSecure()"/>, and <see cref="RNGMersenneTwister"/> and
/// <see cref="RNGXORShift1024"/> seeded alongside for direct use. Play code never draws from here: boards, mini-games
/// and effects use the platform's random source.
/// <para>
/// When the component starts it asks a true-random web service for 32 numbers (<see cref="mURL"/>) without holding
/// anything up: the query runs in the background and the game goes on. An error answer, no answer within
/// <see cref="mTimeoutSeconds"/> or an unreadable answer seeds from the platform's random numbers instead, so the
/// service is seeded in every case. The generators are class-wide and stay seeded across scenes; a later component
/// reseeds them when its own answer arrives (until then the draws go on from the earlier seeding).
/// </para>
/// </summary>
public sealed class UtilRNG : Component
{
    /// <summary>The default host of the seed query.</summary>
    public const string DefaultHost = "www.random.org";

    /// <summary>The seed query: 32 fresh integers from 0 to 1,000,000,000, decimal, one per line, as plain text.</summary>
    public const string SeedQuery = "/integers/?num=32&min=0&max=1000000000&col=1&base=10&format=plain&rnd=new";

    /// <summary>What the console hears when the query fails.</summary>
    public const string FailureMessage = nameof(UtilRNG) + ": InitWWW(): Failed to get random data from WWW";

    /// <summary>Words of the seed.</summary>
    public const int SeedSize = 32;

    private static readonly char[] sSeparators = { ' ', '\n', '\t', ',' };

    private static RNGMersenneTwister? mRNGMersenne;
    private static RNGWell? mRNGWell;
    private static RNGXORShift1024? mRNGXorShift1024;
    private static RNGISSAC? mRNGISSAC;
    private static bool mIsInitialized;
    private static bool sWarnedUnseeded;
    private static ITrueRandomClient? sClient;

    static UtilRNG() => StaticState.Register(static () =>
    {
        mRNGMersenne = null;
        mRNGWell = null;
        mRNGXorShift1024 = null;
        mRNGISSAC = null;
        mIsInitialized = false;
        sWarnedUnseeded = false;
        sClient = null;
    });

    /// <summary>The address of the seed query (set in the scene): HTTPS to <see cref="DefaultHost"/> unless changed.</summary>
    public string mURL = "https://" + DefaultHost + SeedQuery;

    /// <summary>The seed, made when the component starts.</summary>
    public ulong[] mSeed = Array.Empty<ulong>();

    /// <summary>Stir the generators every frame.</summary>
    public bool mKeepRunning;

    /// <summary>The most draws per frame when stirring.</summary>
    public int mMaxRunningIterationsPerUpdate = 10;

    /// <summary>Seconds of (unscaled) game time to wait for the web answer before seeding from the platform.</summary>
    public float mTimeoutSeconds = 5f;

    private CancellationTokenSource? mCancel;

    /// <summary>Who fetches the seed; the HTTP client unless a host or a test sets another.</summary>
    public static ITrueRandomClient SeedClient
    {
        get => sClient ??= new HttpTrueRandomClient();
        set => sClient = value;
    }

    public static RNGMersenneTwister? Mersenne => mRNGMersenne;
    public static RNGXORShift1024? XorShift1024 => mRNGXorShift1024;

    // ---------------------------------------------------------------- draws

    public static bool IsInitialized() => mIsInitialized;

    /// <summary>The next <see cref="RNGWell"/> number; 0 before the service was ever seeded.</summary>
    public static ulong Rand()
    {
        var aWell = mRNGWell;
        if (aWell is not null) return aWell.Rand64();
        WarnUnseeded();
        return 0;
    }

    /// <summary>A uniform integer between <paramref name="pA"/> and <paramref name="pB"/>, both included, in either order.</summary>
    public static long Rand(int pA, int pB)
    {
        long aLo = Math.Min(pA, pB), aHi = Math.Max(pA, pB);
        if (aLo == aHi) return aLo;
        var aN = (ulong)(aHi - aLo + 1);
        var aLimit = (ulong)(9223372036854775808.0 / aN) * aN;
        ulong aV;
        do
        {
            aV = Rand();
            if (mRNGWell is null) return aLo;
        }
        while (aV >= aLimit);
        return aLo + (long)(aV % aN);
    }

    /// <summary>The next <see cref="RNGISSAC"/> number (32 significant bits); 0 before the service was ever seeded.</summary>
    public static ulong RandSecure()
    {
        var aIsaac = mRNGISSAC;
        if (aIsaac is not null) return aIsaac.Rand32();
        WarnUnseeded();
        return 0;
    }

    /// <summary>A uniform integer between <paramref name="pA"/> and <paramref name="pB"/>, both included, from <see cref="RNGISSAC"/>.</summary>
    public static long RandSecure(int pA, int pB)
    {
        long aLo = Math.Min(pA, pB), aHi = Math.Max(pA, pB);
        if (aLo == aHi) return aLo;
        var aN = (ulong)(aHi - aLo + 1);
        // The whole 32-bit range: every number is fair (the limit below would be 0 and no draw would ever pass).
        if (aN > uint.MaxValue) return mRNGISSAC is null ? aLo : aLo + (long)RandSecure();
        var aLimit = (ulong)(4294967295.0 / aN) * aN;
        ulong aV;
        do
        {
            aV = RandSecure();
            if (mRNGISSAC is null) return aLo;
        }
        while (aV >= aLimit);
        return aLo + (long)(aV % aN);
    }

    /// <summary>A double in [0, 1]: the high 32 bits of <see cref="Rand()"/> times 1/4294967295.</summary>
    public static double RandD1() => (Rand() >> 32) * (1.0 / 4294967295.0);

    /// <summary>A double in [0, 1): the high 32 bits of <see cref="Rand()"/> times 1/4294967296.</summary>
    public static double RandD2() => (Rand() >> 32) * (1.0 / 4294967296.0);

    private static void WarnUnseeded()
    {
        if (sWarnedUnseeded) return;
        sWarnedUnseeded = true;
        GenLog.LogWarning("UtilRNG: a number was drawn before the service was seeded; the draws give 0 until it is.");
    }

    // ---------------------------------------------------------------- seeding

    protected override void OnStarted()
    {
        mSeed = new ulong[SeedSize];
        StartRoutine(InitWWW());
    }

    protected override void Step()
    {
        if (!mIsInitialized || !mKeepRunning) return;
        var aDraws = Rand(0, mMaxRunningIterationsPerUpdate);
        for (var i = 0; i < aDraws; i++)
        {
            Rand();
            RandSecure();
        }
    }

    protected override void OnDestroyed() => CancelQuery();

    private IEnumerator InitWWW()
    {
        var aQuery = StartQuery(out var aFailed);
        var aWaited = 0f;
        while (aQuery is not null && !aQuery.IsCompleted && aWaited < mTimeoutSeconds)
        {
            yield return null;
            aWaited += Time.UnscaledDeltaTime;
        }
        string? aAnswer = null;
        if (aQuery is not null && aQuery.IsCompletedSuccessfully)
        {
            aAnswer = aQuery.Result;
        }
        else if (aQuery is not null)
        {
            // No answer in time, or an error answer.
            aFailed = true;
            if (!aQuery.IsCompleted) CancelQuery();
            Observe(aQuery);
        }
        mCancel?.Dispose();
        mCancel = null;

        if (aFailed || aAnswer is null)
        {
            Runtime.Console.Warning(FailureMessage);
            FillFromPlatform();
        }
        else if (!ReadSeed(aAnswer, mSeed))
        {
            FillFromPlatform();
        }
        SeedGenerators(mSeed);
    }

    private Task<string>? StartQuery(out bool pFailed)
    {
        pFailed = false;
        if (!GenMiscHelpers.IsHttpURL(mURL))
        {
            pFailed = true;
            return null;
        }
        mCancel = new CancellationTokenSource();
        try
        {
            return SeedClient.GetTextAsync(mURL, mCancel.Token);
        }
        catch (Exception)
        {
            pFailed = true;
            return null;
        }
    }

    private void CancelQuery()
    {
        try
        {
            mCancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private static void Observe(Task pTask) =>
        pTask.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);

    /// <summary>
    /// Splits the answer at every blank, line feed, tab and comma (empty pieces count) and reads piece i as seed word i;
    /// words without a piece stay 0. False when one of the first 32 pieces is not an unsigned decimal number.
    /// </summary>
    internal static bool ReadSeed(string pAnswer, ulong[] pSeed)
    {
        var aPieces = pAnswer.Split(sSeparators);
        Array.Clear(pSeed);
        for (var i = 0; i < pSeed.Length && i < aPieces.Length; i++)
        {
            if (!ulong.TryParse(aPieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out var aWord)) return false;
            pSeed[i] = aWord;
        }
        return true;
    }

    /// <summary>Every seed word from the platform's random numbers, 1 to 2147483646.</summary>
    private void FillFromPlatform()
    {
        // The cosmetic stream, so that whether the web answered never shifts the numbers that play draws.
        var aRandom = Runtime.CosmeticRandom;
        for (var i = 0; i < mSeed.Length; i++) mSeed[i] = (ulong)aRandom.Range(1, int.MaxValue);
    }

    /// <summary>Seeds four new generators from 32 words and puts them in place.</summary>
    internal static void SeedGenerators(ulong[] pSeed)
    {
        var aMersenne = new RNGMersenneTwister();
        aMersenne.Init(pSeed);
        var aIsaac = new RNGISSAC();
        aIsaac.Init(pSeed);
        var aFolded = new ulong[16];
        for (var j = 0; j < aFolded.Length; j++)
        {
            aFolded[j] = Word(pSeed, j) ^ Word(pSeed, j + 16);
        }
        var aWell = new RNGWell();
        aWell.Init(aFolded);
        var aXorShift = new RNGXORShift1024();
        aXorShift.Init(aFolded);
        mRNGMersenne = aMersenne;
        mRNGISSAC = aIsaac;
        mRNGWell = aWell;
        mRNGXorShift1024 = aXorShift;
        mIsInitialized = true;
    }

    private static ulong Word(ulong[] pSeed, int pIndex) => pIndex < pSeed.Length ? pSeed[pIndex] : 0UL;
}
