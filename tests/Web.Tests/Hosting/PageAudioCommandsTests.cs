/*
 * Sends what the real audio backend tells the page down two paths and compares the results as
 * text. Both passes each call first to CallByCall, which writes it down as a line, then to
 * PageAudioCommands, whose lists of numbers Read turns back into lines of the same form. Frame
 * plays one frame of the host: commands are held while the action and the steps run, and the drawn
 * step hands them over. Both paths stamp their lines with the shared mFrame, so a command that
 * arrives a frame late shows as a difference. The last test drives PageAudioCommands by hand, with
 * a page that throws.
 */
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Tests.Harness;
using Game.Framework;
using Web.Hosting;
using Xunit;

namespace Web.Tests.Hosting;

/// <summary>
/// The page's voices told once a frame: the real audio model plays a table of frames, and what the page reads from the
/// lists it is handed must be the calls it would have had one by one, in the same order, in the same frame.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class PageAudioCommandsTests : IDisposable
{
    /// <summary>The page's voices one call at a time, written down with the frame each call came in.</summary>
    private sealed class CallByCall(Func<int> pFrame) : IPageAudio
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// The wording and the "0.####" formats here must match those in Read, since the tests
        /// compare whole lines. Numbers are rounded to four decimals on both sides, so a smaller
        /// difference goes unseen.
        /// </summary>
        public void Start(int pSource, int pKey, double pPosition, double pVolume, bool pLoop) =>
            Calls.Add(Line(pFrame(), $"start {pSource} {pKey} {pPosition:0.####} {pVolume:0.####} {(pLoop ? "loop" : "once")}"));

        public void Stop(int pSource) => Calls.Add(Line(pFrame(), $"stop {pSource}"));
        public void Pause(int pSource) => Calls.Add(Line(pFrame(), $"pause {pSource}"));
        public void Resume(int pSource) => Calls.Add(Line(pFrame(), $"resume {pSource}"));
        public void Volume(int pSource, double pVolume) => Calls.Add(Line(pFrame(), $"volume {pSource} {pVolume:0.####}"));
        public void Loop(int pSource, bool pLoop) => Calls.Add(Line(pFrame(), $"loop {pSource} {(pLoop ? "loop" : "once")}"));
        public void GlobalPause(bool pPaused) => Calls.Add(Line(pFrame(), $"global pause {(pPaused ? "on" : "off")}"));
    }

    /// <summary>Tells both the page one call at a time and the page that takes a list a frame.</summary>
    private sealed class Both(IPageAudio pFirst, IPageAudio pSecond) : IPageAudio
    {
        public void Start(int pSource, int pKey, double pPosition, double pVolume, bool pLoop)
        {
            pFirst.Start(pSource, pKey, pPosition, pVolume, pLoop);
            pSecond.Start(pSource, pKey, pPosition, pVolume, pLoop);
        }

        public void Stop(int pSource) { pFirst.Stop(pSource); pSecond.Stop(pSource); }
        public void Pause(int pSource) { pFirst.Pause(pSource); pSecond.Pause(pSource); }
        public void Resume(int pSource) { pFirst.Resume(pSource); pSecond.Resume(pSource); }
        public void Volume(int pSource, double pVolume) { pFirst.Volume(pSource, pVolume); pSecond.Volume(pSource, pVolume); }
        public void Loop(int pSource, bool pLoop) { pFirst.Loop(pSource, pLoop); pSecond.Loop(pSource, pLoop); }
        public void GlobalPause(bool pPaused) { pFirst.GlobalPause(pPaused); pSecond.GlobalPause(pPaused); }

        /// <summary>
        /// CallByCall has no StepEnded and falls back on the interface's own body, so the end of a
        /// step leaves no line there. It must be passed on all the same, as PageAudioCommands hands
        /// its list over on a drawn step.
        /// </summary>
        public void StepEnded(bool pDrawn)
        {
            pFirst.StepEnded(pDrawn);
            pSecond.StepEnded(pDrawn);
        }
    }

    /// <summary>
    /// Takes a FormattableString so that the numbers are formatted here, with the invariant
    /// culture. A plain string would already hold the machine's own format, such as "0,5" for 0.5.
    /// </summary>
    private static string Line(int pFrame, FormattableString pText) => $"frame {pFrame}: " + pText.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a list the way the page does: a code (1 start, 2 stop, 3 pause, 4 resume, 5 volume, 6 loop, 7 global pause), then its numbers.</summary>
    private static void Read(int pFrame, ReadOnlySpan<double> pList, List<string> pInto)
    {
        var i = 0;
        while (i < pList.Length)
        {
            // Sliced at the current code, so c[0] is the code and c[1] the first number after it.
            // Each case must move i by the full length of its command, or the next number is taken
            // for a code: 2, 5, 5, 5, 0.25 reads as "stop 5" (i becomes 2), then "volume 5 0.25"
            // (i becomes 5, the end).
            var c = pList.Slice(i);
            switch ((int)c[0])
            {
                case 1:
                    pInto.Add(Line(pFrame, $"start {(int)c[1]} {(int)c[2]} {c[3]:0.####} {c[4]:0.####} {(c[5] != 0 ? "loop" : "once")}"));
                    i += 6;
                    break;
                case 2: pInto.Add(Line(pFrame, $"stop {(int)c[1]}")); i += 2; break;
                case 3: pInto.Add(Line(pFrame, $"pause {(int)c[1]}")); i += 2; break;
                case 4: pInto.Add(Line(pFrame, $"resume {(int)c[1]}")); i += 2; break;
                case 5: pInto.Add(Line(pFrame, $"volume {(int)c[1]} {c[2]:0.####}")); i += 3; break;
                case 6: pInto.Add(Line(pFrame, $"loop {(int)c[1]} {(c[2] != 0 ? "loop" : "once")}")); i += 3; break;
                case 7: pInto.Add(Line(pFrame, $"global pause {(c[1] != 0 ? "on" : "off")}")); i += 2; break;
                // The length of an unknown command is unknown too, so reading can't go on behind
                // it.
                default: throw new InvalidDataException($"code {c[0]} at {i}");
            }
        }
    }

    private static readonly GameAudioClips.ClipInfo[] sClips =
    [
        new("menu", "Audio/menu.wav", 60f, "Music"),
        new("sfx_bomb", "Audio/sfx_bomb.wav", 1f, "Sfx"),
        new("sfx_whoosh", "Audio/sfx_whoosh.wav", 0.5f, "Sfx"),
    ];

    private readonly TestHost mHost = new();
    private readonly AssetLoadQueue mQueue;
    private readonly PageAudioCommands mCommands;
    private readonly CallByCall mOneByOne;
    /// <summary>
    /// Lines of all the lists run together; where one list ended and the next began shows only in
    /// mHandOverFrames, which gets one entry for each list.
    /// </summary>
    private readonly List<string> mHandedOver = new();
    private readonly List<int> mHandOverFrames = new();
    /// <summary>
    /// Stays 0 until the first call of Frame, so commands given outside a frame are stamped "frame
    /// 0". xUnit makes a new instance for each case, so the count and the lists start afresh.
    /// </summary>
    private int mFrame;

    public PageAudioCommandsTests()
    {
        mQueue = new AssetLoadQueue(_ => null, [], _ => { }, mHost.Console);
        mQueue.AddFiles(sClips.Select(c => new AssetFile(c.File, "assets/" + c.File, 0)).ToList(), sClips);
        // Given a lookup and not a state: whenever it asks, it reads what the queue holds at that
        // moment, so the completions below count although the assets were added before them.
        var aSounds = new StreamedSounds(k => mQueue.Find(k)!.State);
        foreach (var aAsset in mQueue.Assets) aSounds.Add(aAsset, sClips);
        mQueue.Begin("Everything");
        foreach (var aAsset in mQueue.Assets) mQueue.Complete(aAsset.Key, true, "1");
        // A function, not the number, because the frame must be read when a call comes in; the
        // value passed here would stay 0.
        mOneByOne = new CallByCall(() => mFrame);
        // The list is turned into text within the call, so nothing holds on to it afterwards.
        mCommands = new PageAudioCommands(p =>
        {
            mHandOverFrames.Add(mFrame);
            Read(mFrame, p.AsSpan(), mHandedOver);
        });
        mHost.Runtime.Audio.Backend = new StreamedAudioBackend(aSounds, new Both(mOneByOne, mCommands), mHost.Console);
        foreach (var aClip in sClips) mHost.Runtime.Audio.Clips.Register(aClip.Id, aClip.Seconds);
    }

    public void Dispose() => mHost.Dispose();

    private int KeyOf(string pId) => mQueue.Assets.Single(a => a.SoundIds.Contains(pId)).Key;

    private AudioSource Source(string pId, bool pLoop = false)
    {
        var aSource = mHost.Spawn<AudioSource>("Source " + pId);
        aSource.Clip = mHost.Runtime.Audio.Clips.Get(pId);
        aSource.Loop = pLoop;
        return aSource;
    }

    /// <summary>
    /// One frame as the browser host runs it: the commands held, what the frame does, its steps (only the last drawn),
    /// then whatever is left handed over. The drawn step itself must have handed over the frame's commands.
    /// </summary>
    private void Frame(Action pDoes, int pSteps = 1)
    {
        mFrame++;
        mCommands.Holding = true;
        pDoes();
        for (var i = 0; i < pSteps; i++)
        {
            mHost.Runtime.Step(FrameTime.FixedStep, pDraw: i == pSteps - 1);
            if (i < pSteps - 1) Assert.Equal(0, mHandOverFrames.Count(f => f == mFrame));
        }
        // Checked before the closing HandOver, which would otherwise hide commands that the drawn
        // step had left behind. That closing call then finds nothing waiting and must not reach
        // the page, or the frame would be counted twice in mHandOverFrames.
        Assert.Equal(0, mCommands.Waiting);
        mCommands.Holding = false;
        mCommands.HandOver();
    }

    /// <summary>Frames of play: each row's frames in turn, as a match frame or a menu would give them.</summary>
    public static TheoryData<string> Plays => new()
    {
        "start", "stop", "start then stop", "start, stop and start again", "volume", "loop", "pause and resume",
        "global pause", "many at once", "steps caught up", "the end of a clip",
    };

    private void Play(string pName)
    {
        var aAudio = mHost.Runtime.Audio;
        // Each name in Plays needs its case here, or the theory fails in the default branch. The
        // sections of a switch share one scope, which is why the sources all have different names.
        switch (pName)
        {
            case "start":
                var aBomb = Source("sfx_bomb");
                Frame(() => aBomb.Play());
                break;
            case "stop":
                var aMusic = Source("menu", pLoop: true);
                Frame(() => aMusic.Play());
                Frame(() => { });
                Frame(() => aMusic.Stop());
                break;
            case "start then stop":
                var aShort = Source("sfx_bomb");
                Frame(() => { aShort.Play(); aShort.Stop(); });
                break;
            case "start, stop and start again":
                var aAgain = Source("sfx_whoosh");
                Frame(() => aAgain.Play());
                Frame(() => { aAgain.Stop(); aAgain.Play(); });
                Frame(() => aAgain.Play());
                break;
            case "volume":
                var aLoud = Source("menu", pLoop: true);
                Frame(() => aLoud.Play());
                Frame(() => aLoud.Volume = 0.25f);
                Frame(() => aAudio.Mixer.Master.VolumeDb = -6f);
                break;
            case "loop":
                var aLooped = Source("menu", pLoop: true);
                Frame(() => aLooped.Play());
                Frame(() => aLooped.Loop = false);
                Frame(() => aLooped.Loop = true);
                break;
            case "pause and resume":
                var aHeld = Source("menu", pLoop: true);
                Frame(() => aHeld.Play());
                Frame(() => aHeld.Pause());
                Frame(() => { });
                Frame(() => aHeld.UnPause());
                break;
            case "global pause":
                var aOn = Source("menu", pLoop: true);
                Frame(() => aOn.Play());
                Frame(() => aAudio.Paused = true);
                // Started while the audio as a whole is paused, so both paths must agree on what a
                // new source tells the page in that state.
                Frame(() => Source("sfx_bomb").Play());
                Frame(() => aAudio.Paused = false);
                break;
            case "many at once":
                // Twenty sources of each clip. If all of them get a voice, the first frame's list
                // holds 40 starts of 6 numbers, 240 in all, and the second's 40 stops of 2.
                var aMany = Enumerable.Range(0, 40).Select(i => Source(i % 2 == 0 ? "sfx_bomb" : "sfx_whoosh")).ToList();
                Frame(() => aMany.ForEach(s => s.Play()));
                Frame(() => aMany.ForEach(s => s.Stop()));
                break;
            case "steps caught up":
                var aFirst = Source("sfx_bomb");
                var aLater = Source("sfx_whoosh");
                aLater.PlayDelayed(FrameTime.FixedStep * 1.5f); // starts in the second of the frame's three steps
                Frame(() => aFirst.Play(), pSteps: 3);
                break;
            case "the end of a clip":
                var aEnds = Source("sfx_whoosh");
                Frame(() => aEnds.Play());
                // With the frame above this makes 41 steps, enough to pass the end of the
                // half-second clip if a fixed step is 0.0125 s or longer.
                for (var i = 0; i < 40; i++) Frame(() => { });
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(pName), pName, null);
        }
    }

    [Theory]
    [MemberData(nameof(Plays))]
    public void The_page_reads_from_the_frame_lists_the_calls_it_had_one_by_one(string pPlay)
    {
        Play(pPlay);
        // Two empty lists would be equal as well, so a play that told the page nothing must fail
        // here.
        Assert.NotEmpty(mOneByOne.Calls);
        Assert.Equal(mOneByOne.Calls, mHandedOver);
        // One hand-over in each frame that told the page something, none in the others.
        var aFramesThatTold = mOneByOne.Calls.Select(c => c[..c.IndexOf(':')]).Distinct().ToList();
        // The left side has each frame once, cut from its lines ("frame 3: stop 7" gives "frame
        // 3"). The right side keeps duplicates, so a second hand-over in a frame fails the test.
        Assert.Equal(aFramesThatTold, mHandOverFrames.Select(f => $"frame {f}"));
    }

    [Fact]
    public void What_one_frame_tells_arrives_in_one_list_with_its_numbers()
    {
        var aBomb = Source("sfx_bomb");
        var aMusic = Source("menu", pLoop: true);
        // Set before Play, so the start itself carries 0.5 and no volume command follows.
        aMusic.Volume = 0.5f;
        Frame(() =>
        {
            aBomb.Play();
            aMusic.Play();
            // Stopping a source started in the same frame doesn't cancel the start: both commands
            // stay, in the order given.
            aBomb.Stop();
        });
        Assert.Equal([1], mHandOverFrames);
        Assert.Equal(
        [
            $"frame 1: start {aBomb.Id} {KeyOf("sfx_bomb")} 0 1 once",
            $"frame 1: start {aMusic.Id} {KeyOf("menu")} 0 0.5 loop",
            $"frame 1: stop {aBomb.Id}",
        ], mHandedOver);
    }

    /// <summary>
    /// Outside Frame, Holding is false and no step has to end first: the start and the pause each
    /// arrive at once in a list of their own.
    /// </summary>
    [Fact]
    public void Between_frames_each_command_goes_to_the_page_as_it_is_given()
    {
        var aMusic = Source("menu", pLoop: true);
        aMusic.Play();
        Assert.Single(mHandOverFrames);
        aMusic.Pause();
        Assert.Equal(2, mHandOverFrames.Count);
        Assert.Equal([$"frame 0: start {aMusic.Id} {KeyOf("menu")} 0 1 loop", $"frame 0: pause {aMusic.Id}"], mHandedOver);
        Assert.Equal(mOneByOne.Calls, mHandedOver);
    }

    [Fact]
    public void A_page_that_fails_still_gets_the_next_frame_alone()
    {
        var aFail = true;
        var aLists = new List<string>();
        var aCommands = new PageAudioCommands(p =>
        {
            Read(0, p.AsSpan(), aLists);
            // Thrown after Read, so the list that failed is still written down and a repeat of it
            // would show.
            if (aFail) throw new InvalidOperationException("the page failed");
        })
        { Holding = true };
        aCommands.Start(1, 2, 0, 1, false);
        Assert.Throws<InvalidOperationException>(aCommands.HandOver);
        // The exception reaches the caller, yet the list is emptied; otherwise the start would go
        // out again with the next frame.
        Assert.Equal(0, aCommands.Waiting);
        aFail = false;
        aCommands.Stop(1);
        aCommands.StepEnded(pDrawn: false);
        // Waiting counts numbers, not commands: the one stop is its code and its source. A step
        // that isn't drawn leaves them waiting.
        Assert.Equal(2, aCommands.Waiting);
        aCommands.StepEnded(pDrawn: true);
        Assert.Equal(["frame 0: start 1 2 0 1 once", "frame 0: stop 1"], aLists);
    }
}
