using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Game.Framework;
using Game.PlayerData;
using Game.Presentation;
using Game.Scenes;
using Game.Tests.Meta;

namespace Game.Tests.Content;

/// <summary>
/// Every term the game can show, gathered from where the game names them: the code's term constants and term tables,
/// the scenes as built (translated labels' <see cref="LocalizationHelper.TextID"/>, praise texts'
/// <see cref="EffectTextMeshText.TextKey"/>), the data files (story beats, village dialogues, repair table, hidden-object
/// lists) and the achievements; each with where it was first found.
/// </summary>
internal static partial class TermScan
{
    public static readonly string[] Languages = ["English", "Russian"];

    /// <summary>Constants whose name speaks of terms but that hold something else.</summary>
    private static readonly HashSet<string> NotTerms = ["TermsLanguage"];

    /// <summary>Keys of the data files whose values are terms (anywhere), and the hidden-object lists' names.</summary>
    private static readonly HashSet<string> TermKeys = ["mTextID", "mSpeechText", "mSpeakerName", "mBuildingName"];

    [GeneratedRegex("^[A-Z][A-Za-z]*_[A-Za-z0-9_]+$")]
    private static partial Regex TermShape();

    [GeneratedRegex("\"([A-Za-z][A-Za-z]*_[A-Za-z0-9_]+)\"")]
    private static partial Regex QuotedWord();

    /// <summary>A language's table as the game reads it: term to text (a later line wins, as in the game).</summary>
    public static Dictionary<string, string> Table(string pLanguage)
    {
        var aTerms = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var aLine in File.ReadAllLines(Path.Combine(BoardArtFiles.ResourcesFolder, "Localization", pLanguage + ".txt")))
        {
            var aTrimmed = aLine.Trim();
            if (aTrimmed.Length == 0 || aTrimmed[0] == '#') continue;
            var aAt = aTrimmed.IndexOf('=');
            if (aAt > 0) aTerms[aTrimmed[..aAt].Trim()] = aTrimmed[(aAt + 1)..].Trim();
        }
        return aTerms;
    }

    /// <summary>Term constants (a field name holding "Term") and term lists of the game's and the platform's code.</summary>
    public static IEnumerable<(string Term, string Where)> CodeConstants()
    {
        foreach (var aType in typeof(GameScenes).Assembly.GetTypes().Concat(typeof(Runtime).Assembly.GetTypes()))
        {
            foreach (var aField in aType.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!aField.Name.Contains("Term", StringComparison.Ordinal) || NotTerms.Contains(aField.Name)) continue;
                var aWhere = $"{aType.Name}.{aField.Name}";
                if (aField.IsLiteral && aField.FieldType == typeof(string))
                {
                    yield return ((string)aField.GetRawConstantValue()!, aWhere);
                }
                else if (aField.IsInitOnly && typeof(IEnumerable<string>).IsAssignableFrom(aField.FieldType) && aField.GetValue(null) is IEnumerable<string> aList)
                {
                    foreach (var aTerm in aList) yield return (aTerm, aWhere);
                }
            }
        }
    }

    /// <summary>
    /// Words in quotes in the game's code shaped like the tables' terms (a prefix the tables use, "_", a name): the rows
    /// of term tables (tutorial balloons, editor captions, area and building names, story lines).
    /// </summary>
    public static IEnumerable<(string Term, string Where)> CodeLiterals(IReadOnlySet<string> pPrefixes)
    {
        var aRoot = Path.Combine(BoardArtFiles.RepositoryRoot(), "src");
        foreach (var aFolder in new[] { "Game", "Engine" })
        {
            foreach (var aFile in Directory.GetFiles(Path.Combine(aRoot, aFolder), "*.cs", SearchOption.AllDirectories))
            {
                if (aFile.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
                foreach (Match aMatch in QuotedWord().Matches(File.ReadAllText(aFile)))
                {
                    var aWord = aMatch.Groups[1].Value;
                    if (pPrefixes.Contains(aWord[..aWord.IndexOf('_')])) yield return (aWord, Path.GetFileName(aFile));
                }
            }
        }
    }

    /// <summary>Terms named by the data files: story beats, village dialogues, the repair table, the hidden-object lists.</summary>
    public static IEnumerable<(string Term, string Where)> DataFiles()
    {
        var aFolder = BoardArtFiles.ResourcesFolder;
        foreach (var aFile in Directory.GetFiles(aFolder, "*.json", SearchOption.AllDirectories))
        {
            var aRelative = Path.GetRelativePath(aFolder, aFile);
            if (aRelative.StartsWith("Levels", StringComparison.Ordinal) || aRelative.StartsWith("Fonts", StringComparison.Ordinal)) continue;
            var aHiddenObjects = aRelative.StartsWith("HiddenObjects", StringComparison.Ordinal);
            using var aDocument = JsonDocument.Parse(File.ReadAllBytes(aFile));
            var aFound = new List<string>();
            Walk(aDocument.RootElement, aHiddenObjects, aFound);
            foreach (var aTerm in aFound) yield return (aTerm, aRelative);
        }
    }

    private static void Walk(JsonElement pElement, bool pHiddenObjects, List<string> pFound)
    {
        if (pElement.ValueKind == JsonValueKind.Array)
        {
            foreach (var aItem in pElement.EnumerateArray()) Walk(aItem, pHiddenObjects, pFound);
            return;
        }
        if (pElement.ValueKind != JsonValueKind.Object) return;
        foreach (var aProperty in pElement.EnumerateObject())
        {
            var aIsTerm = TermKeys.Contains(aProperty.Name) || (pHiddenObjects && aProperty.Name == "mName");
            if (aIsTerm && aProperty.Value.ValueKind == JsonValueKind.String) pFound.Add(aProperty.Value.GetString()!);
            else Walk(aProperty.Value, pHiddenObjects, pFound);
        }
    }

    /// <summary>The achievements' names and descriptions.</summary>
    public static IEnumerable<(string Term, string Where)> Achievements() =>
        PlrAchievementsManager.DefaultIdTexts.SelectMany(static i => new[] { (PlrAchievementsManager.NameTerm(i), "achievements"), (PlrAchievementsManager.DescriptionTerm(i), "achievements") });

    /// <summary>Every scene the game registers, built on a player part-way through the set.</summary>
    public static IEnumerable<string> SceneNames()
    {
        using var aRig = new MetaRig(MainMenuScene.SceneName, MetaRig.Save(13, 12));
        return aRig.Runtime.Scenes.RegisteredNames.Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>The terms of one scene as built (on a player part-way through the set): translated labels and praise texts, shown or not.</summary>
    public static List<string> SceneTerms(string pScene)
    {
        using var aRig = new MetaRig(pScene, MetaRig.Save(13, 12));
        for (var i = 0; i < 30; i++) aRig.Host.Step();
        return SceneTerms(aRig.Runtime);
    }

    /// <summary>The terms of the scene a runtime holds: translated labels and praise texts, shown or not.</summary>
    public static List<string> SceneTerms(Runtime pRuntime)
    {
        var aTerms = new List<string>();
        var aHelpers = new List<LocalizationHelper>();
        var aPraise = new List<EffectTextMeshText>();
        foreach (var aRoot in pRuntime.Roots)
        {
            aRoot.GetComponentsInChildren(aHelpers, pIncludeInactive: true);
            aRoot.GetComponentsInChildren(aPraise, pIncludeInactive: true);
        }
        aTerms.AddRange(aHelpers.Select(static h => h.TextID));
        aTerms.AddRange(aPraise.Select(static p => p.TextKey));
        return aTerms.Where(static t => t.Length > 0).ToList();
    }

    public static bool LooksLikeTerm(string pText) => TermShape().IsMatch(pText);
}
