using Engine;
using Engine.UI;
using Game.Framework;

namespace Game.Meta.Menu;

/// <summary>
/// A small choice panel: three toggles of which one is on, and a confirm button. The choice is the index of the
/// toggle that is on. A panel confirms once per scene (<see cref="mDifficultySelectionDone"/> is never cleared).
/// <para>
/// The confirm button is refused while no toggle is on, so no choice of -1 ever comes out of a confirmed panel; the
/// scene builds the toggles in a group with the first one on.
/// </para>
/// </summary>
public sealed class DifficultySelect : Component
{
    public enum UIIDs
    {
        ButtonClose = 0,
        Toggle1 = 1,
        Toggle2 = 2,
        Toggle3 = 3,
    }

    /// <summary>Set in the scene, indexed by <see cref="UIIDs"/>.</summary>
    public SceneObject?[] mUIObjects = new SceneObject?[4];

    /// <summary>The panel's fade, on the same object; looked up on first use.</summary>
    public FadeCanvasGroupPanel? mFader;

    /// <summary>The confirm button was pressed (with a toggle on).</summary>
    public bool mDifficultySelectionDone;

    /// <summary>The handler of the panel's buttons.</summary>
    public void OnButtonClicked(int pButtonID)
    {
        AudioManager.PlaySfx(SoundIds.UiButtonClickBig);
        if (pButtonID != (int)UIIDs.ButtonClose) return;
        if (GetToggleSelectedIx() < 0)
        {
            GenLog.LogWarning($"{GetType().FullName}.OnButtonClicked(): no toggle is on; the panel stays open.");
            return;
        }
        if (mDifficultySelectionDone) return;
        GetFader()?.Fade(false, 0.4f, 0.2f);
        SetConfirmInteractable(false);
        mDifficultySelectionDone = true;
    }

    /// <summary>Fades the panel in or out; fading in makes the confirm button usable.</summary>
    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        var aFader = GetFader();
        if (aFader is null)
        {
            GenLog.LogError($"{GetType().FullName}.Fade(): Failed to get FadeCanvasGroupPanel");
            return;
        }
        if (pFadeIn) SetConfirmInteractable(true);
        aFader.Fade(pFadeIn, pTimer, pDelay);
    }

    public bool DifficultySelected() => mDifficultySelectionDone;

    /// <summary>0, 1 or 2 for the first of the three toggles that is on; -1 when none is.</summary>
    public int GetToggleSelectedIx()
    {
        for (var i = 0; i < 3; i++)
        {
            if (ElementOf((UIIDs)((int)UIIDs.Toggle1 + i))?.GetComponent<Toggle>() is { IsOn: true }) return i;
        }
        return -1;
    }

    private FadeCanvasGroupPanel? GetFader()
    {
        if (mFader.IsAlive()) return mFader;
        return mFader = GetComponent<FadeCanvasGroupPanel>();
    }

    private void SetConfirmInteractable(bool pOn)
    {
        var aButton = ElementOf(UIIDs.ButtonClose)?.GetComponent<Button>();
        if (aButton is not null) aButton.Interactable = pOn;
    }

    private SceneObject? ElementOf(UIIDs pId)
    {
        var aIndex = (int)pId;
        var aObjects = mUIObjects;
        if (aObjects is null || aIndex >= aObjects.Length) return null;
        return aObjects[aIndex].IsAlive() ? aObjects[aIndex] : null;
    }
}
