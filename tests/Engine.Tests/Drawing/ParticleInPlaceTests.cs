using System.Numerics;
using Engine.Drawing;
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Drawing;

/// <summary>
/// Particles without a mask are written straight into the frame's list; each picture must be the one the general
/// path (a mask that cuts nothing) makes, culling included.
/// </summary>
public sealed class ParticleInPlaceTests
{
    [Theory]
    [InlineData(false, BlendMode.Normal, 1f)]
    [InlineData(true, BlendMode.Additive, 1f)]
    [InlineData(true, BlendMode.Normal, 0f)] // particles fading out to nothing at the end of their life
    public void Particles_written_in_place_are_the_pictures_the_general_path_makes(bool pSprite, BlendMode pBlend, float pEndAlpha)
    {
        using var aHost = new TestHost();
        var aTexture = aHost.Runtime.Drawing.Textures.Add("sheet", 64, 32);
        var aMaskObject = new SceneObject("Mask");
        var aMask = aMaskObject.AddComponent<SpriteMask>();
        aMask.Size = new Vector2(1e6f, 1e6f);
        var aSystem = aHost.Spawn<ParticleSystem>("sparks", p =>
        {
            p.PlayOnAwake = false;
            p.EmissionRate = 0f;
            p.StartLifetime = 3f;
            p.StartSpeed = new FloatRange(100f, 600f);
            p.StartSize = new FloatRange(4f, 30f);
            p.EndSize = 2f;
            p.EndAlpha = pEndAlpha;
            p.MaxParticles = 300;
            p.Blend = pBlend;
            p.Color = new Color(1f, 0.8f, 0.5f, 0.9f);
            if (pSprite) p.Sprite = new Sprite("spark", aTexture, new RectF(32f, 0f, 32f, 32f), new Vector2(0.5f, 0.5f));
        });
        aSystem.Object.LocalPosition = new Vector3(500f, -200f, 0f); // some fly off the screen and are culled
        aSystem.Object.LocalScale = new Vector3(1.5f, 0.75f, 1f);
        aSystem.Emit(300);
        aHost.Step(90);

        var aDrawing = aHost.Runtime.Drawing;
        aSystem.Mask = aMask;
        aDrawing.BuildFrame();
        var aGeneral = aDrawing.Frame.Commands.ToArray().Where(c => c.Owner == aSystem).ToArray();
        aSystem.Mask = null;
        aDrawing.BuildFrame();
        var aInPlace = aDrawing.Frame.Commands.ToArray().Where(c => c.Owner == aSystem).ToArray();

        Assert.InRange(aGeneral.Length, 10, 299); // some drawn, some culled
        Assert.Equal(aGeneral, aInPlace);
    }

    /// <summary>
    /// A system in world space draws its particles without its object's matrix; at an object with no transform the
    /// same particles drawn through that matrix (the system switched to local space) must give the same pictures, in
    /// place and through a mask that cuts nothing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void World_space_particles_are_the_pictures_the_same_particles_make_through_an_identity_matrix(bool pMasked)
    {
        using var aHost = new TestHost();
        var aTexture = aHost.Runtime.Drawing.Textures.Add("sheet", 64, 32);
        var aMask = new SceneObject("Mask").AddComponent<SpriteMask>();
        aMask.Size = new Vector2(1e6f, 1e6f);
        var aSystem = aHost.Spawn<ParticleSystem>("smoke", p =>
        {
            FadingBursts(p, pWorldSpace: true, pMax: 300);
            p.StartLifetime = new FloatRange(0.5f, 3f);
            p.StartSpeed = new FloatRange(100f, 700f);
            p.StartSize = new FloatRange(4f, 40f);
            p.EndSize = 0.25f;
            p.Color = new Color(0.7f, 0.9f, 1f, 0.8f);
            p.Sprite = new Sprite("smoke", aTexture, new RectF(0f, 0f, 32f, 16f), new Vector2(0.5f, 0.5f));
        });
        aSystem.Mask = pMasked ? aMask : null;
        aSystem.Emit(300);
        aHost.Step(40); // some have died, some fade, some have flown off the screen

        var aDrawing = aHost.Runtime.Drawing;
        aDrawing.BuildFrame();
        var aInWorld = aDrawing.Frame.Commands.ToArray().Where(c => c.Owner == aSystem).ToArray();
        aSystem.WorldSpace = false;
        aDrawing.BuildFrame();
        var aThroughMatrix = aDrawing.Frame.Commands.ToArray().Where(c => c.Owner == aSystem).ToArray();

        Assert.InRange(aInWorld.Length, 10, 299);
        Assert.Equal(aThroughMatrix, aInWorld);
    }

    /// <summary>
    /// The pictures written in place must be those <see cref="Renderer.AddQuad"/> makes, number for number (bits, the
    /// sign of a zero included): under a parent turned, scaled and mirrored, in the system's own space and in world
    /// space, through a zoomed and moved camera, with particles fading to nothing and flying off the screen, and with
    /// particles that are flat (no area) or not finite.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 1f, false)]
    [InlineData(false, 37f, 1.5f, true)]
    [InlineData(false, 90f, -0.75f, true)] // the parent turned a quarter and mirrored: the unit square's axes swap
    [InlineData(false, 200f, 2f, false)]
    [InlineData(true, 0f, 1f, true)]
    [InlineData(true, 63f, 0.5f, false)] // a world-space system ignores its object's turn
    public void Particles_written_in_place_are_bit_for_bit_the_pictures_of_the_general_path(bool pWorldSpace, float pTurn, float pScale, bool pSprite)
    {
        using var aHost = new TestHost(7);
        var aTexture = aHost.Runtime.Drawing.Textures.Add("sheet", 64, 32);
        var aCamera = aHost.Spawn<Camera>("camera");
        aCamera.OrthographicSize = 300f;
        aCamera.Object.LocalPosition = new Vector3(-120f, 45f, 0f);
        var aParent = new SceneObject("parent");
        aParent.LocalPosition = new Vector3(130f, -60f, 0f);
        aParent.LocalEulerAngles = new Vector3(0f, 0f, pTurn);
        aParent.LocalScale = new Vector3(pScale, MathF.Abs(pScale) * 0.8f, 1f);
        var aSystem = aHost.Spawn<ParticleSystem>("sparks", p =>
        {
            FadingBursts(p, pWorldSpace, pMax: 400);
            p.StartLifetime = new FloatRange(0.5f, 4f);
            p.StartSpeed = new FloatRange(0f, 500f);
            p.StartSize = new FloatRange(2f, 40f);
            p.EndSize = 0.3f;
            p.Blend = BlendMode.Additive;
            p.Color = new Color(0.9f, 0.7f, 1f, 0.85f);
            p.StartColor = new Color(1f, 0.95f, 0.6f, 0.9f);
            if (pSprite) p.Sprite = new Sprite("spark", aTexture, new RectF(32f, 0f, 32f, 16f), new Vector2(0.5f, 0.5f));
        });
        aSystem.Object.SetParent(aParent, pWorldPositionStays: false);
        aSystem.Emit(390);
        aHost.Step(50);
        // Flat and not finite particles: no picture either way.
        aSystem.mParticles[0].StartSize = 0f;
        aSystem.mParticles[1].Position = new Vector2(float.NaN, 0f);
        aSystem.mParticles[2].Position = new Vector2(float.PositiveInfinity, 5f);

        var aDrawing = aHost.Runtime.Drawing;
        aSystem.mWritesInPlace = false;
        aDrawing.BuildFrame();
        var aGeneral = aDrawing.Frame.Commands.ToArray().Where(c => c.Owner == aSystem).Select(Numbers).ToArray();
        aSystem.mWritesInPlace = true;
        aDrawing.BuildFrame();
        var aInPlace = aDrawing.Frame.Commands.ToArray().Where(c => c.Owner == aSystem).Select(Numbers).ToArray();

        Assert.InRange(aGeneral.Length, 20, 386); // some drawn, some faded out or culled
        Assert.Equal(aGeneral, aInPlace);
    }

    // A system that emits only when told and whose particles fade out to nothing.
    private static void FadingBursts(ParticleSystem pSystem, bool pWorldSpace, int pMax)
    {
        pSystem.PlayOnAwake = false;
        pSystem.EmissionRate = 0f;
        pSystem.WorldSpace = pWorldSpace;
        pSystem.EndAlpha = 0f;
        pSystem.MaxParticles = pMax;
    }

    // Every number of a picture as its bits, with its kind, blend, texture and material.
    private static string Numbers(DrawCommand pCommand)
    {
        var aM = pCommand.Transform;
        float[] aValues = [aM.M11, aM.M12, aM.M21, aM.M22, aM.M31, aM.M32, pCommand.Color.R, pCommand.Color.G, pCommand.Color.B, pCommand.Color.A,
            pCommand.SourceRect.X, pCommand.SourceRect.Y, pCommand.SourceRect.Width, pCommand.SourceRect.Height];
        return $"{pCommand.Kind} {pCommand.Blend} {pCommand.Material} {pCommand.TextureId} {pCommand.HasClip} {pCommand.Fill.Method} "
            + string.Join(' ', aValues.Select(v => BitConverter.SingleToInt32Bits(v).ToString("x8")));
    }
}
