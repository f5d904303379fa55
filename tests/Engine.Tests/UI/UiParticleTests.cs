/*
 * Puts one still particle among interface elements and reads the draw commands of the next frame,
 * filtered by owner. One test compares the particle's alpha with that of an image under the same
 * group; the other places particles inside, across and beyond a mask's edge and checks the clip of
 * each command. The commands describe the last stepped frame, so the scene has to be complete
 * before the step.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>Particle systems placed among interface elements fade with their groups and stay inside their masks.</summary>
public sealed class UiParticleTests
{
    /// <summary>
    /// Emission rate zero and no looping leave Emit(1) as the source of the single particle, which
    /// is why the callers can use Assert.Single. A speed of zero and a lifetime of 5 seconds keep
    /// it alive and in place for the step.
    /// </summary>
    private static ParticleSystem AddSparks(UiFixture pUi, SceneObject pParent, float pSpread = 0f)
    {
        var aObject = new SceneObject("Sparks", pParent);
        RectTransform.Of(aObject).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        var aSystem = aObject.AddComponent<ParticleSystem>();
        aSystem.Pass = RenderPass.Interface;
        aSystem.PlayOnAwake = false;
        aSystem.Looping = false;
        aSystem.Duration = 5f;
        aSystem.EmissionRate = 0f;
        aSystem.StartLifetime = 5f;
        aSystem.StartSpeed = 0f;
        aSystem.StartSize = 8f;
        aSystem.MaxParticles = 8;
        aSystem.Emit(1);
        // pSpread is a sideways offset of the whole system. It is set after the particle is
        // emitted, and the mask test relies on the particle being drawn at the new place.
        if (pSpread != 0f) aSystem.Object.LocalPosition = new Vector3(pSpread, 0f, 0f);
        return aSystem;
    }

    private static DrawCommand[] CommandsOf(UiFixture pUi, Component pOwner) =>
        pUi.Runtime.Drawing.Frame.Commands.ToArray().Where(c => c.Owner == pOwner).ToArray();

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void A_group_gives_its_alpha_to_an_image_and_to_the_particles_below_it(float pAlpha)
    {
        using var aUi = new UiFixture();
        var aGroup = aUi.Add<CanvasGroup>("Panel", Vector2.Zero, new Vector2(200f, 200f));
        aGroup.Alpha = pAlpha;
        var aImage = aUi.Add<Image>("Picture", Vector2.Zero, new Vector2(50f, 50f), aGroup.Object);
        var aSparks = AddSparks(aUi, aGroup.Object);
        aUi.Host.Step();

        var aImageCommands = CommandsOf(aUi, aImage);
        var aSparkCommands = CommandsOf(aUi, aSparks);
        // At zero alpha both owners must send no command at all, so the test returns before
        // Assert.Single, which would fail on an empty array.
        if (pAlpha == 0f)
        {
            Assert.Empty(aImageCommands);
            Assert.Empty(aSparkCommands);
            return;
        }
        Assert.Equal(pAlpha, Assert.Single(aImageCommands).Color.A, 4);
        Assert.Equal(pAlpha, Assert.Single(aSparkCommands).Color.A, 4);
    }

    [Fact]
    public void A_mask_above_the_particles_clips_them_like_an_image()
    {
        using var aUi = new UiFixture();
        var aMasked = aUi.Add<RectMask>("Window", Vector2.Zero, new Vector2(100f, 100f));
        var aInside = AddSparks(aUi, aMasked.Object);
        // The window ends at x 50, so a particle centred there is half in and half out and needs a
        // clip. At 300 nothing of it is left to draw, while the same offset without a mask is
        // still drawn unclipped.
        var aAcross = AddSparks(aUi, aMasked.Object, pSpread: 50f);
        var aOutside = AddSparks(aUi, aMasked.Object, pSpread: 300f);
        var aUnmasked = AddSparks(aUi, aUi.Canvas.Object, pSpread: 300f);
        aUi.Host.Step();

        Assert.False(Assert.Single(CommandsOf(aUi, aInside)).HasClip);
        var aCut = Assert.Single(CommandsOf(aUi, aAcross));
        Assert.True(aCut.HasClip);
        var aWindow = new RectF(-50f, -50f, 100f, 100f);
        // Interface y grows upwards and screen y downwards, so the window's YMax becomes the
        // clip's YMin.
        var aTopLeft = aUi.ToScreen(new Vector2(aWindow.XMin, aWindow.YMax));
        var aBottomRight = aUi.ToScreen(new Vector2(aWindow.XMax, aWindow.YMin));
        Assert.Equal(aTopLeft.X, aCut.Clip.XMin, 2);
        Assert.Equal(aBottomRight.X, aCut.Clip.XMax, 2);
        Assert.Equal(aTopLeft.Y, aCut.Clip.YMin, 2);
        Assert.Equal(aBottomRight.Y, aCut.Clip.YMax, 2);
        Assert.Empty(CommandsOf(aUi, aOutside));
        Assert.False(Assert.Single(CommandsOf(aUi, aUnmasked)).HasClip);
    }
}
