using System.Numerics;
using System.Text.Json;
using Engine.Physics;

namespace ArtGen;

/// <summary>
/// The three hidden-object scenes (--only hog). For each scene "HiddenObjects/&lt;Scene&gt;/":
///   Background.png             the painted room, 1366 x 768 at one pixel per unit
///   Objects.png, Objects.json  the sheet of its hidden objects, their picked copies (the object with a glowing rim)
///                              and the scenery pieces drawn over some of them, in the sheet shape of the other tools
///   scene.json                 the manifest the scene is built from: every object's id, name term, sprites, world
///                              position (pivot at the sprite's centre, y up, origin at the screen centre), sorting
///                              order and collider outline (traced from the sprite's alpha), the tutorial banner's
///                              place and the level records
/// and the interface sheet "HiddenObjects/Interface" the scenes share. Objects stand on the room's shelves or counters
/// in four rows; the list panel covers the bottom 128 pixels, so nothing is placed there. Nothing is random beyond a
/// seeded source, so a rerun writes the same bytes.
/// </summary>
internal static class HiddenObjectArt
{
    public const string Folder = "HiddenObjects";
    public const int Width = 1366;
    public const int Height = 768;

    /// <summary>The collider outline: tolerance in pixels, at most this many points, and the alpha that counts as solid.</summary>
    public const float OutlineTolerance = 0.75f;
    public const int OutlineMaxPoints = 48;
    public const byte OutlineAlpha = 64;

    /// <summary>The rim of a picked copy around its object, pixels on each side.</summary>
    private const int PickedRim = 8;

    /// <summary>The surfaces objects stand on, world y (y up), bottom row first; the top row holds four objects, the others six.</summary>
    private static readonly double[] Rows = [-228, -78, 72, 222];
    private static readonly double[][] Columns =
    [
        [-575, -345, -115, 115, 345, 575],
        [-575, -345, -115, 115, 345, 575],
        [-575, -345, -115, 115, 345, 575],
        [-345, -115, 115, 345],
    ];

    private sealed record Scenery(string Name, int Width, int Height, Action<Pen, ScenePalette> Draw, int Covers);

    private sealed record SceneSpec(string Name, int Number, ScenePalette Palette, SceneLight Light, string[] Kinds,
        Scenery[] Scenery, Action<SpriteCanvas, ScenePalette> Room, Action<SpriteCanvas, double, ScenePalette> Surface);

    private sealed record Placed(string Id, string Term, HiddenObjectItems.Kind Kind, double X, double Y, int Order, double Row);

    private static readonly SceneSpec[] Scenes =
    [
        new("HiddenObject1", 1,
            new ScenePalette(Metal: Rgb.Hex(0x9C8F84), Gold: Rgb.Hex(0xD9A441), Wood: Rgb.Hex(0x7A4A2A), Cloth: Rgb.Hex(0x8E3B2E),
                Paper: Rgb.Hex(0xE6D3A8), Glass: Rgb.Hex(0x5E9C7A), Accent: Rgb.Hex(0xB8322E), Leaf: Rgb.Hex(0x6E8F3A), Dark: Rgb.Hex(0x2A1A12)),
            new SceneLight(Rgb.Hex(0xFFF0D8), -0.8, -0.6, 0.16),
            ["key", "coin", "feather", "bottle", "flask", "scroll", "ring", "candle", "goblet", "book", "mushroom", "hourglass",
             "bell", "spoon", "magnifier", "crown", "gem", "leaf", "acorn", "horseshoe", "apple", "compass"],
            [new("jar", 64, 76, Jar, 3), new("crate", 120, 70, Crate, 8), new("sack", 90, 80, Sack, 13), new("books", 110, 64, BookStack, 18)],
            WorkshopRoom, WorkshopShelf),
        new("HiddenObject2", 2,
            new ScenePalette(Metal: Rgb.Hex(0x8FA3AD), Gold: Rgb.Hex(0xE0B24A), Wood: Rgb.Hex(0x8A5A34), Cloth: Rgb.Hex(0xF1EEE4),
                Paper: Rgb.Hex(0xEADCB8), Glass: Rgb.Hex(0x3F8FA0), Accent: Rgb.Hex(0xD2553C), Leaf: Rgb.Hex(0x6FA040), Dark: Rgb.Hex(0x1E2A33)),
            new SceneLight(Rgb.Hex(0xFFFDF2), 0.7, -0.7, 0.14),
            ["fish", "shell", "starfish", "anchor", "coin", "bottle", "lantern", "apple", "pear", "key", "ring", "feather",
             "scroll", "bell", "compass", "hourglass", "spoon", "horseshoe", "goblet", "leaf", "dice", "gem"],
            [new("basket", 110, 64, Basket, 2), new("crate", 120, 70, Crate, 7), new("sack", 90, 80, Sack, 12), new("jar", 64, 76, Jar, 17)],
            HarbourRoom, HarbourCounter),
        new("HiddenObject3", 3,
            new ScenePalette(Metal: Rgb.Hex(0xA3A0B4), Gold: Rgb.Hex(0xCFA64E), Wood: Rgb.Hex(0x6A4A38), Cloth: Rgb.Hex(0x3E5A8A),
                Paper: Rgb.Hex(0xE2D6B8), Glass: Rgb.Hex(0x7FA6C8), Accent: Rgb.Hex(0x9A3A5A), Leaf: Rgb.Hex(0x7A8F4A), Dark: Rgb.Hex(0x1C1626)),
            new SceneLight(Rgb.Hex(0xE8E8FF), 0.0, -1.0, 0.15),
            ["book", "scroll", "feather", "candle", "key", "ring", "magnifier", "hourglass", "lantern", "crown", "acorn", "leaf",
             "shell", "coin", "dice", "bell", "compass", "spoon", "apple", "mushroom", "gem", "goblet"],
            [new("books", 110, 64, BookStack, 4), new("sack", 90, 80, Sack, 9), new("jar", 64, 76, Jar, 14), new("crate", 120, 70, Crate, 19)],
            AtticRoom, AtticShelf),
    ];

    /// <summary>Every scene's name and number (the term and id of an object carry the number: "HOG_1_key", "hog1_key").</summary>
    public static IEnumerable<(string Scene, int Number, IReadOnlyList<HiddenObjectItems.Kind> Kinds)> SceneKinds() =>
        Scenes.Select(s => (s.Name, s.Number, (IReadOnlyList<HiddenObjectItems.Kind>)s.Kinds.Select(HiddenObjectItems.Of).ToList()));

    /// <summary>Writes the three scenes and the interface sheet below <paramref name="pResources"/>; returns the PNG bytes.</summary>
    public static long Write(string pResources)
    {
        long aTotal = 0;
        foreach (var aScene in Scenes) aTotal += WriteScene(pResources, aScene);
        var aInterface = HiddenObjectInterface.Draw();
        Directory.CreateDirectory(Path.Combine(pResources, Folder));
        aTotal += BoardSheets.Write(pResources, [aInterface], aInterface.Name + ".json");
        return aTotal;
    }

    private static long WriteScene(string pResources, SceneSpec pScene)
    {
        var aFolder = $"{Folder}/{pScene.Name}";
        Directory.CreateDirectory(Path.Combine(pResources, aFolder));
        var aPlaced = Place(pScene);

        // The sheet: each object, its picked copy, then the scenery.
        var aSheet = new Atlas($"{aFolder}/Objects", 1024, 1.0);
        var aOutlines = new Dictionary<string, float[]>(StringComparer.Ordinal);
        foreach (var aObject in aPlaced)
        {
            var aCanvas = new SpriteCanvas(aObject.Kind.Width, aObject.Kind.Height);
            aObject.Kind.Draw(new Pen(aCanvas, 0, 0, aObject.Kind.Width, aObject.Kind.Height, pScene.Light), pScene.Palette);
            aSheet.AddSingle(aObject.Id, aCanvas);
            aOutlines[aObject.Id] = Outline(aCanvas);
            aSheet.AddSingle(aObject.Id + "_picked", Picked(aObject.Kind, pScene));
        }
        var aScenery = new List<(string Id, Scenery Piece, double X, double Y)>();
        foreach (var aPiece in pScene.Scenery)
        {
            var aCanvas = new SpriteCanvas(aPiece.Width, aPiece.Height);
            aPiece.Draw(new Pen(aCanvas, 0, 0, aPiece.Width, aPiece.Height, pScene.Light), pScene.Palette);
            var aId = $"hog{pScene.Number}_scenery_{aPiece.Name}";
            aSheet.AddSingle(aId, aCanvas);
            // Standing on the same surface just in front of its object, over 45 % of the object's width on one side.
            var aUnder = aPlaced[aPiece.Covers];
            var aSide = HeavierOnRight(aSheet, aUnder.Id) ? -1 : 1; // the lighter half goes behind, the bulk stays in sight
            var aX = aUnder.X + aSide * (aUnder.Kind.Width * 0.05 + aPiece.Width / 2.0);
            var aY = aUnder.Row - 6 + aPiece.Height / 2.0;
            aScenery.Add((aId, aPiece, aX, aY));
        }
        var aSheetBytes = BoardSheets.Write(pResources, [aSheet], $"{aFolder}/Objects.json");

        // The room, with the surfaces and a soft contact shadow under everything that stands on them.
        var aRoom = new SpriteCanvas(Width, Height);
        pScene.Room(aRoom, pScene.Palette);
        foreach (var aRow in Rows) pScene.Surface(aRoom, PixelY(aRow), pScene.Palette);
        Clutter(aRoom, pScene);
        foreach (var aObject in aPlaced) Shadow(aRoom, aObject.X, aObject.Y - aObject.Kind.Height / 2.0, aObject.Kind.Width);
        foreach (var (_, aPiece, aX, aY) in aScenery) Shadow(aRoom, aX, aY - aPiece.Height / 2.0, aPiece.Width);
        var aRgba = new byte[Width * Height * 4];
        aRoom.CopyTo(aRgba, Width, 0, 0);
        var aPng = FilteredPng.Encode(Width, Height, aRgba);
        var aBackgroundFile = $"{aFolder}/Background.png";
        File.WriteAllBytes(Path.Combine(pResources, aBackgroundFile), aPng);
        Console.WriteLine($"{aBackgroundFile,-38} {Width} x {Height} {aPng.Length,9} bytes");

        WriteManifest(Path.Combine(pResources, aFolder, "scene.json"), pScene, aFolder, aPlaced, aOutlines, aScenery);
        return aSheetBytes + aPng.Length;
    }

    /// <summary>True when more of the sprite's opaque pixels lie in its right half than in its left.</summary>
    private static bool HeavierOnRight(Atlas pSheet, string pSprite)
    {
        var aCanvas = pSheet.Sprites.First(s => s.Name == pSprite).Canvas;
        var aRgba = new byte[aCanvas.Width * aCanvas.Height * 4];
        aCanvas.CopyTo(aRgba, aCanvas.Width, 0, 0);
        long aLeft = 0, aRight = 0;
        for (var y = 0; y < aCanvas.Height; y++)
        {
            for (var x = 0; x < aCanvas.Width; x++)
            {
                var aAlpha = aRgba[(y * aCanvas.Width + x) * 4 + 3];
                if (x * 2 < aCanvas.Width) aLeft += aAlpha;
                else aRight += aAlpha;
            }
        }
        return aRight > aLeft;
    }

    /// <summary>Each object on its row: the bottom of its sprite on the surface, shifted sideways by a seeded amount.</summary>
    private static List<Placed> Place(SceneSpec pScene)
    {
        var aRandom = new Random(7919 * pScene.Number);
        var aResult = new List<Placed>();
        var aSlot = 0;
        for (var r = 0; r < Rows.Length; r++)
        {
            foreach (var aColumn in Columns[r])
            {
                if (aSlot >= pScene.Kinds.Length) break;
                var aKind = HiddenObjectItems.Of(pScene.Kinds[aSlot]);
                var aX = aColumn + aRandom.Next(-45, 46);
                var aY = Rows[r] + aKind.Height / 2.0 - 3;
                aResult.Add(new Placed($"hog{pScene.Number}_{aKind.Name}", $"HOG_{pScene.Number}_{aKind.Name}", aKind, aX, aY, 10 + aSlot, Rows[r]));
                aSlot++;
            }
        }
        if (aSlot != pScene.Kinds.Length) throw new InvalidOperationException($"{pScene.Name}: {pScene.Kinds.Length} objects do not fit the rows.");
        return aResult;
    }

    /// <summary>
    /// Painted clutter on the surfaces between the objects (pots, jars, boxes, bundles, plates), dimmed towards the
    /// room's shadow, so the objects have to be looked for among things that cannot be taken.
    /// </summary>
    private static void Clutter(SpriteCanvas pRoom, SceneSpec pScene)
    {
        var aRandom = new Random(104729 * pScene.Number);
        var c = pScene.Palette;
        Rgb[] aColours = [c.Wood, c.Metal, c.Cloth, c.Glass, c.Paper, c.Accent];
        for (var r = 0; r < Rows.Length; r++)
        {
            var aBase = PixelY(Rows[r]) - 3;
            var aColumns = Columns[r];
            for (var i = 0; i + 1 < aColumns.Length; i++)
            {
                var aX = PixelX((aColumns[i] + aColumns[i + 1]) / 2 + aRandom.Next(-12, 13));
                var aColour = ShapeKit.Mix(aColours[aRandom.Next(0, aColours.Length)], c.Dark, 0.5);
                var aEdge = ShapeKit.Mix(aColour, Rgb.Hex(0x000000), 0.3);
                var aHeight = aRandom.Next(34, 62);
                switch (aRandom.Next(0, 5))
                {
                    case 0: // a round pot with a rim
                        pRoom.Fill(new Ellipse(aX, aBase - aHeight * 0.45, aHeight * 0.42, aHeight * 0.45), aColour);
                        pRoom.Fill(new Rect(aX - aHeight * 0.22, aBase - aHeight, aX + aHeight * 0.22, aBase - aHeight * 0.8), aEdge);
                        break;
                    case 1: // a tall jar
                        pRoom.Fill(new RoundRect(aX - 13, aBase - aHeight, aX + 13, aBase, 6), aColour);
                        pRoom.Fill(new Rect(aX - 15, aBase - aHeight, aX + 15, aBase - aHeight + 6), aEdge);
                        break;
                    case 2: // a small box
                        pRoom.Fill(new Rect(aX - aHeight * 0.5, aBase - aHeight * 0.6, aX + aHeight * 0.5, aBase), aColour);
                        pRoom.Fill(new Rect(aX - aHeight * 0.5, aBase - aHeight * 0.6, aX + aHeight * 0.5, aBase - aHeight * 0.5), aEdge);
                        break;
                    case 3: // a tied bundle
                        pRoom.Fill(new Ellipse(aX, aBase - aHeight * 0.3, aHeight * 0.5, aHeight * 0.3), aColour);
                        pRoom.Fill(new Rect(aX - 2, aBase - aHeight * 0.6, aX + 2, aBase), aEdge);
                        break;
                    default: // a plate standing on its edge
                        pRoom.Fill(new Ellipse(aX, aBase - aHeight * 0.5, aHeight * 0.16, aHeight * 0.5), aColour);
                        pRoom.Fill(new Ellipse(aX, aBase - aHeight * 0.5, aHeight * 0.08, aHeight * 0.38), aEdge);
                        break;
                }
            }
        }
    }

    private static double PixelY(double pWorldY) => Height / 2.0 - pWorldY;

    private static double PixelX(double pWorldX) => Width / 2.0 + pWorldX;

    private static void Shadow(SpriteCanvas pRoom, double pX, double pBottomY, double pWidth) =>
        pRoom.Fill(new Ellipse(PixelX(pX), PixelY(pBottomY) - 1, pWidth * 0.42, 5), Rgb.Hex(0x000000), 0.28);

    /// <summary>The collider outline of a sprite, in units around its centre (y up), rounded to a tenth.</summary>
    private static float[] Outline(SpriteCanvas pCanvas)
    {
        var aRgba = new byte[pCanvas.Width * pCanvas.Height * 4];
        pCanvas.CopyTo(aRgba, pCanvas.Width, 0, 0);
        var aAlpha = new byte[pCanvas.Width * pCanvas.Height];
        for (var i = 0; i < aAlpha.Length; i++) aAlpha[i] = aRgba[i * 4 + 3];
        var aTraced = AlphaOutline.Trace(pCanvas.Width, pCanvas.Height, aAlpha, OutlineTolerance, OutlineMaxPoints, OutlineAlpha);
        var aLocal = AlphaOutline.ToLocal(aTraced, pCanvas.Width, pCanvas.Height, 1f, new Vector2(0.5f, 0.5f));
        var aResult = new float[aLocal.Length * 2];
        for (var i = 0; i < aLocal.Length; i++)
        {
            aResult[i * 2] = MathF.Round(aLocal[i].X, 1);
            aResult[i * 2 + 1] = MathF.Round(aLocal[i].Y, 1);
        }
        return aResult;
    }

    /// <summary>The picked copy: the object over a warm glow, so it reads as found while it pulses and flies to the list.</summary>
    private static SpriteCanvas Picked(HiddenObjectItems.Kind pKind, SceneSpec pScene)
    {
        var aCanvas = new SpriteCanvas(pKind.Width + PickedRim * 2, pKind.Height + PickedRim * 2);
        var aRadius = Math.Max(pKind.Width, pKind.Height) / 2.0 + PickedRim;
        aCanvas.Glow(aCanvas.Width / 2.0, aCanvas.Height / 2.0, aRadius, Rgb.Hex(0xFFE7A0), 0.75, 1.2);
        pKind.Draw(new Pen(aCanvas, PickedRim, PickedRim, pKind.Width, pKind.Height, pScene.Light), pScene.Palette);
        return aCanvas;
    }

    private static void WriteManifest(string pPath, SceneSpec pScene, string pFolder, List<Placed> pPlaced, Dictionary<string, float[]> pOutlines,
        List<(string Id, Scenery Piece, double X, double Y)> pScenery)
    {
        var aSheet = $"{pFolder}/Objects";
        JsonManifest.Write(pPath, aWriter =>
        {
            aWriter.WriteString("mScene", pScene.Name);
            aWriter.WriteString("mBackground", $"{pFolder}/Background");
            aWriter.WriteStartArray("mObjects");
            foreach (var aObject in pPlaced)
            {
                WriteObject(aWriter, aObject.Id, aObject.Term, $"{aSheet}#{aObject.Id}", $"{aSheet}#{aObject.Id}_picked", aObject.X, aObject.Y,
                    aObject.Order, false, pOutlines[aObject.Id]);
            }
            for (var i = 0; i < pScenery.Count; i++)
            {
                var (aId, _, aX, aY) = pScenery[i];
                WriteObject(aWriter, aId, string.Empty, $"{aSheet}#{aId}", string.Empty, aX, aY, 40 + i, true, []);
            }
            aWriter.WriteEndArray();
            // Beside the first object of the bottom row, towards the middle of the screen.
            aWriter.WriteNumber("mBannerX", Math.Round(pPlaced[0].X + 150, 1));
            aWriter.WriteNumber("mBannerY", Math.Round(pPlaced[0].Y + 40, 1));
            aWriter.WriteStartArray("mHOGData");
            // Three levels of 8, 10 and 12 objects: two fixed (a different pair each), the rest drawn from all others.
            int[] aCounts = [8, 10, 12];
            for (var r = 0; r < aCounts.Length; r++)
            {
                var aFixed = new[] { pPlaced[r * 2 + 1].Id, pPlaced[r * 2 + 8].Id };
                aWriter.WriteStartObject();
                aWriter.WriteStartArray("ObjectsFixed");
                foreach (var aId in aFixed) aWriter.WriteStringValue(aId);
                aWriter.WriteEndArray();
                aWriter.WriteStartArray("ObjectsRandomized");
                foreach (var aObject in pPlaced.Where(o => !aFixed.Contains(o.Id))) aWriter.WriteStringValue(aObject.Id);
                aWriter.WriteEndArray();
                aWriter.WriteNumber("NumObjectsToFind", aCounts[r]);
                aWriter.WriteEndObject();
            }
            aWriter.WriteEndArray();
        });
        Console.WriteLine($"{pFolder}/scene.json: {pPlaced.Count} objects, {pScenery.Count} scenery pieces, 3 level records");
    }

    private static void WriteObject(Utf8JsonWriter pWriter, string pId, string pName, string pSprite, string pPicked, double pX, double pY,
        int pOrder, bool pScenery, float[] pOutline)
    {
        pWriter.WriteStartObject();
        pWriter.WriteString("mId", pId);
        pWriter.WriteString("mName", pName);
        pWriter.WriteString("mSprite", pSprite);
        pWriter.WriteString("mPickedSprite", pPicked);
        pWriter.WriteNumber("mX", Math.Round(pX, 1));
        pWriter.WriteNumber("mY", Math.Round(pY, 1));
        pWriter.WriteNumber("mSortingOrder", pOrder);
        pWriter.WriteBoolean("mScenery", pScenery);
        pWriter.WriteStartArray("mOutline");
        foreach (var aValue in pOutline) pWriter.WriteNumberValue(aValue);
        pWriter.WriteEndArray();
        pWriter.WriteEndObject();
    }

    // ---- Scenery pieces, drawn over objects ----

    private static void Jar(Pen p, ScenePalette c)
    {
        var aClay = ShapeKit.Mix(c.Wood, Rgb.Hex(0xC07848), 0.6);
        p.Fill(new Union([new Ellipse(32, 46, 30, 29), new Rect(16, 4, 48, 24)]), aClay);
        p.Fill(new RoundRect(12, 0, 52, 9, 3), ShapeKit.Mix(aClay, Rgb.Hex(0x000000), 0.2));
        p.Fill(new Rect(4, 40, 60, 46), ShapeKit.Mix(aClay, Rgb.Hex(0x000000), 0.25));
        p.Shine(20, 34, 12, 0.35);
    }

    private static void Crate(Pen p, ScenePalette c)
    {
        p.Fill(new Rect(0, 0, 120, 70), c.Wood);
        var aDark = ShapeKit.Mix(c.Wood, Rgb.Hex(0x000000), 0.3);
        p.Fill(new Rect(0, 0, 120, 8), aDark);
        p.Fill(new Rect(0, 62, 120, 70), aDark);
        p.Fill(new Rect(0, 0, 8, 70), aDark);
        p.Fill(new Rect(112, 0, 120, 70), aDark);
        p.Fill(new Capsule(10, 60, 110, 10, 4), aDark);
        p.Fill(new Rect(8, 34, 112, 36), aDark);
    }

    private static void Sack(Pen p, ScenePalette c)
    {
        var aCanvas = ShapeKit.Mix(c.Paper, c.Wood, 0.45);
        p.Fill(new Union([new Ellipse(45, 54, 43, 26), new RoundRect(6, 30, 84, 70, 18), Poly((22, 34), (68, 34), (56, 12), (34, 12))]), aCanvas);
        p.Fill(Poly((30, 12), (40, 0), (45, 8), (52, 0), (60, 12)), aCanvas);
        p.Fill(new RoundRect(32, 10, 58, 16, 3), ShapeKit.Mix(c.Wood, Rgb.Hex(0x000000), 0.3));
        p.Fill(new Capsule(30, 40, 26, 70, 1.5), ShapeKit.Mix(aCanvas, Rgb.Hex(0x000000), 0.2));
        p.Fill(new Capsule(62, 40, 66, 70, 1.5), ShapeKit.Mix(aCanvas, Rgb.Hex(0x000000), 0.2));
        p.Shine(28, 40, 16, 0.3);
    }

    private static void BookStack(Pen p, ScenePalette c)
    {
        Rgb[] aCovers = [c.Cloth, c.Accent, ShapeKit.Mix(c.Leaf, c.Dark, 0.3), ShapeKit.Mix(c.Cloth, c.Gold, 0.4)];
        for (var i = 0; i < 4; i++)
        {
            var aY = 64 - (i + 1) * 16;
            var aShift = i % 2 == 0 ? 0 : 8;
            p.Fill(new RoundRect(aShift, aY, 102 + aShift, aY + 16, 2), aCovers[i]);
            p.Fill(new Rect(aShift + 4, aY + 4, aShift + 98, aY + 6), c.Paper);
        }
    }

    private static void Basket(Pen p, ScenePalette c)
    {
        var aStraw = ShapeKit.Mix(c.Wood, Rgb.Hex(0xE0B870), 0.6);
        p.Fill(Poly((0, 14), (110, 14), (96, 64), (14, 64)), aStraw);
        var aDark = ShapeKit.Mix(aStraw, Rgb.Hex(0x000000), 0.25);
        for (var y = 22; y < 64; y += 10) p.Fill(new Rect(4, y, 106, y + 3).Within(Poly((0, 14), (110, 14), (96, 64), (14, 64))), aDark);
        p.Fill(new RoundRect(0, 8, 110, 18, 4), aDark);
    }

    private static Polygon Poly(params (double X, double Y)[] pPoints) => new(pPoints);

    // ---- The rooms ----

    private static void WorkshopRoom(SpriteCanvas pCanvas, ScenePalette c)
    {
        pCanvas.Fill(new Rect(0, 0, Width, Height), ShapeKit.Vertical(Rgb.Hex(0x5E4030), Rgb.Hex(0x2C1C14), 0, Height));
        // Stone courses of the wall.
        var aMortar = Rgb.Hex(0x24170F);
        for (var y = 48; y < 620; y += 64) pCanvas.Fill(new Rect(0, y, Width, y + 3), aMortar, 0.5);
        for (var y = 48; y < 620; y += 64)
        {
            for (var x = (y / 64) % 2 == 0 ? 60 : 150; x < Width; x += 180) pCanvas.Fill(new Rect(x, y - 61, x + 3, y), aMortar, 0.4);
        }
        // An arched window on the left, its warm light spilling into the room.
        pCanvas.Fill(new Union([new Rect(70, 120, 290, 330), new Circle(180, 120, 110)]), Rgb.Hex(0x3A2618));
        pCanvas.Fill(new Union([new Rect(84, 124, 276, 318), new Circle(180, 124, 96)]), ShapeKit.Vertical(Rgb.Hex(0xF7D79A), Rgb.Hex(0xE09A52), 28, 318));
        pCanvas.Fill(new Rect(176, 28, 184, 318), Rgb.Hex(0x3A2618));
        pCanvas.Fill(new Rect(84, 180, 276, 188), Rgb.Hex(0x3A2618));
        pCanvas.Glow(180, 200, 520, Rgb.Hex(0xFFC874), 0.3, 1.6);
        // The hearth's glow on the right.
        pCanvas.Glow(1300, 640, 420, Rgb.Hex(0xFF8A3A), 0.28, 1.8);
        // The floor.
        pCanvas.Fill(new Rect(0, 660, Width, Height), ShapeKit.Vertical(Rgb.Hex(0x4A3424), Rgb.Hex(0x22160E), 660, Height));
        // Hanging bundles of herbs from the beam.
        pCanvas.Fill(new Rect(0, 0, Width, 26), Rgb.Hex(0x2A1A10));
        foreach (var aX in new[] { 420.0, 760, 1080 })
        {
            pCanvas.Fill(new Rect(aX - 1, 26, aX + 1, 70), Rgb.Hex(0x1E120A));
            pCanvas.Fill(Poly((aX - 22, 110), (aX, 66), (aX + 22, 110)), ShapeKit.Mix(c.Leaf, Rgb.Hex(0x2A1A10), 0.45));
        }
    }

    private static void WorkshopShelf(SpriteCanvas pCanvas, double pY, ScenePalette c)
    {
        var aWood = ShapeKit.Mix(c.Wood, Rgb.Hex(0x000000), 0.1);
        pCanvas.Fill(new Rect(0, pY - 4, Width, pY + 10), aWood);
        pCanvas.Fill(new Rect(0, pY - 4, Width, pY - 1), ShapeKit.Mix(aWood, Rgb.Hex(0xFFFFFF), 0.2));
        pCanvas.Fill(new Rect(0, pY + 10, Width, pY + 16), Rgb.Hex(0x000000), 0.35);
        foreach (var aX in new[] { 110.0, 455, 910, 1255 }) pCanvas.Fill(Poly((aX - 8, pY + 10), (aX + 8, pY + 10), (aX + 8, pY + 40), (aX - 8, pY + 16)), aWood);
    }

    private static void HarbourRoom(SpriteCanvas pCanvas, ScenePalette c)
    {
        // Sky, the sea and the far shore.
        pCanvas.Fill(new Rect(0, 0, Width, Height), ShapeKit.Vertical(Rgb.Hex(0x8FC6E0), Rgb.Hex(0xE6EFE4), 0, 300));
        pCanvas.Glow(1180, 90, 260, Rgb.Hex(0xFFF6D0), 0.5, 1.5);
        pCanvas.Fill(new Ground(x => 250 - 30 * Math.Sin(x / 210.0) - 14 * Math.Sin(x / 77.0), Height, Width), Rgb.Hex(0x7E9A86));
        pCanvas.Fill(new Rect(0, 280, Width, Height), ShapeKit.Vertical(Rgb.Hex(0x4C93AE), Rgb.Hex(0x2D6680), 280, 360));
        // Two sails on the water.
        foreach (var (aX, aS) in new[] { (300.0, 1.0), (980, 0.7) })
        {
            pCanvas.Fill(Poly((aX - 40 * aS, 300), (aX + 44 * aS, 300), (aX + 30 * aS, 314), (aX - 28 * aS, 314)), Rgb.Hex(0x6A4A30));
            pCanvas.Fill(Poly((aX, 300), (aX, 200 + 40 * (1 - aS)), (aX + 36 * aS, 294)), Rgb.Hex(0xF4EEDD));
        }
        // The stall: its back boards, posts and striped awning.
        pCanvas.Fill(new Rect(0, 130, Width, Height), ShapeKit.Vertical(ShapeKit.Mix(c.Wood, Rgb.Hex(0xFFFFFF), 0.1), ShapeKit.Mix(c.Wood, Rgb.Hex(0x000000), 0.45), 130, Height));
        for (var x = 0; x < Width; x += 76) pCanvas.Fill(new Rect(x, 130, x + 3, Height), Rgb.Hex(0x000000), 0.25);
        for (var i = 0; i * 98 < Width; i++)
        {
            var aColour = i % 2 == 0 ? c.Accent : Rgb.Hex(0xF3E9D2);
            pCanvas.Fill(new Rect(i * 98, 0, i * 98 + 98, 70), aColour);
            pCanvas.Fill(new Circle(i * 98 + 49, 70, 49).Within(new Rect(i * 98, 70, i * 98 + 98, 96)), aColour);
        }
        pCanvas.Fill(new Rect(0, 70, Width, 74), Rgb.Hex(0x000000), 0.2);
        foreach (var aX in new[] { 20.0, 1336 }) pCanvas.Fill(new Rect(aX, 90, aX + 14, Height), ShapeKit.Mix(c.Wood, Rgb.Hex(0x000000), 0.3));
        // A rope and net hanging on the right.
        pCanvas.Fill(ShapeKit.Strokes(2, (1150, 96), (1210, 150), (1290, 110)), Rgb.Hex(0xC9A86A));
    }

    private static void HarbourCounter(SpriteCanvas pCanvas, double pY, ScenePalette c)
    {
        var aWood = ShapeKit.Mix(c.Wood, Rgb.Hex(0xFFFFFF), 0.08);
        pCanvas.Fill(new Rect(34, pY - 3, Width - 34, pY + 12), aWood);
        pCanvas.Fill(new Rect(34, pY - 3, Width - 34, pY), ShapeKit.Mix(aWood, Rgb.Hex(0xFFFFFF), 0.25));
        pCanvas.Fill(new Rect(34, pY + 12, Width - 34, pY + 18), Rgb.Hex(0x000000), 0.3);
    }

    private static void AtticRoom(SpriteCanvas pCanvas, ScenePalette c)
    {
        pCanvas.Fill(new Rect(0, 0, Width, Height), ShapeKit.Vertical(Rgb.Hex(0x4C4260), Rgb.Hex(0x201A2C), 0, Height));
        // The round window under the roof's ridge and its cool light.
        pCanvas.Fill(new Circle(683, 96, 78), Rgb.Hex(0x2E2236));
        pCanvas.Fill(new Circle(683, 96, 66), ShapeKit.Vertical(Rgb.Hex(0xC8DAF4), Rgb.Hex(0x8CA6D4), 30, 162));
        pCanvas.Fill(new Rect(679, 30, 687, 162), Rgb.Hex(0x2E2236));
        pCanvas.Fill(new Rect(617, 92, 749, 100), Rgb.Hex(0x2E2236));
        pCanvas.Glow(683, 200, 560, Rgb.Hex(0xB8C8F0), 0.22, 1.5);
        // Book spines behind every shelf, dimmed so the objects stand out.
        var aRandom = new Random(4099);
        Rgb[] aCovers = [c.Cloth, c.Accent, ShapeKit.Mix(c.Leaf, c.Dark, 0.4), ShapeKit.Mix(c.Wood, c.Gold, 0.3), ShapeKit.Mix(c.Cloth, c.Paper, 0.3)];
        foreach (var aRow in Rows.Skip(1))
        {
            var aBase = PixelY(aRow) - 4;
            for (var x = 40.0; x < Width - 40;)
            {
                var aWidth = aRandom.Next(12, 26);
                if (aRandom.Next(0, 9) == 0)
                {
                    x += aWidth * 2;
                    continue;
                }
                var aTall = aRandom.Next(70, 116);
                pCanvas.Fill(new Rect(x, aBase - aTall, x + aWidth - 1, aBase), ShapeKit.Mix(aCovers[aRandom.Next(0, aCovers.Length)], Rgb.Hex(0x1A1424), 0.5));
                pCanvas.Fill(new Rect(x + 2, aBase - aTall + 10, x + aWidth - 3, aBase - aTall + 13), c.Gold, 0.35);
                x += aWidth;
            }
        }
        // Roof beams slanting down to both sides.
        var aBeam = Rgb.Hex(0x2A1E1A);
        pCanvas.Fill(Poly((0, 300), (0, 240), (560, 0), (640, 0)), aBeam);
        pCanvas.Fill(Poly((Width, 300), (Width, 240), (806, 0), (726, 0)), aBeam);
        pCanvas.Fill(new Rect(0, 650, Width, Height), ShapeKit.Vertical(Rgb.Hex(0x3A2C26), Rgb.Hex(0x1A1210), 650, Height));
        for (var x = 0; x < Width; x += 140) pCanvas.Fill(new Rect(x, 650, x + 2, Height), Rgb.Hex(0x000000), 0.3);
    }

    private static void AtticShelf(SpriteCanvas pCanvas, double pY, ScenePalette c)
    {
        var aWood = ShapeKit.Mix(c.Wood, Rgb.Hex(0x000000), 0.05);
        pCanvas.Fill(new Rect(30, pY - 4, Width - 30, pY + 11), aWood);
        pCanvas.Fill(new Rect(30, pY - 4, Width - 30, pY - 1), ShapeKit.Mix(aWood, Rgb.Hex(0xFFFFFF), 0.18));
        pCanvas.Fill(new Rect(30, pY + 11, Width - 30, pY + 17), Rgb.Hex(0x000000), 0.35);
    }
}
