using Engine;
using Engine.Input;
using Game.Framework;

namespace Game.Meta.Story;

/// <summary>
/// Turns the player's skip input in the cutscene scene into "CutsceneButtonPress" (0): the Escape key, the left or
/// middle mouse button going down, or a touch beginning. Paused at creation; its first frame switches it on, so the
/// press that opened the scene does not count.
/// </summary>
public sealed class CutsceneInputHandler : Component
{
    public bool mPauseInput = true;
    public bool mIsInitialized;

    private static readonly object sZero = 0;

    /// <summary>Input on.</summary>
    public void InitInputHandler() => mPauseInput = false;

    /// <summary>Input on when <paramref name="pEnable"/> is true, paused when false.</summary>
    public void ToggleInputHandling(bool pEnable) => mPauseInput = !pEnable;

    protected override void Step()
    {
        if (!mIsInitialized)
        {
            mPauseInput = false;
            mIsInitialized = true;
        }
        else if (mPauseInput)
        {
            return;
        }
        if (SkipPressed(Runtime.Input)) GameEventManagerNx.EnqueueEvent(CutsceneHandler.ButtonPressEvent, sZero);
    }

    /// <summary>Escape, the left or middle button, or a tap went down this frame.</summary>
    internal static bool SkipPressed(InputSystem pInput)
    {
        if (pInput.GetKeyDown(Key.Escape) || pInput.GetButtonDown(PointerButton.Left) || pInput.GetButtonDown(PointerButton.Middle)) return true;
        foreach (var aTouch in pInput.Touches)
        {
            if (aTouch.BeganThisFrame) return true;
        }
        return false;
    }
}
