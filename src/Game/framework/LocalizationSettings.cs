using System.Collections;
using Engine;
using Engine.Resources;

namespace Game.Framework;

/// <summary>
/// Chooses the language at start-up, when the component is created: the preference "CurrentLanguageCode" when it
/// exists, otherwise the first two characters of the streaming asset <see cref="SettingFileName"/> ("fr-FR" gives
/// "fr"). The localisation tables are named by language ("English", "Russian"), so a code goes through
/// <see cref="LanguageNames"/>. A missing or too short file, or a code with no language of ours, leaves the language
/// as it is (the localisation's own default) and logs a warning.
/// </summary>
public sealed class LocalizationSettings : Component
{
    private const string ClassName = nameof(LocalizationSettings);

    /// <summary>The preference that, when present, gives the start-up language code.</summary>
    public const string LanguageCodePref = "CurrentLanguageCode";

    /// <summary>The language of each two-letter code the game has texts for.</summary>
    public static readonly IReadOnlyDictionary<string, string> LanguageNames =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
        {
            ["en"] = "English",
            ["ru"] = "Russian",
        };

    /// <summary>
    /// The language of our texts that <paramref name="pNameOrCode"/> stands for: a two-letter code ("ru") or a
    /// language name ("Russian"), in any case; null when the game has no texts for it.
    /// </summary>
    public static string? LanguageFor(string? pNameOrCode)
    {
        if (string.IsNullOrWhiteSpace(pNameOrCode)) return null;
        var aKey = pNameOrCode.Trim();
        if (LanguageNames.TryGetValue(aKey, out var aName)) return aName;
        foreach (var aLanguage in LanguageNames.Values)
        {
            if (string.Equals(aLanguage, aKey, StringComparison.OrdinalIgnoreCase)) return aLanguage;
        }
        return null;
    }

    /// <summary>The two-letter code of a language of ours given by name or code; null for one we have no texts for.</summary>
    public static string? CodeFor(string? pNameOrCode)
    {
        var aName = LanguageFor(pNameOrCode);
        if (aName is null) return null;
        foreach (var (aCode, aLanguage) in LanguageNames)
        {
            if (aLanguage == aName) return aCode;
        }
        return null;
    }

    /// <summary>
    /// Makes the language given by name or code current; false (logged, the language unchanged) for one the game has
    /// no texts for.
    /// </summary>
    public static bool SetCurrentLanguage(string? pNameOrCode)
    {
        var aName = LanguageFor(pNameOrCode);
        var aLocalization = Engine.Runtime.Current?.Localization;
        if (aName is null || aLocalization is null)
        {
            GenLog.LogWarning($"{ClassName}.SetCurrentLanguage(): the game has no texts for \"{pNameOrCode}\"; the language stays {aLocalization?.CurrentLanguage}.");
            return false;
        }
        aLocalization.SetLanguage(aName);
        return true;
    }

    /// <summary>
    /// Keeps the code of the language given by name or code in the preference the next start reads, and saves the
    /// preferences at once (the browser may be reloaded without the page being hidden first).
    /// </summary>
    public static void StoreLanguageCode(string? pNameOrCode)
    {
        var aCode = CodeFor(pNameOrCode);
        var aRuntime = Engine.Runtime.Current;
        if (aCode is null || aRuntime is null) return;
        aRuntime.Preferences.SetString(LanguageCodePref, aCode);
        aRuntime.Preferences.Save();
    }

    /// <summary>The streaming asset that holds the start-up language code (set in the scene).</summary>
    public string SettingFileName = "CurrentLanguage";

    /// <summary>The code taken at start-up ("fr"), or null when none was found.</summary>
    public string? mLanguageCode;

    protected override void OnCreated()
    {
        var aPreferences = Runtime.Preferences;
        if (aPreferences.HasKey(LanguageCodePref))
        {
            ApplyCode(aPreferences.GetString(LanguageCodePref), $"the preference \"{LanguageCodePref}\"");
            return;
        }
        StartRoutine(SetLanguage(GetFilePath(SettingFileName)));
    }

    /// <summary>
    /// Reads the streaming asset at <paramref name="aPath"/> and sets the language from its first two characters.
    /// The resources are in memory, so it finishes at once.
    /// </summary>
    public IEnumerator SetLanguage(string aPath)
    {
        var aFileName = aPath.StartsWith(ResourceStore.StreamingFolder, StringComparison.Ordinal)
            ? aPath[ResourceStore.StreamingFolder.Length..]
            : aPath;
        var aText = Runtime.Resources.LoadStreamingText(aFileName);
        if (aText is null)
        {
            GenLog.LogWarning($"{ClassName}.SetLanguage(): there is no \"{aPath}\"; the language stays {Runtime.Localization.CurrentLanguage}.");
            yield break;
        }
        // Editors put a byte-order mark before the text and a line break after it: neither is part of the code.
        aText = aText.Trim().TrimStart('\uFEFF').Trim();
        if (aText.Length < 2)
        {
            GenLog.LogWarning($"{ClassName}.SetLanguage(): \"{aPath}\" holds no language code; the language stays {Runtime.Localization.CurrentLanguage}.");
            yield break;
        }
        ApplyCode(aText[..2], $"\"{aPath}\"");
    }

    /// <summary>The streaming-assets path of a file.</summary>
    public static string GetFilePath(string pFileName) => ResourceStore.StreamingFolder + pFileName;

    private void ApplyCode(string pCode, string pSource)
    {
        var aLocalization = Runtime.Localization;
        if (string.IsNullOrWhiteSpace(pCode))
        {
            GenLog.LogWarning($"{ClassName}: {pSource} gives no language code; the language stays {aLocalization.CurrentLanguage}.");
            return;
        }
        mLanguageCode = pCode;
        var aLanguage = LanguageFor(pCode);
        if (aLanguage is null)
        {
            GenLog.LogWarning($"{ClassName}: {pSource} gives the language code \"{pCode}\", which the game has no texts for; the language stays {aLocalization.CurrentLanguage}.");
            return;
        }
        aLocalization.SetLanguage(aLanguage);
        GenLog.Log($"{ClassName}: language {aLanguage} (\"{pCode}\" from {pSource}).");
    }
}
