using Engine.Pooling;
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Pooling;

/// <summary>
/// Takes and give backs of several templates in any order: each take brings back the newest parked copy of its own
/// template, whichever template was taken or given back just before, and a template seen for the first time (or one
/// with nothing parked) gets a new copy.
/// </summary>
public sealed class ParkedCopiesTests
{
    [Theory]
    // A script of steps: "+X" takes a copy of template X (A, B, C), "-X" gives back the newest copy of X in use. The
    // takes' answers are written out: "new" for a copy built by the take, else the copy's number (copies are numbered
    // in the order they were built, per template, from 1).
    [InlineData("+A +A -A +A", "new new 2")]
    [InlineData("+A +B -A -B +A +B", "new new 1 1")]
    [InlineData("+A +A +B -A -A +B +A -B +B +A", "new new new new 1 2 2")]
    [InlineData("+A -A +B -B +C -C +A +B +C", "new new new 1 1 1")]
    [InlineData("+C +C +C -C -C +A -A +C +C +C", "new new new new 2 3 new")]
    [InlineData("+B -B +B +B -B -B +A +B +A +B", "new 1 new new 1 new 2")]
    public void Each_take_brings_back_the_newest_parked_copy_of_its_own_template(string pScript, string pTakes)
    {
        using var aHost = new TestHost();
        var aPool = aHost.Runtime.Pool;
        var aTemplates = new Dictionary<char, Prefab>
        {
            ['A'] = new("A", static _ => { }),
            ['B'] = new("B", static _ => { }),
            ['C'] = new("C", static _ => { }),
        };
        var aParent = new SceneObject("Parent");
        var aInUse = aTemplates.Keys.ToDictionary(static k => k, static _ => new List<SceneObject>());
        var aNumber = new Dictionary<SceneObject, int>();
        var aBuilt = aTemplates.Keys.ToDictionary(static k => k, static _ => 0);
        var aAnswers = new List<string>();
        foreach (var aStep in pScript.Split(' '))
        {
            var aKey = aStep[1];
            if (aStep[0] == '-')
            {
                var aList = aInUse[aKey];
                aPool.Despawn(aList[^1]);
                aList.RemoveAt(aList.Count - 1);
                continue;
            }
            var aCopy = aPool.SpawnAtOrigin(aTemplates[aKey], aParent);
            Assert.Equal(aKey.ToString(), aCopy.Name);
            Assert.True(aCopy.ActiveSelf);
            Assert.Same(aParent, aCopy.Parent);
            if (aNumber.TryGetValue(aCopy, out var aSeen))
            {
                aAnswers.Add(aSeen.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                aNumber[aCopy] = ++aBuilt[aKey];
                aAnswers.Add("new");
            }
            aInUse[aKey].Add(aCopy);
        }
        Assert.Equal(pTakes, string.Join(" ", aAnswers));
        foreach (var (aKey, aTemplate) in aTemplates) Assert.Equal(aBuilt[aKey] - aInUse[aKey].Count, aPool.ParkedCount(aTemplate));
    }
}
