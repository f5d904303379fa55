using System.Numerics;

namespace Engine.Drawing;

/// <summary>
/// Anything that adds commands to the frame's draw list: renderers in the world and, later, interface canvases.
/// Its commands are sorted by <see cref="Pass"/>, sorting layer, <see cref="SortingOrder"/>, then by creation order
/// of the source; the commands of one source keep the order it added them in.
/// <para>A subclass that overrides <see cref="OnCreated"/> or <see cref="OnDestroyed"/> calls the base hook (it files
/// the source with the drawing system).</para>
/// </summary>
public abstract class DrawSource : Component
{
    private string mSortingLayerName = "Default";
    // The layer's index in the layer list, and the list's version it was looked up at (the frame's walk reads both).
    internal int mLayerIndex;
    internal int mLayerVersion = -1;
    private bool mWarnedLayer;
    internal int mRegistryIndex = -1;

    /// <summary>The place in the drawing system's list of live sources (enabled, on an active object, not blank), or -1.</summary>
    internal int mLiveIndex = -1;
    internal bool mWarnedFailure;

    /// <summary>Kept by the runtime: the source is enabled on an active object.</summary>
    internal bool mEnabledInScene;

    /// <summary>The source has nothing to draw for now (see <see cref="SetBlank"/>).</summary>
    internal bool mBlank;

    /// <summary>Raised by every change of how the source looks, its pass included (see <see cref="LookChanged"/>).</summary>
    internal int mLookVersion;

    // The one command of an earlier frame and what it was made from (a source that keeps one sets these): while
    // neither the object's world transform, nor the look, nor the view of the pass changed, the frame's walk adds the
    // same command again itself, without asking the source. mKeptWorld is -1 while nothing is kept.
    internal DrawCommand mKept;
    internal bool mKeptDraws;
    internal int mKeptWorld = -1;
    internal int mKeptLook = -1;
    internal int mKeptView = -1;

    internal RenderPass mPass = RenderPass.World;

    // The drawing system's list of kept sources (see DrawingSystem): a source whose command held for a frame is taken
    // out of the frame's walk and its command carried from frame to frame, until a change of the source or a move of
    // its object is noted. mKeptSlot is where its command is in the carried block (-1: it draws nothing now).
    internal bool mInBlock;
    internal int mBlockIndex = -1;
    internal int mKeptSlot = -1;
    internal bool mNoted;
    // Noted for a move of its object (or of one above it), not only for a change of its own.
    internal bool mMoved;
    internal bool mJoining;

    /// <summary>World (seen through the main camera) or Interface (the fixed screen overlay).</summary>
    public RenderPass Pass
    {
        get => mPass;
        set
        {
            if (value == mPass) return;
            mPass = value;
            // Which interface sources a canvas draws among its elements depends on their pass.
            mOwner?.NoteInterfaceChange();
            LookChanged();
        }
    }

    /// <summary>
    /// True for a source that has nothing to draw whatever its place (no sprite, fully clear, no text): such a source
    /// stays out of the frame's walk until it has. Kept up to date through <see cref="LookChanged"/>.
    /// </summary>
    protected virtual bool HasNothingToDraw => false;

    /// <summary>
    /// Subclasses call this after changing anything that changes what they draw: it lets work kept from an earlier
    /// frame go, and takes the source out of the frame's walk while it has nothing to draw (or puts it back).
    /// </summary>
    protected void LookChanged()
    {
        mLookVersion++;
        if (mInBlock) NoteKeptChange();
        SetBlank(HasNothingToDraw);
    }

    /// <summary>Lets the command carried for this source go at the next frame's build (it is worked out again).</summary>
    internal void NoteKeptChange()
    {
        if (!mInBlock || mNoted || mOwner is null) return;
        mNoted = true;
        mOwner.Runtime.Drawing.NoteKeptChange(this);
    }

    /// <summary>
    /// Subclasses whose having nothing to draw changes without a change of their look (a particle system whose last
    /// particle died, or whose first came out) call this: the source leaves the frame's walk, or comes back to it.
    /// </summary>
    protected void RefreshBlank() => SetBlank(HasNothingToDraw);

    private void SetBlank(bool pBlank)
    {
        if (pBlank == mBlank) return;
        mBlank = pBlank;
        if (mEnabledInScene && mOwner is not null) mOwner.Runtime.Drawing.RefreshLive(this);
    }

    /// <summary>
    /// The sorting layer by name (<see cref="SortingLayers"/>). An unknown name draws in "Default" and is logged once.
    /// </summary>
    public string SortingLayerName
    {
        get => mSortingLayerName;
        set
        {
            var aName = value ?? "Default";
            if (aName == mSortingLayerName) return;
            mSortingLayerName = aName;
            mLayerVersion = -1;
            mWarnedLayer = false;
            NoteKeptChange();
        }
    }

    private int mSortingOrder;

    /// <summary>Order within the sorting layer: higher draws later (on top).</summary>
    public int SortingOrder
    {
        get => mSortingOrder;
        set
        {
            if (value == mSortingOrder) return;
            mSortingOrder = value;
            NoteKeptChange();
        }
    }

    /// <summary>The position of <see cref="SortingLayerName"/> in the layer list.</summary>
    public int SortingLayerIndex => ResolveLayer(Runtime.Drawing.SortingLayers);

    /// <summary>
    /// True while an owner (an interface canvas) draws this source inside its own order: the drawing system then
    /// leaves it out of its own walk.
    /// </summary>
    internal bool DrawnByOwner
    {
        get => mDrawnByOwner;
        set
        {
            if (value == mDrawnByOwner) return;
            mDrawnByOwner = value;
            NoteKeptChange();
        }
    }

    // Read by the frame's walk for every source.
    internal bool mDrawnByOwner;

    /// <summary>
    /// True while the source adds no command whatever its place: off, blank, or (a particle system) with nothing alive.
    /// An interface canvas reuses its last frame's commands only while every source drawn among its elements is so.
    /// </summary>
    internal virtual bool DrawsNothingNow => mBlank || !IsActiveAndEnabled;

    /// <summary>Kept by the interface canvas drawing this source among its elements: it may have drawn in the last frame.</summary>
    internal bool mDrewInCanvas;

    /// <summary>
    /// For a source in the kept block whose change was noted: works its one command out again into the kept fields
    /// (<see cref="mKept"/>, <see cref="mKeptDraws"/> and what it was made from), as <see cref="CollectCommands"/>
    /// would, and gives true; false (the default) when it cannot, and the source goes back into the frame's walk.
    /// Called only while the source is active and enabled.
    /// </summary>
    internal virtual bool RefreshKept(DrawContext pContext) => false;

    /// <summary>Adds this source's commands for the frame. Called only while the source is active and enabled.</summary>
    protected internal abstract void CollectCommands(DrawContext pContext);

    protected internal override void OnCreated()
    {
        mBlank = HasNothingToDraw;
        Runtime.Drawing.AddSource(this);
    }

    protected internal override void OnDestroyed() => Runtime.Drawing.RemoveSource(this);

    internal int ResolveLayer(SortingLayers pLayers)
    {
        if (mLayerVersion == pLayers.Version) return mLayerIndex;
        var aIndex = pLayers.IndexOf(mSortingLayerName);
        if (aIndex < 0)
        {
            if (!mWarnedLayer)
            {
                mWarnedLayer = true;
                mOwner?.Runtime.Console.Warning($"{this}: no sorting layer is named \"{mSortingLayerName}\"; drawn in \"Default\".");
            }
            aIndex = pLayers.DefaultIndex;
        }
        mLayerIndex = aIndex;
        mLayerVersion = pLayers.Version;
        return aIndex;
    }
}

/// <summary>
/// A draw source with a look: colour and alpha, blending, material, an optional mask, and world bounds with a
/// visibility test against the camera.
/// </summary>
public abstract class Renderer : DrawSource
{
    private Material mMaterial = Material.Normal;
    private Color mColor = Color.White;
    private BlendMode mBlend = BlendMode.Normal;
    private SpriteMask? mMask;

    /// <summary>Tint, alpha included. White by default.</summary>
    public Color Color
    {
        get => mColor;
        set
        {
            if (value == mColor) return;
            mColor = value;
            LookChanged();
        }
    }

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    public BlendMode Blend
    {
        get => mBlend;
        set
        {
            mBlend = value;
            LookChanged();
        }
    }

    /// <summary>The material; null reads as <see cref="Drawing.Material.Normal"/>.</summary>
    public Material Material
    {
        get => mMaterial;
        set
        {
            mMaterial = value ?? Material.Normal;
            LookChanged();
        }
    }

    /// <summary>A mask rectangle the drawing is clipped to, or null.</summary>
    public SpriteMask? Mask
    {
        get => mMask;
        set
        {
            mMask = value;
            LookChanged();
        }
    }

    /// <summary>The world area the renderer covers now (axis-aligned).</summary>
    public abstract RectF Bounds { get; }

    /// <summary>True when the renderer has something to draw (a sprite, a text, live particles...).</summary>
    protected abstract bool HasContent { get; }

    /// <summary>
    /// True when the renderer is active and enabled, has something to draw and its bounds meet the box its pass
    /// shows (the main camera's for the world).
    /// </summary>
    public bool IsVisible
    {
        get
        {
            if (!IsActiveAndEnabled || !HasContent) return false;
            return Bounds.Overlaps(Runtime.Drawing.GetView(Pass).VisibleBox);
        }
    }

    /// <summary>
    /// Adds one picture: the unit square mapped by <paramref name="pQuadToWorld"/> (u right, v down, before flips),
    /// showing <paramref name="pSourceRect"/> of a texture (or the plain colour when <paramref name="pTextureId"/> is 0),
    /// cut by <paramref name="pFill"/> and the mask, culled against the view, with this renderer's look.
    /// </summary>
    internal void AddQuad(DrawContext pContext, in Matrix3x2 pQuadToWorld, int pTextureId, RectF pSourceRect, Color pColor,
        FillSettings pFill, bool pFlipX = false, bool pFlipY = false)
    {
        if (MakeQuad(pContext, pQuadToWorld, pTextureId, pSourceRect, pColor, pFill, pFlipX, pFlipY, out var aCommand)) pContext.Add(in aCommand);
    }

    /// <summary>The command <see cref="AddQuad"/> adds; false when there is nothing to draw (clear, empty, culled).</summary>
    internal bool MakeQuad(DrawContext pContext, in Matrix3x2 pQuadToWorld, int pTextureId, RectF pSourceRect, Color pColor,
        FillSettings pFill, bool pFlipX, bool pFlipY, out DrawCommand pCommand)
    {
        pCommand = default;
        if (pColor.A <= 0f || pFill.IsEmpty) return false;
        var aPicture = pQuadToWorld;
        if (pFlipX || pFlipY)
        {
            var aFlip = Matrix3x2.Identity;
            if (pFlipX) { aFlip.M11 = -1f; aFlip.M31 = 1f; }
            if (pFlipY) { aFlip.M22 = -1f; aFlip.M32 = 1f; }
            aPicture = Affine.Multiply(aFlip, pQuadToWorld);
        }
        if (!IsUsable(aPicture)) return false;
        ref readonly var aView = ref pContext.GetView(Pass);
        if (!UnitBounds(aPicture).Overlaps(aView.VisibleBox)) return false;

        pFill.GetKeptRange(out var aU0, out var aU1, out var aV0, out var aV1);
        var aHasClip = false;
        var aClip = RectF.Empty;
        var aMask = Mask;
        if (aMask is not null && aMask.IsActiveAndEnabled)
        {
            var aMaskRect = aMask.WorldRect;
            if (aMaskRect.IsEmpty) return false;
            if (MathF.Abs(aPicture.M12) < 1e-6f && MathF.Abs(aPicture.M21) < 1e-6f)
            {
                // Axis-aligned: cut the picture itself, so the backend needs no clip.
                if (!CutRange(aMaskRect.XMin, aMaskRect.XMax, aPicture.M11, aPicture.M31, ref aU0, ref aU1)) return false;
                if (!CutRange(aMaskRect.YMin, aMaskRect.YMax, aPicture.M22, aPicture.M32, ref aV0, ref aV1)) return false;
            }
            else
            {
                aHasClip = true;
                aClip = aMaskRect.Transform(aView.WorldToScreenMatrix);
            }
        }

        // Written into the command in place (no temporary command copied out), and without the sub-rectangle's
        // matrix when the whole picture is kept (most pictures: no fill, no mask that cuts them).
        pCommand.Kind = pTextureId == 0 ? DrawKind.Rect : DrawKind.Sprite;
        pCommand.Blend = Blend;
        pCommand.Material = mMaterial.Kind;
        pCommand.TextureId = pTextureId;
        pCommand.Color = pColor;
        if (pFill.NeedsRadialClip) pCommand.Fill = pFill;
        else pCommand.Fill = FillSettings.None;
        pCommand.HasClip = aHasClip;
        pCommand.Clip = aClip;
        if (aU0 == 0f && aU1 == 1f && aV0 == 0f && aV1 == 1f)
        {
            if (pTextureId != 0) pCommand.SourceRect = pSourceRect;
            pCommand.Transform = Affine.Multiply(aPicture, aView.WorldToScreenMatrix);
            return true;
        }
        var aSub = new Matrix3x2(aU1 - aU0, 0f, 0f, aV1 - aV0, aU0, aV0);
        if (pTextureId != 0)
        {
            pCommand.SourceRect = new RectF(
                pSourceRect.X + aU0 * pSourceRect.Width, pSourceRect.Y + aV0 * pSourceRect.Height,
                (aU1 - aU0) * pSourceRect.Width, (aV1 - aV0) * pSourceRect.Height);
        }
        pCommand.Transform = Affine.Multiply(Affine.Multiply(aSub, aPicture), aView.WorldToScreenMatrix);
        return true;
    }

    /// <summary>The world box around the unit square under a transform.</summary>
    internal static RectF UnitBounds(in Matrix3x2 pQuadToWorld) => Affine.Bounds(0f, 0f, 1f, 1f, pQuadToWorld);

    /// <summary>False for transforms that are not finite or have (almost) no area.</summary>
    internal static bool IsUsable(in Matrix3x2 pM)
    {
        var aDet = pM.M11 * pM.M22 - pM.M12 * pM.M21;
        return float.IsFinite(pM.M11 + pM.M12 + pM.M21 + pM.M22 + pM.M31 + pM.M32) && MathF.Abs(aDet) > 1e-12f;
    }

    // Keeps the part of [p0, p1] of a picture axis that lands inside [pMin, pMax] of the world axis, given
    // world = scale * picture + offset (the flips are part of scale and offset).
    private static bool CutRange(float pMin, float pMax, float pScale, float pOffset, ref float p0, ref float p1)
    {
        var aA = (pMin - pOffset) / pScale;
        var aB = (pMax - pOffset) / pScale;
        if (aA > aB) (aA, aB) = (aB, aA);
        p0 = MathF.Max(p0, aA);
        p1 = MathF.Min(p1, aB);
        return p1 > p0;
    }
}

/// <summary>
/// A mask rectangle in its object's local space (a fill bar's window): renderers that name it as their
/// <see cref="Renderer.Mask"/> show only what falls inside its world box. Scaling the mask's object moves its edges,
/// so a bar grows with the object's scale (put the pivot at the edge the bar grows from).
/// </summary>
public sealed class SpriteMask : Component
{
    /// <summary>Size of the rectangle in local units.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>The point of the rectangle at the object's origin, as a fraction (0, 0 lower-left; 1, 1 upper-right).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The world box of the rectangle (axis-aligned).</summary>
    public RectF WorldRect
    {
        get
        {
            var aLocal = new RectF(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);
            return aLocal.Transform(Object.WorldMatrix);
        }
    }
}
