/*
 * Checks the story's data without playing a scene: texts, actions, art sets and music length, as
 * StoryContent and the embedded resources give them. Tests that need translations, clips or art
 * first add the game's resource provider to a fresh TestHost; the others read StoryContent alone.
 * The counts and ranges are the rules to keep when lines, shots or headings are added, and Terms
 * gathers the texts that need a translation.
 */
using System.Text.Json;
using Engine.Resources;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Game.Meta.Story;
using Xunit;

namespace Game.Tests.Story.Scenes;

/// <summary>The story scenes' content: line counts, every term in both languages, the art sets, the music's length.</summary>
[Collection("Serial")]
public sealed class StoryContentTests
{
    /// <summary>
    /// Gathers the terms from the content itself, so a new line or credit is checked without a
    /// change here. Narration has an empty speaker, which is no term and is dropped; Distinct keeps
    /// a repeated speaker from being checked twice.
    /// </summary>
    private static IEnumerable<string> Terms() =>
        StoryContent.StartLines.Concat(StoryContent.EndLines).SelectMany(static l => new[] { l.Text, l.Speaker })
            .Concat(StoryContent.Headings).Concat(StoryContent.Choices).Concat(StoryContent.Outcomes)
            .Concat([StoryContent.EndPrompt, CutsceneHandler.ContinueTerm])
            .Concat(StoryContent.CreditLines.Select(static c => c.Term))
            .Where(static t => t.Length > 0).Distinct();

    [Theory]
    [InlineData("English")]
    [InlineData("Russian")]
    public void Every_story_term_has_a_text_in_both_languages(string pLanguage)
    {
        using var aHost = new TestHost();
        aHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        aHost.Runtime.Localization.SetLanguage(pLanguage);

        // The term is passed as the failure message, so a missing translation is reported by name.
        Assert.All(Terms(), t => Assert.True(aHost.Runtime.Localization.HasTerm(pLanguage, t), t));
    }

    [Fact]
    public void The_cutscenes_have_6_to_8_lines_the_start_names_the_player_and_walks_and_the_ending_plays_Festival_and_fireworks()
    {
        Assert.InRange(StoryContent.StartLines.Length, 6, 8);
        Assert.InRange(StoryContent.EndLines.Length, 6, 8);
        var aStartActions = StoryContent.StartLines.SelectMany(static l => l.Actions).ToList();
        // The prefix says whether the action comes before or after its line. It is not part of
        // what the bus carries: StoryFlowTests hears "startwalk" and "endwalk".
        Assert.Contains(("before_startwalk", "walker"), aStartActions);
        Assert.Contains(("after_endwalk", "walker"), aStartActions);
        Assert.Contains(StoryContent.StartLines, static l => l.Speaker == StoryContent.SpeakerElder);
        Assert.Contains(StoryContent.StartLines, static l => l.Speaker == StoryContent.SpeakerWitch);
        Assert.Contains(StoryContent.StartLines, static l => l.Speaker.Length == 0 && l.Portrait.Length == 0);
        var aEndActions = StoryContent.EndLines.SelectMany(static l => l.Actions).ToList();
        Assert.Contains(("before_PlayMusic", SoundIds.MusicFestival), aEndActions);
        Assert.Contains(aEndActions, static a => a.Action == "before_StartFireWorks");
        // Narration shows no speaker: it may come only before the first named line (an empty name leaves the last one).
        foreach (var aGroup in new[] { StoryContent.StartLines, StoryContent.EndLines })
        {
            // With speakers "", "", A, B the index is 2, and A and B are checked. A group with no
            // named line gives -1; Skip then drops nothing, and the empty names make the check
            // fail.
            var aFirstNamed = Array.FindIndex(aGroup, static l => l.Speaker.Length > 0);
            Assert.All(aGroup.Skip(aFirstNamed), static l => Assert.NotEqual(string.Empty, l.Speaker));
        }
    }

    [Fact]
    public void The_english_start_has_the_player_s_name_in_a_line()
    {
        using var aHost = new TestHost();
        aHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        // Looks for the raw mark in the translated text; Translate leaves it in place, and the
        // player's name takes its place when the line is shown.
        Assert.Contains(StoryContent.StartLines, l => aHost.Runtime.Localization.Translate(l.Text)!.Contains("<<PLAYERNAME>>", StringComparison.Ordinal));
    }

    [Fact]
    public void The_end_scene_has_3_headings_2_choices_with_an_outcome_each_and_no_voice_overs()
    {
        Assert.Equal(3, StoryContent.Headings.Length);
        Assert.Equal(2, StoryContent.Choices.Length);
        Assert.Equal(2, StoryContent.Outcomes.Length);
        Assert.Equal(["", ""], StoryContent.OutcomeVoiceOvers);
    }

    [Fact]
    public void The_cutscene_music_lasts_longer_than_the_longer_group_and_the_art_has_every_set_the_scenes_use()
    {
        using var aHost = new TestHost();
        aHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        using var aClips = JsonDocument.Parse(aHost.Runtime.Resources.LoadText("Audio/Clips")!);
        // First throws when the clip table has no entry for the cutscene music, so a missing clip
        // fails the test too.
        var aSeconds = aClips.RootElement.GetProperty("clips").EnumerateArray()
            .First(static c => c.GetProperty("id").GetString() == SoundIds.MusicCutscene).GetProperty("seconds").GetDouble();
        // Allows 1 s plus 4 s a line: a group of 8 lines, the most allowed above, needs 33 s of
        // music.
        var aLonger = 1.0 + 4.0 * Math.Max(StoryContent.StartLines.Length, StoryContent.EndLines.Length);
        Assert.True(aSeconds >= aLonger, $"\"cutscene\" lasts {aSeconds} s, the longer group {aLonger} s");

        // The sets named by the shots are added from the shots themselves, so a new shot's art is
        // checked without editing this list. The walker is left out because its frames are counted
        // below, 6 to 8 of them.
        string[] aSets =
        [
            StoryContent.SetDusk, StoryContent.SetFestival, StoryContent.SetHall, StoryContent.SetElder, StoryContent.SetWitch,
            StoryContent.SetTraveller, StoryContent.SetYavra, StoryContent.SetSpark, StoryContent.SetGlow, StoryContent.SetBox,
            .. StoryContent.PrologueShots.Select(static s => s.Set), .. StoryContent.EpilogueShots.Select(static s => s.Set),
        ];
        using var aRuntime = new TestHost();
        aRuntime.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        Assert.All(aSets, s => Assert.NotEmpty(BoardArt.SheetFrames(StoryContent.ArtManifest, s)));
        Assert.InRange(BoardArt.SheetFrames(StoryContent.ArtManifest, StoryContent.SetWalker).Length, 6, 8);
        Assert.InRange(StoryContent.PrologueShots.Length, 5, 7);
        Assert.InRange(StoryContent.EpilogueShots.Length, 5, 7);
    }
}
