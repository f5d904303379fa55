/*
 * Builds the whole pipe pack and its report in memory first, and only then looks at the mode:
 * write both files, or compare them with the disk and prove the stored grids again. Main owns one
 * model, which Prove loads afresh for each grid, both inside the acceptance test handed to
 * PipeLevels.Make and on the committed pack. Palette supplies the flags and ids that go into the
 * pack and into the generation proofs alike. The exit code is 0 on success, 1 when --check finds
 * problems and 2 for an unknown argument.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Norvex;

namespace PipeGen;

/// <summary>
/// Writes the pipe level pack src/Game/resources/PipePuzzleSimple.json (as the game's record writer writes it, with one
/// line end) and the report tools/PipeGen/PipeGenReport.json (per grid its pieces, kinds and end points).
/// <c>dotnet run --project tools/PipeGen</c> writes both; <c>-- --check</c> writes nothing, regenerates both in memory,
/// compares them byte for byte with the committed files and proves every committed grid again with the game's own
/// model: with the stored pieces placed the puzzle is won, with none placed it is not, and every end point opens into
/// the grid.
/// </summary>
public static class Program
{
    public const string PackFile = PipePuzzleDataHandler.DefaultPackName + ".json";
    public const string ReportFile = "PipeGenReport.json";

    public static int Main(string[] pArgs)
    {
        var aCheck = pArgs.Contains("--check");
        // Stops before anything is generated, so a slip such as "--chek" ends with exit code 2
        // instead of overwriting the files in write mode.
        var aUnknown = pArgs.FirstOrDefault(static a => a != "--check");
        if (aUnknown is not null)
        {
            Console.Error.WriteLine($"PipeGen: unknown argument \"{aUnknown}\". Usage: PipeGen [--check]");
            return 2;
        }
        var aRoot = FindRepositoryRoot();
        var aPackPath = Path.Combine(aRoot, "src", "Game", "resources", PackFile);
        var aReportPath = Path.Combine(aRoot, "tools", "PipeGen", ReportFile);

        using var aRuntime = new Runtime();
        // Shared by all Prove calls of the run; each call loads its own grid before it reads or
        // changes the model.
        var aModel = new SceneObject("Model").AddComponent<PipePuzzleSimplePlayerModel>();
        var aPalette = Palette();
        var aGrids = new List<(int Level, int Difficulty, PipeGrid Grid)>();
        // Holds the same two palette lists that Prove receives below, so grids are tested against
        // the palette stored with them.
        var aPack = new PipePuzzleSimpleLevelPackData
        {
            mLevels = new List<PipePuzzleSimpleLevelData>(),
            mFlags = aPalette.Flags,
            mPieceIDs = aPalette.Ids,
        };
        for (var aLevel = 0; aLevel < PipeLevels.LevelCount; aLevel++)
        {
            var aData = new PipePuzzleSimpleLevelData { mPuzzles = new List<PipePuzzleSimpleData>() };
            for (var aDifficulty = 0; aDifficulty < 2; aDifficulty++)
            {
                // The callback returns true only when Prove finds no fault in the rows it is
                // handed, so the rules for an acceptable grid live in Prove, and a change there
                // can change which grids are generated.
                var aGrid = PipeLevels.Make(aLevel, aDifficulty, pRows => Prove(aModel, ToData(pRows), aPalette.Flags, aPalette.Ids).Count == 0);
                aGrids.Add((aLevel, aDifficulty, aGrid));
                aData.mPuzzles.Add(ToData(aGrid.Rows));
            }
            aPack.mLevels.Add(aData);
        }
        // The added line feed belongs to the expected bytes: --check reports a difference if an
        // editor strips it.
        var aPackText = PipePuzzleDataHandler.ToJson(aPack) + "\n";
        var aReportText = Report(aGrids);
        Console.WriteLine($"PipeGen: {PipeLevels.LevelCount} levels, {aGrids.Count} grids, {aPackText.Length} bytes.");

        if (!aCheck)
        {
            // Both texts are complete by now, so an exception during generation leaves the files
            // on disk untouched.
            File.WriteAllText(aPackPath, aPackText);
            File.WriteAllText(aReportPath, aReportText);
            Console.WriteLine($"PipeGen: wrote {aPackPath} and {aReportPath}");
            return 0;
        }
        var aProblems = new List<string>();
        Compare(aPackPath, aPackText, aProblems);
        Compare(aReportPath, aReportText, aProblems);
        if (File.Exists(aPackPath))
        {
            // An exception from reading or proving, such as a null mLevels or a row shorter than
            // its grid, becomes one more problem. It ends the remaining proofs, but the findings
            // so far are still printed and the exit code is 1.
            try
            {
                var aCommitted = PipePuzzleDataHandler.FromJson(File.ReadAllText(aPackPath));
                for (var aLevel = 0; aLevel < aCommitted.mLevels!.Count; aLevel++)
                {
                    var aPuzzles = aCommitted.mLevels[aLevel].mPuzzles ?? [];
                    for (var aDifficulty = 0; aDifficulty < aPuzzles.Count; aDifficulty++)
                    {
                        // Proves with the flags and ids read from the file, not with the generated
                        // palette, so the committed pack is tested as it stands.
                        foreach (var aFault in Prove(aModel, aPuzzles[aDifficulty], aCommitted.mFlags!, aCommitted.mPieceIDs!))
                            aProblems.Add($"level {aLevel}, difficulty {aDifficulty}: {aFault}");
                    }
                }
            }
            catch (Exception aEx)
            {
                aProblems.Add($"{aPackPath}: cannot be read: {aEx.Message}");
            }
        }
        foreach (var aProblem in aProblems) Console.Error.WriteLine(aProblem);
        Console.WriteLine(aProblems.Count == 0
            ? "PipeGen --check: the committed files are as generated and every grid is solved by the model."
            : $"PipeGen --check: {aProblems.Count} problems.");
        return aProblems.Count == 0 ? 0 : 1;
    }

    /// <summary>The palette: slot 0 id -1 (the hole), slot 1 id 0, slots 2 to 11 ids 1 to 10, 12 to 15 ids 11 to 14, 16 id 99; the rest empty.</summary>
    public static (List<PipePuzzleSimpleRow> Flags, List<int> Ids) Palette()
    {
        var aIds = PipeShapes.PaletteIds();
        var aFlags = new List<PipePuzzleSimpleRow>();
        // Keeps the two lists parallel: entry k of the flags is the mask of entry k of the ids.
        foreach (var aId in aIds) aFlags.Add(new PipePuzzleSimpleRow(PipeShapes.MaskOf(aId)));
        return (aFlags, [.. aIds]);
    }

    /// <summary>
    /// Clones each row, so the game data is built on arrays separate from pRows and the generator's
    /// grid.
    /// </summary>
    public static PipePuzzleSimpleData ToData(int[][] pRows) =>
        new() { mPuzzleGrid = [.. pRows.Select(static r => new PipePuzzleSimpleRow((int[])r.Clone()))] };

    /// <summary>
    /// The faults of a grid under the game's model: it must load, be unsolved with no piece placed, be solved with the
    /// stored pieces placed, and every end point must open into an inner square.
    /// </summary>
    public static List<string> Prove(PipePuzzleSimplePlayerModel pModel, PipePuzzleSimpleData pGrid, List<PipePuzzleSimpleRow> pFlags, List<int> pIds)
    {
        var aFaults = new List<string>();
        // A refused grid returns at once, since the win tests below would say nothing about a grid
        // that was not loaded.
        if (!pModel.LoadLevelData(pGrid, pFlags, pIds))
        {
            aFaults.Add("the model refuses the grid");
            return aFaults;
        }
        var aRows = pGrid.mPuzzleGrid!;
        var aSize = aRows.Count;
        // The win state is refreshed before the loop places anything and again after it, because
        // the two readings of mGameIsWon prove opposite things.
        pModel.UpdateGameState();
        if (pModel.mGameIsWon) aFaults.Add("solved with no piece placed");
        for (var i = 0; i < aSize; i++)
        {
            for (var j = 0; j < aSize; j++)
            {
                var aCode = aRows[i].mRow![j];
                if (aCode is >= 1 and <= PipeShapes.MaxMovableId) pModel.UpdateGrid(i, j, aCode);
                if (aCode is < PipeShapes.FirstEndPointId or > PipeShapes.LastEndPointId) continue;
                var aMask = PipeShapes.MaskOf(aCode);
                // Indexes 1, 3, 5 and 7 of the mask are the up, left, right and down openings of a
                // 3 by 3 square read row by row. Inner squares run from 1 to aSize - 2. With aSize
                // 7, an end point at (1, 3) that opens up leads to row 0, which is border and a
                // fault; opening down leads to row 2, which is fine.
                if ((aMask[1] > 0 && i - 1 < 1) || (aMask[7] > 0 && i + 1 > aSize - 2) || (aMask[3] > 0 && j - 1 < 1) || (aMask[5] > 0 && j + 1 > aSize - 2))
                    aFaults.Add($"the end point at ({i}, {j}) opens onto the border");
            }
        }
        pModel.UpdateGameState();
        if (!pModel.mGameIsWon) aFaults.Add("not solved with the stored pieces placed");
        return aFaults;
    }

    private static string Report(List<(int Level, int Difficulty, PipeGrid Grid)> pGrids)
    {
        var aBuffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its last output, before the buffer is
        // read. The fixed line end keeps the bytes equal on every platform.
        using (var aWriter = new Utf8JsonWriter(aBuffer, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            aWriter.WriteStartArray();
            foreach (var (aLevel, aDifficulty, aGrid) in pGrids)
            {
                aWriter.WriteStartObject();
                aWriter.WriteNumber("level", aLevel);
                aWriter.WriteNumber("difficulty", aDifficulty);
                aWriter.WriteNumber("size", aGrid.Rows.Length);
                aWriter.WriteNumber("pieces", aGrid.Pieces);
                aWriter.WriteNumber("kinds", aGrid.Kinds);
                aWriter.WriteNumber("endPoints", aGrid.EndPoints);
                aWriter.WriteNumber("holes", aGrid.Holes);
                aWriter.WriteNumber("fixed", aGrid.Fixed);
                aWriter.WriteStartArray("grid");
                // Writes a row as one string with values padded to two characters, so columns line
                // up: -1, 0, 12 becomes "-1  0 12".
                foreach (var aRow in aGrid.Rows)
                    aWriter.WriteStringValue(string.Join(" ", aRow.Select(static v => v.ToString(CultureInfo.InvariantCulture).PadLeft(2))));
                aWriter.WriteEndArray();
                aWriter.WriteEndObject();
            }
            aWriter.WriteEndArray();
        }
        return Encoding.UTF8.GetString(aBuffer.ToArray()) + "\n";
    }

    /// <summary>
    /// Compares raw bytes, so a changed line end or an added byte order mark counts as a difference
    /// too.
    /// </summary>
    private static void Compare(string pPath, string pExpected, List<string> pProblems)
    {
        if (!File.Exists(pPath))
        {
            pProblems.Add($"{pPath}: missing");
            return;
        }
        if (!File.ReadAllBytes(pPath).AsSpan().SequenceEqual(Encoding.UTF8.GetBytes(pExpected)))
            pProblems.Add($"{pPath}: differs from what the generator makes");
    }

    /// <summary>
    /// Climbs from the program's own folder, not the caller's, to the nearest one holding
    /// Game.slnx; the current folder is only the fallback.
    /// </summary>
    private static string FindRepositoryRoot()
    {
        for (var aDir = new DirectoryInfo(AppContext.BaseDirectory); aDir is not null; aDir = aDir.Parent)
        {
            if (File.Exists(Path.Combine(aDir.FullName, "Game.slnx"))) return aDir.FullName;
        }
        return Directory.GetCurrentDirectory();
    }
}
