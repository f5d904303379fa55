using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Drawing;
using Game.Framework;
using Game.Match3;

namespace Game.Minigames.Jigsaw;

/// <summary>
/// The jigsaw's art, written by tools/JigsawCut: one manifest per puzzle ("Jigsaw/Puzzle0" to "Jigsaw/Puzzle7") with
/// its sheet (the whole picture and the 16 pieces, each with a clear margin for its tabs) and, under "puzzle", the
/// picture's play colour and every piece's home (from the picture's centre, y up) and outline (the cut's curves as
/// polygon points in the piece's own space); and the sheet "Jigsaw/Effects" with the sparkles. A missing or broken
/// manifest is logged once and that puzzle is left out.
/// </summary>
public static class JigsawArt
{
    public const string Folder = "Jigsaw/";
    public const string EffectsManifest = "Jigsaw/Effects";

    /// <summary>The puzzles the cutter writes.</summary>
    public const int PuzzleCount = 8;

    /// <summary>Pieces per puzzle: 4 x 4.</summary>
    public const int PieceCount = 16;

    public const string PictureSet = "picture";
    public const string SparkleSet = "sparkle";
    public const string GlintSet = "glint";

    /// <summary>The manifest of puzzle <paramref name="pIx"/>.</summary>
    public static string PuzzleManifest(int pIx) => Folder + "Puzzle" + pIx.ToString(CultureInfo.InvariantCulture);

    /// <summary>The set of piece <paramref name="pIx"/> in a puzzle's manifest.</summary>
    public static string PieceSet(int pIx) => "piece/" + pIx.ToString(CultureInfo.InvariantCulture);

    /// <summary>One piece as the cutter wrote it.</summary>
    public sealed record Piece(Sprite? Sprite, Vector2 Home, Vector2[] Outline);

    /// <summary>One puzzle as the cutter wrote it.</summary>
    public sealed record Puzzle(string Name, Sprite? Picture, Color BackgroundColor, Vector2 PictureSize, Piece[] Pieces);

    private static Runtime? sRuntime;
    private static readonly Dictionary<int, Puzzle?> sPuzzles = new();

    static JigsawArt() => StaticState.Register(static () =>
    {
        sRuntime = null;
        sPuzzles.Clear();
    });

    /// <summary>Puzzle <paramref name="pIx"/> of the running runtime, or null (logged once) when its art is missing or broken.</summary>
    public static Puzzle? LoadPuzzle(int pIx)
    {
        var aRuntime = Runtime.Current;
        if (!ReferenceEquals(aRuntime, sRuntime))
        {
            sRuntime = aRuntime;
            sPuzzles.Clear();
        }
        if (sPuzzles.TryGetValue(pIx, out var aKnown)) return aKnown;
        var aPuzzle = aRuntime is null ? null : Read(aRuntime, pIx);
        sPuzzles[pIx] = aPuzzle;
        return aPuzzle;
    }

    /// <summary>The first sprite of a set of the effects sheet, or null (logged by the loader).</summary>
    public static Sprite? Effect(string pSet)
    {
        var aFrames = BoardArt.SheetFrames(EffectsManifest, pSet);
        return aFrames.Length > 0 ? aFrames[0] : null;
    }

    private static Puzzle? Read(Runtime pRuntime, int pIx)
    {
        var aManifest = PuzzleManifest(pIx);
        string? aText;
        try
        {
            aText = pRuntime.Resources.LoadText(aManifest);
        }
        catch (Exception aEx)
        {
            GenLog.LogError($"JigsawArt.LoadPuzzle(): reading \"{aManifest}\" failed: {aEx.Message}; the puzzle is left out.");
            return null;
        }
        if (aText is null)
        {
            GenLog.LogError($"JigsawArt.LoadPuzzle(): the manifest \"{aManifest}\" is missing; the puzzle is left out.");
            return null;
        }
        try
        {
            using var aDocument = JsonDocument.Parse(aText);
            if (!aDocument.RootElement.TryGetProperty("puzzle", out var aData) || aData.ValueKind != JsonValueKind.Object)
                throw new FormatException("it has no \"puzzle\" object");
            var aName = aData.TryGetProperty("name", out var aNameValue) && aNameValue.ValueKind == JsonValueKind.String ? aNameValue.GetString() ?? "" : "";
            var aSize = new Vector2(Number(aData, "pictureWidth"), Number(aData, "pictureHeight"));
            var aColour = ReadColour(aData);
            var aPictureFrames = BoardArt.SheetFrames(aManifest, PictureSet);
            var aPieces = new List<Piece>();
            if (aData.TryGetProperty("pieces", out var aList) && aList.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var aEntry in aList.EnumerateArray())
                {
                    var aFrames = BoardArt.SheetFrames(aManifest, PieceSet(i));
                    var aHome = new Vector2(Number(aEntry, "homeX"), Number(aEntry, "homeY"));
                    aPieces.Add(new Piece(aFrames.Length > 0 ? aFrames[0] : null, aHome, ReadOutline(aEntry)));
                    i++;
                }
            }
            if (aPieces.Count == 0) throw new FormatException("it lists no pieces");
            return new Puzzle(aName, aPictureFrames.Length > 0 ? aPictureFrames[0] : null, aColour, aSize, aPieces.ToArray());
        }
        catch (Exception aEx) when (aEx is JsonException or FormatException or InvalidOperationException)
        {
            GenLog.LogError($"JigsawArt.LoadPuzzle(): the manifest \"{aManifest}\" is broken ({aEx.Message}); the puzzle is left out.");
            return null;
        }
    }

    private static Color ReadColour(JsonElement pData)
    {
        if (!pData.TryGetProperty("mBackgroundColor", out var aValue) || aValue.ValueKind != JsonValueKind.Array || aValue.GetArrayLength() != 4)
            throw new FormatException("\"mBackgroundColor\" is not four numbers");
        Span<float> aParts = stackalloc float[4];
        var i = 0;
        foreach (var aPart in aValue.EnumerateArray()) aParts[i++] = Math.Clamp(aPart.GetSingle(), 0f, 1f);
        return new Color(aParts[0], aParts[1], aParts[2], aParts[3]);
    }

    private static Vector2[] ReadOutline(JsonElement pPiece)
    {
        if (!pPiece.TryGetProperty("outline", out var aValue) || aValue.ValueKind != JsonValueKind.Array) return [];
        var aCount = aValue.GetArrayLength() / 2;
        var aPoints = new Vector2[aCount];
        var aIndex = 0;
        var aX = 0f;
        foreach (var aNumber in aValue.EnumerateArray())
        {
            if (aIndex / 2 >= aCount) break;
            if (aIndex % 2 == 0) aX = aNumber.GetSingle();
            else aPoints[aIndex / 2] = new Vector2(aX, aNumber.GetSingle());
            aIndex++;
        }
        return aPoints;
    }

    private static float Number(JsonElement pObject, string pName)
    {
        if (!pObject.TryGetProperty(pName, out var aValue) || aValue.ValueKind != JsonValueKind.Number)
            throw new FormatException($"\"{pName}\" is not a number");
        var aNumber = aValue.GetSingle();
        if (!float.IsFinite(aNumber)) throw new FormatException($"\"{pName}\" is not finite");
        return aNumber;
    }
}
