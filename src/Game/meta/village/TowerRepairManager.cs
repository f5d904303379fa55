using System.Text.Json.Serialization;
using Engine;
using Engine.Json;
using Game.Framework;

namespace Game.Meta.Village;

/// <summary>
/// The table of the village's repair costs, read from the text resource <see cref="PlayerAchievementsFileName"/>
/// when the component is made. The table is checked as it is read: record k must be building k (a record with
/// another id is logged and taken as building k, as the screen indexes the table by slot), and every cost is kept
/// within 0 .. <see cref="int.MaxValue"/> (a cost outside is logged and clamped), so a repair can neither wrap a
/// stock nor add to it.
/// </summary>
public sealed class TowerRepairManager : Component
{
    private const string ClassName = nameof(TowerRepairManager);

    /// <summary>The costs of one building: [0] from level 0 to 1, [1] from level 1 to 2.</summary>
    public sealed class TowerRepairData
    {
        public long[] mGoldRequired = [0, 0];
        public long[] mIronRequired = [0, 0];
        public long[] mWoodRequired = [0, 0];
        public long[] mStoneRequired = [0, 0];
        public string mBuildingName = string.Empty;
        public int mBuildingID;

        /// <summary>The four costs of the repair from <paramref name="pLevel"/> (0 or 1): gold, iron, wood, stone.</summary>
        public long[] CostsFrom(int pLevel)
        {
            var aIx = Math.Clamp(pLevel, 0, 1);
            return [At(mGoldRequired, aIx), At(mIronRequired, aIx), At(mWoodRequired, aIx), At(mStoneRequired, aIx)];
        }

        private static long At(long[]? pCosts, int pIx) => pCosts is not null && pIx < pCosts.Length ? pCosts[pIx] : 0;
    }

    /// <summary>The file's root: one record per building, in slot order.</summary>
    public sealed class TowerRepairInfo
    {
        public List<TowerRepairData> mTowerRepairInfo = new();
    }

    private static TowerRepairManager? sInstance;

    static TowerRepairManager() => StaticState.Register(static () => sInstance = null);

    public static TowerRepairManager? _mInstance => sInstance is not null && sInstance.Alive ? sInstance : null;

    public TowerRepairInfo mInfo = new();

    /// <summary>The text resource the table is read from.</summary>
    public string PlayerAchievementsFileName = "TowerRepairInfo";

    /// <summary>Not used (the slots are the village screen's).</summary>
    public SceneObject?[] mVillageBuildings = Array.Empty<SceneObject?>();

    protected override void OnCreated()
    {
        sInstance = this;
        LoadTowerRepairDataI(PlayerAchievementsFileName);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(sInstance, this)) sInstance = null;
    }

    public static List<TowerRepairData> GetTowerRepairData() => _mInstance?.GetTowerRepairDataI() ?? new List<TowerRepairData>();

    public List<TowerRepairData> GetTowerRepairDataI() => mInfo.mTowerRepairInfo;

    public static void LoadTowerRepairData(string pFilePath) => _mInstance?.LoadTowerRepairDataI(pFilePath);

    public void LoadTowerRepairDataI(string pFilePath)
    {
        mInfo = new TowerRepairInfo();
        try
        {
            var aText = Runtime.Resources.LoadText(pFilePath);
            if (string.IsNullOrEmpty(aText)) throw new InvalidDataException($"the text resource \"{pFilePath}\" is missing or empty");
            if (!JsonRecords.TryRead(aText, VillageJsonContext.Default.TowerRepairInfo, out var aInfo, out var aError))
                throw new InvalidDataException(aError);
            mInfo = aInfo ?? new TowerRepairInfo();
            mInfo.mTowerRepairInfo ??= new List<TowerRepairData>();
            Validate(mInfo.mTowerRepairInfo);
        }
        catch (Exception aEx)
        {
            mInfo = new TowerRepairInfo();
            GenLog.LogError("{0}.LoadTowerRepairDataI(): {1}: Stacktrace:\n{2}", [ClassName, aEx.Message, aEx.StackTrace ?? string.Empty]);
        }
    }

    /// <summary>Checks a read table in place: ids by position, costs within 0 .. int.MaxValue, two costs per resource.</summary>
    public static void Validate(List<TowerRepairData> pTable)
    {
        for (var k = 0; k < pTable.Count; k++)
        {
            var aRecord = pTable[k] ??= new TowerRepairData();
            if (aRecord.mBuildingID != k)
            {
                GenLog.LogWarning($"{ClassName}: record {k} of the repair table names building {aRecord.mBuildingID}; it is taken as building {k}, its position.");
                aRecord.mBuildingID = k;
            }
            aRecord.mBuildingName ??= string.Empty;
            aRecord.mGoldRequired = Checked(aRecord.mGoldRequired, k, "gold");
            aRecord.mIronRequired = Checked(aRecord.mIronRequired, k, "iron");
            aRecord.mWoodRequired = Checked(aRecord.mWoodRequired, k, "wood");
            aRecord.mStoneRequired = Checked(aRecord.mStoneRequired, k, "stone");
        }
    }

    private static long[] Checked(long[]? pCosts, int pRecord, string pResource)
    {
        var aCosts = new long[2];
        for (var i = 0; i < 2; i++)
        {
            var aCost = pCosts is not null && i < pCosts.Length ? pCosts[i] : 0;
            var aClamped = Math.Clamp(aCost, 0, int.MaxValue);
            if (aClamped != aCost)
                GenLog.LogWarning($"{ClassName}: the {pResource} cost {aCost} of record {pRecord} (repair {i}) is outside 0 .. {int.MaxValue}; it is taken as {aClamped}.");
            aCosts[i] = aClamped;
        }
        return aCosts;
    }
}

/// <summary>The JSON metadata of the village's text resources: public fields by name.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(TowerRepairManager.TowerRepairInfo))]
[JsonSerializable(typeof(VillageDialogueFile))]
internal sealed partial class VillageJsonContext : JsonSerializerContext
{
}
