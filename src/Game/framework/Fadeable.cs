namespace Game.Framework;

/// <summary>
/// A panel that fades in and out on request: dialogs, the pause menu, win dialogs and the plain fading panel.
/// </summary>
public interface Fadeable
{
    /// <summary>
    /// Fades in (switches the panel on and brings it to full visibility over <paramref name="pTimer"/> seconds after
    /// <paramref name="pDelay"/> seconds) or out (hides it over <paramref name="pTimer"/> after <paramref name="pDelay"/>,
    /// then switches it off <paramref name="pTimer"/> + <paramref name="pDelay"/> seconds after the call).
    /// </summary>
    void Fade(bool pFadeIn, float pTimer, float pDelay);

    /// <summary>When true, the panel destroys its object after a fade-out instead of switching it off.</summary>
    void ToogleDieOnFadeout(bool pDieOnFadeout);
}
