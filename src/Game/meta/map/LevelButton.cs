using System.Globalization;
using Engine;
using Engine.UI;
using Game.Framework;
using Norvex;

namespace Game.Meta.Map;

/// <summary>One level button of the levels dialog: the level's number (1-based), up to three stars and a colour that tells whether it is open.</summary>
public sealed class LevelButton : Component
{
    /// <summary>The heading term, formatted with the 1-based level number.</summary>
    public const string TermHeading = "LvlDlg_Heading";

    public Label? LevelNumber;
    public SceneObject?[] StarsAchieved = new SceneObject?[3];
    public Image? BgImage;

    /// <summary>[0] open, [1] open with three stars, [2] locked.</summary>
    public Color[] BgImgCol = [Color.White, Color.White, Color.White];

    /// <summary>Shows level <paramref name="pLevelNumber"/> (0-based) with its stars and its open or locked colour.</summary>
    public void SetupLevel(int pLevelNumber, int pStarsAchieved, bool pInteractive)
    {
        if (LevelNumber is not null) LevelNumber.Text = Heading(pLevelNumber + 1);
        for (var i = 0; i < StarsAchieved.Length; i++) StarsAchieved[i]?.SetActive(false);
        if (pStarsAchieved is >= 1 and <= 3)
        {
            for (var i = 0; i < pStarsAchieved && i < StarsAchieved.Length; i++) StarsAchieved[i]?.SetActive(true);
        }
        if (BgImage is null || BgImgCol.Length < 3) return;
        BgImage.Color = !pInteractive ? BgImgCol[2] : pStarsAchieved == 3 ? BgImgCol[1] : BgImgCol[0];
    }

    /// <summary>The translated heading term formatted with <paramref name="pNumber"/>.</summary>
    public static string Heading(int pNumber) => Format(TermHeading, pNumber);

    /// <summary>The translation of <paramref name="pTerm"/> formatted with one value (invariant culture); the term itself when it is missing.</summary>
    public static string Format(string pTerm, object pValue)
    {
        var aText = GenMiscHelpers.GetTranslatedText(pTerm);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, aText, pValue);
        }
        catch (FormatException)
        {
            GenLog.LogError($"{nameof(LevelButton)}: the text of \"{pTerm}\" does not take a value: \"{aText}\".");
            return aText;
        }
    }
}
