/*
 * Checks the tower screen in a MetaRig: its buttons, level label, replay chooser, clouds and
 * music. The button tests step 1.5 s to get past the entrance, call OnButtonPress, then wait for a
 * scene switch, a BeginGame event or the chooser. Level changes are checked in the saved file and
 * in GameManagerNx. The replay count is tested as a plain function without a rig. The music tests
 * also open the map and village screens, and work from the start times that AudioKit reports.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Game.Framework;
using Game.Match3;
using Game.Meta.Menu;
using Game.Meta.Tower;
using Game.PlayerData;
using Game.Tests.Audio;
using Game.Tests.GameFlow;
using Norvex;
using Xunit;
using Ids = Game.Meta.Tower.TowerSceneManager.ButtonIds;

namespace Game.Tests.Meta;

public sealed class TowerTests
{
    private const string Scene = "Tower";

    [Fact]
    public void The_main_menu_button_hides_the_buttons_fades_to_black_from_0_7_s_and_asks_for_the_menu_at_1_4_s()
    {
        using var aRig = new MetaRig(Scene, MetaRig.Save(pCurLevel: 3, pCompleted: 2));
        var aTower = aRig.Find<TowerSceneManager>();
        aRig.Host.StepSeconds(1.5f);
        Assert.Equal(TowerSceneManager.MenuState.Normal, aTower.mState);
        // Seven buttons: the first leaves last, at 0.2 + 6 x 0.05 = 0.5 s, for 0.3 s.
        Assert.Equal(1.0f, aTower.FadeOutScene(true, true), 4);
        // With false the result is just the end of the last button's exit, 0.5 + 0.3 = 0.8 s; with
        // true it is 1.0 s.
        Assert.Equal(0.8f, aTower.FadeOutScene(true, false), 4);
        var aClick = aRig.Host.Frame;
        aTower.OnButtonPress((int)Ids.ButtonMainMenu);
        aRig.Host.RunUntil(() => aRig.Bus.Switches.Count > 0, 200);
        Assert.Equal("MainMenu", aRig.Bus.Switches[0]);
        // Frames become seconds at 60 per second: 1.4 s is 84 frames, and the window allows about
        // 83 to 87.
        Assert.InRange((aRig.Bus.Events[0].Frame - aClick) / 60f, 1.38f, 1.45f);
        Assert.Equal(1, aRig.Runtime.Preferences.GetInt(PanelFadeToBlack.FadeInFromBlackPref));
    }

    [Fact]
    public void The_label_shows_the_saved_level_1_based_and_a_finished_tower_starts_again_at_level_1_saved_before_the_label()
    {
        var aSave = MetaRig.Save(pCurLevel: 7, pCompleted: 6);
        // The block disposes the first rig before the second is built, so the two hosts do not
        // overlap.
        using (var aRig = new MetaRig(Scene, aSave))
        {
            aRig.Host.StepSeconds(0.5f);
            Assert.Equal("LEVEL 8", aRig.Find<TowerSceneManager>().mText!.Text);
        }
        // Level 29 is the last of the 30 in the fixture set. Together with the flag below it makes
        // the finished tower, and opening the screen must reset both.
        aSave = MetaRig.Save(pCurLevel: 29, pCompleted: 29);
        aSave.mPlayerStats.mWholeTowerScroll = true;
        using var aDone = new MetaRig(Scene, aSave);
        var aTower = aDone.Find<TowerSceneManager>();
        // Read before any further step, so the reset has to be in the file by the time the scene
        // is up, ahead of the label.
        Assert.Equal(0, aDone.SavedFile!.mCurLevel);
        Assert.False(aDone.SavedFile.mPlayerStats.mWholeTowerScroll);
        aDone.Host.StepSeconds(0.6f);
        Assert.Equal("LEVEL 1", aTower.mText!.Text);
    }

    [Fact]
    public void Play_past_the_end_of_the_set_starts_level_0_and_saves_it()
    {
        using var aRig = new MetaRig(Scene, MetaRig.Save(pCurLevel: 3, pCompleted: 2), pLevels: 4);
        var aTower = aRig.Find<TowerSceneManager>();
        aRig.Host.StepSeconds(1.5f);
        // The set holds levels 0 to 3, so 9 lies past its end. It is put into the working save
        // after the screen has opened, which leaves the correction to the Play button.
        FlowKit.WorkingSave.mCurLevel = 9;
        aTower.OnButtonPress((int)Ids.ButtonPlay);
        Assert.Equal(0, aRig.SavedFile!.mCurLevel);
        Assert.Equal(0, GameManagerNx.GetCurrentLevel());
        aRig.Host.RunUntil(() => aRig.Bus.Events.Any(e => e.Name == "BeginGame"), 200);
        // 0.8 is the button exit that FadeOutScene(true, false) gives; Play adds 0.4 to it.
        Assert.Equal(0.8f + 0.4f, (float)aRig.Bus.Events.First(e => e.Name == "BeginGame").Payload!, 3);
    }

    /// <summary>
    /// The count is the highest won index plus one, kept within the set: 12 gives 13 and 29 gives
    /// 30. A completed value of 0 could mean nothing won or level 0 won, so the level record
    /// decides between 0 and 1. The test name lifts the count to the whole set, but only with the
    /// debug flag.
    /// </summary>
    [Theory]
    [InlineData(0, false, "Ann", 30, true, 0)] // nothing won yet
    [InlineData(0, true, "Ann", 30, true, 1)] // only level 0 won
    [InlineData(12, true, "Ann", 30, true, 13)] // levels 0 to 12 won
    [InlineData(29, true, "Ann", 30, true, 30)] // never past the set
    [InlineData(2, true, "myQAMOR7name", 30, true, 30)] // the test name in a debug build
    [InlineData(2, true, "myQAMOR7name", 30, false, 3)] // and in a release build
    public void The_replay_chooser_offers_every_level_up_to_the_highest_won(int pCompleted, bool pLevel0Won, string pName, int pTotal, bool pDebug, int pCount)
    {
        var aStats = new PlayerStatsToSave { mCountLevelsCompleted = pCompleted };
        if (pLevel0Won) aStats.mLevelStats.Add(new PlayerStatsPerLevel(100) { mStars = 1 });
        Assert.Equal(pCount, TowerSceneManager.ReplayCount(aStats, pName, pTotal, pDebug));
    }

    [Fact]
    public void Replay_opens_the_chooser_with_the_won_levels_and_a_chosen_level_starts()
    {
        using var aRig = new MetaRig(Scene, MetaRig.Save(pCurLevel: 5, pCompleted: 4));
        var aTower = aRig.Find<TowerSceneManager>();
        aRig.Host.StepSeconds(1.5f);
        aTower.OnButtonPress((int)Ids.ButtonReplay);
        aRig.Host.StepSeconds(0.5f);
        var aChooser = aTower.mUIObjs[(int)TowerSceneManager.UUIDs.PanelLevelChooser]!.GetComponent<UILevelChooseDialog>()!;
        // A completed value of 4 means levels 0 to 4 are won, hence five buttons.
        Assert.Equal(5, aChooser.mButtons.Count);
        // Sends the choice as an event with the level index as payload, without pressing one of
        // the chooser's buttons.
        GameEventManagerNx.EnqueueEvent(UILevelChooseDialog.StartPlayingLevelEvent, 2);
        aRig.Host.RunUntil(() => aRig.Bus.Events.Any(e => e.Name == "BeginGame"), 200);
        Assert.Equal(2, GameManagerNx.GetCurrentLevel());
        Assert.Equal(GameWinningCondition.CLEAR_ALL_TILES, GameManagerNx.GetWinCondition());
    }

    [Fact]
    public void Two_hundred_clouds_on_a_warm_pool_keep_the_template_s_size_range_fade_in_from_0_and_go_back_past_x_minus_1000()
    {
        using var aRig = new MetaRig(Scene, MetaRig.Save(0, 0));
        var aSpawner = aRig.Runtime.FindComponent<TowerCloudSpawner>()!;
        // Each cloud is sent back before the next one is spawned, so a value left over from an
        // earlier use, such as scale or alpha, would show up in a later round.
        for (var i = 0; i < 200; i++)
        {
            var aCloud = aSpawner.SpawnACloud()!;
            var aScale = aCloud.LocalScale;
            // X is compared by magnitude because its sign may be negative; Y has to be positive.
            Assert.InRange(MathF.Abs(aScale.X), 0.2f - 1e-4f, 1f + 1e-4f);
            Assert.InRange(aScale.Y, 0.2f - 1e-4f, 1f + 1e-4f);
            var aSprite = aCloud.GetComponent<SpriteRenderer>()!;
            Assert.Equal(0f, aSprite.Color.A);
            // The top edge at 384.
            Assert.Equal(TowerCloudSpawner.CloudTop, aCloud.Position.Y + aScale.Y * aSprite.LocalBounds.Height * 0.5f, 1);
            // One unit past -1000, so the next step must deactivate the cloud.
            aCloud.LocalPosition = aCloud.LocalPosition with { X = -1001f };
            aRig.Host.Step();
            Assert.False(aCloud.ActiveSelf);
        }
    }

    [Fact]
    public void A_cloud_drifts_by_its_velocity_in_the_fixed_step()
    {
        using var aRig = new MetaRig(Scene, MetaRig.Save(0, 0));
        var aCloud = aRig.Runtime.FindComponent<TowerCloudSpawner>()!.SpawnACloud()!;
        var aVelocity = aCloud.GetComponent<CloudMoving>()!.Velocity;
        var aStart = aCloud.LocalPosition;
        // Sixty steps make one second, so the shift equals the velocity in units per second.
        aRig.Host.Step(60);
        Assert.Equal(aStart.X + aVelocity.X, aCloud.LocalPosition.X, 1);
    }

    // The audio service keeps a finished track registered for about 6 s more (its sweep), and the 20 s count runs only
    // while the track is not registered: the silence between two plays is 20 s to 26 s, never less.
    [Theory]
    [InlineData("LevelMap", "map")]
    [InlineData("Village", "village")]
    [InlineData("Tower", "menu")]
    public void Each_screen_plays_its_track_once_and_again_20_s_after_it_ends(string pScene, string pTrack)
    {
        // With level 5 and cutscene index 1 no dialogue is due, so the village opens in its
        // ordinary state.
        using var aRig = new MetaRig(pScene, MetaRig.Save(pCurLevel: 5, pCompleted: 4, pCutsceneIx: 1));
        aRig.Host.Step();
        var aFirst = Assert.Single(AudioKit.Starts(aRig.Host, pTrack));
        var aLength = AudioManager.GetAudioLength(pTrack);
        Assert.True(aLength > 20f);
        // Stops half a second short of the 20 s silence, where a second start would be too early.
        aRig.Host.StepSeconds(aLength + 19.5f);
        Assert.Single(AudioKit.Starts(aRig.Host, pTrack));
        // The cap of 600 frames is 10 s, enough for the remaining 0.5 s and the sweep of about 6
        // s.
        aRig.Host.RunUntil(() => AudioKit.Starts(aRig.Host, pTrack).Count == 2, 60 * 10);
        Assert.InRange(AudioKit.Starts(aRig.Host, pTrack)[1] - aFirst - aLength, 20.0, 26.2);
    }

    [Fact]
    public void A_track_asked_for_before_the_audio_unlock_waits_for_it()
    {
        using var aRig = new MetaRig("LevelMap", MetaRig.Save(0, 0));
        // Only the start frame has passed: lock the audio as a browser does before the first press.
        aRig.Runtime.Audio.Unlocked = false;
        // Stopping the track and zeroing the counter leave the lock as the one thing that holds
        // the next start back.
        AudioManager.StopMusicSfx("map");
        aRig.Find<Game.Meta.Map.MapMenu>().mPlayingCounter = 0f;
        var aBefore = AudioKit.Starts(aRig.Host, "map").Count;
        aRig.Host.StepSeconds(2f);
        Assert.Equal(aBefore, AudioKit.Starts(aRig.Host, "map").Count);
        aRig.Runtime.Audio.Unlocked = true;
        aRig.Host.Step(2);
        // Exactly one start is added: the requests made during the 2 s of lock do not pile up.
        Assert.Equal(aBefore + 1, AudioKit.Starts(aRig.Host, "map").Count);
    }
}
