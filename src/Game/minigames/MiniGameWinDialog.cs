using System.Globalization;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Presentation;
using Norvex;

namespace Game.Minigames;

/// <summary>
/// The win object of the "MiniGames" scene: a small dialog with a title, the stars and score of the live statistics
/// and an OK button. The host switches it on after a won level; it fills itself from the live record as it comes on,
/// and its OK raises "StartFadeOutMiniGame" with 0 (once per showing), on which the host leaves the scene.
/// </summary>
public sealed class MiniGameWinDialog : Component
{
    public const string TermTitle = "UI_MiniGameWinTitle";
    public const string TermOk = "UI_MiniGameWinOk";

    /// <summary>A star the level earned, and one it did not.</summary>
    public static readonly Color StarEarned = Color.White;
    public static readonly Color StarMissing = HudBuilder.StarWaiting;

    private static readonly object sZero = 0;

    public Label? mScoreText;
    public Image?[] mStars = new Image?[3];

    /// <summary>The stars and score shown (from the live record when the dialog came on).</summary>
    public int mStarsShown;
    public int mScoreShown;

    private bool mClosed;

    protected override void OnEnabled() => Fill();

    /// <summary>Shows the live record's stars (truncated, 0 to 3) and score.</summary>
    public void Fill()
    {
        mClosed = false;
        var aStats = GameManagerNx.GetPlayStats();
        mStarsShown = aStats is null ? 0 : Math.Clamp((int)aStats.mStars, 0, 3);
        mScoreShown = aStats?.mScore ?? 0;
        if (mScoreText is not null) mScoreText.Text = mScoreShown.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < mStars.Length; i++)
        {
            if (mStars[i] is { } aStar) aStar.Color = i < mStarsShown ? StarEarned : StarMissing;
        }
    }

    /// <summary>The OK button: the dialog goes and the host is told it has closed.</summary>
    public void OnOk()
    {
        if (mClosed) return;
        mClosed = true;
        AudioManager.PlaySfx(SoundIds.UiButtonClickBig, -1, 0f);
        GameEventManagerNx.EnqueueEvent(UILoseDialog.StartFadeOutMiniGameEvent, sZero);
        Object.SetActive(false);
    }

    /// <summary>Builds the dialog (switched off) over the whole screen under <paramref name="pCanvas"/>.</summary>
    public static MiniGameWinDialog Build(SceneObject pCanvas)
    {
        var aPanel = HudBuilder.ScreenDialog(pCanvas, nameof(MiniGameWinDialog), 0.55f, 380f, TermTitle, out var aBox);
        aPanel.GetComponent<CanvasGroup>()!.Alpha = 1f;
        var aDialog = aPanel.AddComponent<MiniGameWinDialog>();
        for (var i = 0; i < 3; i++)
        {
            var aStar = HudBuilder.Centred(aBox, "Star" + (i + 1), -90f + 90f * i, 60f, 72f, 72f);
            aDialog.mStars[i] = HudBuilder.Picture(aStar, "hud/star");
        }
        HudBuilder.CaptionText(HudBuilder.Centred(aBox, "ScoreCaption", 0f, -8f, 380f, 32f), 24f, HudBuilder.TermScore);
        aDialog.mScoreText = HudBuilder.Text(HudBuilder.Centred(aBox, "Score", 0f, -48f, 380f, 48f), 40f, Color.White);
        HudBuilder.WideButton(aBox, "ButtonOk", TermOk, -128f, aDialog.OnOk);
        aPanel.SetActive(false);
        return aDialog;
    }
}
