using Engine;
using Engine.UI;
using Game.Framework;
using Game.PlayerData;

namespace Game.Presentation;

/// <summary>
/// The one-time offer to skip the fireworks that end a won match-3 level: a small panel with one toggle bound to the
/// player setting <c>mSkipFireworks</c>. The first <see cref="Fade"/>(true, ...) of an installation (while
/// <c>mShowSkipFireworks</c> is set) clears the offer, saves the settings and shows the panel; every fade-in asks
/// for a fade-out 9 s later. The panel object also carries the <see cref="FadeCanvasGroupPanel"/> that fades it.
/// </summary>
public sealed class FireworksSkipper : Component, Fadeable
{
    /// <summary>Seconds from a fade-in to the panel's own fade-out.</summary>
    public const float ShowTime = 9f;

    /// <summary>The toggle (set in the scene); its value changes call <see cref="OnFlipToggle"/>.</summary>
    public Toggle? ToggleSkipFireworks;

    private readonly Action mHide;

    public FireworksSkipper() => mHide = () => Fade(false, 0.2f, 0f);

    protected override void OnStarted() => ToggleSkipFireworks?.SetIsOnWithoutNotify(PlrGameSettingsManager.GetPlrSettingsData().mSkipFireworks);

    /// <summary>The toggle changed: the setting takes the toggle's state and the settings are written at once.</summary>
    public void OnFlipToggle(bool pVal)
    {
        var aSettings = PlrGameSettingsManager.GetPlrSettingsData();
        aSettings.mSkipFireworks = ToggleSkipFireworks is { } aToggle ? aToggle.IsOn : pVal;
        PlrGameSettingsManager.SavePlrSettings();
    }

    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        if (!pFadeIn)
        {
            Panel?.Fade(false, pTimer, pDelay);
            return;
        }
        var aSettings = PlrGameSettingsManager.GetPlrSettingsData();
        if (aSettings.mShowSkipFireworks)
        {
            aSettings.mShowSkipFireworks = false;
            PlrGameSettingsManager.SavePlrSettings();
            ToggleSkipFireworks?.SetIsOnWithoutNotify(aSettings.mSkipFireworks);
            Panel?.Fade(true, pTimer, pDelay);
        }
        Invoke(ShowTime, mHide);
    }

    public void ToogleDieOnFadeout(bool pDieOnFadeout) => Panel?.ToogleDieOnFadeout(pDieOnFadeout);

    private FadeCanvasGroupPanel? Panel
    {
        get
        {
            var aPanel = GetComponent<FadeCanvasGroupPanel>();
            if (aPanel is null) GenLog.LogError($"FireworksSkipper on {Name}: the panel has no FadeCanvasGroupPanel; it is not shown.");
            return aPanel;
        }
    }
}
