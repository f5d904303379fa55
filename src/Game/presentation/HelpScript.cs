using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Game.Presentation;

/// <summary>
/// A grid help panel a scene may hold (no code opens it): four items made from a template in a two-by-two grid, shown
/// one at a time for <see cref="pEachItemDuration"/> each, over and over; Continue becomes usable after the last item
/// has been shown once and fades the panel out.
/// </summary>
public sealed class HelpScript : Component
{
    /// <summary>How many items the panel makes.</summary>
    public const int ItemCount = 4;

    /// <summary>The delay before the first item shows.</summary>
    public const float FirstItemDelay = 2f;

    // ---------------------------------------------------------------- set in the scene
    public CanvasGroup? MainPanel;
    public SceneObject? HelpPanel;
    public GridLayout? HelpPanelLayoutGroup;
    public SceneObject? HelpItemSpawnPanel;

    /// <summary>The item template; each copy gets a canvas group when it has none.</summary>
    public Prefab? HelpItems;

    public Button? ContinueButton;

    public float aPaddingX = 20f;
    public float aPaddingY = 20f;
    public float pEachItemDuration = 6f;

    /// <summary>The items made at the start, in order.</summary>
    public readonly List<CanvasGroup> mItems = new();

    private Action? mContinue;

    protected override void OnStarted()
    {
        if (HelpPanelLayoutGroup is { Alive: true } aGrid && HelpPanel is { Alive: true } aPanel)
        {
            var aSize = RectTransform.Of(aPanel).Rect;
            aGrid.CellSize = new Vector2(aSize.Width / 2f - aPaddingX, aSize.Height / 2f - aPaddingY);
        }
        mItems.Clear();
        if (HelpItemSpawnPanel is { Alive: true } aSpawn)
        {
            for (var i = aSpawn.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(aSpawn.GetChild(i));
            for (var i = 0; HelpItems is not null && i < ItemCount; i++)
            {
                var aItem = HelpItems.Instantiate(aSpawn);
                var aGroup = aItem.GetComponent<CanvasGroup>() ?? aItem.AddComponent<CanvasGroup>();
                aGroup.Alpha = 0f;
                mItems.Add(aGroup);
            }
        }
        Fade(true, 0.3f, 0.2f, Ease.OutBack);
        if (ContinueButton is { Alive: true } aContinue)
        {
            aContinue.Interactable = false;
            mContinue ??= OnContinue;
            aContinue.OnClick.RemoveListener(mContinue);
            aContinue.OnClick.AddListener(mContinue);
        }
        if (mItems.Count > 0) StartRoutine(PresentItems());
    }

    /// <summary>2 s after the start item 0 fades in; every 6 s the shown item fades out and the next fades in; after the last, Continue is usable and the round starts again at item 0 6 s later.</summary>
    private IEnumerator PresentItems()
    {
        yield return Wait.Seconds(FirstItemDelay);
        while (true)
        {
            for (var i = 0; i < mItems.Count; i++)
            {
                if (i > 0) FadeItem(mItems[i - 1], false);
                FadeItem(mItems[i], true);
                yield return Wait.Seconds(pEachItemDuration);
            }
            FadeItem(mItems[^1], false);
            if (ContinueButton is { Alive: true } aContinue) aContinue.Interactable = true;
            yield return Wait.Seconds(pEachItemDuration);
        }
    }

    private static void FadeItem(CanvasGroup pItem, bool pIn)
    {
        if (!pItem.Alive) return;
        var aObject = pItem.Object;
        if (pIn)
        {
            pItem.TweenAlphaTo(1f, 0.6f).SetDelay(0.2f);
            aObject.LocalScale = new Vector3(0.5f);
            aObject.TweenScale(Vector3.One, 0.6f).SetDelay(0.2f);
            return;
        }
        pItem.TweenAlphaTo(0f, 0.3f).SetDelay(0.2f);
        aObject.TweenScale(new Vector3(0.5f), 0.3f).SetDelay(0.2f);
    }

    /// <summary>
    /// In: the help panel switched on, the main panel's alpha to 1 and its scale from 0.5 to 1 with
    /// <paramref name="pEase"/>. Out: alpha to 0 and scale to 0.5. Over <paramref name="pTimer"/> after <paramref name="pDelay"/>.
    /// Returns the scale tween (none without a main panel).
    /// </summary>
    public TweenHandle Fade(bool pFadeIn, float pTimer, float pDelay, Ease pEase)
    {
        if (pFadeIn && HelpPanel is { Alive: true } aPanel) aPanel.SetActive(true);
        if (MainPanel is not { Alive: true } aMain) return default;
        aMain.TweenAlphaTo(pFadeIn ? 1f : 0f, pTimer).SetDelay(pDelay);
        if (pFadeIn) aMain.Object.LocalScale = new Vector3(0.5f);
        return aMain.Object.TweenScale(pFadeIn ? Vector3.One : new Vector3(0.5f), pTimer).SetDelay(pDelay).SetEase(pEase);
    }

    /// <summary>Continue: the panel fades out and the component's object is switched off when the fade's time has passed.</summary>
    public void OnContinue()
    {
        const float Timer = 0.3f, Delay = 0.2f;
        var aFade = Fade(false, Timer, Delay, Ease.Linear);
        if (aFade.IsActive) aFade.OnComplete(() => Object.SetActive(false));
        else Invoke(Timer + Delay, () => Object.SetActive(false));
    }
}
