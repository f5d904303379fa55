/*
 * Checks how HOGHandler.Init puts a record's objects into play and how scene objects keep their
 * user values and saved state. Scene builds a small world in code with a handler over it; a test
 * then sets mHOGData, steps once and calls Init. Objects with a repeated id, no picked copy or no
 * event are left out with an error, the fixed ones come first in their order, and the pool fills
 * what is left.
 */
using Engine;
using Engine.Drawing;
using Engine.Physics;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Minigames.HiddenObject;
using Game.Tests.GameFlow;
using Xunit;

namespace Game.Tests.HiddenObjects;

public sealed class HiddenObjectSetupTests
{
    /// <summary>A set-up component over <paramref name="pCount"/> hidden objects "o0".. with colliders, picked copies and the found event.</summary>
    private static (HOGHandler Handler, SceneObject[] Objects) Scene(TestHost pHost, int pCount, Action<SceneObject[]>? pBreak = null)
    {
        HOGHandler? aHandler = null;
        var aObjects = new SceneObject[pCount];
        pHost.Runtime.Build(() =>
        {
            // The event bus and the log come first, so they exist by the time the objects and the
            // handler are made.
            new SceneObject("Bus").AddComponent<GameEventManagerNx>();
            new SceneObject("Log").AddComponent<GenLog>();
            for (var i = 0; i < pCount; i++)
            {
                var aObject = new SceneObject("o" + i);
                aObject.AddComponent<SpriteRenderer>();
                aObject.AddComponent<BoxCollider2D>();
                aObject.Tag = HOGInputHandler.PickableTag;
                var aPickable = aObject.AddComponent<HOGSceneOBJPickable>();
                aPickable.mObjData.mId = "o" + i;
                aPickable.mObjData.mEvents = ["ObjectActivatedHOG"];
                var aCopy = new SceneObject("o" + i + "_picked");
                aCopy.AddComponent<HOGSceneObjPicked>();
                // The copy starts switched off, since it is shown only once its object is picked.
                aCopy.SetActive(false);
                aPickable.mObjDataStatic.mObjs = [aCopy];
                aObjects[i] = aObject;
            }
            // The damage is done before the handler is made and before Init runs, so the handler
            // meets the objects already broken.
            pBreak?.Invoke(aObjects);
            aHandler = new SceneObject("Handler").AddComponent<HOGHandler>();
            aHandler.SceneName = "HiddenObjectTest";
            aHandler.ObjectsAll = aObjects;
        });
        return (aHandler!, aObjects);
    }

    /// <summary>
    /// In play takes both: the script's mEnabled flag and an enabled collider. Nothing here looks
    /// at whether the object is visible.
    /// </summary>
    private static bool InPlay(SceneObject pObject) =>
        pObject.GetComponent<HOGSceneOBJI>()!.mObjData.mEnabled && pObject.GetComponent<Collider2D>()!.Enabled;

    /// <summary>
    /// The pool draw is random, so the rules are checked under several seeds and not against one
    /// fixed result.
    /// </summary>
    [Theory]
    [InlineData(1ul)]
    [InlineData(77ul)]
    [InlineData(4242ul)]
    public void Three_fixed_and_five_to_find_puts_the_fixed_first_in_order_then_two_distinct_pool_objects(ulong pSeed)
    {
        using var aHost = new TestHost(pSeed);
        var (aHandler, aObjs) = Scene(aHost, 9);
        // Three fixed of five leave 5 - 3 = 2 to draw from the pool. o8 is in neither list and so
        // has to end out of play.
        aHandler.mHOGData = [new HOGData { ObjectsFixed = [aObjs[4], aObjs[0], aObjs[2]], ObjectsRandomized = [aObjs[1], aObjs[3], aObjs[5], aObjs[6], aObjs[7]], NumObjectsToFind = 5 }];
        aHost.Step();

        aHandler.Init(0);

        var aInUse = aHandler.GetObjsInUse();
        Assert.Equal(5, aInUse.Count);
        Assert.Equal([aObjs[4], aObjs[0], aObjs[2]], aInUse.Take(3));
        Assert.Equal(2, aInUse.Skip(3).Distinct().Count());
        Assert.All(aInUse.Skip(3), o => Assert.Contains(o, new[] { aObjs[1], aObjs[3], aObjs[5], aObjs[6], aObjs[7] }));
        // Both lists must keep the same order, so an index into one fits the other.
        Assert.Equal(aInUse.Select(static o => o.GetComponent<HOGSceneOBJI>()), aHandler.GetObjScriptsInUse());
        foreach (var aObject in aObjs)
        {
            Assert.Equal(aInUse.Contains(aObject), InPlay(aObject));
            Assert.True(aObject.ActiveSelf); // out of play stays visible
        }
    }

    [Fact]
    public void Nothing_to_find_switches_every_object_off()
    {
        using var aHost = new TestHost();
        var (aHandler, aObjs) = Scene(aHost, 3);
        aHandler.mHOGData = [new HOGData { ObjectsFixed = [aObjs[0]], ObjectsRandomized = [aObjs[1]], NumObjectsToFind = 0 }];
        aHost.Step();
        aHandler.Init(0);
        Assert.Empty(aHandler.GetObjsInUse());
        // The fixed object is switched off too, as 0 to find overrides the list.
        Assert.All(aObjs, o => Assert.False(InPlay(o)));
    }

    [Fact]
    public void A_record_asking_for_more_than_it_has_is_cut_with_an_error_naming_the_scene()
    {
        using var aHost = new TestHost();
        var (aHandler, aObjs) = Scene(aHost, 4);
        // 1 fixed and 2 from the pool make 3, so the wish for 6 is cut to 3.
        aHandler.mHOGData = [new HOGData { ObjectsFixed = [aObjs[0]], ObjectsRandomized = [aObjs[1], aObjs[2]], NumObjectsToFind = 6 }];
        aHost.Step();
        aHandler.Init(0);
        Assert.Equal(3, aHandler.GetObjsInUse().Count);
        Assert.Equal(1, aHost.ErrorsContaining("scene \"HiddenObjectTest\" record 0 asks for 6 objects"));
    }

    [Fact]
    public void A_repeated_id_a_missing_copy_or_a_missing_event_leaves_that_object_out_of_play_with_an_error_each()
    {
        using var aHost = new TestHost();
        // o1 repeats the id of o0, o2 has no copy and o3 no event; o0 keeps its place because it
        // comes first.
        var (aHandler, aObjs) = Scene(aHost, 5, static pObjs =>
        {
            pObjs[1].GetComponent<HOGSceneOBJI>()!.mObjData.mId = "o0";
            pObjs[2].GetComponent<HOGSceneOBJI>()!.mObjDataStatic.mObjs = [];
            pObjs[3].GetComponent<HOGSceneOBJI>()!.mObjData.mEvents = null;
        });
        aHandler.mHOGData = [new HOGData { ObjectsFixed = [.. aObjs], NumObjectsToFind = 5 }];
        aHost.Step();
        aHandler.Init(0);
        Assert.Equal([aObjs[0], aObjs[4]], aHandler.GetObjsInUse());
        Assert.All(aObjs.Skip(1).Take(3), o => Assert.False(InPlay(o)));
        Assert.Equal(1, aHost.ErrorsContaining("\"o1\" is left out of play: its id \"o0\" is used by an earlier object"));
        Assert.Equal(1, aHost.ErrorsContaining("\"o2\" is left out of play: it has no picked copy"));
        Assert.Equal(1, aHost.ErrorsContaining("\"o3\" is left out of play: it has no event"));
        // Asking for 5 with two left adds a fourth error, for the shortage.
        Assert.Equal(1, aHost.ErrorsContaining("record 0 asks for 5 objects but has 2 fixed and 0 pool objects in play"));
    }

    [Fact]
    public void User_values_are_stored_once_per_name_and_an_unknown_name_reads_empty()
    {
        using var aHost = new TestHost();
        var aObj = aHost.Spawn<HOGSceneBG>("bg");
        Assert.Equal(string.Empty, aObj.GetUserData("ObjectPickedID"));
        Assert.Equal(-1, aObj.GetIndex("ObjectPickedID", "x"));
        aObj.StoreUserData("A", "1");
        aObj.StoreUserData("ObjectPickedID", "first");
        aObj.StoreUserData("ObjectPickedID", "second");
        // Two names give two entries: the second store under ObjectPickedID replaces the value in
        // place, so its index stays 1.
        Assert.Equal(2, aObj.mObjData.mUserDataStr.Count);
        Assert.Equal("second", aObj.GetUserData("ObjectPickedID"));
        Assert.Equal(1, aObj.GetIndex("ObjectPickedID", "ignored"));
        Assert.False(aObj.OnClick(aObj, default));
    }

    [Fact]
    public void The_state_record_round_trips_as_json_and_a_broken_text_keeps_it_with_an_error()
    {
        using var aHost = new TestHost();
        aHost.Runtime.Build(() => new SceneObject("Log").AddComponent<GenLog>());
        var aObj = aHost.Spawn<HOGSceneOBJPickable>("p");
        aObj.mObjData.mId = "hog1_key";
        aObj.mObjData.mName = "HOG_1_key";
        aObj.mObjData.mEvents = ["ObjectActivatedHOG"];
        aObj.StoreUserData("ObjectPickedID", "hog1_key");
        var aText = aObj.GetSaveData();
        // The start is compared as text, which ties down field names and their order; renaming or
        // moving a field breaks this check.
        Assert.StartsWith("{\"mId\":\"hog1_key\",\"mCurCollider\":0,\"mState\":0,\"mStateTimer\":0,\"mName\":\"HOG_1_key\",\"mEnabled\":true,\"mEvents\":", aText);
        var aOther = aHost.Spawn<HOGSceneOBJPickable>("q");
        aOther.LoadSaveData(aText);
        Assert.Equal("hog1_key", aOther.GetUserData("ObjectPickedID"));
        // A text that does not parse must leave the state loaded before untouched.
        aOther.LoadSaveData("{ broken");
        Assert.Equal("hog1_key", aOther.mObjData.mId);
        Assert.Equal(1, aHost.ErrorsContaining("LoadSaveData"));
    }
}
