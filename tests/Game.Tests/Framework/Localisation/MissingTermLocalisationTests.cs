using Engine;
using Engine.Drawing;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Game.Presentation;
using Xunit;

namespace Game.Tests.Framework.Localisation;

/// <summary>
/// One rule wherever the game turns a term into a shown text: a term the current language lacks, or gives an empty
/// text, shows the term itself (never a blank) and is logged once per language, however often it is shown.
/// </summary>
public sealed class MissingTermLocalisationTests
{
    private const string English = "UI_Known=Known\nUI_Empty=\n";
    private const string Russian = "UI_Known=Известно\n";

    /// <summary>Each way a text reaches the screen: shows <c>pTerm</c> and returns what is shown.</summary>
    public static TheoryData<string> Readers => new() { "translated text", "label", "world text", "praise text", "top banner" };

    private static TestHost NewHost() => TableHost.New(English, Russian);

    private static string Show(TestHost pHost, string pReader, string pTerm)
    {
        switch (pReader)
        {
            case "translated text":
                return GenMiscHelpers.GetTranslatedText(pTerm);
            case "label":
            case "world text":
            {
                var aHelper = pHost.Spawn<LocalizationHelper>("Text", h =>
                {
                    if (pReader == "label") h.Object.AddComponent<Label>().Text = "scene label";
                    else h.Object.AddComponent<TextRenderer>().Text = "scene text";
                    h.TextID = pTerm;
                });
                pHost.Step();
                return aHelper.Object.GetComponent<Label>()?.Text ?? aHelper.Object.GetComponent<TextRenderer>()!.Text;
            }
            case "praise text":
            {
                var aPraise = pHost.Spawn<EffectTextMeshText>("Praise", p =>
                {
                    p.Object.AddComponent<TextRenderer>();
                    p.TextKey = pTerm;
                });
                aPraise.OnSpawned();
                return aPraise.mTMesh!.Text;
            }
            case "top banner":
            {
                Label? aLabel = null;
                pHost.Spawn<InfoDisplayTop>("InfoDisplayTop", b =>
                {
                    b.Object.AddComponent<CanvasGroup>();
                    aLabel = new SceneObject("Text", b.Object).AddComponent<Label>();
                    b.mText = aLabel;
                });
                pHost.Step();
                GameEventManagerNx.EnqueueEvent(InfoDisplayTop.DisplayInfoTextTopEvent, pTerm);
                pHost.Step();
                return aLabel!.Text;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(pReader), pReader, null);
        }
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_missing_or_empty_term_shows_the_term_itself_and_is_logged_once_per_language(string pReader)
    {
        using var aHost = NewHost();

        Assert.Equal("Known", Show(aHost, pReader, "UI_Known"));
        Assert.Equal(0, aHost.Console.WarningCount);
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal("UI_Missing", Show(aHost, pReader, "UI_Missing"));
            Assert.Equal("UI_Empty", Show(aHost, pReader, "UI_Empty"));
        }
        Assert.Equal(2, aHost.Console.WarningCount);
        Assert.Contains(aHost.Console.Lines, l => l.Text.Contains("\"UI_Missing\"") && l.Text.Contains("English"));
        Assert.Contains(aHost.Console.Lines, l => l.Text.Contains("\"UI_Empty\"") && l.Text.Contains("English"));

        // Russian lacks both, and does not borrow English: each shows the term and is logged once more.
        aHost.Runtime.Localization.SetLanguage("Russian");
        Assert.Equal("Известно", Show(aHost, pReader, "UI_Known"));
        Assert.Equal("UI_Empty", Show(aHost, pReader, "UI_Empty"));
        Assert.Equal("UI_Empty", Show(aHost, pReader, "UI_Empty"));
        Assert.Equal(3, aHost.Console.WarningCount);
        Assert.Equal(0, aHost.Console.ErrorCount);
    }
}
