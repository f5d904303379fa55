/*
 * Plays levels in a headless host and checks the music around them through the sources
 * AudioManager holds, the player's save read back from disk, and the audio backend's log of
 * starts. A test builds a HostRig from level descriptions, steps it to the wanted event, then
 * moves time on by parts of a fade to read the volume midway and at the end. The working save and
 * the managers are reached through static members, so the rig has to exist before a test touches
 * them.
 */
using Engine.Audio;
using Game.Framework;
using Game.Match3;
using Game.Tests.GameFlow;
using Game.Tests.GameFlow.Host;
using Norvex;
using Xunit;

namespace Game.Tests.Audio;

/// <summary>The level music the scene's sound player picks when play begins, and its fades at the end of a level; the chain sound read before the statistics count.</summary>
public sealed class LevelMusicTests
{
    private static readonly string[] sTracks = ["GameMusic1", "GameMusic2", "GameMusic3", "GameMusic4"];

    private static AudioSource SourceOf(string pId) => AudioManager._mInstance!.mAudioSrcPlaying[pId].mAudioSource;

    /// <summary>Steps until "PlayBegins" has been delivered; the frame it was delivered in is over.</summary>
    private static void RunToPlayBegins(HostRig pRig)
    {
        // The flag is local and the handler new on each call, so a second call in one test waits
        // for the next delivery and is not satisfied by an earlier one.
        var aHeard = false;
        GameEventManagerNx.AddHandler("PlayBegins", _ => aHeard = true);
        pRig.Host.RunUntil(() => aHeard, 30);
        Assert.True(aHeard);
    }

    /// <summary>
    /// The stored index names the last track and the one after it plays: 2 leads to index 3,
    /// GameMusic4, and 3 wraps round to index 0, GameMusic1. The values 7 and -5 lie outside the
    /// four tracks and must also end at index 0.
    /// </summary>
    [Theory]
    [InlineData(0, "GameMusic2", 1)] // a fresh save
    [InlineData(1, "GameMusic3", 2)]
    [InlineData(2, "GameMusic4", 3)]
    [InlineData(3, "GameMusic1", 0)]
    [InlineData(7, "GameMusic1", 0)]
    [InlineData(-5, "GameMusic1", 0)]
    public void Play_begins_with_the_track_after_the_one_the_save_names_faded_in_and_recorded_in_the_save_file(int pStored, string pTrack, int pNewIx)
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level(GameTypes.MEMORY));
        aRig.FakeBoardGames();
        Assert.Equal(0, FlowKit.WorkingSave.mPlayerStats.mLastGameMusicIx);
        Assert.DoesNotContain(sTracks, AudioManager.IsPlaying);
        FlowKit.WorkingSave.mPlayerStats.mLastGameMusicIx = pStored;
        AudioManager.PlayMusic("menu");
        AudioManager.PlayMusic("VictoryMusic");

        RunToPlayBegins(aRig);

        Assert.Equal([pTrack], sTracks.Where(AudioManager.IsPlaying));
        var aSource = SourceOf(pTrack);
        Assert.False(aSource.Loop);
        Assert.InRange(aSource.Volume, 0f, 0.05f); // the fade-in has begun from silence
        // The file is checked as well as the working save, because a match in memory alone would
        // not show that the choice had been written out by the time the event was delivered.
        var aFile = FlowKit.ReadSave(aRig.Folder, FlowKit.Player)!.mPlayerStats;
        Assert.Equal((pNewIx, pTrack), (aFile.mLastGameMusicIx, aFile.mLastGameMusicStr));
        Assert.Equal((pNewIx, pTrack), (FlowKit.WorkingSave.mPlayerStats.mLastGameMusicIx, FlowKit.WorkingSave.mPlayerStats.mLastGameMusicStr));

        aRig.Host.StepSeconds(0.25f);
        Assert.InRange(aSource.Volume, 0.4f, 0.6f);
        aRig.Host.StepSeconds(0.25f);
        Assert.Equal(1f, aSource.Volume);
        // The other screens' music faded out over the same 0.5 s.
        Assert.False(AudioManager.IsPlaying("menu"));
        Assert.False(AudioManager.IsPlaying("VictoryMusic"));
    }

    [Fact]
    public void Each_play_begins_writes_the_save_with_the_next_track()
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level(GameTypes.MEMORY), FlowKit.Level(GameTypes.MEMORY));
        aRig.FakeBoardGames();
        RunToPlayBegins(aRig);
        Assert.Equal("GameMusic2", FlowKit.ReadSave(aRig.Folder, FlowKit.Player)!.mPlayerStats.mLastGameMusicStr);

        aRig.PlayToEnd(pWon: true);
        aRig.Host.Step();
        // Still 1: the save at the end of a level keeps the index, which moves on to 2 when play
        // begins again.
        Assert.Equal(1, FlowKit.ReadSave(aRig.Folder, FlowKit.Player)!.mPlayerStats.mLastGameMusicIx); // the level's own save
        FlowKit.Raise("WinDialogFinished", string.Empty);
        RunToPlayBegins(aRig);

        var aFile = FlowKit.ReadSave(aRig.Folder, FlowKit.Player)!.mPlayerStats;
        Assert.Equal((2, "GameMusic3"), (aFile.mLastGameMusicIx, aFile.mLastGameMusicStr));
        Assert.True(AudioManager.IsPlaying("GameMusic3"));
    }

    [Theory]
    [InlineData(true, "PlaySfxPlayerWon", "sfx_LevelComplete", 0.5f, 0.2f)]
    [InlineData(false, "PlaySfxPlayerLost", "sfx_game_over", 0f, 0.5f)]
    public void The_end_of_a_level_plays_its_sound_and_fades_the_level_music_out(bool pWon, string pEvent, string pSound, float pDelay, float pFade)
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level(GameTypes.MEMORY));
        aRig.FakeBoardGames();
        RunToPlayBegins(aRig);
        var aTrack = FlowKit.WorkingSave.mPlayerStats.mLastGameMusicStr;
        var aSource = SourceOf(aTrack);
        double? aAt = null;
        GameEventManagerNx.AddHandler(pEvent, _ => aAt = aRig.Host.Runtime.Audio.Clock);
        aRig.RunToSetup();
        Assert.Equal(1f, aSource.Volume);
        aRig.Report(HostRig.Playing);
        aRig.Report(HostRig.Over(pWon, pFinished: false));
        aRig.Host.RunUntil(() => aAt is not null, 5);

        // One frame is taken off because the event was delivered within a frame already stepped.
        // For a win that is 0.1 - 1/60, about 0.083 s, and the second step adds the frame back, so
        // the two together cover the whole 0.2 s fade.
        aRig.Host.StepSeconds(pFade / 2f - 1f / 60f);
        Assert.InRange(aSource.Volume, 0.4f, 0.6f);
        Assert.True(AudioManager.IsPlaying(aTrack));
        aRig.Host.StepSeconds(pFade / 2f + 1f / 60f);
        Assert.False(AudioManager.IsPlaying(aTrack));
        Assert.False(aSource.IsPlaying);

        aRig.Host.StepSeconds(1f);
        var aStart = Assert.Single(((HeadlessAudioBackend)aRig.Host.Runtime.Audio.Backend).Log, e => e.Kind == AudioEventKind.Start && e.ClipId == pSound);
        Assert.Equal(pDelay, aStart.Time - aAt!.Value, 3);
    }

    [Fact]
    public void The_chain_sound_of_an_automatic_match_reads_the_count_before_the_statistics_count_that_match()
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level());
        aRig.RunToSetup();
        var aBackend = (HeadlessAudioBackend)aRig.Host.Runtime.Audio.Backend;
        var aMatch = SoundPlayerRig.MatchOf(aRig.Host, RuneIds.RUNE_003);
        // Nine sits just below the count of ten that has its own sound, so the order of the
        // listeners can be heard. The first match reads 9 and plays the chain sound, then the
        // statistics make it 10, which the second match reads and answers with sfx_max_chain. Were
        // the statistics to count first, the first match would already play sfx_max_chain.
        aRig.Live.mAutoMatchCount = 9;

        Match3EventHandler.EnqueueEvent("MatchMadeAuto", aMatch);
        aRig.Host.StepSeconds(0.2f);
        Assert.Equal(10, aRig.Live.mAutoMatchCount);
        Assert.Equal((1, 0), (aBackend.CountStarts("sfx_combine_chain3"), aBackend.CountStarts("sfx_max_chain")));

        Match3EventHandler.EnqueueEvent("MatchMadeAuto", aMatch);
        aRig.Host.StepSeconds(0.2f);
        Assert.Equal(11, aRig.Live.mAutoMatchCount);
        Assert.Equal((1, 1), (aBackend.CountStarts("sfx_combine_chain3"), aBackend.CountStarts("sfx_max_chain")));
    }
}
