using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Game.Framework;

/// <summary>
/// The banner at the top of the screen: on the general-bus event "DisplayInfoTextTop" it shows the translation of the
/// term the event carries (the term itself when there is none), fades in over <see cref="mFadeInTime"/>, stays
/// <see cref="mDisplayTime"/> and fades out over 0.1 s. The banner object carries a canvas group. A failed save waiting
/// to be told (<see cref="SaveFailureNotice"/>) is raised as that event with its term by the first banner that steps.
/// </summary>
public sealed class InfoDisplayTop : Component
{
    public const string DisplayInfoTextTopEvent = "DisplayInfoTextTop";

    /// <summary>Set in the scene: where the message is shown.</summary>
    public Label? mText;

    /// <summary>Seconds of the fade-in; may be set in the scene.</summary>
    public float mFadeInTime = 0.3f;

    /// <summary>Seconds the message stays at full alpha; may be set in the scene.</summary>
    public float mDisplayTime = 3f;

    private readonly GameEventHandler mHandler;
    private CanvasGroup? mGroup;
    private bool mRegistered;

    public InfoDisplayTop() => mHandler = OnDisplayInfoTextTop;

    protected override void OnStarted()
    {
        GameEventManagerNx.AddHandler(DisplayInfoTextTopEvent, mHandler);
        mRegistered = true;
    }

    protected override void Step()
    {
        if (mRegistered && GameEventManagerNx._mInstance is not null && SaveFailureNotice.TakePending())
            GameEventManagerNx.EnqueueEvent(DisplayInfoTextTopEvent, SaveFailureNotice.Term);
    }

    protected override void OnDestroyed()
    {
        if (mRegistered) GameEventManagerNx.RemoveHandler(DisplayInfoTextTopEvent, mHandler);
        mRegistered = false;
    }

    /// <summary>
    /// Shows an already translated text, cutting off a message already showing. A null or empty text does nothing.
    /// </summary>
    public void DisplayText(string? pText)
    {
        if (string.IsNullOrEmpty(pText)) return;
        Runtime.Tweens.CancelAll(Object);
        if (mText is not null) mText.Text = pText;
        else GenLog.LogError($"InfoDisplayTop on {Name}: mText is not set; \"{pText}\" is not shown.");
        var aGroup = Group;
        aGroup.TweenAlphaTo(1f, mFadeInTime);
        aGroup.TweenAlphaTo(0f, 0.1f).SetDelay(mFadeInTime + mDisplayTime);
    }

    private void OnDisplayInfoTextTop(GameEventNx pEvent)
    {
        if (pEvent.mEventData is not string aTerm)
        {
            GenLog.LogError($"InfoDisplayTop: \"{DisplayInfoTextTopEvent}\" carries {pEvent.mEventData?.GetType().Name ?? "null"}, not a term; nothing is shown.");
            return;
        }
        if (aTerm.Length == 0) return;
        DisplayText(Runtime.Localization.Text(aTerm));
    }

    private CanvasGroup Group
    {
        get
        {
            if (mGroup is not null && mGroup.Alive) return mGroup;
            mGroup = GetComponent<CanvasGroup>();
            if (mGroup is not null) return mGroup;
            GenLog.LogError($"InfoDisplayTop on {Name}: the banner has no canvas group; one is added.");
            return mGroup = Object.AddComponent<CanvasGroup>();
        }
    }
}
