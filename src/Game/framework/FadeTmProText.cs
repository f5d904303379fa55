using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Engine.UI;

namespace Game.Framework;

/// <summary>
/// Alpha fade and text access for one rich text on the same object: a world text, or an interface label. When both
/// are there, every operation uses the world text. A fade never switches the text off, and a new fade does not stop
/// one already running.
/// </summary>
public sealed class FadeTmProText : Component
{
    /// <summary>The world text on the same object, if any.</summary>
    internal TextRenderer? mTMesh;

    /// <summary>The interface label on the same object, if any.</summary>
    internal Label? mTMeshUI;

    /// <summary>The colour being faded; its alpha follows the fade.</summary>
    internal Color mCurColor = Color.White;

    private readonly Action<float> mApplyAlpha;

    public FadeTmProText() => mApplyAlpha = ApplyAlpha;

    protected override void OnCreated() => FindLabels();

    /// <summary>Sets the text; a null or empty text changes nothing.</summary>
    public void SetText(string? pText)
    {
        if (string.IsNullOrEmpty(pText)) return;
        EnsureLabels();
        if (mTMesh is not null) mTMesh.Text = pText;
        else if (mTMeshUI is not null) mTMeshUI.Text = pText;
    }

    /// <summary>The text shown, or "" without a text on the object.</summary>
    public string GetText()
    {
        EnsureLabels();
        if (mTMesh is not null) return mTMesh.Text;
        if (mTMeshUI is not null) return mTMeshUI.Text;
        return string.Empty;
    }

    /// <summary>Fades the text's alpha in from 0 or out from where it is, over <paramref name="pTimer"/> seconds; red, green and blue stay.</summary>
    public void Fade(bool pFadeIn, float pTimer)
    {
        EnsureLabels();
        if (mTMesh is null && mTMeshUI is null) return;
        mCurColor = LabelColor;
        if (pFadeIn)
        {
            LabelColor = mCurColor with { A = 0f };
            Object.TweenValue(0f, 1f, pTimer, mApplyAlpha);
        }
        else
        {
            Object.TweenValue(mCurColor.A, 0f, pTimer, mApplyAlpha);
        }
    }

    private Color LabelColor
    {
        get => mTMesh?.Color ?? mTMeshUI?.Color ?? mCurColor;
        set
        {
            if (mTMesh is not null) mTMesh.Color = value;
            else if (mTMeshUI is not null) mTMeshUI.Color = value;
        }
    }

    private void ApplyAlpha(float pAlpha) => LabelColor = mCurColor with { A = pAlpha };

    private void EnsureLabels()
    {
        if (!mTMesh.IsAlive() && !mTMeshUI.IsAlive()) FindLabels();
    }

    private void FindLabels()
    {
        mTMesh = GetComponent<TextRenderer>();
        mTMeshUI = GetComponent<Label>();
    }
}
