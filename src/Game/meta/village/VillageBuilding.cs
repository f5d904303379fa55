using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;

namespace Game.Meta.Village;

/// <summary>One building slot's clickable area: the pointer entering it asks for its repair panel, its name label fades in and out, and it plays the repair sparkles.</summary>
public sealed class VillageBuilding : Component, IPointerEnterHandler, IPointerExitHandler
{
    public const string MouseEnterEvent = "VillageBuildingMouseEnter";

    public SceneObject? InfoPanel;
    public SceneObject? ParticleGroupObj;
    public int BuildingID;
    public string BuildingName = string.Empty;
    public Button? BuildingButton;
    public int RepairLevel;
    public bool mIsFadingOutInfoPanel;
    public float mFadeTimer;

    public void OnPointerEnter(PointerEventData pEvent) =>
        GameEventManagerNx.EnqueueEvent(MouseEnterEvent, new object[] { BuildingID, BuildingName });

    /// <summary>Leaving a building does nothing: the panel closes when the pointer reaches another element.</summary>
    public void OnPointerExit(PointerEventData pEvent) { }

    public void FadeInfoPanel(bool pFadeIn, float pTimer, float pDelay)
    {
        if (InfoPanel is null) return;
        var aGroup = InfoPanel.GetComponent<CanvasGroup>();
        if (pFadeIn)
        {
            mIsFadingOutInfoPanel = false;
            InfoPanel.SetActive(true);
            if (aGroup is not null)
            {
                aGroup.Alpha = 0f;
                aGroup.TweenAlphaTo(1f, pTimer).SetDelay(pDelay);
            }
            InfoPanel.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            InfoPanel.TweenScale(Vector3.One, pTimer).SetDelay(pDelay).SetEase(Ease.OutBack);
            return;
        }
        aGroup?.TweenAlphaTo(0f, pTimer).SetDelay(pDelay);
        InfoPanel.TweenScale(new Vector3(0.5f, 0.5f, 1f), pTimer).SetDelay(pDelay);
        mIsFadingOutInfoPanel = true;
        mFadeTimer = pTimer + pDelay;
    }

    public void ShowRepairParticles() => ParticleGroupObj?.GetComponent<UIParticleGroup>()?.Play();

    protected override void Step()
    {
        if (!mIsFadingOutInfoPanel) return;
        mFadeTimer -= Time.DeltaTime;
        if (!FrameTimers.RunOut(mFadeTimer)) return;
        mIsFadingOutInfoPanel = false;
        InfoPanel?.SetActive(false);
    }
}

/// <summary>A pointer receiver on the village's other interface elements: the pointer reaching one closes the repair panel.</summary>
public sealed class VillageButton : Component, IPointerEnterHandler, IPointerDownHandler
{
    public const string MouseLeaveEvent = "VillageBuildingMouseLeave";

    public void OnPointerEnter(PointerEventData pEvent) => Raise();

    /// <summary>A touch screen has no hover: a tap on the element closes the panel too.</summary>
    public void OnPointerDown(PointerEventData pEvent) => Raise();

    private void Raise() => GameEventManagerNx.EnqueueEvent(MouseLeaveEvent, new object[] { 0, Name });
}
