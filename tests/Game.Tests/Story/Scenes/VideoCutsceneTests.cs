/*
 * Plays the prologue video scene on a StoryRig, whose clock moves only when a test steps it, and
 * checks what the CutscenePlayer shows, logs and plays. OpenVideo opens the scene without stepping
 * it, so a test can attach handlers or set fields before the first frame; the first step then
 * starts the video. Later checks hold the label, the console lines, the audio log and the
 * animation events against times counted from that start. One test builds a player by hand
 * instead, to leave out the clip.
 */
using Engine;
using Engine.Audio;
using Engine.Drawing;
using Engine.UI;
using Engine.Video;
using Game.Framework;
using Game.Meta.Story;
using Game.Scenes;
using Xunit;

namespace Game.Tests.Story.Scenes;

/// <summary>The video cutscene player and its scene.</summary>
[Collection("Serial")]
public sealed class VideoCutsceneTests
{
    private const double Frame = 1.0 / 60.0;

    private static CutscenePlayer OpenVideo(StoryRig pRig)
    {
        pRig.Open(VideoCutsceneScene.SceneName, VideoCutsceneScene.Build);
        return pRig.Runtime.FindComponent<CutscenePlayer>()!;
    }

    [Fact]
    public void The_scene_plays_the_prologue_with_its_music_on_the_Music_group_and_writes_Done_Playing_Video_at_its_end()
    {
        using var aRig = new StoryRig();
        var aPlayer = OpenVideo(aRig);
        aRig.Host.Step();
        var aVideo = aPlayer.GetComponent<VideoPlayer>()!;

        Assert.Equal(0, aPlayer.mCurrentCutsceneIx);
        Assert.True(aVideo.IsPlaying);
        Assert.Empty(aVideo.Clip!.Captions);     // the surface draws no subtitle of its own
        Assert.InRange(aVideo.Clip.Shots.Count, 5, 7);
        var aSource = aPlayer.GetComponent<AudioSource>()!;
        Assert.Equal(Norvex.GameManagerNx.MusicMixerGroup, aSource.Group?.Name);
        Assert.Contains(aRig.Heard.Log, e => e.Kind == AudioEventKind.Start && e.ClipId == SoundIds.MusicCutscene && ReferenceEquals(e.Source, aSource));
        Assert.Equal(1, aRig.Host.Console.Lines.Count(static l => l.Text == "Done Preparing Video"));
        Assert.Equal(0, aRig.Host.Console.Lines.Count(static l => l.Text == "Preparing Video"));

        var aStart = aRig.Now;
        aRig.RunUntil(() => aRig.Host.Console.Lines.Any(static l => l.Text == "Done Playing Video"), 60 * 60);

        // aStart is read after the step in which the video began, so the measured time may come
        // out one frame short of the clip's length.
        Assert.InRange(aRig.Now - aStart, aVideo.Length - Frame, aVideo.Length + 3 * Frame);
        Assert.Equal(0, aRig.Host.Console.ErrorCount);
        Assert.Equal(0, aRig.Host.Console.WarningCount);
    }

    [Fact]
    public void Each_subtitle_event_comes_within_one_step_of_its_cue_and_shows_its_line()
    {
        using var aRig = new StoryRig();
        var aPlayer = OpenVideo(aRig);
        var aAnim = aPlayer.Cutscenes![0].mCutsceneAnim!;
        var aSeen = new List<(double Time, string Name, int Line)>();
        // Both handlers go on before the first step, so that no early cue is missed. A hide event
        // has no line to report and is stored with -1.
        aAnim.AddEventHandler(CutscenePlayer.ShowTextEvent, e => aSeen.Add((aRig.Now, e.Name, e.IntParameter)));
        aAnim.AddEventHandler(CutscenePlayer.HideTextEvent, e => aSeen.Add((aRig.Now, e.Name, -1)));
        aRig.Host.Step();
        var aStart = aRig.Now - Frame; // the frame the video started in
        var aLabel = aPlayer.mText!;
        var aTexts = new List<string>();
        var aCues = StoryContent.PrologueCues;

        for (var i = 0; i < aCues.Length; i++)
        {
            // Waiting 0.35 s after the cue lets the fade-in finish, which the alpha check below
            // needs; a cue must therefore stay up longer than that.
            aRig.RunUntil(() => aRig.Now - aStart >= aCues[i].Show + 0.35);
            aTexts.Add(aLabel.Text.Replace('\n', ' '));
            Assert.InRange(aLabel.Color.A, 0.99f, 1f);
        }
        aRig.RunUntil(() => aRig.Now - aStart >= aCues[^1].Hide + 0.35);

        Assert.Equal(2 * aCues.Length, aSeen.Count);
        for (var i = 0; i < aCues.Length; i++)
        {
            // Show and hide must alternate, so cue i owns entries 2i and 2i + 1; cue 3, for
            // example, is at 6 and 7. The event carries the cue's index, not its line number in
            // StartLines.
            Assert.Equal((CutscenePlayer.ShowTextEvent, i), (aSeen[2 * i].Name, aSeen[2 * i].Line));
            Assert.InRange(aSeen[2 * i].Time - aStart, aCues[i].Show - Frame - 1e-4, aCues[i].Show + Frame + 1e-4);
            Assert.InRange(aSeen[2 * i + 1].Time - aStart, aCues[i].Hide - Frame - 1e-4, aCues[i].Hide + Frame + 1e-4);
        }
        // Each cue's Line picks its entry in StartLines. The name placeholder must come out as
        // Unnamed Player in this rig.
        Assert.Equal(aCues.Select(c => GenMiscHelpers.GetTranslatedText(StoryContent.StartLines[c.Line].Text).Replace("<<PLAYERNAME>>", "Unnamed Player")), aTexts);
        Assert.Equal(0f, aLabel.Color.A);
        Assert.Equal(Color.White with { A = 0f }, aLabel.Color); // red, green and blue kept
    }

    [Fact]
    public void Play_past_the_groups_does_nothing_and_OnShowText_past_the_lines_changes_nothing()
    {
        using var aRig = new StoryRig();
        var aPlayer = OpenVideo(aRig);
        aRig.Host.StepSeconds(1f);
        var aLabel = aPlayer.mText!;
        var aText = aLabel.Text;

        // Neither call may throw or move the index off the group that is playing.
        aPlayer.Play(2);
        aPlayer.Play(-1);
        aPlayer.OnShowText(99);
        aPlayer.OnShowText(-1);

        Assert.Equal(0, aPlayer.mCurrentCutsceneIx);
        Assert.Equal(aText, aLabel.Text);
    }

    [Fact]
    public void With_mSkipFast_the_subtitle_appears_and_goes_at_once()
    {
        using var aRig = new StoryRig();
        var aPlayer = OpenVideo(aRig);
        aPlayer.mSkipFast = true;
        aRig.Host.Step();

        // No step lies between the call and the check, so the alpha must change inside the call
        // itself; a fade would need further frames.
        aPlayer.OnShowText(1);
        Assert.Equal(1f, aPlayer.mText!.Color.A);
        aPlayer.OnHideText();
        Assert.Equal(0f, aPlayer.mText.Color.A);
    }

    [Fact]
    public void A_group_with_an_animation_and_no_clip_ends_at_once_with_one_warning()
    {
        using var aRig = new StoryRig();
        CutscenePlayer? aPlayer = null;
        aRig.Build(() =>
        {
            var aObject = new SceneObject("Player");
            var aAnim = new SceneObject("Anim", aObject).AddComponent<AnimationController>();
            aAnim.AddState("Idle");
            aPlayer = aObject.AddComponent<CutscenePlayer>();
            // The group has an animation but no clip. Index 0 is still a valid group, so Play has
            // to deal with the missing clip itself.
            aPlayer.Cutscenes = [new CutscenePlayer.CutsceneDataGroup { mCutsceneAnim = aAnim }];
        });
        aRig.Host.Step();

        aPlayer!.Play(0);
        aRig.Host.Step(10);

        Assert.Equal(0, aPlayer.mCurrentCutsceneIx);
        Assert.Equal(1, aRig.Host.Console.WarningCount);
        Assert.Equal(0, aRig.Host.Console.Lines.Count(static l => l.Text == "Preparing Video"));
        // No routine may be left waiting for a video that will never be ready.
        Assert.Equal(0, aRig.Runtime.Routines.RunningCount);
    }

    [Fact]
    public void The_video_allocates_nothing_per_frame_once_warm()
    {
        using var aRig = new StoryRig();
        OpenVideo(aRig);
        aRig.Host.StepSeconds(1f);
        Assert.Equal(0, Engine.Tests.Harness.Allocations.LeastOverFrames(aRig.Host, 30));
    }
}
