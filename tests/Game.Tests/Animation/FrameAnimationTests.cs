/*
 * Checks two frame animators, SpriteAnimSimpleNx on a sprite renderer and SimpleAnimImage on an
 * interface image, by the pictures they show while a host is stepped at 60 frames a second. The
 * nested Animator wraps either one, so that the same test code can drive both, and Runs turns
 * stepping into a list of shown indexes with their durations. MakeFrames names each sprite after
 * its index, which is how a test reads the current frame back. Tests that look at internals such
 * as mCurIx, or leave out the frames or the image, spawn the component directly.
 */
using System.Globalization;
using Engine;
using Engine.Drawing;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Xunit;
using Mode = Game.Framework.SpriteAnimSimpleNx.SpriteAnimModeNx;

namespace Game.Tests.Animation;

public sealed class FrameAnimationTests
{
    /// <summary>Sprites named "0", "1", ... so that the one shown tells its index.</summary>
    private static Sprite[] MakeFrames(TestHost pHost, int pCount)
    {
        // The sprites share one texture, so only the name tells them apart. It is written in the
        // invariant culture because ShownIndex parses it in the same one.
        var aTexture = pHost.Runtime.Drawing.Textures.Add("frames", 8, 8);
        var aFrames = new Sprite[pCount];
        for (var i = 0; i < pCount; i++) aFrames[i] = new Sprite(i.ToString(CultureInfo.InvariantCulture), aTexture);
        return aFrames;
    }

    /// <summary>One of the two animators on an object with its renderer or image, behind one face.</summary>
    private sealed class Animator
    {
        /// <summary>
        /// The constructor sets exactly one of these two fields. The members choose by whether
        /// mSprite is null, which is what makes mImage! valid in the other branch.
        /// </summary>
        private readonly SpriteAnimSimpleNx? mSprite;
        private readonly SimpleAnimImage? mImage;

        public Animator(TestHost pHost, bool pInterface, int pFrames)
        {
            var aFrames = MakeFrames(pHost, pFrames);
            if (pInterface)
            {
                // The callback adds the image before SetupSprites runs, so the first frame has
                // something to be shown on. The sprite branch keeps the same order.
                mImage = pHost.Spawn<SimpleAnimImage>("Animated image", a => a.Object.AddComponent<Image>());
                mImage.SetupSprites(aFrames);
            }
            else
            {
                mSprite = pHost.Spawn<SpriteAnimSimpleNx>("Animated sprite", a => a.Object.AddComponent<SpriteRenderer>());
                mSprite.SetupSprites(aFrames);
            }
        }

        public Sprite? Shown => mSprite is not null
            ? mSprite.Object.GetComponent<SpriteRenderer>()!.Sprite
            : mImage!.Object.GetComponent<Image>()!.Sprite;

        /// <summary>
        /// Needs a sprite from MakeFrames to be showing; with none it throws and fails the test.
        /// </summary>
        public int ShownIndex => int.Parse(Shown!.Name, CultureInfo.InvariantCulture);

        public float Alpha => mSprite is not null
            ? mSprite.Object.GetComponent<SpriteRenderer>()!.Alpha
            : mImage!.Object.GetComponent<Image>()!.Alpha;

        /// <summary>
        /// The left side is null only when there is no sprite animator. An idle one gives false,
        /// which does not fall through to the image.
        /// </summary>
        public bool IsAnimating => mSprite?.IsAnimating() ?? mImage!.mIsAnimating;

        /// <summary>
        /// Gives the length of one pass in seconds. The mode reaches the image animator by its
        /// number, so both enums must give the same mode the same value; reordering one of them
        /// would start the wrong mode here.
        /// </summary>
        public float Start(Mode pMode, float pTime, bool pRandom = false) => mSprite is not null
            ? mSprite.StartAnimating(pMode, pTime, pRandom)
            : mImage!.StartAnimating((SimpleAnimImage.AnimModeImage)(int)pMode, pTime, pRandom);

        public void AutoSetAlphaToZero(bool pSet)
        {
            mSprite?.AutoSetAlphaToZero(pSet);
            mImage?.AutoSetAlphaToZero(pSet);
        }

        public void Stop()
        {
            mSprite?.StopAnimating();
            mImage?.StopAnimating();
        }
    }

    /// <summary>Steps <paramref name="pFrames"/> frames and gives the frames shown as runs: "index×frames ...".</summary>
    private static List<(int Index, int Frames)> Runs(TestHost pHost, Animator pAnimator, int pFrames)
    {
        // The frame already showing counts as the first sample, so pFrames steps give pFrames + 1
        // samples.
        var aRuns = new List<(int Index, int Frames)> { (pAnimator.ShownIndex, 1) };
        for (var i = 0; i < pFrames; i++)
        {
            pHost.Step();
            var aIndex = pAnimator.ShownIndex;
            if (aIndex == aRuns[^1].Index) aRuns[^1] = (aIndex, aRuns[^1].Frames + 1);
            else aRuns.Add((aIndex, 1));
        }
        return aRuns;
    }

    /// <summary>
    /// 48 steps give 49 samples: eight runs of 6 and the first sample of a ninth, hence nine
    /// indexes for the repeating modes. A ping-pong shows its turning frame once, as in 2 3 2, so
    /// with two frames it looks like a loop.
    /// </summary>
    [Theory]
    [InlineData(Mode.Loop, 4, "0 1 2 3 0 1 2 3 0", true)]
    [InlineData(Mode.PingPong, 4, "0 1 2 3 2 1 0 1 2", true)]
    [InlineData(Mode.Once, 4, "0 1 2 3", false)]
    [InlineData(Mode.ReverseOnce, 4, "3 2 1 0", false)]
    [InlineData(Mode.ReverseLoop, 4, "3 2 1 0 3 2 1 0 3", true)]
    [InlineData(Mode.ReversePingPong, 4, "3 2 1 0 1 2 3 2 1", true)]
    [InlineData(Mode.PingPong, 2, "0 1 0 1 0 1 0 1 0", true)]
    [InlineData(Mode.ReversePingPong, 2, "1 0 1 0 1 0 1 0 1", true)]
    [InlineData(Mode.Loop, 3, "0 1 2 0 1 2 0 1 2", true)]
    public void Each_mode_shows_its_frames_in_order_each_for_the_frame_time(Mode pMode, int pCount, string pExpected, bool pStillAnimating)
    {
        foreach (var aInterface in new[] { false, true })
        {
            using var aHost = new TestHost();
            var aAnimator = new Animator(aHost, aInterface, pCount);
            aHost.Step(3); // the change timer only runs while animating

            var aPass = aAnimator.Start(pMode, 0.1f);
            // A pass counts each frame once, 4 × 0.1 = 0.4 s, for the ping-pong modes too.
            Assert.Equal(pCount * 0.1f, aPass, 1e-5f);
            var aRuns = Runs(aHost, aAnimator, 8 * 6);

            Assert.Equal(pExpected, string.Join(' ', aRuns.Select(r => r.Index)));
            // The last run is left out: it is cut off after one sample in the repeating modes, and
            // lasts 49 - 18 = 31 samples when a single pass of four stays on its final frame.
            for (var i = 0; i < aRuns.Count - 1; i++) Assert.Equal(6, aRuns[i].Frames); // 0.1 s at 60 frames a second
            Assert.Equal(pStillAnimating, aAnimator.IsAnimating);
            Assert.Equal(1f, aAnimator.Alpha);
        }
    }

    [Theory]
    [InlineData(false, Mode.Once, 3)]
    [InlineData(true, Mode.Once, 3)]
    [InlineData(false, Mode.ReverseOnce, 0)]
    [InlineData(true, Mode.ReverseOnce, 0)]
    public void A_single_pass_with_auto_alpha_ends_invisible_on_its_last_frame(bool pInterface, Mode pMode, int pLast)
    {
        using var aHost = new TestHost();
        var aAnimator = new Animator(aHost, pInterface, 4);
        aAnimator.AutoSetAlphaToZero(true);
        aAnimator.Start(pMode, 0.05f);
        // Four frames of 0.05 s take 12 steps, so in the remaining time the ended animation must
        // hold both its frame and its alpha.
        aHost.Step(60);
        Assert.False(aAnimator.IsAnimating);
        Assert.Equal(pLast, aAnimator.ShownIndex);
        Assert.Equal(0f, aAnimator.Alpha);

        aAnimator.AutoSetAlphaToZero(false);
        // The alpha is still 0 from the pass before, so the check below also shows that a start
        // does not bring it back to 1.
        aAnimator.Start(Mode.Loop, 0.05f);
        aAnimator.Stop();
        Assert.False(aAnimator.IsAnimating);
        Assert.Equal(0f, aAnimator.Alpha); // stopping without auto alpha leaves the alpha alone
    }

    [Fact]
    public void Starting_a_running_sprite_animation_keeps_its_mode_while_an_image_animation_starts_again()
    {
        using var aHost = new TestHost();
        var aSprite = new Animator(aHost, pInterface: false, 4);
        aSprite.Start(Mode.Loop, 0.1f);
        aHost.Step(12);
        var aShown = aSprite.ShownIndex;
        // A start on a running sprite answers for the asked time, 4 × 0.2 = 0.8 s, but changes
        // neither mode, frame nor pace.
        Assert.Equal(0.8f, aSprite.Start(Mode.ReverseOnce, 0.2f), 1e-5f); // pass length at the asked frame time
        Assert.Equal(aShown, aSprite.ShownIndex);
        var aRuns = Runs(aHost, aSprite, 24);
        // The first and last runs can be cut by where sampling begins and ends, so only those
        // between are measured. At the asked 0.2 s they would last 12 frames.
        Assert.Equal(Enumerable.Repeat(6, aRuns.Count - 2), aRuns.Skip(1).SkipLast(1).Select(r => r.Frames));
        Assert.Equal((aShown + 1) % 4, aRuns[1].Index); // still looping upwards

        var aImage = new Animator(aHost, pInterface: true, 4);
        aImage.Start(Mode.Loop, 0.1f);
        aHost.Step(12);
        Assert.Equal(0.8f, aImage.Start(Mode.ReverseOnce, 0.2f), 1e-5f);
        // The loop was on frame 2 after 12 steps, so 3 right after the call means that the reverse
        // pass began at its own first frame.
        Assert.Equal(3, aImage.ShownIndex);
    }

    [Fact]
    public void A_single_frame_does_not_animate_and_no_frames_at_all_are_logged_instead_of_failing()
    {
        using var aHost = new TestHost();
        foreach (var aInterface in new[] { false, true })
        {
            var aOne = new Animator(aHost, aInterface, 1);
            // The pass length, 1 × 0.25 s, is returned although nothing runs, so a caller that
            // waits for it needs no special case.
            Assert.Equal(0.25f, aOne.Start(Mode.Loop, 0.25f));
            Assert.False(aOne.IsAnimating);
            Assert.Equal(0, aOne.ShownIndex);
        }

        var aEmpty = aHost.Spawn<SpriteAnimSimpleNx>("No frames", a => a.Object.AddComponent<SpriteRenderer>());
        // A random start is asked for as well, so picking from zero frames must not fail either.
        Assert.Equal(0f, aEmpty.StartAnimating(Mode.Loop, 0.1f, true));
        Assert.False(aEmpty.IsAnimating());
        var aNoRenderer = aHost.Spawn<SimpleAnimImage>("No image");
        aNoRenderer.SetupSprites(MakeFrames(aHost, 3));
        aNoRenderer.StartAnimating(SimpleAnimImage.AnimModeImage.Loop, 0.05f, false);
        // At 3 steps a frame this spans six frame changes, and a failure in one of them for want
        // of an image would show up in HookFailures.
        aHost.Step(20);
        Assert.Equal(0, aHost.Runtime.HookFailures);
        // These are totals for the whole host: everything above may log just one warning and one
        // error between them.
        Assert.Equal(1, aHost.Console.WarningCount);
        Assert.Equal(1, aHost.Console.ErrorCount);
    }

    [Fact]
    public void Finishing_a_loop_ends_it_on_its_last_frame_and_a_ping_pong_running_backwards_settles_on_frame_0()
    {
        using var aHost = new TestHost();
        var aFrames = MakeFrames(aHost, 4);
        var aLoop = aHost.Spawn<SpriteAnimSimpleNx>("Loop", a => a.Object.AddComponent<SpriteRenderer>());
        aLoop.SetupSprites(aFrames);
        aLoop.StartAnimating();
        aHost.Step(6 * 5 + 1); // past one pass, on frame 1
        // Turns the loop into a single pass that goes on from the current frame, so frames 2 and 3
        // are still shown before it ends.
        aLoop.FinishAnimating();
        Assert.Equal(Mode.Once, aLoop.AnimMode);
        aHost.Step(60);
        Assert.False(aLoop.IsAnimating());
        Assert.Equal("3", aLoop.Object.GetComponent<SpriteRenderer>()!.Sprite!.Name);

        var aPingPong = aHost.Spawn<SpriteAnimSimpleNx>("PingPong", a => a.Object.AddComponent<SpriteRenderer>());
        aPingPong.SetupSprites(aFrames);
        // Idle steps must not shorten the first frame, or the 25 steps after the start would no
        // longer end just inside the fifth one.
        aHost.Step(6);
        aPingPong.StartAnimating(Mode.PingPong, 0.1f, false);
        aHost.Step(6 * 4 + 1); // 0 1 2 3 2: running backwards
        Assert.Equal(-1, aPingPong.mCurIxIncr);
        aPingPong.FinishAnimating();
        aHost.Step(60);
        Assert.Equal("0", aPingPong.Object.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        // Frame 0 is held while IsAnimating still answers true, so code that finishes a ping-pong
        // on its way back cannot wait for it to turn false.
        Assert.True(aPingPong.IsAnimating());
    }

    [Fact]
    public void Random_start_frames_come_from_the_cosmetic_stream_and_leave_the_play_stream_untouched()
    {
        float aPlayDrawAfterAnimations;
        var aStarts = new HashSet<int>();
        using (var aHost = new TestHost(pSeed: 99))
        {
            for (var i = 0; i < 40; i++)
            {
                var aAnimator = new Animator(aHost, pInterface: i % 2 == 1, 8);
                aAnimator.Start(Mode.Loop, 0.1f, pRandom: true);
                aStarts.Add(aAnimator.ShownIndex);
            }
            // The first draw from the play stream, taken after 40 random starts. It matches the
            // first draw of a fresh host with the same seed only if the starts used that stream
            // for nothing, since one draw would shift it.
            aPlayDrawAfterAnimations = aHost.Runtime.Random.Value;
        }
        using (var aHost = new TestHost(pSeed: 99))
        {
            Assert.Equal(aHost.Runtime.Random.Value, aPlayDrawAfterAnimations);
        }
        // Six different starts out of eight possible rule out a fixed frame without insisting that
        // 40 draws hit every one.
        Assert.True(aStarts.Count >= 6, $"start frames {string.Join(",", aStarts)}");
    }

    [Fact]
    public void Setting_up_frames_shows_frame_0_and_keeps_the_frame_index()
    {
        using var aHost = new TestHost();
        var aAnimator = aHost.Spawn<SpriteAnimSimpleNx>("Setup", a => a.Object.AddComponent<SpriteRenderer>());
        aAnimator.SetupSprites(MakeFrames(aHost, 4));
        aAnimator.StartAnimating(Mode.ReverseLoop, 0.1f, false);
        Assert.Equal(3, aAnimator.mCurIx);
        // New frames put picture 0 on show but leave mCurIx at 3, so picture and index differ
        // right after this call.
        aAnimator.SetupSprites(MakeFrames(aHost, 4));
        Assert.Equal("0", aAnimator.Object.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(3, aAnimator.mCurIx);
        aAnimator.SetAlpha(0.25f);
        Assert.Equal(Color.White with { A = 0.25f }, aAnimator.Object.GetComponent<SpriteRenderer>()!.Color);
    }
}
