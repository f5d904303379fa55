using Engine;
using Engine.Drawing;
using Engine.UI;
using Engine.Video;
using Game.Framework;
using Game.Meta.Story;
using static Game.Scenes.StoryScenePieces;

namespace Game.Scenes;

/// <summary>
/// Builds the scene "VideoCutscene": the video cutscenes on a full-screen surface with their subtitle line, group 0
/// the prologue and group 1 the epilogue, and the start-video component that plays group 0 as the scene starts. The
/// clips are made of the cutscenes' pictures and their subtitles are the cutscenes' line terms, cued by each group's
/// animation; the clips carry no captions of their own, so the surface draws none. Nothing in the game's flow leads
/// here; it is opened directly (<c>?scene=VideoCutscene</c>, <c>--scene VideoCutscene</c>).
/// </summary>
public static class VideoCutsceneScene
{
    public const string SceneName = "VideoCutscene";

    public static void Build(Runtime pRuntime)
    {
        FileSetsAsSheets(StoryContent.PrologueShots.Concat(StoryContent.EpilogueShots).Select(static s => s.Set).Distinct());
        var aCanvas = new SceneObject(SceneName).AddComponent<Canvas>().Object;
        var aScreen = Place(aCanvas, "Video", 0f, 0f, Canvas.ReferenceResolution.X, Canvas.ReferenceResolution.Y);
        var aSurface = aScreen.AddComponent<VideoSurface>();
        var aSubtitle = UiPieces.OutlinedText(Place(aCanvas, "Subtitle", 0f, -310f, 1200f, 110f), 28f, Color.White with { A = 0f }, Outline);
        aSubtitle.RichText = false;

        var aPlayer = aScreen.AddComponent<CutscenePlayer>();
        aPlayer.image = aSurface;
        aPlayer.mText = aSubtitle;
        aPlayer.Cutscenes =
        [
            Group(aScreen, "Prologue", StoryContent.PrologueShots, StoryContent.PrologueCues, StoryContent.StartLines, SoundIds.MusicCutscene),
            Group(aScreen, "Epilogue", StoryContent.EpilogueShots, StoryContent.EpilogueCues, StoryContent.EndLines, SoundIds.MusicFestival),
        ];
        aCanvas.AddComponent<StartVideoPlay>().mCutscenePlayer = aPlayer;
    }

    /// <summary>A group: its clip of shots with its music, its subtitle animation from the cue table, its lines in cue order.</summary>
    private static CutscenePlayer.CutsceneDataGroup Group(SceneObject pParent, string pName, StoryContent.Shot[] pShots,
        (int Line, float Show, float Hide)[] pCues, StoryContent.Line[] pLines, string pMusic)
    {
        var aClip = new VideoClip
        {
            Name = pName,
            MusicTrack = pMusic,
            Shots = [.. pShots.Select(static s => new VideoShot
            {
                Image = s.Set, Duration = s.Seconds, PanFrom = s.PanFrom, PanTo = s.PanTo, ZoomFrom = s.ZoomFrom, ZoomTo = s.ZoomTo,
            })],
        };
        var aAnim = new SceneObject(pName + " Subtitles", pParent).AddComponent<AnimationController>();
        aAnim.AddState("Idle");
        aAnim.AddState(CutscenePlayer.SubtitleState, CutscenePlayer.SubtitleClip(pName, aClip.Length, [.. pCues.Select(static c => (c.Show, c.Hide))]));
        aAnim.DefaultState = "Idle";
        return new CutscenePlayer.CutsceneDataGroup
        {
            mVideoClip = aClip,
            mCutsceneAnim = aAnim,
            mSceneDialogs = [.. pCues.Select(c => new CutscenePlayer.DialogLine { mTextID = pLines[c.Line].Text })],
        };
    }
}
