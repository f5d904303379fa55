using System.Globalization;
using Engine;
using Engine.UI;
using Game.Framework;

namespace Game.Meta.Menu;

/// <summary>
/// A dialog of numbered level buttons. <see cref="Init"/> rebuilds the buttons for the levels 0 to n - 1 under
/// <see cref="ContentParent"/>; a button's click raises "StartPlayingLevel" (the boxed level index) on the general bus
/// and fades the dialog out, and whoever listens in the current scene starts that level. A button shows its level's
/// number counted from 1, as every level number on screen is. The dialog's fade is the
/// <see cref="FadeCanvasGroupPanel"/> on the same object.
/// </summary>
public sealed class UILevelChooseDialog : Component
{
    public const string StartPlayingLevelEvent = "StartPlayingLevel";

    /// <summary>The object under which the buttons are created (set in the scene).</summary>
    public SceneObject? ContentParent;

    /// <summary>The template of one level button, carrying a <see cref="UILevelChooserButton"/> (set in the scene).</summary>
    public Prefab? ButtonTemplate;

    /// <summary>Set in the scene; no operation uses it.</summary>
    public SceneObject? Container;

    public readonly List<UILevelChooserButton> mButtons = new();

    /// <summary>Destroys the buttons there are and makes one per level 0 to <paramref name="pNumLevels"/> - 1.</summary>
    public void Init(int pNumLevels)
    {
        if (!ContentParent.IsAlive() || ButtonTemplate is null)
        {
            GenLog.LogError($"{nameof(UILevelChooseDialog)}.Init(): the dialog has no {(ButtonTemplate is null ? nameof(ButtonTemplate) : nameof(ContentParent))}; no buttons are made.");
            return;
        }
        for (var i = ContentParent!.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(ContentParent.GetChild(i));
        mButtons.Clear();
        for (var k = 0; k < pNumLevels; k++)
        {
            var aObject = ButtonTemplate.Instantiate(ContentParent);
            var aButton = aObject.GetComponent<UILevelChooserButton>();
            if (aButton is null)
            {
                GenLog.LogError($"{nameof(UILevelChooseDialog)}.Init(): the button template has no {nameof(UILevelChooserButton)}; no buttons are made.");
                SceneObject.Destroy(aObject);
                return;
            }
            aButton.Setup(this, k);
            mButtons.Add(aButton);
        }
        ContentParent.GetComponent<GridLayout>()?.LayoutChildren();
    }

    /// <summary>The close button's handler.</summary>
    public void OnButtonClose(int pIx)
    {
        AudioManager.PlaySfx(SoundIds.UiButtonClickSmall);
        FadeOut();
        AudioManager.PlaySfx(SoundIds.DialogDisappearsWhoosh);
    }

    /// <summary>A level button was clicked.</summary>
    internal void LevelClicked(int pLevelIx)
    {
        AudioManager.PlaySfx(SoundIds.UiButtonClickBig);
        GameEventManagerNx.EnqueueEvent(StartPlayingLevelEvent, pLevelIx);
        FadeOut();
    }

    private void FadeOut() => GetComponent<FadeCanvasGroupPanel>()?.Fade(false, 0.2f, 0.2f);
}

/// <summary>One level button of a <see cref="UILevelChooseDialog"/>: its button and its number label.</summary>
public sealed class UILevelChooserButton : Component
{
    public Button? mButton;
    public Label? mTextLvlNo;

    /// <summary>The level this button starts.</summary>
    public int LevelIx { get; private set; } = -1;

    internal void Setup(UILevelChooseDialog pDialog, int pLevelIx)
    {
        LevelIx = pLevelIx;
        if (mTextLvlNo is not null) mTextLvlNo.Text = (pLevelIx + 1).ToString(CultureInfo.InvariantCulture);
        mButton?.OnClick.AddListener(() => pDialog.LevelClicked(LevelIx));
    }
}
