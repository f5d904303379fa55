using Engine;
using Engine.UI;

namespace Game.Presentation;

/// <summary>One tutorial balloon: its title and description, its close button and skip-all toggle, and its fades.</summary>
public sealed class TutorialInGamePanel : Component
{
    public Label? TextTitle;
    public Label? TextDescription;
    public Toggle? SkipHelpToggle;

    /// <summary>The balloon is shown or showing.</summary>
    public bool mIsFadingIn;

    /// <summary>A fade-out is running.</summary>
    public bool mIsFadingOut;

    /// <summary>The fade-out's countdown.</summary>
    public float mFadeTimer;

    /// <summary>Shows the translations of the two terms (a term without translation shows itself).</summary>
    public void Setup(string pTitle, string pDescription) => throw new NotImplementedException();

    /// <summary>Shows (alpha and scale in) or hides the balloon.</summary>
    public void Fade(bool pFadeIn, float pTimer, float pDelay) => throw new NotImplementedException();

    /// <summary>The close button.</summary>
    public void Close() => throw new NotImplementedException();

    /// <summary>The skip-all toggle.</summary>
    public void SkipAllHelpToggle() => throw new NotImplementedException();
}
