/*
 * Draws the board art into atlases in memory, then writes them out as PNG files with one JSON
 * manifest that describes them. Draw adds each picture to an atlas, and the string that Add
 * returns is what AddSet records under a set name, so a picture has to be added before a set can
 * list it. Write takes any list of atlases and touches the disk; the two methods share no state
 * beyond that list. Set names carry numbers taken from loop positions, so reordering a source
 * table renumbers its sets.
 */
namespace ArtGen;

/// <summary>
/// Packs the board art into two sheets, "Board/Runes" (rune cells drawn at 96 pixels for 112 world units, the size a
/// rune has before its object's half scale) and "Board/Squares" (one pixel per world unit), and writes the manifest
/// "Board/BoardArt.json": each sheet's file, size, pixels per unit and sprite rectangles in file order, and the named
/// frame sets the game builds its sprite arrays from.
/// </summary>
internal static class BoardSheets
{
    public const string Folder = "Board";
    public const string ManifestFile = "BoardArt.json";
    /// <summary>
    /// Divides the rune cell's pixel size to give the sheet's pixels per unit: 96 / 112 is written
    /// to the manifest as 0.857143.
    /// </summary>
    private const double RuneWorldSize = 112;

    public static IReadOnlyList<Atlas> Draw()
    {
        var aRunes = new Atlas("Board/Runes", 1024, RuneArt.Cell / RuneWorldSize);
        // Ids 1 to 17 are fixed here and the coloured runes carry on from 18, so both loops must
        // change together. Sprite names pad the id and set names do not: id 3 is sprite "rune_03"
        // in set "rune/3".
        for (var aId = 1; aId <= 17; aId++) aRunes.AddSet($"rune/{aId}", aRunes.Add($"rune_{aId:D2}", RuneArt.Special(aId)));
        for (var i = 0; i < RuneArt.ColouredCount; i++) aRunes.AddSet($"rune/{18 + i}", aRunes.Add($"rune_{18 + i:D2}", RuneArt.Coloured(i)));
        for (var aSet = 0; aSet < 2; aSet++)
        {
            var aFrames = new string[RuneArt.ShineFrames];
            for (var f = 0; f < aFrames.Length; f++) aFrames[f] = aRunes.Add($"rune_shine{aSet}_{f}", RuneArt.Shine(aSet, f));
            aRunes.AddSet($"rune/shine{aSet}", aFrames);
        }
        for (var aBit = 0; aBit < RuneArt.ModifierNames.Length; aBit++)
        {
            var aFrames = new string[RuneArt.ModifierFrames];
            for (var f = 0; f < aFrames.Length; f++) aFrames[f] = aRunes.Add($"modifier{aBit}_{f}", RuneArt.Modifier(aBit, f));
            aRunes.AddSet($"modifier/{aBit}", aFrames);
        }

        var aSquares = new Atlas("Board/Squares", 1024, 1.0);
        var aLayers = new Dictionary<string, string>(StringComparer.Ordinal);
        // Draws a layer on first request and afterwards returns the remembered sprite, so kinds
        // that use the same layer share one picture in the sheet.
        string LayerSprite(string pLayer)
        {
            if (!aLayers.TryGetValue(pLayer, out var aSprite)) aLayers[pLayer] = aSprite = aSquares.Add("square_" + pLayer, SquareArt.Layer(pLayer));
            return aSprite;
        }
        for (var t = 0; t < SquareArt.Kinds.Length; t++)
        {
            var (_, aBase, aMiddle, aCover) = SquareArt.Kinds[t];
            // A null layer gets no set, so the numbering can have gaps: a kind 5 without a middle
            // leaves out "square/middle/5".
            if (aBase is not null) aSquares.AddSet($"square/base/{t}", LayerSprite(aBase));
            if (aMiddle is not null) aSquares.AddSet($"square/middle/{t}", LayerSprite(aMiddle));
            if (aCover is not null) aSquares.AddSet($"square/cover/{t}", LayerSprite(aCover));
        }
        // Select is lazy; ToArray runs it once, adding the frames in order before the set is
        // recorded.
        aSquares.AddSet("square/shine", Enumerable.Range(0, SquareArt.ShineFrames).Select(f => aSquares.Add($"square_shine_{f}", SquareArt.Shine(f))).ToArray());
        aSquares.AddSet("markers", aSquares.Add("marker_holy", SquareArt.Marker(0)), aSquares.Add("marker_weight", SquareArt.Marker(1)));
        aSquares.AddSet("square/counter", aSquares.Add("counter_badge", SquareArt.CounterBadge()));
        for (var s = 0; s < SquareArt.BorderStyles.Length; s++)
        {
            // A for loop has a single s for all its passes, so the lambda captures a copy that
            // keeps this pass's value.
            var aStyle = s;
            aSquares.AddSet($"border/{s}", Enumerable.Range(0, SquareArt.PieceCount).Select(p => aSquares.Add($"border{aStyle}_{p:D2}", SquareArt.Border(aStyle, p))).ToArray());
        }
        aSquares.AddSet("hint", SquareArt.HintDirections.Select(d => aSquares.Add("hint_" + d, SquareArt.Hint(d))).ToArray());
        aSquares.AddSingle("hint_glow", SquareArt.HintGlow());
        // This order is also the order of images and sets in the manifest.
        return [aRunes, aSquares, EffectArt.Draw(), PowerArt.Draw()];
    }

    /// <summary>Writes the sheets' PNG files into <c>pResources/Board</c> and the manifest beside them; returns the total bytes.</summary>
    public static long Write(string pResources, IReadOnlyList<Atlas> pAtlases) => Write(pResources, pAtlases, Folder, ManifestFile);

    /// <summary>Writes the sheets' PNG files (by their names below <paramref name="pResources"/>) and a manifest of this form as <c>pFolder/pManifest</c>; returns the total bytes.</summary>
    public static long Write(string pResources, IReadOnlyList<Atlas> pAtlases, string pFolder, string pManifest)
    {
        // Only the manifest's folder is created. PNG paths come from the atlas names, so any other
        // folder in a name must already exist.
        var aFolder = Path.Combine(pResources, pFolder);
        Directory.CreateDirectory(aFolder);
        // Counts PNG bytes only, added up inside the callback below; the manifest's own size is
        // left out.
        long aTotal = 0;
        JsonManifest.Write(Path.Combine(aFolder, pManifest), aWriter =>
        {
            aWriter.WriteStartArray("images");
            foreach (var aAtlas in pAtlases)
            {
                var aFile = aAtlas.Name + ".png";
                var aPng = FilteredPng.Encode(aAtlas.Width, aAtlas.Height, aAtlas.ToRgba());
                File.WriteAllBytes(Path.Combine(pResources, aFile), aPng);
                aTotal += aPng.Length;
                Console.WriteLine($"{aFile,-24} {aAtlas.Width} x {aAtlas.Height} {aAtlas.Sprites.Count,4} sprites {aPng.Length,9} bytes");
                aWriter.WriteStartObject();
                aWriter.WriteString("name", aAtlas.Name);
                aWriter.WriteString("file", aFile);
                aWriter.WriteNumber("width", aAtlas.Width);
                aWriter.WriteNumber("height", aAtlas.Height);
                aWriter.WriteNumber("pixelsPerUnit", Math.Round(aAtlas.PixelsPerUnit, 6));
                aAtlas.WriteSprites(aWriter);
                aWriter.WriteEndObject();
            }
            aWriter.WriteEndArray();
            // Sets follow all images in one flat list, each naming the image that holds its
            // frames.
            aWriter.WriteStartArray("sets");
            foreach (var aAtlas in pAtlases)
            {
                foreach (var (aName, aFrames) in aAtlas.Sets)
                {
                    aWriter.WriteStartObject();
                    aWriter.WriteString("name", aName);
                    aWriter.WriteString("image", aAtlas.Name);
                    aWriter.WriteStartArray("frames");
                    foreach (var aFrame in aFrames) aWriter.WriteStringValue(aFrame);
                    aWriter.WriteEndArray();
                    aWriter.WriteEndObject();
                }
            }
            aWriter.WriteEndArray();
        });
        return aTotal;
    }
}
