using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Game.Presentation;

/// <summary>
/// A sliding help panel a scene may hold (no code opens it): four items made from a template, one shown at a time;
/// scrolling left or right stops the current item's animation, starts the next one's and slides the row by
/// <see cref="aScrollLength"/>.
/// </summary>
public sealed class HelpScriptNew : Component
{
    /// <summary>How many items the panel makes.</summary>
    public const int ItemCount = 4;

    /// <summary>The item template; its copies need an <see cref="IndividualHelpItem"/>.</summary>
    public Prefab? HelpItem;

    /// <summary>The panel that pops in and out.</summary>
    public CanvasGroup? HelpMainPanel;

    public Ease AnimationType = Ease.InBack;
    public float aScrollLength = 850f;
    public int aCurrentHelpIndex;

    /// <summary>The items made at the start, by index.</summary>
    public readonly List<IndividualHelpItem> mHelpItems = new();

    protected override void OnStarted()
    {
        for (var i = Object.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(Object.GetChild(i));
        mHelpItems.Clear();
        if (HelpItem is not null)
        {
            for (var i = 0; i < ItemCount; i++)
            {
                var aCopy = HelpItem.Instantiate(Object);
                var aItem = aCopy.GetComponent<IndividualHelpItem>() ?? aCopy.AddComponent<IndividualHelpItem>();
                aItem.SetupHelp(i);
                mHelpItems.Add(aItem);
            }
        }
        PopIn(true, 0.3f, 0.2f);
    }

    /// <summary>The previous item, when there is one; the row moves by -<see cref="aScrollLength"/> in x.</summary>
    public void OnScrollLeft()
    {
        if (aCurrentHelpIndex <= 0) return;
        Scroll(-1);
    }

    /// <summary>The next item, when there is one; the row moves by +<see cref="aScrollLength"/> in x.</summary>
    public void OnScrollRight()
    {
        if (aCurrentHelpIndex >= ItemCount - 1) return;
        Scroll(1);
    }

    private void Scroll(int pStep)
    {
        Item(aCurrentHelpIndex)?.StopHelpAnimation();
        aCurrentHelpIndex += pStep;
        Item(aCurrentHelpIndex)?.StartHelpAnimation();
        Object.TweenMoveLocal(Object.LocalPosition + new Vector3(pStep * aScrollLength, 0f, 0f), 0.3f).SetEase(AnimationType);
    }

    private IndividualHelpItem? Item(int pIndex) => pIndex >= 0 && pIndex < mHelpItems.Count && mHelpItems[pIndex].Alive ? mHelpItems[pIndex] : null;

    /// <summary>The close button: the panel pops out and is switched off afterwards.</summary>
    public void OnClickClosePanel() => PopIn(false, 0.3f, 0.2f);

    /// <summary>
    /// In: the panel switched on, alpha to 1 and scale from 0.5 to 1 (ease-out-back). Out: alpha to 0 and scale to 0.5
    /// (ease-in-back), then the panel switched off. Over <paramref name="pTimer"/> after <paramref name="pDelay"/>.
    /// </summary>
    public void PopIn(bool pIn, float pTimer, float pDelay)
    {
        if (HelpMainPanel is not { Alive: true } aPanel) return;
        var aObject = aPanel.Object;
        if (pIn)
        {
            aObject.SetActive(true);
            aPanel.TweenAlphaTo(1f, pTimer).SetDelay(pDelay);
            aObject.LocalScale = new Vector3(0.5f);
            aObject.TweenScale(Vector3.One, pTimer).SetDelay(pDelay).SetEase(Ease.OutBack);
            return;
        }
        aPanel.TweenAlphaTo(0f, pTimer).SetDelay(pDelay);
        aObject.TweenScale(new Vector3(0.5f), pTimer).SetDelay(pDelay).SetEase(Ease.InBack).OnComplete(() => aObject.SetActive(false));
    }

    /// <summary>Shows or hides the panel at once: alpha 1 or 0, taking the pointer and interactable or not.</summary>
    public void Fade(bool pFadeIn)
    {
        if (HelpMainPanel is not { Alive: true } aPanel) return;
        aPanel.Alpha = pFadeIn ? 1f : 0f;
        aPanel.Interactable = pFadeIn;
        aPanel.BlocksRaycasts = pFadeIn;
    }
}
