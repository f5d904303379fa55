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
            p.PlayOnAwake = false;
            p.EmissionRate = 0f;
            p.WorldSpace = true;
            p.StartLifetime = new FloatRange(0.5f, 3f);
            p.StartSpeed = new FloatRange(100f, 700f);
            p.StartSize = new FloatRange(4f, 40f);
            p.EndSize = 0.25f;
            p.EndAlpha = 0f;
            p.MaxParticles = 300;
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
}
