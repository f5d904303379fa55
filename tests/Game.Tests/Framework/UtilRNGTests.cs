/*
 * Checks how UtilRNG gets its seed, what its draws return and how its generators behave. Start
 * puts a FakeClient into the static UtilRNG.SeedClient, spawns the service and steps one frame; a
 * test then completes the client's Answer and steps again so that the seed is taken up. The draw
 * methods are static as well, so sequences are compared by seeding again and repeating the same
 * draws, not by holding two instances. The last tests drive the generator classes directly,
 * without the service.
 */
using Engine.Diagnostics;
using Engine.Tests.Harness;
using Game.Framework;
using Xunit;

namespace Game.Tests.Framework;

public sealed class UtilRNGTests
{
    /// <summary>Answers the seed query when the test says so.</summary>
    private sealed class FakeClient : ITrueRandomClient
    {
        /// <summary>
        /// The test completes this by hand. Code awaiting it does not run inside SetResult, so a
        /// test has to step a frame before it looks at the result. It can be completed only once.
        /// </summary>
        public readonly TaskCompletionSource<string> Answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly List<string> Urls = new();
        /// <summary>
        /// Holds the token of the latest query. The fake does not react to cancellation: Answer
        /// stays open after a time-out, which lets a test deliver an answer too late.
        /// </summary>
        public CancellationToken Token;

        public Task<string> GetTextAsync(string pUrl, CancellationToken pCancel)
        {
            Urls.Add(pUrl);
            Token = pCancel;
            return Answer.Task;
        }
    }

    /// <summary>
    /// Numbers(3) gives "1000\n1001\n1002\n". Consecutive values make a lost or reordered word
    /// visible in the seed.
    /// </summary>
    private static string Numbers(int pCount, int pFirst = 1000) =>
        string.Concat(Enumerable.Range(pFirst, pCount).Select(n => n + "\n"));

    /// <summary>
    /// The client has to be in place before the spawn, and pBeforeStart runs before it too, so an
    /// answer set there is already waiting in the first frame. The caller owns the returned host
    /// and must dispose it.
    /// </summary>
    private static (TestHost Host, FakeClient Client, UtilRNG Rng) Start(Action<FakeClient>? pBeforeStart = null)
    {
        var aHost = new TestHost();
        var aClient = new FakeClient();
        UtilRNG.SeedClient = aClient;
        pBeforeStart?.Invoke(aClient);
        var aRng = aHost.Spawn<UtilRNG>("Rng");
        aHost.Step();
        return (aHost, aClient, aRng);
    }

    private static List<string> Warnings(TestHost pHost) =>
        pHost.Console.Lines.Where(l => l.Channel == ConsoleChannel.Warning).Select(l => l.Text).ToList();

    /// <summary>
    /// Each element takes one draw from both generators. The low 40 bits come from Rand alone and
    /// the upper 24 mix in RandSecure, so a change in either sequence changes the result. ToArray
    /// makes the draws happen now, before a caller disposes its host or seeds again.
    /// </summary>
    private static ulong[] Draws(int pCount) => Enumerable.Range(0, pCount).Select(_ => UtilRNG.Rand() ^ (UtilRNG.RandSecure() << 40)).ToArray();

    [Fact]
    public void A_web_answer_of_32_numbers_seeds_every_word_and_the_game_does_not_wait_for_it()
    {
        var (aHost, aClient, aRng) = Start();
        using var _ = aHost;
        // Comparing the whole list also proves that a single query went out by the end of the
        // first frame.
        Assert.Equal(new[] { "https://www.random.org/integers/?num=32&min=0&max=1000000000&col=1&base=10&format=plain&rnd=new" }, aClient.Urls);
        aHost.Step(30); // half a second without an answer: frames go on, nothing is seeded
        Assert.False(UtilRNG.IsInitialized());

        aClient.Answer.SetResult(Numbers(32));
        aHost.Step();
        Assert.True(UtilRNG.IsInitialized());
        // Word i must be 1000 + i: the numbers go into the seed unchanged and in the order of the
        // answer.
        Assert.Equal(Enumerable.Range(1000, 32).Select(n => (ulong)n), aRng.mSeed);
        Assert.Empty(Warnings(aHost));
    }

    [Theory]
    [InlineData("error")]
    [InlineData("time-out")]
    public void A_failed_or_slow_query_seeds_from_the_platform_and_says_so_once(string pHow)
    {
        // The error is set before the spawn, so the fallback is complete when Start returns. For
        // the time-out, Answer is left open.
        var (aHost, aClient, aRng) = Start(c =>
        {
            if (pHow == "error") c.Answer.SetException(new HttpRequestException("503 Service Unavailable"));
        });
        using var _ = aHost;
        if (pHow == "time-out")
        {
            // Brackets the time limit: with the frame from Start, about 4.92 s have passed here
            // without a seed, and by about 5.12 s the fallback must have happened.
            aHost.StepSeconds(4.9f);
            Assert.False(UtilRNG.IsInitialized());
            aHost.StepSeconds(0.2f);
            Assert.True(aClient.Token.IsCancellationRequested);
        }

        Assert.True(UtilRNG.IsInitialized());
        Assert.Equal(new[] { UtilRNG.FailureMessage }, Warnings(aHost));
        Assert.Equal("UtilRNG: InitWWW(): Failed to get random data from WWW", UtilRNG.FailureMessage);
        // The range leaves out 0, so no word of a platform seed may be empty. With 32 words from
        // some two thousand million values, a chance repeat in the next check is about 1 in 4
        // million.
        Assert.All(aRng.mSeed, w => Assert.InRange(w, 1UL, 2147483646UL));
        Assert.Equal(32, aRng.mSeed.Distinct().Count());

        // TrySetResult, because in the error case the task has already failed and SetResult would
        // throw.
        aClient.Answer.TrySetResult(Numbers(32)); // an answer after the time-out changes nothing
        aHost.Step();
        Assert.DoesNotContain(1000UL, aRng.mSeed);
    }

    [Theory]
    [InlineData("31 numbers", false)]
    [InlineData("not numbers", false)]
    [InlineData("empty", false)]
    [InlineData("negative", false)]
    [InlineData("mixed separators", true)]
    [InlineData("one number", true)]
    public void An_unreadable_answer_seeds_from_the_platform_without_a_message(string pAnswer, bool pRead)
    {
        // "not numbers" and "negative" still hold 32 entries, so they are refused for one bad
        // entry and not for their count. In "mixed separators" i = 0 gives "0,1\t2\n3", and the
        // joined text counts from 0 to 31.
        var aText = pAnswer switch
        {
            "31 numbers" => Numbers(31),
            "not numbers" => "abc\n" + Numbers(31),
            "empty" => "",
            "negative" => "-5\n" + Numbers(31),
            "mixed separators" => string.Join(" ", Enumerable.Range(0, 8).Select(i => $"{4 * i},{4 * i + 1}\t{4 * i + 2}\n{4 * i + 3}")),
            _ => "77",
        };
        var (aHost, _, aRng) = Start(c => c.Answer.SetResult(aText));
        using var _ = aHost;
        Assert.True(UtilRNG.IsInitialized());
        Assert.Empty(Warnings(aHost));
        // A lone number is accepted although 31 are not: it becomes the first word and the other
        // 31 stay 0.
        if (pAnswer == "mixed separators") Assert.Equal(Enumerable.Range(0, 32).Select(n => (ulong)n), aRng.mSeed);
        else if (pAnswer == "one number") Assert.Equal(new[] { 77UL }.Concat(Enumerable.Repeat(0UL, 31)), aRng.mSeed);
        else Assert.All(aRng.mSeed, w => Assert.InRange(w, 1UL, 2147483646UL));
        // Calls the parser directly, so that the expected verdict is checked apart from the seed
        // the service ended up with.
        Assert.Equal(pRead, UtilRNG.ReadSeed(aText, new ulong[32]));
    }

    [Fact]
    public void The_same_seed_draws_the_same_sequences_and_another_seed_other_ones()
    {
        // Each run has its own host, disposed before the next run starts, and seeds the shared
        // generators anew.
        ulong[] Run(int pFirst)
        {
            var (aHost, _, _) = Start(c => c.Answer.SetResult(Numbers(32, pFirst)));
            using var _ = aHost;
            return Draws(600); // several ISAAC batches
        }
        var aFirst = Run(1000);
        Assert.Equal(aFirst, Run(1000));
        // The seeds 1000 to 1031 and 1001 to 1032 share 31 values, so even closely related seeds
        // must give different sequences.
        Assert.NotEqual(aFirst, Run(1001));
        Assert.True(aFirst.Distinct().Count() > 590);
    }

    [Fact]
    public void Stirring_draws_every_frame_so_later_numbers_depend_on_time()
    {
        // Both runs use the same seed and the same 20 frames; mKeepRunning is the sole difference.
        // Start is not used because the field has to be set in the spawn callback.
        ulong[] Run(bool pStir)
        {
            var aHost = new TestHost();
            using var _ = aHost;
            var aClient = new FakeClient();
            aClient.Answer.SetResult(Numbers(32));
            UtilRNG.SeedClient = aClient;
            aHost.Spawn<UtilRNG>("Rng", r => r.mKeepRunning = pStir);
            aHost.Step(20);
            return Draws(5);
        }
        Assert.NotEqual(Run(pStir: false), Run(pStir: true));
    }

    [Fact]
    public void Ranges_include_both_ends_in_either_order_and_a_single_value_draws_nothing()
    {
        using var aHost = new TestHost();
        var aSeed = Enumerable.Range(1, 32).Select(n => (ulong)n * 7919UL).ToArray();
        UtilRNG.SeedGenerators(aSeed);
        // The reference is taken first, then the same seed is set again. If either single-value
        // call below used up a draw, the sequence would be shifted and the comparison would fail.
        var aReference = Draws(3);
        UtilRNG.SeedGenerators(aSeed);
        Assert.Equal(5, UtilRNG.Rand(5, 5));
        Assert.Equal(-9, UtilRNG.RandSecure(-9, -9));
        Assert.Equal(aReference, Draws(3));

        // The larger end comes first on purpose. For fair draws, the chance that a given one of
        // the five values is missing after 400 draws is 0.8^400, about 10^-39.
        var aPlain = Enumerable.Range(0, 400).Select(_ => UtilRNG.Rand(7, 3)).ToHashSet();
        var aSecure = Enumerable.Range(0, 400).Select(_ => UtilRNG.RandSecure(7, 3)).ToHashSet();
        Assert.Equal(new long[] { 3, 4, 5, 6, 7 }, aPlain.Order());
        Assert.Equal(new long[] { 3, 4, 5, 6, 7 }, aSecure.Order());

        // The whole integer range: every draw is fair, none is refused forever.
        var aWide = Enumerable.Range(0, 50).Select(_ => UtilRNG.RandSecure(int.MinValue, int.MaxValue)).ToList();
        Assert.All(aWide, v => Assert.InRange(v, int.MinValue, (long)int.MaxValue));
        Assert.Contains(aWide, v => v < 0);
        Assert.All(Enumerable.Range(0, 50).Select(_ => UtilRNG.Rand(int.MinValue, int.MaxValue)), v => Assert.InRange(v, int.MinValue, (long)int.MaxValue));

        var aUnit = Enumerable.Range(0, 200).Select(_ => (UtilRNG.RandD1(), UtilRNG.RandD2())).ToList();
        Assert.All(aUnit, d =>
        {
            // RandD1 may reach 1.0, whereas RandD2 has to stay below it.
            Assert.InRange(d.Item1, 0.0, 1.0);
            Assert.InRange(d.Item2, 0.0, 0.9999999999);
        });
    }

    [Fact]
    public void Draws_before_any_seeding_are_neutral_and_warn_once()
    {
        using var aHost = new TestHost();
        // No service is spawned here. As the state is reached through static members, this also
        // shows that seeds from other tests do not carry over into a new host.
        Assert.False(UtilRNG.IsInitialized());
        Assert.Equal(0UL, UtilRNG.Rand());
        Assert.Equal(0UL, UtilRNG.RandSecure());
        // The neutral result of a range is its lower end, even when the ends are given in reverse.
        Assert.Equal(-4, UtilRNG.Rand(9, -4));
        Assert.Equal(0.0, UtilRNG.RandD1());
        Assert.Single(Warnings(aHost));
    }

    [Fact]
    public void A_later_service_reseeds_when_its_answer_comes_and_the_draws_go_on_meanwhile()
    {
        var (aHost, _, _) = Start(c => c.Answer.SetResult(Numbers(32)));
        using var _ = aHost;
        var aOld = Draws(2);
        var aSecondClient = new FakeClient();
        // The new client must be set before the second spawn, or the second service would query
        // the first client, whose answer is already there.
        UtilRNG.SeedClient = aSecondClient;
        aHost.Spawn<UtilRNG>("Rng2");
        aHost.Step(3);
        var aMeanwhile = Draws(2);
        // The old sequence has to continue while the second answer is pending; a restart would
        // repeat aOld and a cleared state would give 0.
        Assert.DoesNotContain(aMeanwhile[0], aOld);
        Assert.NotEqual(0UL, aMeanwhile[0]);

        aSecondClient.Answer.SetResult(Numbers(32));
        aHost.Step();
        Assert.Equal(aOld, Draws(2)); // the same seed again: the sequence starts over
    }

    [Fact]
    public void Mersenne_twister_gives_the_published_outputs()
    {
        var aByArray = new RNGMersenneTwister();
        aByArray.Init(new ulong[] { 0x123, 0x234, 0x345, 0x456 });
        Assert.Equal(new uint[] { 1067595299, 955945823, 477289528, 4107218783, 4228976476 }, Enumerable.Range(0, 5).Select(_ => aByArray.Rand32()));

        var aUnseeded = new RNGMersenneTwister();
        Assert.Equal(3499211612u, aUnseeded.Rand32()); // seeds itself with 5489
    }

    [Fact]
    public void Isaac_gives_the_published_outputs_and_hands_results_out_from_the_end()
    {
        var aIsaac = new RNGISSAC();
        aIsaac.Init(new ulong[256]);
        Assert.Equal(256, aIsaac.count);
        // Cloned because rsl is the generator's own array; the copy keeps the first batch whatever
        // later calls do to it.
        var aFirstBatch = (uint[])aIsaac.rsl.Clone();
        Assert.Equal(aFirstBatch[255], aIsaac.Rand32());
        Assert.Equal(aFirstBatch[254], aIsaac.Rand32());

        aIsaac.Isaac(); // the published vector is the batch after the one seeding makes
        Assert.Equal(new uint[] { 0xf650e4c8, 0xe448e96d, 0x98db2fb4, 0xf5fad54f }, aIsaac.rsl.Take(4));
        Assert.Equal(256, aIsaac.count);
    }

    [Fact]
    public void The_sixteen_word_generators_never_stick_at_zero()
    {
        using var aHost = new TestHost();
        var aWell = new RNGWell();
        // A generator built only from shifts and XOR stays at 0 forever once its whole state is 0,
        // so Init must not leave a zero seed as it is.
        aWell.Init(new ulong[16]);
        var aXor = new RNGXORShift1024();
        aXor.Init(new ulong[16]);
        Assert.Contains(Enumerable.Range(0, 8).Select(_ => aWell.Rand64()), v => v != 0);
        Assert.Contains(Enumerable.Range(0, 8).Select(_ => aXor.Rand64()), v => v != 0);
    }
}
