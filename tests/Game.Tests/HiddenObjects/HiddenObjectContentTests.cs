/*
 * Reads the resource files of the scenes and fails when manifests, sheets, pictures, terms, levels
 * or clips disagree with each other. Scene tests go through Load, which parses a scene on first
 * use, keeps it in sScenes and hands out a Scene joining the manifest to its decoded object sheet,
 * so the tests can run in any order. The geometry tests combine Outline and Inside, which work on
 * polygons in world units with y upwards, with frame and alpha lookups in sheet pixels with y
 * downwards. Limits such as the list panel's height are constants here and must follow the layout
 * they describe.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Drawing;
using Engine.Resources;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Minigames.HiddenObject;
using Game.Scenes;
using Game.Tests.Content;
using Xunit;

namespace Game.Tests.HiddenObjects;

/// <summary>
/// The three shipped hidden-object scenes as the art tool wrote them: manifests, object sheets, backgrounds, the
/// interface sheet, the object names in both languages, the board-game levels that open them and their sounds.
/// </summary>
public sealed class HiddenObjectContentTests
{
    /// <summary>
    /// The order matters: a name's index is the scene number that the board-game levels store, and
    /// its last character is the digit used in object ids.
    /// </summary>
    private static readonly string[] SceneNames = ["HiddenObject1", "HiddenObject2", "HiddenObject3"];

    /// <summary>The reference screen (one unit a pixel, origin at the centre) and the band the list panel covers at its bottom.</summary>
    private const float ScreenHalfWidth = 683, ScreenHalfHeight = 384, ListPanelHeight = 128;

    /// <summary>A list entry's width and its label's font size, as the scenes lay out their list.</summary>
    private const float ListEntryWidth = 228, ListEntryFontSize = 24;

    /// <summary>The side of the square a player must be able to press on every object, in units.</summary>
    private const int ClickablePatch = 16;

    /// <summary>
    /// One theory row per scene. It is public because xUnit's MemberData needs a public member.
    /// </summary>
    public static TheoryData<string> Scenes => new(SceneNames);

    /// <summary>
    /// A manifest with the one sheet its sprites are cut from and that sheet's decoded pixels.
    /// Frame rectangles index into Picture, so the three have to come from the same scene folder.
    /// </summary>
    private sealed record Scene(HOGSceneManifest Manifest, BoardArtFiles.Sheet Sheet, BoardArtFiles.Picture Picture)
    {
        public IEnumerable<HOGObjectRecord> Pickables => Manifest.mObjects.Where(o => !o.mScenery);

        /// <summary>
        /// Resolves a "sheet#frame" name to its rectangle and fails the test if the sheet part is
        /// not this scene's sheet or the frame is absent. Some callers use it only for these
        /// checks.
        /// </summary>
        public BoardArtFiles.SpriteRect Frame(string pSprite)
        {
            // IndexOf gives -1 without a '#', and 0 when the sheet part is empty; the check for
            // more than 0 rejects both before the name is sliced.
            var aCut = pSprite.IndexOf('#');
            Assert.True(aCut > 0 && pSprite[..aCut] == Sheet.Name, $"{pSprite} is not a frame of {Sheet.Name}");
            // Two frames of the same name make SingleOrDefault throw, so duplicates fail as well.
            var aFrame = Sheet.Sprites.SingleOrDefault(s => s.Name == pSprite[(aCut + 1)..]);
            Assert.True(aFrame is not null, $"{Sheet.Name} holds no frame for {pSprite}");
            return aFrame!;
        }

        /// <summary>The alpha of a sprite at the world point, 0 off the sprite (its pivot at its centre).</summary>
        public byte AlphaAt(HOGObjectRecord pObject, float pX, float pY)
        {
            var aFrame = Frame(pObject.mSprite);
            // Moves the point from the pivot at the centre to the frame's left edge. A 60 wide
            // sprite at x 230 covers 200 up to 260: x 200 gives column 0, and x 260 gives 60,
            // which is already outside.
            var aPx = (int)MathF.Floor(pX - pObject.mX + aFrame.Width / 2f);
            // The subtraction is turned round because picture rows run downwards. A 30 high sprite
            // at y -150 has its top at -135, which gives row 0, while -165 gives row 30 and so
            // counts as off the sprite.
            var aPy = (int)MathF.Floor(aFrame.Height / 2f - (pY - pObject.mY));
            if (aPx < 0 || aPy < 0 || aPx >= aFrame.Width || aPy >= aFrame.Height) return 0;
            return Picture.Alpha(aFrame.X + aPx, aFrame.Y + aPy);
        }
    }

    private static readonly Dictionary<string, Scene> sScenes = new(StringComparer.Ordinal);

    /// <summary>
    /// Returns the cached scene or reads and decodes it. The lock covers both lookup and fill, so a
    /// scene is decoded once; a failing assertion leaves nothing in the cache, and the next test
    /// that asks for the scene fails in the same way.
    /// </summary>
    private static Scene Load(string pName)
    {
        lock (sScenes)
        {
            if (sScenes.TryGetValue(pName, out var aScene)) return aScene;
            var aFolder = Path.Combine(BoardArtFiles.ResourcesFolder, "HiddenObjects", pName);
            var aManifest = HOGSceneManifestLoader.Read(File.ReadAllText(Path.Combine(aFolder, "scene.json")), pName);
            Assert.NotNull(aManifest);
            var aSheets = BoardArtFiles.Parse(File.ReadAllText(Path.Combine(aFolder, "Objects.json")));
            var aSheet = Assert.Single(aSheets.Sheets);
            return sScenes[pName] = new Scene(aManifest!, aSheet, BoardArtFiles.Decode(aSheet.File));
        }
    }

    /// <summary>
    /// Turns the flat x, y, x, y list of offsets from the pivot into world points. An empty list
    /// gives an empty polygon, which Inside treats as holding nothing.
    /// </summary>
    private static Vector2[] Outline(HOGObjectRecord pObject)
    {
        var aPoints = new Vector2[pObject.mOutline.Length / 2];
        for (var i = 0; i < aPoints.Length; i++) aPoints[i] = new Vector2(pObject.mX + pObject.mOutline[i * 2], pObject.mY + pObject.mOutline[i * 2 + 1]);
        return aPoints;
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed by a ray going right from the point, an odd count
    /// meaning inside. For the square from (0, 0) to (40, 40) and the point (10, 10), only the edge
    /// at x 40 lies to the right, so the answer is true.
    /// </summary>
    private static bool Inside(Vector2[] pPolygon, float pX, float pY)
    {
        var aInside = false;
        for (int i = 0, j = pPolygon.Length - 1; i < pPolygon.Length; j = i++)
        {
            var a = pPolygon[i];
            var b = pPolygon[j];
            // The first comparison skips horizontal edges, which keeps the division from meeting a
            // zero. Being strict on one side only, it also counts a corner shared by two edges
            // once as the ray passes through it.
            if ((a.Y > pY) != (b.Y > pY) && pX < (b.X - a.X) * (pY - a.Y) / (b.Y - a.Y) + a.X) aInside = !aInside;
        }
        return aInside;
    }

    private static Dictionary<string, string> Terms(string pLanguage) => TermScan.Table(pLanguage);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_holds_20_to_24_uniquely_named_objects_on_the_screen_above_the_list_panel(string pScene)
    {
        var aScene = Load(pScene);
        var aManifest = aScene.Manifest;
        Assert.Equal(pScene, aManifest.mScene);
        Assert.Equal($"HiddenObjects/{pScene}/Background", aManifest.mBackground);
        var aBackground = BoardArtFiles.Decode($"HiddenObjects/{pScene}/Background.png");
        Assert.Equal((1366, 768), (aBackground.Width, aBackground.Height));

        var aPickables = aScene.Pickables.ToList();
        Assert.InRange(aPickables.Count, 20, 24);
        // Counts scenery ids too, so a plank may not share an id with an object.
        Assert.Equal(aManifest.mObjects.Count, aManifest.mObjects.Select(o => o.mId).Distinct().Count());
        Assert.Contains(aManifest.mObjects, o => o.mScenery);
        var aNumber = pScene[^1];
        foreach (var aObject in aPickables)
        {
            Assert.StartsWith($"hog{aNumber}_", aObject.mId);
            // The slice drops the five characters of the "hog1_" prefix, so "hog1_key" must be
            // named "HOG_1_key". This relies on the scene number being a single digit.
            Assert.Equal($"HOG_{aNumber}_{aObject.mId[5..]}", aObject.mName);
            var aFrame = aScene.Frame(aObject.mSprite);
            Assert.InRange(aObject.mX - aFrame.Width / 2f, -ScreenHalfWidth, ScreenHalfWidth);
            Assert.InRange(aObject.mX + aFrame.Width / 2f, -ScreenHalfWidth, ScreenHalfWidth);
            // The lower limit is -384 + 128 = -256, the top edge of the list panel; an object
            // reaching below it would be covered by the list.
            Assert.InRange(aObject.mY - aFrame.Height / 2f, -ScreenHalfHeight + ListPanelHeight, ScreenHalfHeight);
            Assert.InRange(aObject.mY + aFrame.Height / 2f, -ScreenHalfHeight + ListPanelHeight, ScreenHalfHeight);
        }
        foreach (var aPiece in aManifest.mObjects.Where(o => o.mScenery))
        {
            Assert.Empty(aPiece.mOutline);
            Assert.Equal(string.Empty, aPiece.mPickedSprite);
            // Called for its assertions alone: the piece's sprite must exist in the sheet.
            aScene.Frame(aPiece.mSprite);
            // Scenery is drawn over the objects it hides.
            Assert.True(aPiece.mSortingOrder > aPickables.Max(o => o.mSortingOrder));
        }
        Assert.InRange(aManifest.mBannerX, -ScreenHalfWidth, ScreenHalfWidth);
        Assert.InRange(aManifest.mBannerY, -ScreenHalfHeight, ScreenHalfHeight);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_has_three_level_records_each_asking_for_no_more_than_its_fixed_and_pool_objects(string pScene)
    {
        var aManifest = Load(pScene).Manifest;
        Assert.Equal(3, aManifest.mHOGData.Count);
        var aPickable = aManifest.mObjects.Where(o => !o.mScenery).Select(o => o.mId).ToHashSet();
        foreach (var aRecord in aManifest.mHOGData)
        {
            Assert.Equal(2, aRecord.ObjectsFixed.Length);
            var aAll = aRecord.ObjectsFixed.Concat(aRecord.ObjectsRandomized).ToList();
            Assert.Equal(aAll.Count, aAll.Distinct().Count());
            Assert.All(aAll, i => Assert.Contains(i, aPickable));
            // Asking for at least one more than the fixed objects means that the random pool is
            // drawn on in every record, and the upper limit keeps the request within what the
            // record can supply.
            Assert.InRange(aRecord.NumObjectsToFind, aRecord.ObjectsFixed.Length + 1, aAll.Count);
        }
        // Three levels of growing size.
        Assert.True(aManifest.mHOGData[0].NumObjectsToFind < aManifest.mHOGData[1].NumObjectsToFind);
        // Both steps are strict, and with two fixed objects the smallest record asks for at least
        // 3, so the last one asks for at least 5.
        Assert.True(aManifest.mHOGData[1].NumObjectsToFind < aManifest.mHOGData[2].NumObjectsToFind);
    }

    /// <summary>
    /// Compares each outline with its sprite pixel by pixel, because the outline decides where a
    /// press counts while the pixels are what the player sees.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_outline_holds_nearly_all_of_its_sprites_opaque_pixels_and_adds_little_outside(string pScene)
    {
        var aScene = Load(pScene);
        foreach (var aObject in aScene.Pickables)
        {
            var aFrame = aScene.Frame(aObject.mSprite);
            var aOutline = Outline(aObject);
            Assert.InRange(aOutline.Length, 3, 64);
            int aOpaque = 0, aHeld = 0, aEmptyInside = 0;
            for (var y = 0; y < aFrame.Height; y++)
            {
                for (var x = 0; x < aFrame.Width; x++)
                {
                    var aAlpha = aScene.Picture.Alpha(aFrame.X + x, aFrame.Y + y);
                    // Tests the pixel's centre, hence the half unit, in world coordinates with y
                    // flipped. For an 80 x 80 frame with its pivot at (0, 0), the top left pixel
                    // becomes (-39.5, 39.5).
                    var aIn = Inside(aOutline, aObject.mX + x + 0.5f - aFrame.Width / 2f, aObject.mY + aFrame.Height / 2f - y - 0.5f);
                    // Pixels with alpha from 1 to 127 are counted on neither side, so soft edges
                    // cannot fail an outline.
                    if (aAlpha >= 128)
                    {
                        aOpaque++;
                        if (aIn) aHeld++;
                    }
                    else if (aAlpha == 0 && aIn) aEmptyInside++;
                }
            }
            Assert.True(aOpaque > 0, $"{aObject.mId} has no opaque pixel");
            Assert.True(aHeld >= 0.98 * aOpaque, $"{aObject.mId}: its outline holds {aHeld} of {aOpaque} opaque pixels");
            // Only small holes (a key's bow, a ring) and the cut corners of the simplified outline may be clear.
            Assert.True(aEmptyInside <= 0.2 * aOpaque, $"{aObject.mId}: its outline takes in {aEmptyInside} clear pixels beside {aOpaque} opaque ones");
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_object_shows_a_clickable_patch_that_nothing_drawn_above_it_covers(string pScene)
    {
        var aScene = Load(pScene);
        var aAll = aScene.Manifest.mObjects;
        foreach (var aObject in aScene.Pickables)
        {
            var aOwn = Outline(aObject);
            // Objects with an equal sorting order are not counted as above one another. Pickables
            // above block by their outlines, scenery by its visible pixels, since scenery has no
            // outline.
            var aAbove = aAll.Where(o => o != aObject && o.mSortingOrder > aObject.mSortingOrder).ToList();
            var aPickablesAbove = aAbove.Where(o => !o.mScenery).Select(Outline).ToList();
            var aSceneryAbove = aAbove.Where(o => o.mScenery).ToList();
            // Takes the outline's bounding box in whole units, rounded outwards. An outline from
            // 160 to 240 gives a start of 160 and a width of 80 cells.
            var aX0 = (int)MathF.Floor(aOwn.Min(p => p.X));
            var aY0 = (int)MathF.Floor(aOwn.Min(p => p.Y));
            var aWidth = (int)MathF.Ceiling(aOwn.Max(p => p.X)) - aX0;
            var aHeight = (int)MathF.Ceiling(aOwn.Max(p => p.Y)) - aY0;
            // Summed counts of the free unit cells (inside the object's outline, in no outline of a pickable drawn
            // above it, and under no visible pixel of scenery drawn above it).
            var aSums = new int[aWidth + 1, aHeight + 1];
            for (var x = 0; x < aWidth; x++)
            {
                for (var y = 0; y < aHeight; y++)
                {
                    float aPx = aX0 + x + 0.5f, aPy = aY0 + y + 0.5f;
                    var aFree = Inside(aOwn, aPx, aPy) && !aPickablesAbove.Any(p => Inside(p, aPx, aPy))
                        && !aSceneryAbove.Any(s => aScene.AlphaAt(s, aPx, aPy) > 0);
                    // Each entry counts the free cells to the left of and below its corner; the
                    // overlap of the two neighbours is subtracted once. With four free cells in a
                    // 2 x 2 block the last entry is 1 + 2 + 2 - 1 = 4. Row and column 0 stay zero,
                    // so the border needs no special case.
                    aSums[x + 1, y + 1] = (aFree ? 1 : 0) + aSums[x, y + 1] + aSums[x + 1, y] - aSums[x, y];
                }
            }
            var aFound = false;
            for (var x = 0; x + ClickablePatch <= aWidth && !aFound; x++)
            {
                for (var y = 0; y + ClickablePatch <= aHeight && !aFound; y++)
                {
                    // Four lookups give the free cells in a 16 x 16 window, which must be all 256.
                    // An outline box narrower or lower than 16 never enters the loops and fails
                    // below.
                    var aCount = aSums[x + ClickablePatch, y + ClickablePatch] - aSums[x, y + ClickablePatch] - aSums[x + ClickablePatch, y] + aSums[x, y];
                    aFound = aCount == ClickablePatch * ClickablePatch;
                }
            }
            Assert.True(aFound, $"{aObject.mId} shows no free patch of {ClickablePatch} x {ClickablePatch} units");
        }
    }

    [Fact]
    public void Some_objects_stand_partly_behind_scenery()
    {
        foreach (var aName in SceneNames)
        {
            var aScene = Load(aName);
            // Outline points are pulled a tenth of the way towards the pivot, so scenery that only
            // grazes a corner does not count: with the pivot at 200, a corner at 240 is tested at
            // 236. Sorting order is not looked at here; the test of the objects' placement
            // requires scenery to be on top.
            var aHidden = aScene.Pickables.Count(o => aScene.Manifest.mObjects.Where(s => s.mScenery).Any(s =>
                Outline(o).Any(p => aScene.AlphaAt(s, p.X * 0.9f + o.mX * 0.1f, p.Y * 0.9f + o.mY * 0.1f) > 0)));
            Assert.True(aHidden >= 2, $"{aName}: {aHidden} objects are partly behind scenery");
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_object_has_its_picked_copy_in_the_sheet(string pScene)
    {
        var aScene = Load(pScene);
        foreach (var aObject in aScene.Pickables)
        {
            Assert.False(string.IsNullOrEmpty(aObject.mPickedSprite), $"{aObject.mId} has no picked copy");
            var aObjectFrame = aScene.Frame(aObject.mSprite);
            var aPicked = aScene.Frame(aObject.mPickedSprite);
            // The picked copy may be larger than the object's own sprite but not smaller in either
            // direction.
            Assert.True(aPicked.Width >= aObjectFrame.Width && aPicked.Height >= aObjectFrame.Height);
            var aOpaque = 0;
            for (var y = 0; y < aPicked.Height; y++)
            {
                for (var x = 0; x < aPicked.Width; x++)
                {
                    if (aScene.Picture.Alpha(aPicked.X + x, aPicked.Y + y) >= 128) aOpaque++;
                }
            }
            Assert.True(aOpaque > 0, $"{aObject.mPickedSprite} is empty");
        }
    }

    [Fact]
    public void The_interface_sheet_holds_every_frame_the_scenes_draw()
    {
        var aSheets = BoardArtFiles.Parse(File.ReadAllText(Path.Combine(BoardArtFiles.ResourcesFolder, HOGArt.Sheet + ".json")));
        var aSheet = Assert.Single(aSheets.Sheets);
        Assert.Equal(HOGArt.Sheet, aSheet.Name);
        var aPicture = BoardArtFiles.Decode(aSheet.File);
        foreach (var aName in HOGArt.Frames)
        {
            var aFrame = aSheet.Sprites.SingleOrDefault(s => s.Name == aName);
            Assert.True(aFrame is not null, $"the interface sheet holds no {aName}");
            // Checked before the pixel loop, which would otherwise read beyond the decoded
            // picture.
            Assert.True(aFrame!.X + aFrame.Width <= aPicture.Width && aFrame.Y + aFrame.Height <= aPicture.Height, $"{aName} lies outside the sheet");
            var aVisible = false;
            for (var y = 0; y < aFrame.Height && !aVisible; y++)
            {
                for (var x = 0; x < aFrame.Width && !aVisible; x++) aVisible = aPicture.Alpha(aFrame.X + x, aFrame.Y + y) > 0;
            }
            Assert.True(aVisible, $"{aName} is empty");
        }
    }

    /// <summary>The terms the scenes and their win dialogs show besides the objects' names.</summary>
    private static readonly string[] InterfaceTerms =
    [
        "UI_PleaseWaitHint", "UI_HOGSkip", "UI_HOGWinTitle", "UI_HOGWinScore", "UI_HOGWinOk",
    ];

    [Theory]
    [InlineData("English")]
    [InlineData("Russian")]
    public void Every_object_name_is_translated_and_fits_a_list_entry_and_the_interface_terms_are_there(string pLanguage)
    {
        var aTerms = Terms(pLanguage);
        // The names are measured with the runtime's own text layout and fonts, so the test needs a
        // host with the game's embedded resources.
        using var aHost = new TestHost();
        aHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        GameScenes.RegisterAll(aHost.Runtime);
        // A list entry is a cell of the list's grid with its name at the entry's font size; the name must fit inside
        // it with a margin each side.
        var aRoom = ListEntryWidth - 2 * 8;
        // Font and size must match the list entry's label, or the measured widths say nothing
        // about the game. The room is 228 - 16 = 212 units.
        var aLayout = new TextLayout(aHost.Runtime.Drawing.Fonts) { FontName = GameFont.Family, FontSize = ListEntryFontSize };
        var aCount = 0;
        foreach (var aName in SceneNames)
        {
            foreach (var aObject in Load(aName).Pickables)
            {
                Assert.True(aTerms.TryGetValue(aObject.mName, out var aText) && aText.Length > 0, $"{pLanguage} has no {aObject.mName}");
                aLayout.Text = aText;
                Assert.True(aLayout.LocalBounds.Width <= aRoom, $"{pLanguage} {aObject.mName} \"{aText}\" is {aLayout.LocalBounds.Width:0} wide, the entry has {aRoom}");
                aCount++;
            }
        }
        // The total over the three scenes, which also shows that the loops really ran. Adding or
        // removing a pickable object means changing this number.
        Assert.Equal(66, aCount);
        foreach (var aTerm in InterfaceTerms) Assert.True(aTerms.TryGetValue(aTerm, out var aText) && aText.Length > 0, $"{pLanguage} has no {aTerm}");
    }

    [Fact]
    public void The_board_game_set_opens_every_record_of_every_scene_in_both_lists()
    {
        using var aSet = JsonDocument.Parse(File.ReadAllText(Path.Combine(BoardArtFiles.ResourcesFolder, "Levels", "BoardGames.json")));
        // Pairs of scene index and record index in playing order: (0, 0), (0, 1), (0, 2), (1, 0)
        // and so on.
        var aExpected = new List<(int, int)>();
        for (var s = 0; s < SceneNames.Length; s++)
        {
            for (var r = 0; r < Load(SceneNames[s]).Manifest.mHOGData.Count; r++) aExpected.Add((s, r));
        }
        Assert.Equal(SceneNames, GameScenes.HiddenObjectScenes);
        foreach (var aList in new[] { "mLevels0", "mLevels1" })
        {
            var aLevels = aSet.RootElement.GetProperty(aList).EnumerateArray().ToList();
            var aHog = aLevels.Where(l => l.GetProperty("mGamePlayMode").GetInt32() == (int)Game.Match3.GameTypes.HOG).ToList();
            // The first two lose values of a hidden-object level are its scene and its record.
            // They are read as doubles and cut to integers; a level with fewer than two values
            // throws here.
            var aPairs = aHog.Select(l => l.GetProperty("mLoseVals").EnumerateArray().Select(v => (int)v.GetDouble()).ToArray())
                .Select(v => (v[0], v[1])).ToList();
            Assert.Equal(aExpected, aPairs);
            // They come after the memory, jigsaw and sliding-block levels.
            int[] aEarlier = [(int)Game.Match3.GameTypes.MEMORY, (int)Game.Match3.GameTypes.JIGSAW, (int)Game.Match3.GameTypes.SLIDER];
            var aFirstHog = aLevels.FindIndex(l => l.GetProperty("mGamePlayMode").GetInt32() == (int)Game.Match3.GameTypes.HOG);
            // This is -1 when a list has none of the earlier games, which passes. The first
            // hidden-object index cannot be -1, as the pairs were compared above.
            var aLastEarlier = aLevels.FindLastIndex(l => aEarlier.Contains(l.GetProperty("mGamePlayMode").GetInt32()));
            Assert.True(aLastEarlier < aFirstHog, $"{aList}: a board game at {aLastEarlier} after the first hidden-object level at {aFirstHog}");
        }
    }

    [Theory]
    [InlineData("hog", "Music")]
    [InlineData("sfx_fill_bar", "Sfx")]
    [InlineData("sfx_magical_hit", "Sfx")]
    [InlineData("sfx_door_opens", "Sfx")]
    [InlineData("sfx_score_scroll", "Sfx")]
    [InlineData("sfx_star_appears", "Sfx")]
    [InlineData("voice_level_complete", "Voice")]
    public void The_scenes_sounds_are_shipped(string pId, string pGroup)
    {
        using var aClips = JsonDocument.Parse(File.ReadAllText(Path.Combine(BoardArtFiles.ResourcesFolder, "Audio", "Clips.json")));
        // JsonElement is a struct, so a missing clip comes back as a default element of kind
        // Undefined instead of null, which the next check catches. An id listed twice throws.
        var aClip = aClips.RootElement.GetProperty("clips").EnumerateArray().SingleOrDefault(c => c.GetProperty("id").GetString() == pId);
        Assert.True(aClip.ValueKind == JsonValueKind.Object, $"Audio/Clips.json lists no {pId}");
        Assert.Equal(pGroup, aClip.GetProperty("group").GetString());
        Assert.True(aClip.GetProperty("seconds").GetDouble() > 0.1);
        Assert.True(File.Exists(Path.Combine(BoardArtFiles.ResourcesFolder, aClip.GetProperty("file").GetString()!)), $"{pId}: its file is missing");
    }
}
