/*
 * Checks incremental canvas layout against a full one by playing the same seeded scene twice and
 * comparing text snapshots. Play sets the static switch Canvas.sLaysOutWhole, builds a UiFixture
 * and a RandomScene, and steps the host frame by frame. Within a frame Changer notes the state and
 * then changes the scene, Between notes it again in the late step, and Play notes it with the draw
 * commands once the frame is over. The random test compares both lists of snapshots in order, then
 * the numbers of objects visited. Another test counts the visits caused by one changed label.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Engine.Drawing;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>
/// The canvases lay out only what changed since their last layout (the objects marked changed, everything below
/// them, and the way down to them): over many frames of random changes to a tree of nested canvases, grids, masks,
/// stretched and anchored elements and particles drawn among them, every object's place, world matrix and tree, the
/// sources each canvas draws among its elements and every frame's commands must be those of the same frames laid
/// out whole every time.
/// </summary>
public sealed class LayoutWalkTests
{
    /// <summary>
    /// Looked up by name because the field is not public. If it is renamed in Canvas, the exception
    /// here says so, instead of a null reference later in Snap.
    /// </summary>
    private static readonly FieldInfo sEmbedded = typeof(Canvas).GetField("mEmbedded", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("Canvas has no list of the sources it draws among its elements.");

    private static readonly FieldInfo sOwnTree = typeof(Canvas).GetField("mOwnTree", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("Canvas has no tree of its own.");

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Random_changes_lay_out_as_a_whole_walk_does(int pSeed)
    {
        const int Frames = 400;
        // Both plays make the same changes because the draws depend only on the seed and on which
        // objects and components exist, are alive or are switched on, not on where the layout put
        // them. A choice that read a laid out position would let one wrong layout shift every
        // later draw.
        var aWhole = Play(pSeed, Frames, pLaysOutWhole: true);
        var aChanges = Play(pSeed, Frames, pLaysOutWhole: false);

        // Compared first, so that the index below is valid in both lists.
        Assert.Equal(aWhole.Frames.Count, aChanges.Frames.Count);
        for (var i = 0; i < aWhole.Frames.Count; i++)
        {
            if (aWhole.Frames[i] == aChanges.Frames[i]) continue;
            Assert.Fail($"Seed {pSeed}, snapshot {i}: the layout of the changes differs from the whole walk's.\n"
                + FirstDifference(aWhole.Frames[i], aChanges.Frames[i]));
        }
        // The play went through what the walks must handle, and the walks of the changes did visit less.
        Assert.True(aWhole.Embedded > 0, "No particle system was ever drawn among the elements.");
        Assert.True(aWhole.Actions >= Frames, "Too few changes were made.");
        // The walks of the changes must visit less than half as many objects: 1000 against 2001
        // passes, 1000 against 2000 does not.
        Assert.True(aChanges.Visits * 2 < aWhole.Visits, $"The walks of the changes visited {aChanges.Visits} objects, the whole walks {aWhole.Visits}.");
    }

    [Fact]
    public void A_label_changed_under_a_still_tree_is_laid_out_without_walking_the_rest()
    {
        using var aUi = new UiFixture();
        var aPanel = new SceneObject("Panel", aUi.Canvas.Object);
        RectTransform.Of(aPanel).Stretch();
        for (var i = 0; i < 20; i++) aUi.Add<Image>("Cell" + i, new Vector2(i * 10f, 0f), new Vector2(8f, 8f), aPanel);
        var aLabel = aUi.Add<Label>("Score", new Vector2(0f, 300f), new Vector2(200f, 40f));
        // Lets the new tree settle, so that the counters read next leave out the first layouts.
        aUi.Host.Step(2);

        // The counters only grow, so the test works with differences. The panel and its 20 cells
        // make 21 objects that must not add to this one.
        var aVisits = aUi.Canvas.LayoutVisits;
        var aWalks = aUi.Canvas.LayoutWalks;
        aLabel.Text = "1234";
        aUi.Host.Step();

        // The canvas laid out again (its tree changed), visiting the canvas and the label alone, in the pointer's
        // layout or in its own late step.
        Assert.True(aUi.Canvas.LayoutWalks > aWalks);
        Assert.Equal(2, aUi.Canvas.LayoutVisits - aVisits);
    }

    private sealed record Played(List<string> Frames, long Visits, int Embedded, int Actions);

    private static Played Play(int pSeed, int pFrames, bool pLaysOutWhole)
    {
        // Set before the fixture exists, so that the very first layout already runs in the chosen
        // mode. The switch is static and reaches every canvas, which is why the finally block
        // turns it off even when a play throws.
        Canvas.sLaysOutWhole = pLaysOutWhole;
        try
        {
            using var aUi = new UiFixture();
            var aScene = new RandomScene(aUi, pSeed);
            // The first frame gets no snapshot from here; what is noted of it comes from the
            // components that step within it.
            aUi.Host.Step();
            for (var i = 0; i < pFrames; i++)
            {
                aUi.Host.Step();
                aScene.Snap(pAfterFrame: true);
            }
            // Summed while the fixture is still alive. Canvases destroyed during the play stay in
            // the list, so their visits count too.
            var aVisits = 0L;
            foreach (var aCanvas in aScene.Canvases) aVisits += aCanvas.LayoutVisits;
            return new Played(aScene.Frames, aVisits, aScene.EmbeddedSeen, aScene.Actions);
        }
        finally
        {
            Canvas.sLaysOutWhole = false;
        }
    }

    /// <summary>
    /// Returns the first pair of lines that differ. Each snapshot ends with a line break, so Split
    /// leaves an empty last entry, and a missing line shows as that empty entry against the extra
    /// line: "a\n" against "a\nb\n" reports "" and "b". The line counts are the fallback when all
    /// shared lines agree.
    /// </summary>
    private static string FirstDifference(string pExpected, string pActual)
    {
        var aExpected = pExpected.Split('\n');
        var aActual = pActual.Split('\n');
        for (var i = 0; i < Math.Min(aExpected.Length, aActual.Length); i++)
        {
            if (aExpected[i] != aActual[i]) return $"whole:   {aExpected[i]}\nchanges: {aActual[i]}";
        }
        return $"{aExpected.Length} lines against {aActual.Length}";
    }

    /// <summary>
    /// The tree and its changes. The changes are made by a component stepping after the pointer router (so after the
    /// layout before the pointer, and before the canvases' own), which notes the state it finds first.
    /// </summary>
    private sealed class RandomScene
    {
        private readonly UiFixture mUi;
        private readonly Random mRandom;
        /// <summary>
        /// The objects a change may pick: the two root canvases and everything made by Element.
        /// Destroyed ones stay in it until PickLive removes them.
        /// </summary>
        private readonly List<SceneObject> mObjects = new();
        /// <summary>
        /// Objects whose size is changed in place by cases 20 and 21 of ChangeOnce. They are not
        /// removed when destroyed, so the user of the list checks Alive.
        /// </summary>
        private readonly List<SceneObject> mHolders = new();
        private readonly StringBuilder mText = new();
        /// <summary>
        /// Running number put into each name. It starts at zero in each play, so the same object
        /// has the same name in both.
        /// </summary>
        private int mNames;

        public readonly List<Canvas> Canvases = new();
        public readonly List<string> Frames = new();
        /// <summary>
        /// Adds up the embedded sources over all snapshots, so one particle system is counted again
        /// each time it is seen.
        /// </summary>
        public int EmbeddedSeen;
        /// <summary>
        /// Counts attempts: a change that finds no fitting object or component is counted as well.
        /// </summary>
        public int Actions;

        /// <summary>
        /// Each Element call takes four random numbers, so adding or moving one here shifts all
        /// later draws and gives every seed a different play.
        /// </summary>
        public RandomScene(UiFixture pUi, int pSeed)
        {
            mUi = pUi;
            mRandom = new Random(pSeed);
            new SceneObject("Changes").AddComponent<Changer>().Scene = this;
            var aRoot = pUi.Canvas.Object;
            Canvases.Add(pUi.Canvas);
            mObjects.Add(aRoot);

            // A stretched panel with a group, a grid of cells and a masked part with particles.
            var aPanel = Element("Panel", aRoot);
            RectTransform.Of(aPanel).Stretch();
            RectTransform.Of(aPanel).OffsetMin = new Vector2(40f, 30f);
            aPanel.AddComponent<CanvasGroup>();
            var aGrid = Element("Grid", aPanel);
            var aLayout = aGrid.AddComponent<GridLayout>();
            aLayout.CellSize = new Vector2(60f, 40f);
            aLayout.Spacing = new Vector2(4f, 6f);
            aLayout.FitContent = true;
            aLayout.Constraint = GridConstraint.FixedColumnCount;
            // The eight children (seven cells and the text) fall into rows of 3, 3 and 2. Cells
            // and gaps then span 3 * 60 + 2 * 4 = 188 by 3 * 40 + 2 * 6 = 132, which FitContent
            // brings into the grid's own size.
            aLayout.ConstraintCount = 3;
            for (var i = 0; i < 7; i++) Element("Cell", aGrid).AddComponent<Image>();
            Element("CellText", aGrid).AddComponent<Label>().Text = "cell";
            var aMasked = Element("Masked", aPanel);
            aMasked.AddComponent<RectMask>();
            var aStretched = Element("Stretched", aMasked);
            RectTransform.Of(aStretched).Stretch();
            RectTransform.Of(aStretched).Pivot = new Vector2(0f, 1f);
            aStretched.AddComponent<GridLayout>().CellSize = new Vector2(30f, 20f);
            for (var i = 0; i < 4; i++) Element("Small", aStretched).AddComponent<Image>();
            Element("Picture", aMasked).AddComponent<Image>();
            // Stands between Picture and Deep, so the canvas has to draw the particles in the
            // midst of its elements and not before or after them all.
            Sparks(Element("Sparks", aMasked));
            // Starts without anything to draw, so a change to Deeper has to be reached through an
            // object that only passes the walk down.
            var aDeep = Element("Deep", aMasked);
            Element("Deeper", aDeep).AddComponent<Image>();

            // A canvas nested in the root one, with a flexible grid and particles of its own.
            var aInner = Element("Inner", aRoot);
            var aInnerCanvas = aInner.AddComponent<Canvas>();
            aInnerCanvas.SortOrder = 2;
            Canvases.Add(aInnerCanvas);
            var aRect = RectTransform.Of(aInner);
            aRect.AnchorMin = new Vector2(0.6f, 0.1f);
            aRect.AnchorMax = new Vector2(0.95f, 0.9f);
            // The holders of the stretched grids hang from the same corner: a change of their size moves nothing below them.
            mHolders.Add(aInner);
            mHolders.Add(aMasked);
            aRect.Pivot = new Vector2(0f, 1f);
            RectTransform.Of(aMasked).Pivot = new Vector2(0f, 1f);
            var aFlexible = Element("Flexible", aInner);
            RectTransform.Of(aFlexible).Stretch();
            RectTransform.Of(aFlexible).Pivot = new Vector2(0f, 1f);
            aFlexible.AddComponent<GridLayout>().CellSize = new Vector2(50f, 50f);
            for (var i = 0; i < 5; i++) Element("Tile", aFlexible).AddComponent<Image>();
            Sparks(Element("InnerSparks", aInner));
            Element("Score", aInner).AddComponent<Label>().Text = "0";

            // A second root canvas, with a canvas nested in it that steps first, its state noted between the two.
            var aOther = new SceneObject("Other");
            mObjects.Add(aOther);
            var aOtherHolder = Element("OtherHolder", aOther);
            RectTransform.Of(aOtherHolder).Pivot = new Vector2(0f, 1f);
            mHolders.Add(aOtherHolder);
            var aOtherInner = Element("OtherInner", aOtherHolder);
            RectTransform.Of(aOtherInner).Stretch();
            RectTransform.Of(aOtherInner).Pivot = new Vector2(0f, 1f);
            Canvases.Add(aOtherInner.AddComponent<Canvas>());
            var aOtherGrid = Element("OtherGrid", aOtherInner);
            RectTransform.Of(aOtherGrid).Stretch();
            RectTransform.Of(aOtherGrid).Pivot = new Vector2(0f, 1f);
            aOtherGrid.AddComponent<GridLayout>().CellSize = new Vector2(40f, 30f);
            for (var i = 0; i < 6; i++) Element("OtherTile", aOtherGrid).AddComponent<Image>();
            new SceneObject("Between").AddComponent<Between>().Scene = this;
            Canvases.Add(aOther.AddComponent<Canvas>());
            var aBar = Element("Bar", aOther);
            RectTransform.Of(aBar).AnchorMin = new Vector2(0f, 0.9f);
            RectTransform.Of(aBar).AnchorMax = new Vector2(1f, 1f);
            aBar.AddComponent<Image>();
            Sparks(Element("OtherSparks", aBar));
        }

        /// <summary>
        /// Places the object around the middle of its parent with a random position and size, and
        /// registers it as a candidate for changes. Arguments are evaluated from left to right, so
        /// the four draws always come in the order x, y, width, height. Callers that need other
        /// anchors set them afterwards.
        /// </summary>
        private SceneObject Element(string pName, SceneObject pParent)
        {
            var aObject = new SceneObject(pName + "#" + mNames++, pParent);
            RectTransform.Of(aObject).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
                new Vector2(Next(-100, 100), Next(-60, 60)), new Vector2(Next(20, 200), Next(20, 120)));
            mObjects.Add(aObject);
            return aObject;
        }

        /// <summary>
        /// Six particles a second living one second keep about six alive, below the cap of eight.
        /// Play comes last, with PlayOnAwake off, so the system starts with all its settings in
        /// place.
        /// </summary>
        private static void Sparks(SceneObject pObject)
        {
            var aSystem = pObject.AddComponent<ParticleSystem>();
            aSystem.Pass = RenderPass.Interface;
            aSystem.PlayOnAwake = false;
            aSystem.Looping = true;
            aSystem.EmissionRate = 6f;
            aSystem.StartLifetime = 1f;
            aSystem.StartSpeed = 20f;
            aSystem.StartSize = 6f;
            aSystem.MaxParticles = 8;
            aSystem.Play();
        }

        /// <summary>
        /// Scales a draw from 0 to 1 onto the range: for -20 and 200 a draw of 0.25 gives -20 +
        /// 0.25 * 220 = 35.
        /// </summary>
        private float Next(float pMin, float pMax) => pMin + (float)mRandom.NextDouble() * (pMax - pMin);

        /// <summary>
        /// The list must not be empty, since the index 0 drawn for it would throw. Callers check
        /// the count first or use a list that keeps its entries.
        /// </summary>
        private T Pick<T>(List<T> pList) => pList[mRandom.Next(pList.Count)];

        private SceneObject PickLive()
        {
            // The list cannot run empty here: the two root canvases have no parent, and
            // PickElement keeps parentless objects out of the changes that destroy.
            mObjects.RemoveAll(static o => !o.Alive);
            return Pick(mObjects);
        }

        // A live object that is not one of the root canvases.
        private SceneObject? PickElement()
        {
            var aObject = PickLive();
            // Gives null when a root was drawn. Callers then do nothing, though the attempt has
            // been counted.
            return aObject.Parent is null ? null : aObject;
        }

        /// <summary>
        /// Called once in each step of Changer and always adds at least one action, which the
        /// test's check of Actions against the number of frames relies on. Two draws in three touch
        /// only a label; the third makes one to three changes of any kind.
        /// </summary>
        public void Change()
        {
            // Most frames change a text or two, as a game's interface does; the others anything.
            if (mRandom.Next(3) != 0)
            {
                Actions++;
                if (PickElement()?.GetComponentInChildren<Label>() is { } aLabel) aLabel.SetNumber(mRandom.Next(1000));
                return;
            }
            var aCount = mRandom.Next(1, 4);
            for (var i = 0; i < aCount; i++) ChangeOnce();
            // What is switched off mostly comes back.
            var aOff = mObjects.Where(static o => o.Alive && !o.ActiveSelf).ToList();
            // Without this the switched off parts would pile up, and later frames would have
            // little left to lay out.
            if (aOff.Count > 0 && mRandom.Next(2) == 0) Pick(aOff).SetActive(true);
        }

        /// <summary>
        /// Makes one change drawn from 22 cases. The components looked for may have been destroyed
        /// by an earlier change, the RectTransform included, so each case checks for what it needs
        /// and otherwise does nothing.
        /// </summary>
        private void ChangeOnce()
        {
            Actions++;
            var aObject = PickElement();
            if (aObject is null) return;
            var aRect = aObject.GetComponent<RectTransform>();
            switch (mRandom.Next(22))
            {
                case 20 or 21:
                    // A holder of a stretched grid resized in place: nothing below it moves, the grid's width changes.
                    if (Pick(mHolders) is { Alive: true } aHolder) aHolder.GetComponent<RectTransform>()?.SetSizeWithCurrentAnchors(mRandom.Next(2), Next(60, 600));
                    break;
                case 0:
                    if (aObject.GetComponentInChildren<Label>() is { } aLabel) aLabel.Text = mRandom.Next(100000).ToString(CultureInfo.InvariantCulture);
                    break;
                case 1:
                    // The range starts below zero so that negative size deltas are laid out too.
                    if (aRect is not null) aRect.SizeDelta = new Vector2(Next(-20, 200), Next(-20, 150));
                    break;
                case 2:
                    if (aRect is null) break;
                    var aMin = new Vector2(Next(0, 1), Next(0, 1));
                    aRect.AnchorMin = aMin;
                    // Half of the draws put both anchors on one point; the others stretch the
                    // element by up to half the parent, cut off at its edge: 0.8 + 0.4 becomes 1.
                    aRect.AnchorMax = mRandom.Next(2) == 0 ? aMin : Vector2.Min(Vector2.One, aMin + new Vector2(Next(0, 0.5f), Next(0, 0.5f)));
                    break;
                case 3:
                    if (aRect is not null) aRect.AnchoredPosition = new Vector2(Next(-150, 150), Next(-100, 100));
                    break;
                case 4:
                    aObject.LocalPosition = new Vector3(Next(-150, 150), Next(-100, 100), aObject.LocalPosition.Z);
                    break;
                case 5:
                    aObject.SetActive(!aObject.ActiveSelf);
                    break;
                case 6:
                    var aParent = PickLive();
                    // Walks up from the new parent to the root. Meeting the object itself means
                    // the parent is the object or lies below it, and moving it there would close a
                    // cycle, so the change is dropped.
                    for (var aUp = aParent; aUp is not null; aUp = aUp.Parent)
                    {
                        if (aUp == aObject) return;
                    }
                    aObject.SetParent(aParent, mRandom.Next(2) == 0);
                    break;
                case 7:
                    switch (mRandom.Next(4))
                    {
                        // Not guarded like the others, so an object can come to carry several
                        // images.
                        case 0: aObject.AddComponent<Image>(); break;
                        case 1: if (aRect is null) aObject.AddComponent<RectTransform>(); break;
                        case 2: if (aObject.GetComponent<GridLayout>() is null) aObject.AddComponent<GridLayout>().CellSize = new Vector2(Next(10, 80), Next(10, 80)); break;
                        default: if (aObject.GetComponent<RectMask>() is null) aObject.AddComponent<RectMask>(); break;
                    }
                    break;
                case 8:
                    // Canvases and particle systems are left out, so they go only together with
                    // their object. The RectTransform is not, so elements without one occur as
                    // well. ToList makes a copy, so destroying a component does not disturb the
                    // query.
                    var aComponents = aObject.Components.Where(static c => c is not Canvas and not ParticleSystem).ToList();
                    if (aComponents.Count > 0) Pick(aComponents).DestroySelf();
                    break;
                case 9:
                    if (aObject.GetComponent<GridLayout>() is not { } aGrid) break;
                    switch (mRandom.Next(4))
                    {
                        case 0: aGrid.CellSize = new Vector2(Next(10, 90), Next(10, 90)); break;
                        case 1: aGrid.Constraint = (GridConstraint)mRandom.Next(3); break;
                        case 2: aGrid.ConstraintCount = mRandom.Next(1, 5); break;
                        default: aGrid.FitContent = !aGrid.FitContent; break;
                    }
                    break;
                case 10:
                    if (aRect is not null) aRect.Pivot = new Vector2(Next(0, 1), Next(0, 1));
                    break;
                case 11:
                    // Switching off differs from destroying: the component stays on the object and
                    // can come back by a later draw. Canvases, which case 8 spares, can be
                    // switched here.
                    var aSwitchable = aObject.Components.Where(static c => c is GridLayout or RectMask or CanvasGroup or Canvas or Image).ToList();
                    if (aSwitchable.Count > 0) Pick(aSwitchable).Enabled ^= true;
                    break;
                case 12:
                    if (aObject.GetComponent<ParticleSystem>() is { } aSparks)
                        aSparks.Pass = aSparks.Pass == RenderPass.Interface ? RenderPass.World : RenderPass.Interface;
                    break;
                case 13:
                    aObject.SetSiblingIndex(mRandom.Next(4));
                    break;
                case 14:
                    // Element registers the new object, so later changes can pick it, fill it or
                    // destroy it.
                    var aNew = Element("New", aObject);
                    if (mRandom.Next(2) == 0) aNew.AddComponent<Image>();
                    if (mRandom.Next(3) == 0) RectTransform.Of(aNew).Stretch();
                    break;
                case 15:
                    // One draw in four, and only for objects with fewer than three children and no
                    // canvas of their own, so that the tree is not soon used up. A canvas further
                    // down still goes with its ancestor, which Snap reports as gone.
                    if (mRandom.Next(4) == 0 && aObject.GetComponent<Canvas>() is null && aObject.ChildCount < 3) SceneObject.Destroy(aObject);
                    break;
                case 16:
                    // Gives an alpha of 0, 0.5 or 1.
                    if (aObject.GetComponent<CanvasGroup>() is { } aGroup) aGroup.Alpha = mRandom.Next(3) * 0.5f;
                    break;
                case 17:
                    aObject.LocalScale = new Vector3(Next(0.5f, 1.5f), Next(0.5f, 1.5f), 1f);
                    break;
                case 18:
                    if (aRect is not null) aRect.OffsetMax = new Vector2(Next(-50, 50), Next(-50, 50));
                    break;
                // Next(22) gives 0 to 21, so only 19 comes here. Unlike case 0 it asks for labels
                // on inactive objects too.
                default:
                    // A still frame for most objects: only a label.
                    if (aObject.GetComponentInChildren<Label>(pIncludeInactive: true) is { } aText) aText.SetNumber(mRandom.Next(1000));
                    break;
            }
        }

        /// <summary>Notes the state of every object, the canvases' sources and (after the frame) the frame's commands.</summary>
        public void Snap(bool pAfterFrame)
        {
            // The builder is shared by all snapshots and cleared at the start of each; the string
            // made at the end is a copy of its own.
            var aText = mText.Clear();
            aText.Append(pAfterFrame ? "after the frame\n" : "within the frame\n");
            foreach (var aRoot in mUi.Runtime.RootList)
            {
                // Only the two root canvases and what hangs below them are noted; the helper
                // objects that carry Changer and Between are passed over.
                if (ReferenceEquals(aRoot, mUi.Canvas.Object) || aRoot.Name == "Other") SnapObject(aText, aRoot, 0);
            }
            foreach (var aCanvas in Canvases)
            {
                aText.Append("canvas ").Append(aCanvas.Object.Name).Append(aCanvas.Alive ? "" : " (gone)").Append(": ");
                foreach (var aSource in (List<DrawSource>)sEmbedded.GetValue(aCanvas)!)
                {
                    aText.Append(aSource.Object.Name).Append(' ');
                    EmbeddedSeen++;
                }
                aText.Append('\n');
            }
            if (pAfterFrame)
            {
                foreach (var aCommand in mUi.Runtime.Drawing.Frame.Commands)
                {
                    // One line for each command in the frame's order, so a changed order shows as
                    // a difference just as a changed value does. A command without an owner leaves
                    // the name empty.
                    aText.Append(aCommand.Kind).Append(' ').Append(aCommand.Pass).Append(' ').Append(aCommand.Owner?.Object.Name)
                        .Append(' ').Append(aCommand.Transform).Append(' ').Append(aCommand.Color).Append(' ')
                        .Append(aCommand.HasClip).Append(aCommand.Clip).Append(' ').Append(aCommand.Order).Append('\n');
                }
            }
            Frames.Add(aText.ToString());
        }

        /// <summary>
        /// Writes one line for each object, indented by its depth, parents before children and
        /// siblings in order. A moved or reordered object therefore changes the text even when its
        /// own values stay the same.
        /// </summary>
        private void SnapObject(StringBuilder pText, SceneObject pObject, int pDepth)
        {
            pText.Append(' ', pDepth).Append(pObject.Name).Append(pObject.ActiveInHierarchy ? " on " : " off ")
                .Append(pObject.LocalPosition).Append(' ').Append(pObject.WorldMatrix).Append(" tree ").Append(TreeName(pObject.mInterfaceTree));
            foreach (var aComponent in pObject.Components)
            {
                switch (aComponent)
                {
                    case RectTransform aRect:
                        pText.Append(" rect ").Append(aRect.Rect);
                        break;
                    case GridLayout aGrid:
                        pText.Append(" grid ").Append(aGrid.Columns).Append('x').Append(aGrid.Rows);
                        break;
                    // Notes whether a canvas draws this source among its elements. Canvases are
                    // excluded here because Snap gives each one a line of its own.
                    case DrawSource aSource and not Canvas:
                        pText.Append(" drawn by owner ").Append(aSource.DrawnByOwner);
                        break;
                }
            }
            pText.Append('\n');
            foreach (var aChild in pObject.Children) SnapObject(pText, aChild, pDepth + 1);
        }

        /// <summary>
        /// Names a tree by the canvas that owns it. The two plays have different instances, so only
        /// such a name can be compared between them.
        /// </summary>
        private string TreeName(InterfaceTree? pTree)
        {
            if (pTree is null) return "none";
            foreach (var aCanvas in Canvases)
            {
                if (ReferenceEquals(sOwnTree.GetValue(aCanvas), pTree)) return aCanvas.Object.Name;
            }
            return "another";
        }
    }

    private sealed class Between : Component
    {
        public RandomScene? Scene;

        /// <summary>
        /// Runs between the late steps of OtherInner's canvas and Other's, since its object is made
        /// between those two components. It catches the state in which only the nested one has had
        /// its turn.
        /// </summary>
        protected internal override void LateStep() => Scene?.Snap(pAfterFrame: false);
    }

    private sealed class Changer : Component
    {
        public RandomScene? Scene;

        protected internal override void Step()
        {
            if (Scene is null) return;
            // Noted before the change, so the snapshot holds what the layout before the pointer
            // produced.
            Scene.Snap(pAfterFrame: false);
            Scene.Change();
        }
    }
}
