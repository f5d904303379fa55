using Engine.Resources;
using Engine.Tests.Harness;
using Game.Framework;

namespace Game.Tests.Framework.Localisation;

/// <summary>A host with the general bus and the given English and Russian tables as its only terms.</summary>
internal static class TableHost
{
    public static TestHost New(string pEnglish, string pRussian)
    {
        var aHost = new TestHost();
        var aFiles = new DictionaryProvider();
        aFiles.Add("Localization/English.txt", pEnglish);
        aFiles.Add("Localization/Russian.txt", pRussian);
        aHost.Runtime.Resources.Add(aFiles);
        aHost.Spawn<GameEventManagerNx>("EventBus");
        return aHost;
    }
}
