using Engine;
using Game.Framework;

namespace Game.Minigames;

/// <summary>
/// The sound player of the "MiniGames" scene: one handler on the general bus for the board games' and the level's
/// events, each playing its sound once (the default number of copies) after its delay. The start of play fades the
/// screens' music out and starts the music "jigsaw"; a won or lost level fades it out again. The sliding-block and
/// jigsaw boards announce their slide-in under names of their own, which this player does not hear.
/// </summary>
public sealed class MiniGamePlaySfx : Component
{
    /// <summary>Event, sound and delay in seconds of every plain row.</summary>
    public static readonly IReadOnlyList<(string Event, string Sound, float Delay)> Rows =
    [
        ("SfxRemoveBoard", SoundIds.BoardSlideOut, 0.1f),
        ("JigsawDecomposed", SoundIds.DialogDisappearsWhoosh, 0.1f),
        ("JigsawPieceDragged", SoundIds.ObjectPickup, 0f),
        ("JigsawPieceDropped", SoundIds.JigsawDrop, 0f),
        ("JigsawPiecePlaced", SoundIds.JigsawPlaceSuccess, 0f),
        ("SliderClicked", SoundIds.JigsawClick, 0f),
        ("SliderMoveBegin", SoundIds.JigsawGrab, 0f),
        ("SlideMoveObstructed", SoundIds.SliderMoveFailed, 0.1f),
        ("MemoryCardClicked", SoundIds.ObjectPickup, 0.1f),
        ("MemoryCardsMatched", SoundIds.CombineAnyStone, 0.1f),
        ("MemoryCardsNotMatched", SoundIds.CannotDo, 0.1f),
        ("PlaySfxLevelStart", SoundIds.LevelStart, 0.1f),
    ];

    /// <summary>The screens' music that the start of play fades out.</summary>
    public static readonly IReadOnlyList<string> ScreenMusic =
        [SoundIds.MusicMenu, SoundIds.MusicMap, SoundIds.MusicVillage, SoundIds.MusicLoading, SoundIds.MusicVictory];

    public const float MusicFade = 0.5f;

    /// <summary>Every name the player hears.</summary>
    public static IEnumerable<string> HeardEvents =>
        Rows.Select(static r => r.Event).Concat(["BoardSlidingIn", "PlayBegins", "PlayerWon", "PlayerLost"]);

    private readonly Dictionary<string, (string Sound, float Delay)> mRows = new(StringComparer.Ordinal);
    private readonly List<string> mNames = new();
    private GameEventHandler? mHandler;

    protected override void OnStarted()
    {
        foreach (var (aEvent, aSound, aDelay) in Rows) mRows[aEvent] = (aSound, aDelay);
        mHandler ??= EventHandler;
        mNames.AddRange(HeardEvents);
        foreach (var aName in mNames) GameEventManagerNx.AddHandler(aName, mHandler);
    }

    protected override void OnDestroyed()
    {
        if (mHandler is null) return;
        foreach (var aName in mNames) GameEventManagerNx.RemoveHandler(aName, mHandler);
    }

    public void EventHandler(GameEventNx pEvent)
    {
        switch (pEvent.mEventType)
        {
            case "BoardSlidingIn":
                AudioManager.PlaySfx(SoundIds.BoardSlideIn, -1, pEvent.mEventData is float aDelay ? aDelay : 0f);
                break;
            case "PlayBegins":
                foreach (var aTrack in ScreenMusic) AudioManager.Fade(aTrack, MusicFade, true);
                AudioManager.PlayMusic(SoundIds.MusicJigsaw);
                AudioManager.Fade(SoundIds.MusicJigsaw, MusicFade, false);
                break;
            case "PlayerWon":
                AudioManager.PlaySfx(SoundIds.LevelComplete, -1, 0.5f);
                AudioManager.PlaySfx(SoundIds.VoiceLevelComplete, -1, 1.5f);
                AudioManager.Fade(SoundIds.MusicJigsaw, MusicFade, true);
                break;
            case "PlayerLost":
                AudioManager.PlaySfx(SoundIds.GameOver, -1, 0f);
                AudioManager.PlaySfx(SoundIds.VoiceGameOver, -1, 0.5f);
                AudioManager.Fade(SoundIds.MusicJigsaw, MusicFade, true);
                break;
            default:
                if (mRows.TryGetValue(pEvent.mEventType, out var aRow)) AudioManager.PlaySfx(aRow.Sound, -1, aRow.Delay);
                break;
        }
    }
}
