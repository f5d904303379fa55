using Engine;
using Engine.Resources;
using Engine.Storage;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Game.Meta.Story;
using Game.PlayerData;
using Game.Presentation;
using Game.Tests.Audio;

namespace Game.Tests.Presentation.LevelEnd;

/// <summary>
/// The level-end dialogs as the "Game" scene builds them, on a canvas of their own, with the general bus, an audio
/// service that knows every sound they play, the settings manager over a data folder, the game's texts and art, and
/// a story table of the test's beats. Records the dialogs' events with their game time.
/// </summary>
internal sealed class LevelEndRig : IDisposable
{
    public const float Frame = FrameTime.FixedStep;

    public static readonly string[] Sounds =
    [
        "sfx_level_stats_fadein", "sfx_level_stats_fadeout", "sfx_star_appears", "sfx_score_scroll", "sfx_typewriter_keypress",
        "sfx_dialog_appears_whoosh", "sfx_dialog_disappears_whoosh", "ui_button_click_big", "sfx_thud_low_01", "sfx_magic_01",
    ];

    public readonly TestHost Host;
    public readonly MemoryDataFolder Folder = new();
    public readonly UIStoryWinDialog Win;
    public readonly UILoseDialog Lose;
    public readonly FireworksSkipper Skipper;
    public readonly List<(double Time, string Name, object? Payload)> Events = new();

    public LevelEndRig(bool pWithAudio = true, params StoryInGameData.StoryData[] pBeats)
    {
        Host = new TestHost(pDataFolder: Folder);
        Host.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        Host.Spawn<GameEventManagerNx>("EventBus");
        Host.Spawn<PlrGameSettingsManager>("Settings");
        if (pWithAudio)
        {
            AudioKit.Spawn(Host, [.. Sounds.Select(static s => (s, 0.3f, s.StartsWith("ui_", StringComparison.Ordinal) ? AudioGroupsNx.UI : AudioGroupsNx.Sfx)),
                ("VictoryMusic", 20f, AudioGroupsNx.Music)]);
        }
        StoryKit.Table(Host, pBeats);
        UIStoryWinDialog? aWin = null;
        UILoseDialog? aLose = null;
        FireworksSkipper? aSkipper = null;
        Host.Runtime.Build(() =>
        {
            new SceneObject("Pointer Router").AddComponent<PointerRouter>();
            var aCanvas = new SceneObject("Canvas").AddComponent<Canvas>();
            (aWin, aLose, aSkipper) = LevelEndDialogs.Build(aCanvas.Object);
        });
        Win = aWin!;
        Lose = aLose!;
        Skipper = aSkipper!;
        foreach (var aName in new[] { UIStoryWinDialog.WinDialogFinishedEvent, UILoseDialog.StartFadeOutMiniGameEvent })
        {
            var aEvent = aName;
            GameEventManagerNx.AddHandler(aName, e => Events.Add((Host.Runtime.Time.TimeAsDouble, aEvent, e.mEventData)));
        }
        Host.Step();
    }

    public double Now => Host.Runtime.Time.TimeAsDouble;

    public int Count(string pEvent) => Events.Count(e => e.Name == pEvent);

    /// <summary>The game times at which a sound started.</summary>
    public List<double> Starts(string pSound) => AudioKit.Starts(Host, pSound);

    /// <summary>Whether the count-up's looping sound is registered as playing.</summary>
    public static bool ScrollPlaying => AudioManager.IsPlaying("sfx_score_scroll");

    /// <summary>Steps one frame at a time until the condition holds; the game time then.</summary>
    public double RunUntil(Func<bool> pCondition, float pMaxSeconds = 30f)
    {
        Host.RunUntil(pCondition, (int)(pMaxSeconds * 60f));
        return Now;
    }

    public static StoryInGameData.StoryData Beat(int pLevel, string pText = "", float pDelay = 0f, bool pPiece = false) =>
        new() { mShowOnLevel = pLevel, mTextID = pText, mTimeDelay = pDelay, mPieceFound = pPiece };

    public void Dispose() => Host.Dispose();
}

/// <summary>A story table of a test's own beats, made through the table's public surface.</summary>
internal static class StoryKit
{
    public static void Table(TestHost pHost, StoryInGameData.StoryData[] pBeats)
    {
        pHost.Spawn<StoryInGameData>("StoryTable", t => t.mStoryDatas = pBeats);
    }
}
