using System.Diagnostics.CodeAnalysis;
using Engine.Diagnostics;
using Engine.Resources;

namespace Engine.Localisation;

/// <summary>
/// The current language and the translation of terms. Each language's table is the text resource
/// "Localization/&lt;Language&gt;" (format: <see cref="LocalizationTable"/>), loaded the first time the language is
/// used. A term the current language's table lacks is missing (there is no fallback to another language): the lookup
/// says so, and the first miss of each term in each language is logged. A language with no table logs an error and
/// translates nothing. Whatever shows a term goes through <see cref="Text"/>: a missing term, or one with an empty
/// text, shows as the term itself, never as a blank.
/// </summary>
public sealed class Localization
{
    /// <summary>The language a new instance starts in.</summary>
    public const string DefaultLanguage = "English";

    /// <summary>Where the tables are among the text resources.</summary>
    public const string TableFolder = "Localization/";

    private readonly ResourceStore mResources;
    private readonly DiagnosticConsole mConsole;
    private readonly Dictionary<string, Language> mLanguages = new(StringComparer.Ordinal);
    private Language? mCurrent;

    public Localization(ResourceStore pResources, DiagnosticConsole pConsole)
    {
        mResources = pResources;
        mConsole = pConsole;
    }

    /// <summary>The current language's name, such as "English" or "Russian".</summary>
    public string CurrentLanguage { get; private set; } = DefaultLanguage;

    /// <summary>Raised after <see cref="CurrentLanguage"/> changed, with the new language's name.</summary>
    public event Action<string>? LanguageChanged;

    /// <summary>
    /// Makes <paramref name="pName"/> the current language and loads its table (a missing table is logged; the language
    /// is still current and translates nothing). A name that is not letters, digits, "_" or "-" is refused and logged.
    /// </summary>
    public void SetLanguage(string pName)
    {
        if (!IsLanguageName(pName))
        {
            mConsole.Error($"Localization: \"{pName}\" is not a language name; the language stays {CurrentLanguage}.");
            return;
        }
        if (pName == CurrentLanguage) return;
        CurrentLanguage = pName;
        mCurrent = GetLanguage(pName);
        RaiseLanguageChanged(pName);
    }

    /// <summary>The current language's text for <paramref name="pTerm"/>; false when the term is missing.</summary>
    public bool TryTranslate(string pTerm, [MaybeNullWhen(false)] out string pText)
    {
        var aLanguage = mCurrent ??= GetLanguage(CurrentLanguage);
        if (pTerm is not null && aLanguage.Terms is not null && aLanguage.Terms.TryGetValue(pTerm, out pText)) return true;
        pText = null;
        ReportMissing(aLanguage, pTerm ?? string.Empty);
        return false;
    }

    /// <summary>The current language's text for <paramref name="pTerm"/>, or null when the term is missing.</summary>
    public string? Translate(string pTerm) => TryTranslate(pTerm, out var aText) ? aText : null;

    /// <summary>
    /// What a label shows for <paramref name="pTerm"/>: the current language's text, or the term itself when the term
    /// is missing or its text is empty, so no label is ever blank for want of a translation (each such term is logged
    /// once per language). No term (null or empty) gives the empty text.
    /// </summary>
    public string Text(string? pTerm)
    {
        if (string.IsNullOrEmpty(pTerm)) return string.Empty;
        if (!TryTranslate(pTerm, out var aText)) return pTerm;
        if (aText.Length > 0) return aText;
        ReportEmpty(mCurrent!, pTerm);
        return pTerm;
    }

    /// <summary>
    /// Whether the table of <paramref name="pLanguage"/> (loaded when it was not yet) holds <paramref name="pTerm"/>,
    /// whatever the current language; nothing is logged for a term it lacks. For checking data that names terms.
    /// </summary>
    public bool HasTerm(string pLanguage, string pTerm) =>
        IsLanguageName(pLanguage) && pTerm is not null && GetLanguage(pLanguage).Terms?.ContainsKey(pTerm) == true;

    private Language GetLanguage(string pName)
    {
        if (mLanguages.TryGetValue(pName, out var aLanguage)) return aLanguage;
        var aPath = TableFolder + pName;
        var aText = mResources.LoadText(aPath);
        if (aText is null)
        {
            mConsole.Error($"Localization: there is no table for {pName} (resource \"{aPath}\"); it translates nothing.");
            aLanguage = new Language(null);
        }
        else
        {
            aLanguage = new Language(LocalizationTable.Parse(aText, mResources.Resolve(aPath) ?? aPath, mConsole));
        }
        mLanguages[pName] = aLanguage;
        return aLanguage;
    }

    private void ReportMissing(Language pLanguage, string pTerm)
    {
        // Without a table every term is missing; the table's error already said so.
        if (pLanguage.Terms is null || !pLanguage.ReportedMissing.Add(pTerm)) return;
        mConsole.Warning($"Localization: the term \"{pTerm}\" is missing in {CurrentLanguage}.");
    }

    private void ReportEmpty(Language pLanguage, string pTerm)
    {
        if (!pLanguage.ReportedMissing.Add(pTerm)) return;
        mConsole.Warning($"Localization: the term \"{pTerm}\" is missing in {CurrentLanguage} (its text is empty); the term is shown.");
    }

    private void RaiseLanguageChanged(string pName)
    {
        var aHandlers = LanguageChanged;
        if (aHandlers is null) return;
        foreach (var aHandler in aHandlers.GetInvocationList())
        {
            try
            {
                ((Action<string>)aHandler)(pName);
            }
            catch (Exception aEx)
            {
                mConsole.Error($"Localization: a language change handler failed: {aEx}");
            }
        }
    }

    private static bool IsLanguageName(string? pName)
    {
        if (string.IsNullOrEmpty(pName)) return false;
        foreach (var aChar in pName)
        {
            if (!char.IsAsciiLetterOrDigit(aChar) && aChar is not '_' and not '-') return false;
        }
        return true;
    }

    private sealed class Language(Dictionary<string, string>? pTerms)
    {
        public Dictionary<string, string>? Terms { get; } = pTerms;
        public HashSet<string> ReportedMissing { get; } = new(StringComparer.Ordinal);
    }
}
