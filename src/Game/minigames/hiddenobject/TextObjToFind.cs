using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Engine.UI;

namespace Game.Minigames.HiddenObject;

/// <summary>
/// One entry of the list of names to find: a label with the translated name; once its object is found it plays its
/// burst, waits, grows, shrinks and fades, and is destroyed.
/// </summary>
public sealed class TextObjToFind : Component
{
    /// <summary>Seconds from the removal's call (after its delay) to the growth.</summary>
    public const float RemovalWait = 0.8f;

    /// <summary>Seconds of the growth and of the shrink.</summary>
    public const float PopTime = 0.3f;

    /// <summary>Seconds from the shrink's start to the entry's destruction.</summary>
    public const float DestroyAfterShrink = 0.7f;

    private string _text = string.Empty;

    public ParticleSystem? aPsys;
    public Label? mText;
    public int mState;
    public float mStateTimer;

    private Color mColour = Color.White;

    /// <summary>The entry's text; setting it writes it into the label.</summary>
    public string text
    {
        get => _text;
        set
        {
            _text = value ?? string.Empty;
            if (Label() is { } aLabel) aLabel.Text = _text;
        }
    }

    private Label? Label() => mText is not null && mText.Alive ? mText : mText = Object.GetComponentInChildren<Label>(true);

    /// <summary>In: the label's alpha from 0 to 1 over <paramref name="pTimer"/> after <paramref name="pDelay"/>. Out: the removal.</summary>
    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        if (pFadeIn)
        {
            var aLabel = Label();
            if (aLabel is null) return;
            mColour = aLabel.Color;
            Runtime.Tweens.CancelAll(Object);
            Object.TweenValue(0f, 1f, pTimer, a => { if (mText is not null) mText.Color = mColour with { A = a }; }).SetDelay(pDelay);
            return;
        }
        aPsys?.Play();
        mState = 1;
        mStateTimer = pDelay + RemovalWait;
    }

    protected override void Step()
    {
        if (mState is 0 or 3) return;
        mStateTimer -= Time.DeltaTime;
        if (mStateTimer > 0f) return;
        if (mState == 1)
        {
            mState = 2;
            mStateTimer = PopTime;
            Object.TweenScale(Object.LocalScale * 1.2f, PopTime).SetEase(Ease.InBack);
            return;
        }
        mState = 3;
        mStateTimer = PopTime;
        Runtime.Tweens.CancelAll(Object);
        Object.TweenScale(Object.LocalScale * 0.1f, PopTime).SetEase(Ease.InQuad);
        if (Label() is { } aLabel) aLabel.TweenAlphaTo(0f, PopTime);
        SceneObject.Destroy(Object, DestroyAfterShrink);
    }

    /// <summary>The centre of the label's text in the entry's local space.</summary>
    private Vector2 TextCentre()
    {
        var aLabel = Label();
        if (aLabel is null) return Vector2.Zero;
        var aBounds = aLabel.TextBounds;
        var aCentre = new Vector2(aBounds.X + aBounds.Width / 2f, aBounds.Y + aBounds.Height / 2f);
        // The label may be a child of the entry: its local space is moved into the entry's.
        return ReferenceEquals(aLabel.Object, Object) ? aCentre : Object.InverseTransformPoint(aLabel.Object.TransformPoint(aCentre));
    }

    /// <summary>Puts the entry's pivot (the picked copies' target) and its burst at the text's centre.</summary>
    public void SetPivotAtTextCentre()
    {
        var aRect = RectTransform.Of(Object);
        var aCentre = TextCentre();
        if (aPsys is not null)
        {
            var aBurst = RectTransform.Of(aPsys.Object);
            aBurst.AnchoredPosition = new Vector2(aCentre.X - aBurst.Size.X / 2f, 0f);
        }
        var aWidth = aRect.Size.X;
        // The text's centre measured from the entry's left edge, as a part of its width.
        if (aWidth > 0f) aRect.Pivot = new Vector2((aCentre.X - aRect.Rect.XMin) / aWidth, aRect.Pivot.Y);
    }

    /// <summary>The entry's pivot in world coordinates plus the text centre's x.</summary>
    public Vector3 GetCentre()
    {
        var aCentre = TextCentre();
        return Object.Position + new Vector3(aCentre.X, 0f, 0f);
    }
}
