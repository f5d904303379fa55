using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Engine.UI.Demo;
using Game.Framework;

namespace Game.Scenes;

/// <summary>
/// The platform demo: one of every interface widget, a particle fountain drawn inside the interface, and a pop-up
/// panel that fades in and out every two seconds. The browser shows it first while the game's own scenes are being
/// built.
/// </summary>
public static class DemoScene
{
    public const string SceneName = "Demo";

    /// <summary>Centre of the fading panel on the reference screen, from its middle (the free top-left corner).</summary>
    public static readonly Vector2 FadingPanelCentre = new(-566f, 342f);

    /// <summary>Size of the fading panel at full scale.</summary>
    public static readonly Vector2 FadingPanelSize = new(200f, 64f);

    /// <summary>The fading panel's plain colour, #40C0FF.</summary>
    public static readonly Color FadingPanelColor = Color.FromBytes(0x40, 0xC0, 0xFF);

    /// <summary>Seconds between the fading panel's fades (in, then out, then in...).</summary>
    public const float FadingPanelPeriod = 2f;

    /// <summary>Seconds of each of the fading panel's fades.</summary>
    public const float FadingPanelFadeTime = 0.5f;

    /// <summary>The sound the demo's "Press me" button plays.</summary>
    public const string ClickSound = SoundIds.UiButtonClickSmall;

    public static void Build(Runtime pRuntime)
    {
        var aCanvas = UiDemoScene.BuildCanvas(pRuntime);
        pRuntime.Build(() =>
        {
            if (AudioManager.Instance is null) new SceneObject("Audio Manager").AddComponent<AudioManager>();
            aCanvas.Object.FindDeep("Button")?.GetComponent<Button>()?.OnClick.AddListener(static () => AudioManager.PlaySfx(ClickSound));

            var aFountain = new SceneObject("Fountain", aCanvas.Object);
            RectTransform.Of(aFountain).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(560f, 330f), new Vector2(10f, 10f));
            var aParticles = aFountain.AddComponent<ParticleSystem>();
            aParticles.Pass = RenderPass.Interface;
            aParticles.StartColor = new Color(1f, 0.75f, 0.3f);
            aParticles.StartSize = new FloatRange(4f, 9f);
            aParticles.StartSpeed = new FloatRange(40f, 90f);
            aParticles.StartLifetime = new FloatRange(0.6f, 1.2f);
            aParticles.EmissionRate = 40f;
            aParticles.Direction = 270f;
            aParticles.Spread = 70f;
            aParticles.EndAlpha = 0f;
            aParticles.EndSize = 0.3f;
            aParticles.MaxParticles = 96;

            BuildFadingPanel(aCanvas.Object);
        });
    }

    /// <summary>
    /// A <see cref="FadeCanvasGroupPanel"/> whose dialog is one plain rectangle: it pops in from half size while its
    /// alpha rises, and back out, over <see cref="FadingPanelFadeTime"/>, every <see cref="FadingPanelPeriod"/> seconds.
    /// The loop sits on the panel's parent, which stays on while the panel is switched off.
    /// </summary>
    private static void BuildFadingPanel(SceneObject pCanvas)
    {
        var aHolder = new SceneObject("Fade Demo", pCanvas);
        RectTransform.Of(aHolder).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), FadingPanelCentre, FadingPanelSize);
        var aPanelObject = new SceneObject("Fade Demo Panel", aHolder);
        RectTransform.Of(aPanelObject).Stretch();
        aPanelObject.AddComponent<CanvasGroup>();
        var aDialog = new SceneObject("Fade Demo Dialog", aPanelObject);
        RectTransform.Of(aDialog).Stretch();
        aDialog.AddComponent<Image>().Color = FadingPanelColor;
        var aPanel = aPanelObject.AddComponent<FadeCanvasGroupPanel>();
        aPanel.mUIObjects = new SceneObject?[] { aPanelObject, aDialog };
        aHolder.AddComponent<FadingPanelLoop>().Panel = aPanel;
    }

    /// <summary>
    /// Hides the demo panel when it starts and fades it in, then out and in again every <see cref="FadingPanelPeriod"/>
    /// seconds.
    /// </summary>
    internal sealed class FadingPanelLoop : Component
    {
        private float mTimer;
        private bool mShown;

        public FadeCanvasGroupPanel? Panel { get; set; }

        protected override void OnStarted()
        {
            // Hidden at once (switched off, alpha 0, half size) before the first frame is drawn, then popped in.
            if (Panel.IsAlive()) Panel!.Toggle(false);
            Switch();
        }

        protected override void Step()
        {
            mTimer += Time.DeltaTime;
            if (!FrameTimers.Reached(mTimer, FadingPanelPeriod)) return;
            mTimer = 0f;
            Switch();
        }

        private void Switch()
        {
            mShown = !mShown;
            if (Panel.IsAlive()) Panel!.Fade(mShown, FadingPanelFadeTime, 0f);
        }
    }
}
