using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Engine.UI.Demo;

namespace Game.Scenes;

/// <summary>
/// The platform demo: one of every interface widget, and a particle fountain drawn inside the interface. The browser
/// shows it first while the game's own scenes are being built.
/// </summary>
public static class DemoScene
{
    public const string SceneName = "Demo";

    public static void Build(Runtime pRuntime)
    {
        var aCanvas = UiDemoScene.BuildCanvas(pRuntime);
        pRuntime.Build(() =>
        {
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
        });
    }
}
