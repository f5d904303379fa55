using System.Collections;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;

namespace Game.Minigames.HiddenObject;

/// <summary>
/// The hint button: it fills over <see cref="HintRefillTime"/> seconds in steps of 0.1 s, gives one hint when full
/// ("HintButtonActivated"), drains in 0.54 s and fills again 0.6 s after the click. A click while it is not full only
/// raises "HintButtonNotFilled".
/// </summary>
public sealed class UIHintButton : Component
{
    public const string NotFilledEvent = "HintButtonNotFilled";

    /// <summary>Seconds of one step of the fill and drain.</summary>
    public const float StepTime = 0.1f;

    /// <summary>Seconds from a click to the next fill's start.</summary>
    public const float RefillWait = 0.6f;

    public Sprite?[] ButtonSprites = new Sprite?[2];
    public SceneObject? ObjParticleSystem;
    public float HintRefillTime = 120f;
    public Image? FillImage;
    public Button? HintButton;
    public bool mHintIsFilling;
    public bool mHintIsFilled;
    public float mRefillTimer;

    private readonly WaitSeconds mWait01 = Wait.Seconds(StepTime);

    /// <summary>A test may set a shorter fill for every hint button made after it (0 or less keeps the set value).</summary>
    public static float TestRefillTime;

    static UIHintButton() => StaticState.Register(static () => TestRefillTime = 0f);

    protected override void OnStarted()
    {
        if (TestRefillTime > 0f) HintRefillTime = TestRefillTime;
        if (ObjParticleSystem is not null) ObjParticleSystem.Position = Object.Position;
    }

    protected override void Step()
    {
        if (mHintIsFilling) return;
        mRefillTimer -= Time.DeltaTime;
        if (mRefillTimer >= 0f || mHintIsFilled) return;
        mHintIsFilling = true;
        StartRoutine(FillHint(HintRefillTime));
        mRefillTimer = HintRefillTime + 1f;
    }

    /// <summary>The button's click.</summary>
    public void OnClick()
    {
        if (!mHintIsFilled)
        {
            AudioManager.PlaySfx("sfx_cannot_do");
            GameEventManagerNx.EnqueueEvent(NotFilledEvent, 0);
            return;
        }
        AudioManager.PlaySfx("ui_button_click_big");
        GameEventManagerNx.EnqueueEvent(HOGHintDisplay.HintEvent, 0);
        mHintIsFilled = false;
        Particles()?.Stop(true, ParticleStopBehavior.StopEmitting);
        ShowSprite(1);
        mRefillTimer = RefillWait;
        SetGauge(1f);
        StartRoutine(EmptyHint(RefillWait * 0.9f));
    }

    /// <summary>Fills the gauge over <paramref name="pTimeToFill"/> seconds, then makes the hint ready.</summary>
    public IEnumerator FillHint(float pTimeToFill)
    {
        // The steps are counted, so the fill takes exactly as many 0.1 s steps as its time holds.
        var aSteps = 0;
        var aTime = 0f;
        while (aTime < pTimeToFill - StepTime * 0.01f)
        {
            yield return mWait01;
            aSteps++;
            aTime = aSteps * StepTime;
            SetGauge(aTime / pTimeToFill);
        }
        mHintIsFilling = false;
        mHintIsFilled = true;
        ShowSprite(0);
        SetGauge(0f);
        if (Particles() is { } aParticles)
        {
            aParticles.Play();
            aParticles.Emit(10);
        }
    }

    /// <summary>Drains the gauge over <paramref name="pTimeToFill"/> seconds.</summary>
    public IEnumerator EmptyHint(float pTimeToFill)
    {
        var aSteps = 0;
        var aTime = 0f;
        while (aTime < pTimeToFill - StepTime * 0.01f)
        {
            yield return mWait01;
            aSteps++;
            aTime = aSteps * StepTime;
            SetGauge(1f - aTime / pTimeToFill);
        }
        SetGauge(0f);
    }

    private ParticleSystem? Particles() => ObjParticleSystem?.GetComponentInChildren<ParticleSystem>(true);

    private void SetGauge(float pValue)
    {
        if (FillImage is not null) FillImage.FillAmount = Math.Clamp(pValue, 0f, 1f);
    }

    private void ShowSprite(int pIx)
    {
        if (HintButton?.TargetGraphic is Image aImage && pIx < ButtonSprites.Length) aImage.Sprite = ButtonSprites[pIx];
    }
}
