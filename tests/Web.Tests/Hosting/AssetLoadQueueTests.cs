/*
 * Drives an AssetLoadQueue without a browser: the queue asks for assets through a callback, and
 * the tests play the page by calling Complete with an answer. Fixture records the requests and the
 * final outcomes, and Small fills its queue with seven made-up assets that sTable ties to scenes.
 * A test calls Begin with the first scene, which asks for that scene's assets and holds back the
 * rest; ReleaseBackground then lets the rest go, and Request moves another scene's assets forward.
 * The assertions read the same live QueuedAsset objects the queue updates, so a state is always
 * the current one.
 */
using Engine.Diagnostics;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Scenes;
using Web.Hosting;
using Web.Tests.Browser;
using Xunit;

namespace Web.Tests.Hosting;

/// <summary>Which assets the page is asked for, in what order and how many at once; failures; which scenes are ready.</summary>
[Collection(InProcessCollection.Name)]
public sealed class AssetLoadQueueTests
{
    /// <summary>A queue whose page answers only when the test says so; it records every request.</summary>
    private sealed class Fixture
    {
        public readonly DiagnosticConsole Console = new();
        /// <summary>
        /// A failed asset that is asked for again appears here twice as the same object, so this
        /// counts requests, not assets.
        /// </summary>
        public readonly List<QueuedAsset> Started = new();
        /// <summary>
        /// Filled by the queue's Settled event, once an asset has loaded or failed for good; a
        /// first failure that is asked again adds nothing.
        /// </summary>
        public readonly List<QueuedAsset> Settled = new();
        public int MostInFlight;

        public Fixture(Func<string, SceneAssetNeeds?> pNeeds, IReadOnlyList<string> pOrder, int pLimit = AssetLoadQueue.DefaultInFlight)
        {
            // The callback reads Queue, which is null until this assignment finishes, hence the
            // null-forgiving mark. It works as long as the queue asks for nothing inside its own
            // constructor.
            Queue = new AssetLoadQueue(pNeeds, pOrder, a =>
            {
                Started.Add(a);
                // The queue has to count a request as in flight before it calls back: with a limit
                // of 1 the first call must already see 1, or the limit test fails.
                MostInFlight = Math.Max(MostInFlight, Queue!.InFlight);
            }, Console, pLimit);
            Queue.Settled += Settled.Add;
        }

        public AssetLoadQueue Queue { get; }

        /// <summary>The requests not answered yet, oldest first.</summary>
        public IEnumerable<QueuedAsset> Open => Queue.Assets.Where(a => a.State == AssetState.Loading);

        public IEnumerable<string> StartedNames => Started.Select(a => a.Name);

        /// <summary>Answers the oldest open request (in the order they were asked).</summary>
        public void AnswerOldest(bool pOk = true)
        {
            // Picks by current state, so answered requests are skipped and an asset asked for
            // twice is found at the place of its first request. First throws when nothing is
            // loading.
            var aOldest = Started.First(a => a.State == AssetState.Loading);
            // The last argument is what the page reports: on success it ends up in the asset's
            // Info, on a second failure in the error line.
            Queue.Complete(aOldest.Key, pOk, pOk ? "8 8" : "HTTP 404");
        }

        /// <summary>
        /// Open is evaluated again each round, so requests set off by an answer are answered too.
        /// Assets the queue holds back stay untouched.
        /// </summary>
        public void AnswerAll()
        {
            while (Open.Any()) AnswerOldest();
        }

        /// <summary>
        /// Single makes a misspelt or doubled name fail the test at once.
        /// </summary>
        public QueuedAsset Asset(string pName) => Queue.Assets.Single(a => a.Name == pName);
    }

    /// <summary>"A" draws what is under a/, "B" what is under b/ and plays "snd_b", "C" what is under c/; the load order is A, B.</summary>
    private static readonly Dictionary<string, SceneAssetNeeds> sTable = new(StringComparer.Ordinal)
    {
        ["A"] = new(["a/"], []),
        ["B"] = new(["b/"], ["snd_b"]),
        ["C"] = new(["c/"], []),
        ["Empty"] = SceneAssetNeeds.None,
    };

    /// <summary>
    /// The scenes' files are added interleaved, so a test can tell the order of scenes from the
    /// order of the list. The sizes are 0, and no request goes out before the test calls Begin.
    /// </summary>
    private static Fixture Small(int pLimit = AssetLoadQueue.DefaultInFlight, params (string Name, long Bytes)[] pExtra)
    {
        // A name missing from sTable gives null, which the queue treats as a scene that needs
        // everything. "C" is in the table but not in the load order, so its files belong to the
        // last background tier.
        var aFixture = new Fixture(n => sTable.GetValueOrDefault(n), ["A", "B"], pLimit);
        var aQueue = aFixture.Queue;
        aQueue.Add("c/1.png", AssetKind.Image, "assets/c/1.png", 0);
        aQueue.Add("b/1.png", AssetKind.Image, "assets/b/1.png", 0);
        aQueue.Add("a/1.png", AssetKind.Image, "assets/a/1.png", 0);
        aQueue.Add("c/2.png", AssetKind.Image, "assets/c/2.png", 0);
        // "B" finds this file by the sound name in the last argument, as its path does not start
        // with "b/".
        aQueue.Add("Audio/snd_b.wav", AssetKind.Sound, "assets/Audio/snd_b.wav", 0, ["snd_b"]);
        aQueue.Add("a/2.png", AssetKind.Image, "assets/a/2.png", 0);
        aQueue.Add("c/3.png", AssetKind.Image, "assets/c/3.png", 0);
        foreach (var (aName, aBytes) in pExtra) aQueue.Add(aName, AssetKind.Image, "assets/" + aName, aBytes);
        return aFixture;
    }

    /// <summary>
    /// Music is asked for with the scene but left out of both readiness and progress, whereas a
    /// sound effect counts in both.
    /// </summary>
    [Fact]
    public void A_scene_asks_for_its_music_with_its_pictures_but_does_not_wait_for_it()
    {
        using var aHost = new TestHost();
        var aClips = GameAudioClips.Parse(
            """
            { "clips": [ { "id": "tune", "file": "Audio/tune.webm", "seconds": 60, "group": "Music" },
              { "id": "sfx_pop", "file": "Audio/sfx_pop.webm", "seconds": 0.2, "group": "Sfx" } ] }
            """);
        // For a name other than "S" the needs are null; "S" names both clips by id, and the parsed
        // clip list ties the ids to files and groups.
        var aFixture = new Fixture(n => n == "S" ? new SceneAssetNeeds(["p/"], ["tune", "sfx_pop"]) : null, ["S"]);
        aFixture.Queue.AddFiles(
            [new("p/1.png", "assets/p/1.png", 100), new("Audio/tune.webm", "assets/Audio/tune.webm", 900), new("Audio/sfx_pop.webm", "assets/Audio/sfx_pop.webm", 100)],
            aClips);
        aFixture.Queue.Begin("S");
        // Both sides are sorted because only the set matters here. All three go out before any
        // answer, so the default limit must be at least 3.
        Assert.Equal(["Audio/sfx_pop.webm", "Audio/tune.webm", "p/1.png"], aFixture.StartedNames.Order());
        aFixture.Queue.Complete(aFixture.Asset("p/1.png").Key, true, "8 8");
        Assert.False(aFixture.Queue.IsReady("S")); // an effect is waited for
        // 100 of the 200 bytes waited for are in. With the music's 900 counted it would be 100 of
        // 1100, about 0.09.
        Assert.Equal(0.5, aFixture.Queue.Progress("S"), 3);
        aFixture.Queue.Complete(aFixture.Asset("Audio/sfx_pop.webm").Key, true, "0.2");
        Assert.True(aFixture.Queue.IsReady("S")); // the music is still on its way
        Assert.Equal(1.0, aFixture.Queue.Progress("S"), 3);
        Assert.Equal(AssetState.Loading, aFixture.Asset("Audio/tune.webm").State);
    }

    /// <summary>
    /// Runs the real resource folder and the game's own scene table through the queue. A file added
    /// to the resources must fall into one of the expected groups below, or a comparison fails.
    /// </summary>
    [Fact]
    public void The_game_assets_come_first_scene_then_main_menu_then_level_then_the_rest()
    {
        using var aHost = new TestHost(); // the sound manifest logs through the game's log
        var aRoot = Path.Combine(TestEnvironment.RepositoryRoot, "src", "Game", "resources");
        // Paths are made relative with forward slashes, the form the manifest uses, and files of a
        // kind the queue does not load are dropped.
        var aServed = Directory.EnumerateFiles(aRoot, "*.*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(aRoot, f).Replace('\\', '/'))
            .Where(f => AssetNames.KindOf(f) != AssetKind.None)
            .Order(StringComparer.Ordinal)
            .ToList();
        var aClips = GameAudioClips.Parse(File.ReadAllText(Path.Combine(aRoot, "Audio", "Clips.json")));
        var aFixture = new Fixture(SceneAssets.For, SceneAssets.LoadOrder);
        // Builds manifest text of path, URL and size, separated by tabs. Every size is 0, which is
        // enough because this test checks order only.
        aFixture.Queue.AddFiles(AssetManifest.Parse(string.Join('\n', aServed.Select(static f => $"{f}\tassets/{f}\t0")), aFixture.Console), aClips);

        // Before the first frame only the logo sequence's pictures and music, and the font every text is laid out with.
        aFixture.Queue.Begin("Logo");
        string[] aLogo = ["StreamingAssets/logo_studio.png", "StreamingAssets/logo_title.png", "Audio/Loading.webm", "Fonts/Quillrune.ttf"];
        Assert.Equal(aLogo.Order(), aFixture.StartedNames.Order());
        aFixture.AnswerAll();
        Assert.True(aFixture.Queue.IsReady("Logo"));
        Assert.Equal(aLogo.Length, aFixture.Started.Count); // the rest waits for the first frame
        Assert.False(aFixture.Queue.IsReady("MainMenu"));

        aFixture.Queue.ReleaseBackground();
        aFixture.AnswerAll();
        // Started keeps the order of the requests, so skipping the four logo files leaves the
        // background in the order it was asked for.
        var aOrder = aFixture.StartedNames.Skip(aLogo.Length).ToList();
        Assert.Equal(aServed.Count - aLogo.Length, aOrder.Count);
        // Together with the count above, this shows that each remaining file is asked for exactly
        // once.
        Assert.Equal(aOrder.Count, aOrder.Distinct().Count());

        string[] aMenu =
        [
            "Cursors/cursor_pointer.png", "Audio/menu.webm", "Audio/ui_button_click_big.webm", "Audio/ui_button_click_small.webm",
            "Audio/ui_check_box_click.webm", "Audio/ui_dialog_advance.webm", "Audio/ui_sfx_vol_test.webm", "Audio/sfx_dialog_appears_whoosh.webm", "Audio/sfx_dialog_disappears_whoosh.webm",
        ];
        string[] aRest =
        [
            "Audio/cutscene.webm", "Audio/map.webm", "Audio/village.webm",
            "Audio/conversation.webm", "Audio/jigsaw.webm", "Audio/hog.webm", "Audio/credits.webm", "Audio/GodRoom.webm", "Audio/Festival.webm",
            "Audio/voice_level_complete.webm", "Audio/voice_game_over.webm",
            // The screens around the levels, the story scenes, the hidden-object scenes and the level editor.
            .. aServed.Where(static n => n is "Ui/Map.png" or "Ui/Tower.png" or "Ui/Village.png" or "Ui/EditorSquares.png"
                || n.StartsWith("Story/", StringComparison.Ordinal) || n.StartsWith("HiddenObjects/", StringComparison.Ordinal)),
        ];
        // The prefixes are broad on purpose and the other two groups are then taken out:
        // "Ui/Map.png" matches "Ui/" but belongs to the rest, and the two dialog whooshes match
        // "Audio/sfx_" but belong to the menu.
        var aLevel = aServed.Where(n => n.StartsWith("Board/", StringComparison.Ordinal) || n.StartsWith("Backgrounds/", StringComparison.Ordinal)
                || n.StartsWith("Audio/sfx_", StringComparison.Ordinal) || n.StartsWith("Audio/GameMusic", StringComparison.Ordinal)
                || n.StartsWith("Ui/", StringComparison.Ordinal) || n.StartsWith("Minigames/", StringComparison.Ordinal) || n.StartsWith("Jigsaw/", StringComparison.Ordinal)
                || n is "Cursors/cursor_shuffle.png" or "Cursors/cursor_trident.png" or "Audio/VictoryMusic.webm")
            .Except(aMenu).Except(aRest).ToList();
        // Two known files guard against a filter that matches nothing, since two empty lists would
        // compare as equal.
        Assert.Contains("Board/Runes.png", aLevel);
        Assert.Contains("Audio/GameMusic4.webm", aLevel);
        // The order is cut into slices by group size: the first 9 are the menu, the next
        // aLevel.Count the level, and what remains the rest. Each slice is sorted before
        // comparing, so order within a group is free.
        Assert.Equal(aMenu.Order(), aOrder.Take(aMenu.Length).Order());
        Assert.Equal(aLevel.Order(), aOrder.Skip(aMenu.Length).Take(aLevel.Count).Order());
        Assert.Equal(aRest.Order(), aOrder.Skip(aMenu.Length + aLevel.Count).Order());
        Assert.Equal(0, aFixture.Queue.Remaining);
        Assert.Equal(0, aFixture.Console.ErrorCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void No_more_than_the_limit_are_asked_for_at_once_and_each_answer_lets_the_next_one_go(int pLimit)
    {
        var aFixture = Small(pLimit);
        aFixture.Queue.Begin("Empty");
        Assert.Empty(aFixture.Started); // the first scene needs nothing; the rest waits for the first frame
        aFixture.Queue.ReleaseBackground();
        Assert.Equal(pLimit, aFixture.Started.Count);
        // With a limit of 4 the count goes from 4 to 5, 6 and 7, then stays at 7 while the last
        // four answers come in.
        for (var aAnswered = 1; aAnswered <= 7; aAnswered++)
        {
            aFixture.AnswerOldest();
            Assert.Equal(Math.Min(7, pLimit + aAnswered), aFixture.Started.Count);
        }
        Assert.Equal(pLimit, aFixture.MostInFlight);
        Assert.Equal(0, aFixture.Queue.Remaining);
    }

    [Fact]
    public void Without_a_request_the_background_goes_by_the_load_order_tiers_then_the_order_of_the_list()
    {
        // A limit of 1 makes the requests strictly one after another, so their order is exactly
        // the queue's choice.
        var aFixture = Small(1);
        aFixture.Queue.Begin("Empty");
        aFixture.Queue.ReleaseBackground();
        aFixture.AnswerAll();
        Assert.Equal(["a/1.png", "a/2.png", "b/1.png", "Audio/snd_b.wav", "c/1.png", "c/2.png", "c/3.png"], aFixture.StartedNames);
    }

    /// <summary>
    /// With two slots, both taken by "A", the request for "C" can only act when an answer frees a
    /// slot.
    /// </summary>
    [Fact]
    public void A_requested_scene_gets_its_own_next_while_the_background_already_asked_for_goes_on()
    {
        var aFixture = Small(2);
        aFixture.Queue.Begin("Empty");
        aFixture.Queue.ReleaseBackground();
        Assert.Equal(["a/1.png", "a/2.png"], aFixture.StartedNames);

        // "C" comes last in the background; asked for, its pictures jump ahead of "B"'s.
        aFixture.Queue.Request("C");
        Assert.Equal(2, aFixture.Started.Count); // nothing already asked for is dropped or asked twice
        aFixture.AnswerOldest();
        aFixture.AnswerOldest();
        Assert.Equal(["a/1.png", "a/2.png", "c/1.png", "c/2.png"], aFixture.StartedNames);
        // This answers c/1.png, and c/3.png takes its slot; c/2.png and c/3.png are still open, so
        // "C" is not ready.
        aFixture.AnswerOldest();
        Assert.False(aFixture.Queue.IsReady("C"));
        aFixture.AnswerOldest();
        Assert.Equal("c/3.png", aFixture.Started[4].Name);
        aFixture.AnswerAll();
        Assert.True(aFixture.Queue.IsReady("C"));
        Assert.Equal(["a/1.png", "a/2.png", "c/1.png", "c/2.png", "c/3.png", "b/1.png", "Audio/snd_b.wav"], aFixture.StartedNames);
    }

    /// <summary>
    /// Request works without ReleaseBackground, but only for the scene it names: the three files of
    /// "C" are never asked for, which leaves the count at 4.
    /// </summary>
    [Fact]
    public void A_scene_asked_for_while_the_background_is_held_still_gets_its_own()
    {
        var aFixture = Small();
        aFixture.Queue.Begin("A");
        aFixture.AnswerAll();
        aFixture.Queue.Request("B");
        Assert.Equal(["a/1.png", "a/2.png", "b/1.png", "Audio/snd_b.wav"], aFixture.StartedNames);
        aFixture.AnswerAll();
        Assert.Equal(4, aFixture.Started.Count);
    }

    [Fact]
    public void A_failure_is_asked_again_once_then_logged_with_its_name_and_the_waiting_scene_goes_on_without_it()
    {
        var aFixture = Small();
        aFixture.Queue.Begin("B");
        var aSound = aFixture.Asset("Audio/snd_b.wav");
        aFixture.Queue.Complete(aFixture.Asset("b/1.png").Key, true, "8 8");

        aFixture.Queue.Complete(aSound.Key, false, "HTTP 404");
        Assert.Equal(2, aFixture.Started.Count(a => a == aSound)); // asked again at once
        Assert.Equal(AssetState.Loading, aSound.State);
        Assert.False(aFixture.Queue.IsReady("B"));
        Assert.Equal(0, aFixture.Console.ErrorCount);

        aFixture.Queue.Complete(aSound.Key, false, "HTTP 404");
        Assert.Equal(AssetState.Failed, aSound.State);
        Assert.Equal(2, aFixture.Started.Count(a => a == aSound)); // never a third time
        Assert.True(aFixture.Queue.IsReady("B"));
        var aError = Assert.Single(aFixture.Console.Lines, l => l.Channel == ConsoleChannel.Error);
        Assert.Contains("Audio/snd_b.wav", aError.Text, StringComparison.Ordinal);
        Assert.Contains("HTTP 404", aError.Text, StringComparison.Ordinal);
        // Settled reports each asset once, in the order of the final outcomes; the sound's first
        // failure is not in it.
        Assert.Equal([aFixture.Asset("b/1.png"), aSound], aFixture.Settled);
        // A failed asset no longer counts as remaining: 7 less the picture and the sound is 5.
        Assert.Equal(5, aFixture.Queue.Remaining);
    }

    [Fact]
    public void A_failure_that_loads_when_asked_again_is_no_error()
    {
        var aFixture = Small();
        aFixture.Queue.Begin("A");
        var aImage = aFixture.Asset("a/1.png");
        aFixture.Queue.Complete(aImage.Key, false, "network");
        aFixture.Queue.Complete(aImage.Key, true, "8 8");
        Assert.Equal(AssetState.Loaded, aImage.State);
        Assert.Equal("8 8", aImage.Info);
        Assert.Equal(0, aFixture.Console.ErrorCount);
        // The first failure leaves a warning; only a second one becomes an error.
        Assert.Equal(1, aFixture.Console.WarningCount);
        Assert.Equal([aImage], aFixture.Settled);
    }

    [Fact]
    public void An_answer_for_an_asset_not_asked_for_is_logged_and_changes_nothing()
    {
        var aFixture = Small();
        aFixture.Queue.Begin("A");
        Assert.Null(aFixture.Queue.Complete(aFixture.Asset("c/3.png").Key, true, "8 8")); // held back, never asked
        // The queue holds seven assets, so 99 is no asset's key. Complete returns null for an
        // unknown key just as for an asset still waiting.
        Assert.Null(aFixture.Queue.Complete(99, true, "8 8"));
        Assert.Equal(2, aFixture.Console.ErrorCount);
        Assert.Equal(AssetState.Waiting, aFixture.Asset("c/3.png").State);
        // The two pictures of "A" are asked for but unanswered, and they still count as remaining.
        Assert.Equal(7, aFixture.Queue.Remaining);
        Assert.Empty(aFixture.Settled);
    }

    [Fact]
    public void A_scene_not_listed_waits_for_everything_and_one_that_needs_nothing_is_ready_at_once()
    {
        var aFixture = Small();
        aFixture.Queue.Begin("A");
        Assert.True(aFixture.Queue.IsReady("Empty"));
        aFixture.AnswerAll();
        aFixture.Queue.ReleaseBackground();
        // Stops with one asset left, so the checks below show that the very last answer makes the
        // scene ready.
        while (aFixture.Queue.Remaining > 1)
        {
            Assert.False(aFixture.Queue.IsReady("Unlisted"));
            aFixture.AnswerOldest();
        }
        Assert.False(aFixture.Queue.IsReady("Unlisted"));
        aFixture.AnswerOldest();
        Assert.True(aFixture.Queue.IsReady("Unlisted"));
    }

    [Theory]
    // Sizes known: the share of bytes in.
    [InlineData(100L, 300L, 0.25)]
    [InlineData(300L, 100L, 0.75)]
    // A size not known: the share of files in.
    [InlineData(0L, 300L, 0.5)]
    public void A_scenes_progress_is_its_share_of_bytes_in_or_of_files_when_a_size_is_not_known(long pFirst, long pSecond, double pAfterFirst)
    {
        var aFixture = new Fixture(n => sTable.GetValueOrDefault(n), ["A"]);
        aFixture.Queue.Add("a/1.png", AssetKind.Image, "assets/a/1.png", pFirst);
        aFixture.Queue.Add("a/2.png", AssetKind.Image, "assets/a/2.png", pSecond);
        // Belongs to "C" and must not weigh on the progress of "A": counted in, the first case
        // would give 100 of 5400 instead of 100 of 400.
        aFixture.Queue.Add("c/1.png", AssetKind.Image, "assets/c/1.png", 5000);
        aFixture.Queue.Begin("A");
        Assert.Equal(0.0, aFixture.Queue.Progress("A"));
        // Keys are numbered from 1 in the order of adding, so 1 is a/1.png and 2 is a/2.png.
        aFixture.Queue.Complete(1, true, "8 8");
        Assert.Equal(pAfterFirst, aFixture.Queue.Progress("A"), 6);
        // The first failure only causes a second request; it takes the next one to settle the
        // asset.
        aFixture.Queue.Complete(2, false, "gone");
        aFixture.Queue.Complete(2, false, "gone");
        Assert.Equal(1.0, aFixture.Queue.Progress("A")); // a failed asset counts as settled
        // A scene that needs nothing counts as complete, not as nought out of nought.
        Assert.Equal(1.0, aFixture.Queue.Progress("Empty"));
    }

    [Fact]
    public void Fonts_and_the_hosts_own_resources_are_needed_by_every_scene()
    {
        var aFixture = Small();
        var aFont = aFixture.Queue.Add("Fonts/Title.ttf", AssetKind.Font, "assets/Fonts/Title.ttf", 0);
        // Has no URL, yet it goes through the same callback and must be answered like the font
        // before a scene is ready.
        var aHeld = aFixture.Queue.Add("Host/mark.png", AssetKind.Image, null, 64);
        aFixture.Queue.Begin("Empty");
        Assert.Equal([aFont, aHeld], aFixture.Started);
        Assert.False(aFixture.Queue.IsReady("Empty"));
        aFixture.AnswerAll();
        Assert.True(aFixture.Queue.IsReady("Empty"));
        Assert.False(aFixture.Queue.IsReady("A"));
    }
}
