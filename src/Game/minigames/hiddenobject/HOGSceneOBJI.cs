using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Json;
using Engine.Physics;
using Engine.Tweening;
using Game.Framework;

namespace Game.Minigames.HiddenObject;

/// <summary>
/// The base of every hidden-object scene component: the scene references it was given and its state record, with
/// the operations the scene's flow calls on any of them (a click, a fade, being switched in or out of play, named
/// text values).
/// </summary>
public class HOGSceneOBJI : Component
{
    /// <summary>References set in the scene: element 0 of <see cref="mObjs"/> is a hidden object's picked copy.</summary>
    public sealed class SceneObjectDataStatic
    {
        public SceneObject[] mObjs = [];
        public Sprite[] mSprites = [];
        public PolygonCollider2D[] mColliders = [];
    }

    /// <summary>The object's state record (written and read as JSON, keys the field names in this order).</summary>
    public sealed class SceneObjectData
    {
        public string mId = string.Empty;
        public int mCurCollider;
        public int mState;
        public float mStateTimer;
        public string? mName;
        public bool mEnabled = true;
        public string[]? mEvents;
        public List<ObjDataString> mUserDataStr = new();
        public List<ObjDataInt> mUserDataInt = new();
    }

    /// <summary>A named text value.</summary>
    public sealed class ObjDataString
    {
        public string mId = string.Empty;
        public string mValue = string.Empty;

        public ObjDataString() { }

        public ObjDataString(string pId, string pVal)
        {
            mId = pId;
            mValue = pVal;
        }
    }

    /// <summary>A named integer value.</summary>
    public sealed class ObjDataInt
    {
        public string mId = string.Empty;
        public int mValue;

        public ObjDataInt() { }

        public ObjDataInt(string pId, int pVal)
        {
            mId = pId;
            mValue = pVal;
        }
    }

    public SceneObjectDataStatic mObjDataStatic = new();
    public SceneObjectData mObjData = new();

    /// <summary>The JSON text of the state record.</summary>
    public virtual string GetSaveData() => JsonRecords.Write(mObjData, HiddenObjectJsonContext.Default.SceneObjectData);

    /// <summary>Replaces the state record by the one in <paramref name="pVars"/>; a text that is not one is logged and the record kept.</summary>
    public virtual void LoadSaveData(string pVars)
    {
        if (!JsonRecords.TryRead(pVars ?? string.Empty, HiddenObjectJsonContext.Default.SceneObjectData, out var aData, out var aError))
        {
            GenLog.LogError($"HOGSceneOBJI.LoadSaveData(): \"{Name}\" keeps its state: the text is no state record ({aError}).");
            return;
        }
        aData.mId ??= string.Empty;
        aData.mUserDataStr ??= new();
        aData.mUserDataInt ??= new();
        mObjData = aData;
    }

    /// <summary>Whether the click was taken; the base takes none.</summary>
    public virtual bool OnClick(HOGSceneOBJI pObj, Vector3 pWorldPos) => false;

    /// <summary>Tweens the object's alpha to 1 (in) or 0 (out) over <paramref name="pFadeTimer"/> after <paramref name="pDelay"/>.</summary>
    public virtual void Fade(bool pFadeIn, float pFadeTimer, float pDelay) =>
        Object.TweenAlphaTo(pFadeIn ? 1f : 0f, pFadeTimer).SetDelay(pDelay);

    public virtual void ToggleEnable(bool pEnable) => mObjData.mEnabled = pEnable;

    /// <summary>Switches the object's 2D collider on or off.</summary>
    public virtual void ToggleCollider(bool pEnable)
    {
        if (GetComponent<Collider2D>() is { } aCollider) aCollider.Enabled = pEnable;
    }

    /// <summary>Stores <paramref name="pData"/> under <paramref name="pVariableName"/>, replacing the first value of that name.</summary>
    public virtual void StoreUserData(string pVariableName, string pData)
    {
        var aEntry = new ObjDataString(pVariableName, pData);
        var aIx = GetIndex(pVariableName, pData);
        if (aIx >= 0) mObjData.mUserDataStr[aIx] = aEntry;
        else mObjData.mUserDataStr.Add(aEntry);
    }

    /// <summary>The position of the first text value named <paramref name="pVariableName"/>, -1 when none.</summary>
    public int GetIndex(string pVariableName, string pData)
    {
        var aList = mObjData.mUserDataStr;
        for (var i = 0; i < aList.Count; i++)
        {
            if (aList[i].mId == pVariableName) return i;
        }
        return -1;
    }

    /// <summary>The first text value named <paramref name="pVariableName"/>, "" when none.</summary>
    public string GetUserData(string pVariableName)
    {
        var aIx = GetIndex(pVariableName, string.Empty);
        return aIx < 0 ? string.Empty : mObjData.mUserDataStr[aIx].mValue;
    }
}

/// <summary>The scene's background: it takes no click.</summary>
public sealed class HOGSceneBG : HOGSceneOBJI
{
}

/// <summary>A hidden object: a click on it while it is in play and not yet found finds it.</summary>
public sealed class HOGSceneOBJPickable : HOGSceneOBJI
{
    public const string PickedEvent = "HOGObjectPicked";

    public override bool OnClick(HOGSceneOBJI pObj, Vector3 pWorldPos)
    {
        if (!mObjData.mEnabled || mObjData.mState == 1) return false;
        GameEventManagerNx.EnqueueEvent(PickedEvent, Object);
        var aCopy = mObjDataStatic.mObjs.Length > 0 ? mObjDataStatic.mObjs[0] : null;
        if (mObjData.mEvents is { Length: > 0 } aEvents)
            GameEventManagerNx.EnqueueEvent(aEvents[0], new object?[] { this, pWorldPos, aCopy });
        Fade(false, 0.1f, 0f);
        ToggleCollider(false);
        mObjData.mState = 1;
        return true;
    }
}
