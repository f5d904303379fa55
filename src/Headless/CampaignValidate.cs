using Engine.Diagnostics;
using Engine.Json;
using Game;
using Game.Framework;
using Game.Match3;
using Game.Scenes;

namespace Headless;

/// <summary>
/// <c>Headless validate --set SET</c>: reads the level set from the game's resources as the game does, prints every
/// fault the loader logs and every campaign rule a level breaks (<see cref="CampaignRules"/>), and ends with
/// "N levels, E errors" (both lists counted). Exit code 0 when there is no error, 1 otherwise, 2 for a wrong call.
/// SET is named as the other commands name it: "Campaign" or "Levels/Campaign" (<see cref="DirectStart.LevelSetPath"/>).
/// </summary>
public static class CampaignValidate
{
    public const string Usage = "Usage: Headless validate --set SET   (e.g. Campaign or Levels/Campaign)";

    public static int Run(string[] pArgs) => Run(pArgs, Console.Out, Console.Error);

    /// <summary>The command writing its lines to <paramref name="pOut"/> and a wrong call to <paramref name="pError"/>.</summary>
    public static int Run(string[] pArgs, TextWriter pOut, TextWriter pError)
    {
        if (pArgs is not ["validate", "--set", var aSetName])
        {
            pError.WriteLine(Usage);
            return 2;
        }
        if (DirectStart.LevelSetPath(aSetName) is not { } aSetPath)
        {
            pError.WriteLine($"\"{aSetName}\" is no level set name. {Usage}");
            return 2;
        }
        var aStore = GameResources.CreateStore(new DiagnosticConsole());
        var aText = aStore.LoadText(aSetPath);
        if (aText is null)
        {
            pOut.WriteLine($"There is no text resource \"{aSetPath}\".");
            pOut.WriteLine("0 levels, 1 errors");
            return 1;
        }
        LevelsData aSet;
        int aFaults;
        var aBefore = GenLog.BufferedMessages.Count;
        try
        {
            aSet = LevelSetFile.Read(aText, aSetPath, out aFaults);
        }
        catch (JsonFormatException aEx)
        {
            pOut.WriteLine(aEx.Message);
            pOut.WriteLine("0 levels, 1 errors");
            return 1;
        }
        foreach (var aMessage in GenLog.BufferedMessages.Skip(aBefore)) pOut.WriteLine(aMessage);
        var aBackgrounds = CampaignRules.BackgroundKeys(aStore.LoadText("ResourcesPath") ?? "");
        var aErrors = aFaults;
        var aLevels = 0;
        foreach (var (aList, aName) in new[] { (aSet.mLevels0!, "casual"), (aSet.mLevels1!, "expert") })
        {
            for (var i = 0; i < aList.Length; i++)
            {
                aLevels++;
                if (!aList[i].IsPlayable) continue; // the loader has said why
                foreach (var aReason in CampaignRules.Check(aList[i], aBackgrounds))
                {
                    aErrors++;
                    pOut.WriteLine($"Level set [{aSetPath}], {aName} level {i + 1}: {aReason}");
                }
            }
        }
        pOut.WriteLine($"{aLevels} levels, {aErrors} errors");
        return aErrors == 0 ? 0 : 1;
    }
}
