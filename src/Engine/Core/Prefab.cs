using System.Numerics;

namespace Engine;

/// <summary>
/// An object template written in code: a name and a builder that adds the components and children and sets their
/// values. Instantiating runs the builder as one build, so every created hook sees the values the builder set.
/// </summary>
public sealed class Prefab
{
    private readonly Action<SceneObject> mBuild;

    public Prefab(string pName, Action<SceneObject> pBuild)
    {
        Name = pName;
        mBuild = pBuild;
    }

    public string Name { get; }

    /// <summary>Makes a copy under <paramref name="pParent"/> (a root object when null).</summary>
    public SceneObject Instantiate(SceneObject? pParent = null)
    {
        var aRuntime = pParent?.Runtime ?? Runtime.Current
            ?? throw new InvalidOperationException("No runtime is running.");
        var aMark = aRuntime.BeginBuild();
        try
        {
            var aObject = new SceneObject(Name, pParent);
            mBuild(aObject);
            return aObject;
        }
        finally
        {
            aRuntime.EndBuild(aMark);
        }
    }

    /// <summary>Makes a copy at a world position, under <paramref name="pParent"/> when given.</summary>
    public SceneObject Instantiate(Vector3 pPosition, SceneObject? pParent = null)
    {
        var aRuntime = pParent?.Runtime ?? Runtime.Current
            ?? throw new InvalidOperationException("No runtime is running.");
        var aMark = aRuntime.BeginBuild();
        try
        {
            var aObject = new SceneObject(Name, pParent);
            mBuild(aObject);
            aObject.Position = pPosition;
            return aObject;
        }
        finally
        {
            aRuntime.EndBuild(aMark);
        }
    }

    public override string ToString() => $"Prefab {Name}";
}
