using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Match3;

namespace Game.PlayerData;

/// <summary>
/// The options dialog's layout: a veil over the whole screen (which keeps clicks off what lies under it) and the
/// framed dialog with the two volume sliders and three switches on the left, the difficulty, lose-mode and graphics
/// choices and the language list on the right, and Done and Credits at the bottom. The art comes from the sheet
/// "Ui/Options" (manifest <see cref="ManifestPath"/>); missing art is logged by the loader and leaves plain shapes.
/// </summary>
public sealed partial class OptionsPanel
{
    /// <summary>The manifest of the dialog's sheet (a text resource) and the sheet's image, which a scene needs fetched.</summary>
    public const string ManifestPath = "Ui/Options";

    public const string SheetPath = "Ui/Options";

    public const float DialogWidth = 820f, DialogHeight = 620f;

    // Terms of the dialog's captions.
    public const string TermTitle = "UI_Options";
    public const string TermMusic = "UI_OptMusic";
    public const string TermSfx = "UI_OptSfx";
    public const string TermFullScreen = "UI_OptFullScreen";
    public const string TermMoveHint = "UI_OptMoveHint";
    public const string TermSkipFireworks = "UI_OptSkipFireworks";
    public const string TermDifficulty = "UI_OptDifficulty";
    public const string TermCasual = "UI_OptCasual";
    public const string TermExpert = "UI_OptExpert";
    public const string TermEnding = "UI_OptEnding";
    public const string TermMoves = "UI_OptMoves";
    public const string TermTime = "UI_OptTime";
    public const string TermEndless = "UI_OptEndless";
    public const string TermGraphics = "UI_OptGraphics";
    public const string TermFast = "UI_OptFast";
    public const string TermHigh = "UI_OptHigh";
    public const string TermLanguage = "UI_OptLanguage";
    public const string TermDone = "UI_OptDone";
    public const string TermCredits = "UI_OptCredits";

    /// <summary>The drop-down's entries: each language by its own name, in the order of <see cref="mLangs"/>.</summary>
    public static readonly string[] LanguageEntries = ["English", "Русский"];

    private static readonly Color sCaption = new(1f, 0.86f, 0.5f, 1f);
    private static readonly Color sOutline = new(0.05f, 0.03f, 0.02f, 1f);

    /// <summary>
    /// Builds the dialog, switched off and transparent, as the last child of <paramref name="pCanvas"/> (so it is drawn
    /// over what the canvas holds), with every control bound to its handler.
    /// </summary>
    public static OptionsPanel Build(SceneObject pCanvas)
    {
        var aPanel = new SceneObject(nameof(OptionsPanel), pCanvas);
        RectTransform.Of(aPanel).Stretch();
        aPanel.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        aPanel.AddComponent<CanvasGroup>().Alpha = 0f;
        var aOptions = aPanel.AddComponent<OptionsPanel>();
        var aObjs = aOptions.mUIObjects;

        var aDialog = Place(aPanel, nameof(UIIDs.MainDialog), 0f, 0f, DialogWidth, DialogHeight);
        Picture(aDialog, "options/dialog");
        aObjs[(int)UIIDs.MainDialog] = aDialog;
        Caption(Place(aDialog, "OptionsTitle", 0f, DialogHeight / 2f - 52f, 600f, 56f), 42f, TermTitle);

        // Left column: volumes and switches.
        const float aLeft = -200f, aRight = 200f;
        Caption(Place(aDialog, "MusicCaption", aLeft, 204f, 340f, 34f), 26f, TermMusic);
        aObjs[(int)UIIDs.SliderMusic] = VolumeSlider(aDialog, nameof(UIIDs.SliderMusic), aLeft, 160f, aOptions.OnChangeGameVolumeSlider);
        Caption(Place(aDialog, "SfxCaption", aLeft, 114f, 340f, 34f), 26f, TermSfx);
        aObjs[(int)UIIDs.SliderSfx] = VolumeSlider(aDialog, nameof(UIIDs.SliderSfx), aLeft, 70f, aOptions.OnChangeSoundFXSlider);
        aObjs[(int)UIIDs.ToggleFullscreen] = CheckBox(aDialog, nameof(UIIDs.ToggleFullscreen), aLeft, 10f, 340f, TermFullScreen, null, out var aFull);
        aFull.OnValueChanged.AddListener(aOptions.OnToggleFullScreen);
        aObjs[(int)UIIDs.ToggleInGameMoveHint] = CheckBox(aDialog, nameof(UIIDs.ToggleInGameMoveHint), aLeft, -50f, 340f, TermMoveHint, null, out _);
        aObjs[(int)UIIDs.ToggleFireworks] = CheckBox(aDialog, nameof(UIIDs.ToggleFireworks), aLeft, -110f, 340f, TermSkipFireworks, null, out _);

        // Right column: the three choices and the language.
        aObjs[(int)UIIDs.ToggleGroupChallenge] = ChoiceGroup(aOptions, aDialog, nameof(UIIDs.ToggleGroupChallenge), aRight, 200f, TermDifficulty,
            [(UIIDs.ToggleDifficultyCasual, TermCasual), (UIIDs.ToggleDiffcultyExpert, TermExpert)], aOptions.mTogglesDifficulty, aOptions.OnToggleDifficulty);
        aObjs[(int)UIIDs.ToggleGroupEndLimit] = ChoiceGroup(aOptions, aDialog, nameof(UIIDs.ToggleGroupEndLimit), aRight, 90f, TermEnding,
            [(UIIDs.ToggleEndingMoves, TermMoves), (UIIDs.ToggleEndingTime, TermTime), (UIIDs.ToggleEndingEndless, TermEndless)],
            aOptions.mTogglesLevelLoseMode, aOptions.OnToggleGameEndingMode);
        ChoiceGroup(aOptions, aDialog, "ToggleGroupGraphics", aRight, -20f, TermGraphics,
            [(UIIDs.ToggleGraphicsFast, TermFast), (UIIDs.ToggleGraphicsHigh, TermHigh)], aOptions.mTogglesGraphics, aOptions.OnToggleGraphics);
        Caption(Place(aDialog, "LanguageCaption", aRight, -110f, 340f, 34f), 26f, TermLanguage);
        aObjs[(int)UIIDs.DropDownLanguage] = LanguageList(aDialog, aRight, -150f, aOptions);

        // Bottom: Done and Credits.
        aObjs[(int)UIIDs.Done] = WideButton(aDialog, nameof(UIIDs.Done), 150f, -240f, TermDone, () => aOptions.OnButtonPressed((int)UIIDs.Done));
        aObjs[(int)UIIDs.ButtonCredits] = WideButton(aDialog, nameof(UIIDs.ButtonCredits), -150f, -240f, TermCredits,
            () => aOptions.OnButtonPressed((int)UIIDs.ButtonCredits));

        aPanel.SetActive(false);
        return aOptions;
    }

    // ---------------------------------------------------------------- controls

    private static SceneObject VolumeSlider(SceneObject pDialog, string pName, float pX, float pY, Action<float> pHandler)
    {
        var aObject = Place(pDialog, pName, pX, pY, 320f, 36f);
        var aTrack = Picture(aObject, "options/slider_track");
        aTrack.RaycastTarget = true;
        var aFillArea = Place(aObject, "FillArea", 0f, 0f, 300f, 20f);
        var aFill = new SceneObject("Fill", aFillArea);
        RectTransform.Of(aFill).Stretch();
        Picture(aFill, "options/slider_fill");
        var aHandleArea = Place(aObject, "HandleArea", 0f, 0f, 300f, 36f);
        var aHandle = new SceneObject("Handle", aHandleArea);
        RectTransform.Of(aHandle).Set(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36f, 36f));
        Picture(aHandle, "options/slider_knob");
        var aSlider = aObject.AddComponent<Slider>();
        aSlider.TargetGraphic = aTrack;
        aSlider.FillRect = RectTransform.Of(aFill);
        aSlider.HandleRect = RectTransform.Of(aHandle);
        aSlider.OnValueChanged.AddListener(pHandler);
        return aObject;
    }

    /// <summary>A check box with its caption at its right; <paramref name="pGroup"/> makes it one choice of a group.</summary>
    private static SceneObject CheckBox(SceneObject pParent, string pName, float pX, float pY, float pWidth, string pTerm, ToggleGroup? pGroup,
        out Toggle pToggle)
    {
        var aObject = Place(pParent, pName, pX, pY, pWidth, 48f);
        var aHit = aObject.AddComponent<Image>();
        aHit.Color = new Color(1f, 1f, 1f, 0f);
        var aBox = Place(aObject, "Box", 24f - pWidth / 2f, 0f, 44f, 44f);
        var aBoxImage = Picture(aBox, pGroup is null ? "options/check_box" : "options/radio_box");
        var aMark = Place(aBox, "Checkmark", 0f, 0f, 40f, 40f);
        var aMarkImage = Picture(aMark, pGroup is null ? "options/check_mark" : "options/radio_mark");
        var aLabel = Caption(Place(aObject, "Label", 28f, 0f, pWidth - 60f, 40f), 24f, pTerm);
        aLabel.Alignment = TextAlignment.Left;
        aLabel.Color = Color.White;
        pToggle = aObject.AddComponent<Toggle>();
        // The box takes the tint of the toggle's state, so a locked choice shows as locked.
        pToggle.TargetGraphic = aBoxImage;
        pToggle.Checkmark = aMarkImage;
        pToggle.Group = pGroup;
        return aObject;
    }

    /// <summary>
    /// A captioned group of choices, one always on; each choice reports its list position to <paramref name="pHandler"/>
    /// when it comes on.
    /// </summary>
    private static SceneObject ChoiceGroup(OptionsPanel pOptions, SceneObject pDialog, string pName, float pX, float pY, string pTerm,
        (UIIDs Id, string Term)[] pChoices, List<Toggle> pList, Action<int> pHandler)
    {
        var aGroupObject = Place(pDialog, pName, pX, pY, 360f, 40f + 48f * ((pChoices.Length + 1) / 2));
        var aGroup = aGroupObject.AddComponent<ToggleGroup>();
        Caption(Place(aGroupObject, "Caption", 0f, 24f * ((pChoices.Length + 1) / 2), 340f, 34f), 26f, pTerm);
        for (var i = 0; i < pChoices.Length; i++)
        {
            var (aId, aTerm) = pChoices[i];
            var aColumnX = i % 2 == 0 ? -90f : 90f;
            var aRowY = -12f - 48f * (i / 2) + 24f * ((pChoices.Length - 1) / 2);
            var aObject = CheckBox(aGroupObject, aId.ToString(), aColumnX, aRowY, 176f, aTerm, aGroup, out var aToggle);
            var aPosition = i;
            aToggle.OnValueChanged.AddListener(aOn =>
            {
                if (aOn) pHandler(aPosition);
            });
            pList.Add(aToggle);
            pOptions.mUIObjects[(int)aId] = aObject;
        }
        return aGroupObject;
    }

    private static SceneObject LanguageList(SceneObject pDialog, float pX, float pY, OptionsPanel pOptions)
    {
        var aObject = Place(pDialog, nameof(UIIDs.DropDownLanguage), pX, pY, 300f, 48f);
        var aBack = Picture(aObject, "options/dropdown");
        aBack.RaycastTarget = true;
        var aCaption = Text(Place(aObject, "Label", -14f, 0f, 250f, 40f), 26f, Color.White);
        var aDropdown = aObject.AddComponent<Dropdown>();
        aDropdown.TargetGraphic = aBack;
        aDropdown.CaptionLabel = aCaption;
        aDropdown.ItemHeight = 44f;
        aDropdown.AddOptions(LanguageEntries);
        aDropdown.OnValueChanged.AddListener(pOptions.OnLanguageChanged);
        return aObject;
    }

    private static SceneObject WideButton(SceneObject pDialog, string pName, float pX, float pY, string pTerm, Action pClick)
    {
        var aObject = Place(pDialog, pName, pX, pY, 260f, 70f);
        var aImage = Picture(aObject, "options/button");
        aImage.RaycastTarget = true;
        var aButton = aObject.AddComponent<Button>();
        aButton.TargetGraphic = aImage;
        aButton.OnClick.AddListener(pClick);
        Caption(Place(aObject, "Caption", 0f, 2f, 240f, 48f), 30f, pTerm).Color = Color.White;
        return aObject;
    }

    // ---------------------------------------------------------------- pieces

    private static SceneObject Place(SceneObject pParent, string pName, float pX, float pY, float pWidth, float pHeight) =>
        UiPieces.Centred(pParent, pName, pX, pY, pWidth, pHeight);

    private static Image Picture(SceneObject pObject, string pSet) => UiPieces.SheetPicture(pObject, ManifestPath, pSet);

    private static Label Text(SceneObject pObject, float pSize, Color pColour) => UiPieces.OutlinedText(pObject, pSize, pColour, sOutline);

    /// <summary>A gold caption that shows the translation of <paramref name="pTerm"/>.</summary>
    private static Label Caption(SceneObject pObject, float pSize, string pTerm)
    {
        var aLabel = Text(pObject, pSize, sCaption);
        pObject.AddComponent<LocalizationHelper>().TextID = pTerm;
        return aLabel;
    }
}
