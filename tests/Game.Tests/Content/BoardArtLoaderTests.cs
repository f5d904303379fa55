/*
 * Exercises the game's BoardArt on the embedded manifest, on missing or broken ones, and on a
 * small handwritten one with faulty sets. A test creates a TestHost, adds a provider and only then
 * asks for art. BoardArt is called statically, yet a new host makes it load afresh, which the
 * preload test relies on when it loads the same art three times. Faults in the art do not throw:
 * they show as empty arrays or null sprites, and as error lines on the host's console, which
 * Errors collects.
 */
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Resources;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Xunit;

namespace Game.Tests.Content;

/// <summary>The board art as the game loads it: the loaders the board and the spawner read, the modifier group, and broken art.</summary>
public sealed class BoardArtLoaderTests
{
    /// <summary>
    /// The caller owns the host and must dispose it. The game's assembly embeds the manifest but
    /// not the pictures, so these tests compare names, textures and rectangles, not pixels.
    /// </summary>
    private static TestHost HostWithGame()
    {
        var aHost = new TestHost();
        aHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        return aHost;
    }

    /// <summary>
    /// ToList takes a snapshot, so lines logged later do not appear in a list already fetched.
    /// </summary>
    private static List<string> Errors(TestHost pHost) =>
        pHost.Console.Lines.Where(static l => l.Channel == ConsoleChannel.Error).Select(static l => l.Text).ToList();

    [Fact]
    public void The_square_loader_has_every_kind_in_the_places_the_board_reads_at_the_square_size()
    {
        using var aHost = HostWithGame();
        var aLoader = BoardArt.SquareSprites();
        Assert.Equal(BoardArt.SquareArrayCount, aLoader.mArrays.Length);
        var aBase = aLoader.mArrays[BoardArt.SquareBaseArray].mSprites;
        var aMiddle = aLoader.mArrays[BoardArt.SquareMiddleArray].mSprites;
        var aCover = aLoader.mArrays[BoardArt.SquareCoverArray].mSprites;
        // The three layers have the same length because the board's square type is the index into
        // them; (int)aType below must stay within 0 to 32.
        Assert.Equal([33, 33, 33], new[] { aBase.Length, aMiddle.Length, aCover.Length });
        foreach (SquareType aType in Enum.GetValues<SquareType>())
        {
            var aSprite = aBase[(int)aType];
            // A blocked square shows only its border piece; every other kind has a base one square big.
            if (aType == SquareType.BLOCKED)
            {
                // The slot stays in the array as null instead of being left out, which would shift
                // the index of the types after it.
                Assert.Null(aSprite);
                continue;
            }
            Assert.NotNull(aSprite);
            Assert.Equal(new System.Numerics.Vector2(BoardPrefabs.SquareSize, BoardPrefabs.SquareSize), aSprite.Size);
        }
        // The layers the board's rules lean on: what a hit wears away, and the flashing sprite of the spear throwers.
        SquareType[] aWithCover = [SquareType.STICKY, SquareType.STICKY_TWICE, SquareType.STAR_ESSENCE_COVERED, SquareType.FLIP_FLOP,
            SquareType.LOCK_HOLY_WATER, SquareType.LOCK_RUNE_NORMAL, SquareType.LOCK_EXPLODER,
            SquareType.SPEAR_THROWER_UP, SquareType.SPEAR_THROWER_RIGHT, SquareType.SPEAR_THROWER_BOT, SquareType.SPEAR_THROWER_LEFT];
        foreach (var aType in aWithCover) Assert.True(aCover[(int)aType] is not null, $"{aType} has no cover");
        SquareType[] aWithMiddle = [SquareType.OBSTRUCTED, SquareType.OBSTRUCTED_TWICE, SquareType.STAR_ESSENCE, SquareType.FLIP_FLOP,
            SquareType.ACHILLES_HEEL_UP, SquareType.ACHILLES_HEEL_RIGHT, SquareType.ACHILLES_HEEL_BOT, SquareType.ACHILLES_HEEL_LEFT,
            SquareType.FIRE_BLOWER_UP, SquareType.FIRE_BLOWER_RIGHT, SquareType.FIRE_BLOWER_BOT, SquareType.FIRE_BLOWER_LEFT, SquareType.RUNE_REMOVER];
        foreach (var aType in aWithMiddle) Assert.True(aMiddle[(int)aType] is not null, $"{aType} has no middle image");
        // A lock of a coloured rune shows the rune itself in its middle, so it has no middle image of its own.
        Assert.Null(aMiddle[(int)SquareType.LOCK_RUNE_NORMAL]);
        // Each direction of an effect square has its own look.
        Assert.Equal(4, new[] { 16, 17, 18, 19 }.Select(t => aMiddle[t]!.Name).Distinct().Count());
        Assert.Equal(4, new[] { 26, 27, 28, 29 }.Select(t => aMiddle[t]!.Name).Distinct().Count());

        var aBorders = aLoader.mAllArrays[0].AllArrays;
        Assert.Equal(BoardArt.BorderStyles, aBorders.Length);
        Assert.All(aBorders, b => Assert.Equal(14, b.mSprites.Length));
        // The first border style can be reached in two ways, through the nested arrays and through
        // BorderArray, and both must hold the same sprites.
        Assert.Equal(aBorders[0].mSprites, aLoader.mArrays[BoardArt.BorderArray].mSprites);
        Assert.Equal(3, aBorders.Select(b => b.mSprites[0].Name).Distinct().Count());
        Assert.True(aLoader.mArrays[BoardArt.SquareShineArray].mSprites.Length > 1);
        Assert.Equal(["marker_holy", "marker_weight"], aLoader.mArrays[BoardArt.ExtrasArray].mSprites.Select(s => s.Name));
        Assert.Empty(Errors(aHost));
    }

    [Fact]
    public void The_rune_loader_holds_every_rune_id_and_the_two_shines()
    {
        using var aHost = HostWithGame();
        var aLoader = BoardArt.RuneSprites();
        Assert.Equal(RuneIds.RUNE_NUM, aLoader.mArrays.Length);
        // RUNE_NONE keeps an empty slot, so a rune id can be used directly as the array index.
        Assert.Empty(aLoader.mArrays[RuneIds.RUNE_NONE].mSprites);
        var aFirstFrames = new List<Sprite>();
        for (var aId = 1; aId < RuneIds.RUNE_NUM; aId++)
        {
            var aFrames = aLoader.mArrays[aId].mSprites;
            Assert.True(aFrames.Length > 0, $"rune {aId} has no frames");
            // Drawn at the rune object's half scale, a rune is 56 units: one square.
            Assert.Equal(112f, aFrames[0].Size.X, 0.01f);
            Assert.Equal(112f, aFrames[0].Size.Y, 0.01f);
            aFirstFrames.Add(aFrames[0]);
        }
        // Comparing rectangles catches two rune ids that show the same cell, which a check on the
        // frame count would miss.
        Assert.Equal(aFirstFrames.Count, aFirstFrames.Select(s => s.Rect).Distinct().Count());
        var aShines = aLoader.mAllArrays[0].AllArrays;
        Assert.True(aShines.Length >= 2);
        Assert.True(aShines[0].mSprites.Length > 1 && aShines[1].mSprites.Length > 1);
        Assert.All(aShines[0].mSprites.Concat(aShines[1].mSprites), s => Assert.Equal(112f, s.Size.X, 0.01f));
        Assert.Empty(Errors(aHost));
    }

    [Fact]
    public void The_modifiers_group_gives_the_overlay_of_the_modifier_whose_bit_is_its_index()
    {
        // The index is built from the game's own list; the board art only files the overlays in the sprite library.
        using var aHost = HostWithGame();
        aHost.Spawn<ResourceManagerNx>("ResourceManager");
        // The result is not needed here; the call makes the board art load before the group is
        // read. The resource manager is spawned ahead of it because the group is looked up through
        // that component.
        BoardArt.RuneSprites();
        uint[] aModifiers = [RuneModifiers.RUNEMODIF_VERT_MATCHER, RuneModifiers.RUNEMODIF_HORIZ_MATCHER, RuneModifiers.RUNEMODIF_CLEAR_COLUMN,
            RuneModifiers.RUNEMODIF_CLEAR_ROW, RuneModifiers.RUNEMODIF_BOMB];
        var aSeen = new HashSet<RectF>();
        foreach (var aModifier in aModifiers)
        {
            // A modifier is a single bit, and its logarithm gives the bit's position: a value of 8
            // gives index 3.
            var aIndex = (int)Math.Log2(aModifier);
            var aFromGroup = ResourceManagerNx.GetSpriteArray(aIndex, BoardArt.ModifiersGroup);
            Assert.NotNull(aFromGroup);
            var aDirect = BoardArt.ModifierSprites(aModifier);
            Assert.NotEmpty(aDirect);
            // Compared by texture, rectangle and scale, so the group may hold sprite objects of
            // its own as long as they draw the same thing.
            Assert.Equal(aDirect.Select(s => (s.Texture, s.Rect, s.PixelsPerUnit)), aFromGroup.Select(s => (s.Texture, s.Rect, s.PixelsPerUnit)));
            Assert.True(aSeen.Add(aFromGroup[0].Rect), $"modifier {aModifier} shares its overlay");
        }
        // There are five modifiers, so index 5 must give null and not some other overlay.
        Assert.Null(ResourceManagerNx.GetSpriteArray(aModifiers.Length, BoardArt.ModifiersGroup));
        // Registering again changes nothing.
        Assert.True(BoardArt.RegisterModifiers());
        Assert.Equal(aModifiers.Length, ResourceManagerNx.Instance!.GetGroup(BoardArt.ModifiersGroup)!.Count);
        // 3 has two bits set and 0 has none. Neither is a single modifier, and both must give an
        // empty array without logging an error.
        Assert.Empty(BoardArt.ModifierSprites(3));
        Assert.Empty(BoardArt.ModifierSprites(0));
        Assert.Empty(Errors(aHost));
    }

    [Fact]
    public void The_hint_arrows_come_left_right_up_down_with_their_glow()
    {
        using var aHost = HostWithGame();
        Assert.Equal(["hint_left", "hint_right", "hint_up", "hint_down"], BoardArt.HintSprites().Select(s => s.Name));
        Assert.NotNull(BoardArt.HintGlowSprite());
    }

    [Fact]
    public void A_sheet_the_browser_already_filed_as_one_image_gains_its_rectangles_on_the_same_texture()
    {
        using var aHost = HostWithGame();
        var aSheet = BoardArtFiles.SheetOf("Board/Runes");
        // The whole image has to be filed before the first call to BoardArt, as the loader must
        // find the sheet's name already taken and build on that texture.
        var aDecoded = aHost.Runtime.Drawing.Sprites.AddImage("Board/Runes", aSheet.Width, aSheet.Height);
        var aRune = BoardArt.RuneSprites().mArrays[RuneIds.RUNE_001].mSprites[0];
        Assert.Same(aDecoded.Texture, aRune.Texture);
        // The count equals the manifest's rectangles alone, which leaves no room for an extra
        // entry for the whole image.
        Assert.Equal(aSheet.Sprites.Count, aHost.Runtime.Drawing.Sprites.GetSheet("Board/Runes")!.Count);
        Assert.Empty(Errors(aHost));
    }

    /// <summary>
    /// A row holds the manifest text and a part of the expected message. The cases are no file at
    /// all, JSON cut off midway, valid JSON whose root is an array, and a sheet with no width.
    /// </summary>
    public static TheoryData<string?, string> BrokenManifests => new()
    {
        { null, "is missing" },
        { "{ \"images\": [", "is broken" },
        { "[1, 2]", "lists no usable sheet" },
        { "{ \"images\": [ { \"name\": \"Board/Runes\", \"width\": 0, \"height\": 10 } ] }", "lists no usable sheet" },
    };

    [Theory]
    [MemberData(nameof(BrokenManifests))]
    public void Missing_or_broken_art_is_logged_once_and_gives_empty_arrays(string? pManifest, string pError)
    {
        // The fault must look the same whether the first use of the art meets it or a preload met
        // it earlier. The host is made inside the loop, so the second pass does not inherit what
        // the first one loaded.
        foreach (var aPreloaded in new[] { false, true })
        {
            using var aHost = new TestHost();
            var aFiles = new DictionaryProvider();
            if (pManifest is not null) aFiles.Add(BoardArt.ManifestPath + ".json", pManifest);
            aHost.Runtime.Resources.Add(aFiles);
            if (aPreloaded) PreloadAll();
            BrokenArtIsEmpty(aHost, pError);
        }
    }

    private static void BrokenArtIsEmpty(TestHost pHost, string pError)
    {
        var aSquares = BoardArt.SquareSprites();
        var aRunes = BoardArt.RuneSprites();
        Assert.Equal(BoardArt.SquareArrayCount, aSquares.mArrays.Length);
        // Nothing loaded has two forms: the base layer keeps its slots and fills them with null,
        // while the arrays from BorderArray onwards have no entries. Code that indexes by square
        // type therefore stays in range.
        Assert.All(aSquares.mArrays[BoardArt.SquareBaseArray].mSprites, s => Assert.Null(s));
        Assert.All(aSquares.mArrays.Skip(BoardArt.BorderArray), a => Assert.Empty(a.mSprites));
        Assert.Equal(RuneIds.RUNE_NUM, aRunes.mArrays.Length);
        Assert.All(aRunes.mArrays, a => Assert.Empty(a.mSprites));
        Assert.Empty(BoardArt.HintSprites());
        Assert.Null(BoardArt.HintGlowSprite());
        Assert.False(BoardArt.RegisterModifiers());
        // Each fault is told once, however often the art is asked for.
        var aErrors = Errors(pHost);
        Assert.Contains(aErrors, e => e.Contains(pError));
        // A message logged twice would make the distinct count smaller than the total. The calls
        // above ask for the same broken art several times to provoke that.
        Assert.Equal(aErrors.Count, aErrors.Distinct().Count());
        Assert.All(aErrors, e => Assert.StartsWith("BoardArt:", e));
    }

    /// <summary>Preloads the art to its end; the calls that loaded a part.</summary>
    private static int PreloadAll()
    {
        var aCalls = 0;
        // Preload returns true when it has loaded a part and false when nothing is left, so the
        // final false call is not counted.
        while (BoardArt.Preload())
        {
            aCalls++;
            // Turns a preload that keeps returning true into a failed test instead of a run that
            // hangs.
            Assert.True(aCalls < 1000, "the preload never ends");
        }
        return aCalls;
    }

    /// <summary>Every sprite of the square and rune loaders and the hint arrows: name, sheet, rectangle.</summary>
    private static List<string> Loaded()
    {
        var aLoaders = new[] { BoardArt.SquareSprites(), BoardArt.RuneSprites() };
        var aArrays = aLoaders.SelectMany(static l => l.mArrays.Concat(l.mAllArrays!.SelectMany(static g => g.AllArrays)));
        // Sprites become text so that lists from different hosts can be compared after those hosts
        // are gone. A null slot is written as "-", which keeps the positions aligned.
        return aArrays.SelectMany(static a => a.mSprites).Concat(BoardArt.HintSprites())
            .Select(static s => s is null ? "-" : $"{s.Name} {s.Texture.Name} {s.Rect}").ToList();
    }

    [Fact]
    public void Preloaded_a_part_a_call_the_art_is_the_art_loaded_at_once_and_a_use_midway_loads_the_rest()
    {
        List<string> aAtOnce;
        using (HostWithGame()) aAtOnce = Loaded();
        // Without a real sprite in the reference list, the comparisons below could pass on art
        // that failed to load.
        Assert.Contains(aAtOnce, static s => s != "-");

        // The manifest read, each sheet, and the sets a few dozen a call: no call does it all.
        var aManifest = BoardArtFiles.Read();
        using (HostWithGame())
        {
            var aCalls = PreloadAll();
            // One call reads the manifest, one goes to each sheet, and the rest share out the
            // sets. With 2 sheets, 100 sets and 30 sets a part, the range would run from 1 + 2 + 3
            // = 6 to 103.
            Assert.InRange(aCalls, 1 + aManifest.Sheets.Count + aManifest.Sets.Count / BoardArt.SetsPerPart, 1 + aManifest.Sheets.Count + aManifest.Sets.Count);
            Assert.Equal(aAtOnce, Loaded());
            Assert.False(BoardArt.Preload());
        }

        // Asked for after a few parts: the rest is read at once, and the preload has nothing left to do.
        using (var aHost = HostWithGame())
        {
            Assert.True(BoardArt.Preload());
            // Two successful calls leave the preload partway, so Loaded has to complete the
            // remaining parts itself.
            Assert.True(BoardArt.Preload());
            Assert.Equal(aAtOnce, Loaded());
            Assert.False(BoardArt.Preload());
            Assert.Empty(Errors(aHost));
        }
    }

    [Fact]
    public void A_set_that_names_a_missing_sprite_or_sheet_loses_only_that_and_says_so()
    {
        using var aHost = new TestHost();
        // The first set is sound, the second names one good frame and one the sheet lacks, and the
        // third points to a sheet that is not listed.
        const string aManifest = """
            { "images": [ { "name": "Board/Squares", "file": "Board/Squares.png", "width": 64, "height": 64, "pixelsPerUnit": 1,
                            "sprites": [ { "name": "a", "x": 2, "y": 2, "width": 56, "height": 56 } ] } ],
              "sets": [ { "name": "square/base/0", "image": "Board/Squares", "frames": ["a"] },
                        { "name": "square/base/1", "image": "Board/Squares", "frames": ["a", "gone"] },
                        { "name": "rune/18", "image": "Board/Elsewhere", "frames": ["a"] } ] }
            """;
        aHost.Runtime.Resources.Add(new DictionaryProvider { { BoardArt.ManifestPath + ".json", aManifest } });
        var aBase = BoardArt.SquareSprites().mArrays[BoardArt.SquareBaseArray].mSprites;
        Assert.Equal("a", aBase[0].Name);
        // The missing frame is dropped and "a" remains. Assert.Same also demands that both sets
        // share one sprite object instead of each getting its own.
        Assert.Same(aBase[0], aBase[1]);
        // With its sheet unknown, the set loses its frames altogether, but the slot holds an empty
        // array and not null.
        Assert.Empty(BoardArt.RuneSprites().mArrays[RuneIds.RUNE_001].mSprites);
        var aErrors = Errors(aHost);
        Assert.Contains(aErrors, e => e.Contains("\"gone\""));
        Assert.Contains(aErrors, e => e.Contains("\"Board/Elsewhere\""));
        // Asking again reports nothing new.
        var aCount = aErrors.Count;
        BoardArt.RuneSprites();
        BoardArt.SquareSprites();
        // The total is compared, so a repeated message fails here even if its wording differs from
        // the first.
        Assert.Equal(aCount, Errors(aHost).Count);
    }
}
