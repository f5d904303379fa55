using System.Numerics;
using Engine.Video;

namespace Engine.UI;

/// <summary>
/// Shows a <see cref="VideoPlayer"/> in the interface: the current shot's image, panned and zoomed inside this
/// element's rectangle (which clips it), and the current caption translated into the current language.
/// Images are looked up as sprite sheets by the shot's image name (the first sprite of the sheet). A stopped player
/// shows nothing; a finished one holds its last picture until it is stopped or plays again.
/// Add it to an element with a <see cref="RectTransform"/>; it makes its frame image and caption label itself.
/// </summary>
public sealed class VideoSurface : Component
{
    private Image? mFrame;
    private Label? mCaption;
    private string? mShownImage;
    private string? mShownCaption;

    /// <summary>The player to show; the one on this object when not set.</summary>
    public VideoPlayer? Player { get; set; }

    /// <summary>The frame image (made at creation).</summary>
    public Image? Frame => mFrame;

    /// <summary>The caption label (made at creation), at the bottom of the rectangle.</summary>
    public Label? Caption => mCaption;

    protected internal override void OnCreated()
    {
        Player ??= GetComponent<VideoPlayer>();
        if (GetComponent<RectMask>() is null) Object.AddComponent<RectMask>();
        var aSize = RectTransform.Of(Object).Size;

        var aFrameObject = new SceneObject("Video Frame", Object);
        RectTransform.Of(aFrameObject).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, aSize);
        mFrame = aFrameObject.AddComponent<Image>();
        mFrame.Enabled = false;

        var aCaptionObject = new SceneObject("Video Caption", Object);
        RectTransform.Of(aCaptionObject).Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(aSize.X * 0.9f, 60f));
        mCaption = aCaptionObject.AddComponent<Label>();
        mCaption.Text = string.Empty;
    }

    protected internal override void LateStep()
    {
        var aPlayer = Player;
        if (mFrame is null || mCaption is null) return;
        // A stopped player (back at 0 and not playing) shows nothing; a finished one holds its last picture.
        var aShowing = aPlayer is not null && aPlayer.Alive && aPlayer.CurrentShot >= 0
            && (aPlayer.IsPlaying || aPlayer.IsPaused || aPlayer.PlaybackTime > 0f);
        if (aPlayer is null || !aShowing)
        {
            mFrame.Enabled = false;
            SetCaption(null);
            return;
        }

        if (!string.Equals(mShownImage, aPlayer.CurrentImage, StringComparison.Ordinal))
        {
            mShownImage = aPlayer.CurrentImage;
            mFrame.Sprite = mShownImage is null ? null : Runtime.Drawing.Sprites.GetSprite(mShownImage);
        }
        mFrame.Enabled = mShownImage is not null;
        var aSize = RectTransform.Of(Object).Size;
        var aFrameRect = mFrame.Rect;
        aFrameRect.AnchoredPosition = aPlayer.CurrentPan;
        aFrameRect.SizeDelta = aSize * aPlayer.CurrentZoom;
        SetCaption(aPlayer.CurrentCaption);
    }

    private void SetCaption(string? pTerm)
    {
        if (mCaption is null || string.Equals(mShownCaption, pTerm, StringComparison.Ordinal)) return;
        mShownCaption = pTerm;
        mCaption.Text = Runtime.Localization.Text(pTerm);
    }
}
