/*
 * Checks which sound the "MiniGames" scene's player starts for an event, and when. `Rig` hosts the
 * event bus, the audio manager and the player on a headless audio backend that logs what it is
 * told. `Heard` raises one event, lets time pass and turns the logged starts into text that the
 * tests compare. Music fades leave no start entry, so they are checked through
 * `AudioManager.IsPlaying` instead.
 */
using Engine;
using Engine.Audio;
using Engine.Resources;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Minigames;
using Xunit;

namespace Game.Tests.MiniGames;

/// <summary>The "MiniGames" scene's sound player: which event plays what, after how long, and the music "jigsaw".</summary>
public sealed class MiniGamePlaySfxTests
{
    private sealed class Rig : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly MiniGamePlaySfx Player;

        /// <summary>
        /// The game's embedded resources are added before anything is spawned. The bus and the
        /// audio manager come before the player, and the closing step runs all three for a frame
        /// before a test raises its event.
        /// </summary>
        public Rig()
        {
            Host.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
            Host.Spawn<GameEventManagerNx>("GameEventManagerNx");
            Host.Spawn<AudioManager>("AudioManager");
            Player = Host.Spawn<MiniGamePlaySfx>(nameof(MiniGamePlaySfx));
            Host.Step();
        }

        private HeadlessAudioBackend Backend => (HeadlessAudioBackend)Host.Runtime.Audio.Backend;

        /// <summary>Raises the event on the bus, lets two seconds pass and says what started: "id@delay", joined by "; ".</summary>
        public string Heard(string pName, object pPayload)
        {
            // Drops entries from earlier calls, so the result covers this event alone.
            Backend.Clear();
            GameEventManagerNx.EnqueueEvent(pName, pPayload);
            Host.Step();
            // The step above has already moved the clock, so one fixed step is taken off. A sound
            // started in that very step then reads as 0.00.
            var aStart = Host.Runtime.Audio.Clock - FrameTime.FixedStep;
            // Two seconds exceed the longest delay expected in the table, 1.50 for the
            // level-complete voice.
            Host.StepSeconds(2f);
            return string.Join("; ", Backend.Log.Where(static e => e.Kind == AudioEventKind.Start)
                .Select(e => FormattableString.Invariant($"{e.ClipId}@{e.Time - aStart:0.00}")));
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Where two sounds are expected they stand in the order they were logged. An empty text means
    /// the event must start nothing, as for the slider's and jigsaw's own slide-in events.
    /// </summary>
    [Theory]
    [InlineData("BoardSlidingIn", 0.1f, "sfx_board_slidein@0.10")]
    [InlineData("SfxRemoveBoard", "", "sfx_board_slideout@0.10")]
    [InlineData("PlayBegins", "", "jigsaw@0.00")]
    [InlineData("PlayerWon", "", "sfx_LevelComplete@0.50; voice_level_complete@1.50")]
    [InlineData("PlayerLost", "", "sfx_game_over@0.00; voice_game_over@0.50")]
    [InlineData("JigsawDecomposed", "", "sfx_dialog_disappears_whoosh@0.10")]
    [InlineData("JigsawPieceDragged", "", "sfx_ObjectPickup@0.00")]
    [InlineData("JigsawPieceDropped", "", "sfx_jigsaw_drop@0.00")]
    [InlineData("JigsawPiecePlaced", "", "sfx_jigsaw_placesuccess@0.00")]
    [InlineData("SliderClicked", "", "sfx_jigsaw_click@0.00")]
    [InlineData("SliderMoveBegin", "", "sfx_jigsaw_grab@0.00")]
    [InlineData("SlideMoveObstructed", "", "sfx_slider_move_failed@0.10")]
    [InlineData("MemoryCardClicked", "", "sfx_ObjectPickup@0.10")]
    [InlineData("MemoryCardsMatched", "", "sfx_combine_anystone@0.10")]
    [InlineData("MemoryCardsNotMatched", "", "sfx_cannot_do@0.10")]
    [InlineData("PlaySfxLevelStart", "", "sfx_level_start@0.10")]
    [InlineData("SliderBoardSlidingIn", 0.1f, "")]
    [InlineData("JigsawBoardSlidingIn", 0.1f, "")]
    public void Each_event_plays_its_sound_after_its_delay(string pEvent, object pPayload, string pExpected)
    {
        using var aRig = new Rig();
        Assert.Equal(pExpected, aRig.Heard(pEvent, pPayload));
    }

    [Fact]
    public void Play_begins_fades_the_screens_music_out_and_an_end_fades_the_jigsaw_music_out()
    {
        using var aRig = new Rig();
        AudioManager.PlayMusic("menu");
        AudioManager.PlayMusic("map");
        // `Heard` is called here for the two seconds it lets pass, in which the fades must finish;
        // its text is not needed.
        aRig.Heard("PlayBegins", string.Empty);
        Assert.False(AudioManager.IsPlaying("menu"));
        Assert.False(AudioManager.IsPlaying("map"));
        Assert.True(AudioManager.IsPlaying("jigsaw"));
        aRig.Heard("PlayerWon", string.Empty);
        Assert.False(AudioManager.IsPlaying("jigsaw"));
    }
}
