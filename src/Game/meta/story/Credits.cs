using System.Collections;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Framework;

namespace Game.Meta.Story;

/// <summary>
/// The credits roll: the panel scrolls up from below the screen at <see cref="Speed"/> units per second over the
/// "credits" music, and when it has passed (or the player holds the button, or presses Escape) the screen fades to
/// black and the main menu loads directly 0.5 s later. Only a press that went down in this scene ends it: the click
/// that ended the cutscene before may still be held as the credits begin.
/// </summary>
public sealed class Credits : Component
{
    public const string MainMenuScene = "MainMenu";

    /// <summary>The object carrying the scene's <see cref="PanelFadeToBlack"/>.</summary>
    public SceneObject? FadeToBlackPanel;

    /// <summary>The scrolling panel.</summary>
    public SceneObject? CreditsPanel;

    /// <summary>The canvas whose reference height places the end of the roll.</summary>
    public Canvas? CanvasSclr;

    /// <summary>Panel units per second.</summary>
    public float Speed = 5f;

    public Vector2 aStartingPosition = new(0f, -1100f);
    public Vector2 aFinishingPosition = new(0f, 1400f);
    public float aStartTime;
    public float aTotalLength;
    public RectTransform? mCreditsRectTransform;

    private bool mExiting;
    private bool mPressedHere;

    /// <summary>True once the exit has begun.</summary>
    public bool IsExiting => mExiting;

    protected override void OnStarted()
    {
        FadeToBlackPanel?.GetComponent<PanelFadeToBlack>()?.Fade(false, 0.5f, 0f);
        mCreditsRectTransform = CreditsPanel is null ? null : RectTransform.Of(CreditsPanel);
        if (mCreditsRectTransform is not null)
        {
            mCreditsRectTransform.AnchoredPosition = aStartingPosition;
            aTotalLength = mCreditsRectTransform.Size.Y;
        }
        var aReferenceHeight = (CanvasSclr?.ReferenceSize ?? Canvas.ReferenceResolution).Y;
        aFinishingPosition = new Vector2(0f, aTotalLength / 2f + aReferenceHeight / 2f + 160f);
        aStartTime = (float)Time.TimeAsDouble;

        AudioManager.Fade(SoundIds.MusicMenu, 0.5f, true);
        AudioManager.Fade(SoundIds.MusicGodRoom, 2f, true);
        AudioManager.Fade(SoundIds.MusicCutscene, 0.5f, true);
        AudioManager.Fade(SoundIds.MusicVictory, 0.5f, true);
        AudioManager.Fade(SoundIds.MusicFestival, 0.5f, true);
        AudioManager.PlayMusic(SoundIds.MusicCredits, true, 0.1f);
        AudioManager.Fade(SoundIds.MusicCredits, AudioManager.MusicFadeInTime, false, 0.1f);
    }

    protected override void Step()
    {
        var aInput = Runtime.Input;
        if (aInput.GetButtonDown(PointerButton.Left)) mPressedHere = true;
        if ((mPressedHere && aInput.GetButton(PointerButton.Left)) || aInput.GetKeyDown(Key.Escape)) ExitTheCreditsScene();
        if (mCreditsRectTransform is null) return;

        var aT = aTotalLength > 0f ? ((float)Time.TimeAsDouble - aStartTime) * Speed / aTotalLength : 1f;
        aT = Math.Clamp(aT, 0f, 1f);
        mCreditsRectTransform.AnchoredPosition = Vector2.Lerp(aStartingPosition, aFinishingPosition, aT);
        if (mCreditsRectTransform.AnchoredPosition.Y >= aFinishingPosition.Y) ExitTheCreditsScene();
    }

    /// <summary>Fades to black and loads the main menu 0.5 s later; once per scene.</summary>
    public void ExitTheCreditsScene()
    {
        if (mExiting) return;
        mExiting = true;
        FadeToBlackPanel?.GetComponent<PanelFadeToBlack>()?.Fade(true, 0.3f, 0.2f);
        StartRoutine(SwitchToSceneDelayed(MainMenuScene, 0.5f));
    }

    /// <summary>Loads <paramref name="pSceneToSwitchTo"/> directly <paramref name="pDelay"/> seconds from now.</summary>
    public IEnumerator SwitchToSceneDelayed(string pSceneToSwitchTo, float pDelay)
    {
        yield return Wait.Seconds(pDelay);
        Runtime.Scenes.Load(pSceneToSwitchTo);
    }
}
