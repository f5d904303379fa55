using Engine;
using Game.Framework;
using Game.PlayerData;

namespace Game.Meta.Story;

/// <summary>
/// Puts the current player's name into story texts. "&lt;&lt;PLAYERNAME&gt;&gt;" is replaced first, then
/// "&lt;PLAYERNAME&gt;", so the double form leaves no brackets behind. The name is shown as plain text: the labels
/// that show story texts parse no rich text, so a name with angle brackets in it stays as typed. An empty or
/// unreadable name shows the translated "Unnamed Player".
/// </summary>
public static class PlayerNameText
{
    /// <summary>The placeholder our own texts use.</summary>
    public const string Placeholder = "<<PLAYERNAME>>";

    /// <summary>The single-bracket form, replaced after <see cref="Placeholder"/>.</summary>
    public const string ShortPlaceholder = "<PLAYERNAME>";

    /// <summary>The term shown in place of a name that is empty or cannot be read.</summary>
    public const string UnnamedPlayerTerm = "Unnamed Player";

    /// <summary>The current profile's name, or the translated "Unnamed Player" when it is empty or unreadable.</summary>
    public static string CurrentName()
    {
        string aName;
        try
        {
            aName = PlrProfileManager.GetCurrentProfile();
        }
        catch (Exception aEx)
        {
            GenLog.LogWarning($"{nameof(PlayerNameText)}.CurrentName(): the profile name could not be read: {aEx.Message}");
            aName = string.Empty;
        }
        return ShownName(aName);
    }

    /// <summary><paramref name="pName"/> as a story text shows it: the translated "Unnamed Player" when it is blank.</summary>
    public static string ShownName(string? pName) =>
        string.IsNullOrWhiteSpace(pName) ? GenMiscHelpers.GetTranslatedText(UnnamedPlayerTerm) : pName;

    /// <summary><paramref name="pText"/> with both placeholders replaced by the current profile's name.</summary>
    public static string Fill(string? pText) =>
        string.IsNullOrEmpty(pText) || !pText.Contains(ShortPlaceholder, StringComparison.Ordinal)
            ? pText ?? string.Empty
            : Fill(pText, CurrentName());

    /// <summary><paramref name="pText"/> with both placeholders replaced by <paramref name="pName"/> (blank: "Unnamed Player").</summary>
    public static string Fill(string? pText, string? pName)
    {
        if (string.IsNullOrEmpty(pText)) return string.Empty;
        if (!pText.Contains(ShortPlaceholder, StringComparison.Ordinal)) return pText;
        var aName = ShownName(pName);
        return pText.Replace(Placeholder, aName, StringComparison.Ordinal)
            .Replace(ShortPlaceholder, aName, StringComparison.Ordinal);
    }
}
