/*
 * Checks what the page is told to play when a sound is asked for before its file has arrived. The
 * constructor joins a load queue, the streamed sounds and the backend to the runtime's audio
 * model, then begins loading with nothing delivered. A test plays sources, steps the host so that
 * the model's time runs on, and completes files by hand. The queue's Settled event then reaches
 * the backend, and the calls it makes are read from the recording page.
 */
using Engine;
using Engine.Audio;
using Engine.Tests.Harness;
using Game.Framework;
using Web.Hosting;
using Xunit;

namespace Web.Tests.Hosting;

/// <summary>
/// Sounds asked for before they arrived: music plays when it arrives if it is still wanted, an effect is skipped.
/// The real audio model drives the backend; the page's voices are recorded.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class StreamedAudioTests : IDisposable
{
    private sealed class PageVoices : IPageAudio
    {
        /// <summary>
        /// Keeps calls of different kinds in one sequence, which Starts cannot show: a pause after
        /// a start, for example.
        /// </summary>
        public readonly List<string> Calls = new();
        public readonly List<(int Source, int Key, double Position, bool Loop)> Starts = new();

        public void Start(int pSource, int pKey, double pPosition, double pVolume, bool pLoop)
        {
            Starts.Add((pSource, pKey, pPosition, pLoop));
            Calls.Add($"start {pSource} {pKey}");
        }

        public void Stop(int pSource) => Calls.Add($"stop {pSource}");
        public void Pause(int pSource) => Calls.Add($"pause {pSource}");
        public void Resume(int pSource) => Calls.Add($"resume {pSource}");
        /// <summary>
        /// Volume, loop and global pause calls leave no trace, so the tests' call lists hold only
        /// starts, stops, pauses and resumes.
        /// </summary>
        public void Volume(int pSource, double pVolume) { }
        public void Loop(int pSource, bool pLoop) { }
        public void GlobalPause(bool pPaused) { }
    }

    /// <summary>The manifest of the fixture: "sfx_theme" is music by its group, whatever its name says.</summary>
    private static readonly GameAudioClips.ClipInfo[] sClips =
    [
        new("menu", "Audio/menu.wav", 60f, "Music"),
        new("sfx_theme", "Audio/sfx_theme.wav", 30f, "Music"),
        new("sfx_bomb", "Audio/sfx_bomb.wav", 1f, "Sfx"),
        new("ui_click", "Audio/ui_click.wav", 0.2f, "UI"),
    ];

    private readonly TestHost mHost = new();
    private readonly PageVoices mPage = new();
    private readonly AssetLoadQueue mQueue;

    /// <summary>
    /// xUnit builds a new instance for each test case, so queue, host and recorded calls start
    /// afresh.
    /// </summary>
    public StreamedAudioTests()
    {
        mQueue = new AssetLoadQueue(_ => null, [], _ => { }, mHost.Console);
        mQueue.AddFiles(sClips.Select(c => new AssetFile(c.File, "assets/" + c.File, 0)).ToList(), sClips);
        // The state is looked up in the queue at each call, so a sound completed later is seen in
        // its new state.
        var aSounds = new StreamedSounds(k => mQueue.Find(k)!.State);
        // The group travels by this path alone: the model's clip registration below gets just an
        // id and a length.
        foreach (var aAsset in mQueue.Assets) aSounds.Add(aAsset, sClips);
        var aBackend = new StreamedAudioBackend(aSounds, mPage, mHost.Console);
        // Subscribed before loading begins, so that no arrival can be missed.
        mQueue.Settled += aBackend.Arrived;
        mHost.Runtime.Audio.Backend = aBackend;
        foreach (var aClip in sClips) mHost.Runtime.Audio.Clips.Register(aClip.Id, aClip.Seconds);
        mQueue.Begin("Everything"); // not listed: every sound is asked for; none has arrived yet
    }

    public void Dispose() => mHost.Dispose();

    /// <summary>
    /// Single throws unless exactly one asset carries the id, so this cannot be used for
    /// "not_served".
    /// </summary>
    private int KeyOf(string pId) => mQueue.Assets.Single(a => a.SoundIds.Contains(pId)).Key;

    private void Arrive(string pId, bool pOk = true)
    {
        mQueue.Complete(KeyOf(pId), pOk, "1");
        // A failure is reported twice for the same key, a success once.
        if (!pOk) mQueue.Complete(KeyOf(pId), false, "1");
    }

    /// <summary>
    /// Each call spawns its own source, so several can wait for the same clip.
    /// </summary>
    private AudioSource Play(string pId, bool pLoop = false)
    {
        var aSource = mHost.Spawn<AudioSource>("Source " + pId);
        aSource.Clip = mHost.Runtime.Audio.Clips.Get(pId);
        aSource.Loop = pLoop;
        aSource.Play();
        return aSource;
    }

    [Theory]
    [InlineData("menu", true)]
    [InlineData("sfx_theme", true)]
    [InlineData("sfx_bomb", false)]
    [InlineData("ui_click", false)]
    public void A_sound_asked_for_before_it_arrived_plays_on_arrival_only_when_it_is_music(string pId, bool pPlaysLate)
    {
        var aSource = Play(pId, pLoop: true);
        mHost.Step(6); // 0.1 s
        Assert.Empty(mPage.Starts);

        Arrive(pId);
        // The position is rounded because it is summed from steps: 6 steps at 60 a second give
        // 0.1.
        Assert.Equal(pPlaysLate ? [(aSource.Id, KeyOf(pId), 0.1, true)] : [], mPage.Starts.Select(s => (s.Source, s.Key, Math.Round(s.Position, 3), s.Loop)));

        // Once it is in, a play sounds at once, music or not.
        mPage.Starts.Clear();
        aSource.Play();
        Assert.Equal([(aSource.Id, KeyOf(pId))], mPage.Starts.Select(s => (s.Source, s.Key)));
    }

    [Fact]
    public void Music_that_arrives_late_starts_where_the_model_has_got_to()
    {
        var aSource = Play("menu");
        mHost.Step(90); // 1.5 s
        Arrive("menu");
        var aStart = Assert.Single(mPage.Starts);
        Assert.Equal(1.5, aStart.Position, 3);
        Assert.Equal(aSource.PlaybackTime, aStart.Position, 5);
    }

    [Fact]
    public void Music_stopped_or_given_another_clip_before_it_arrived_does_not_start()
    {
        var aStopped = Play("menu");
        var aReplaced = Play("menu");
        var aKept = Play("menu");
        mHost.Step(3);
        aStopped.Stop();
        // The source now waits for another file, so the arrival of "menu" must no longer start it.
        aReplaced.Clip = mHost.Runtime.Audio.Clips.Get("sfx_theme");
        aReplaced.Play();
        mHost.Step(3);

        Arrive("menu");
        Assert.Equal([aKept.Id], mPage.Starts.Select(s => s.Source));
        Arrive("sfx_theme");
        Assert.Equal([aKept.Id, aReplaced.Id], mPage.Starts.Select(s => s.Source));
        Assert.Equal(KeyOf("sfx_theme"), mPage.Starts[1].Key);
    }

    [Fact]
    public void Music_that_ended_in_the_model_before_its_sound_arrived_does_not_start()
    {
        // Replaces the 60 seconds registered by the constructor, and must come before the play.
        mHost.Runtime.Audio.Clips.Register("menu", 0.5f);
        Play("menu");
        mHost.Step(60); // 1 s: the half-second clip has ended
        Arrive("menu");
        Assert.Empty(mPage.Starts);
    }

    [Fact]
    public void Music_paused_while_it_waited_arrives_held()
    {
        var aSource = Play("menu");
        mHost.Step(30);
        aSource.Pause();
        mHost.Step(30);
        // Pausing may already have reached the page, so only calls made after this count are
        // compared.
        var aBefore = mPage.Calls.Count;
        Arrive("menu");
        Assert.Equal([$"start {aSource.Id} {KeyOf("menu")}", $"pause {aSource.Id}"], mPage.Calls.Skip(aBefore));
        // 30 steps ran before the pause, giving 0.5 s; the 30 after it add nothing.
        Assert.Equal(0.5, mPage.Starts[0].Position, 3);
    }

    [Fact]
    public void A_sound_that_failed_or_is_not_served_is_silent_and_warned_once()
    {
        var aWaiting = Play("menu");
        Arrive("menu", pOk: false);
        Assert.Empty(mPage.Starts);
        aWaiting.Play();
        aWaiting.Play();
        // The model knows this clip, but the queue has no file for it.
        mHost.Runtime.Audio.Clips.Register("not_served", 1f);
        var aMissing = Play("not_served");
        aMissing.Play();
        Assert.Empty(mPage.Starts);
        var aWarnings = mHost.Console.Lines.Where(l => l.Channel == Engine.Diagnostics.ConsoleChannel.Warning && l.Text.StartsWith("Audio:", StringComparison.Ordinal)).ToList();
        // Five plays, three of "menu" and two of "not_served", give one warning per clip.
        Assert.Equal(2, aWarnings.Count);
        Assert.Contains(aWarnings, l => l.Text.Contains("\"menu\"", StringComparison.Ordinal));
        Assert.Contains(aWarnings, l => l.Text.Contains("\"not_served\"", StringComparison.Ordinal));
    }
}
