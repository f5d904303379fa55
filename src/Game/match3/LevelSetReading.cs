using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Json;

namespace Game.Match3;

public static partial class LevelSetFile
{
    /// <summary>
    /// A read of a level set done a little at a time, so that a long set (the campaign is megabytes of text) does not
    /// hold up one frame: first a pass over the text that checks it is JSON and finds where each level lies (a few
    /// levels passed over per unit), then the levels read and checked one by one. The result, the faults counted, the
    /// messages logged and their order are those of <see cref="Read(ReadOnlyMemory{byte}, string, out int)"/>; a text
    /// that is not JSON, or whose top value is not an object, is handed to that reader whole, so its message is the
    /// same too.
    /// </summary>
    public sealed class Reading
    {
        /// <summary>
        /// Units a level read and checked costs (its scan and its record each, for a list's first
        /// <see cref="SplitLevels"/> levels); passing over a level in the text pass costs one.
        /// </summary>
        public const int UnitsPerLevelRead = 8;

        /// <summary>
        /// A list's first levels are read in two units, the text's scan and then the record and its checks: on the
        /// browser's interpreter the code's first runs cost as much again as a level.
        /// </summary>
        public const int SplitLevels = 6;

        private enum Stage
        {
            Text,
            Levels,
            Done,
        }

        private readonly ReadOnlyMemory<byte> mFile;
        private readonly ReadOnlyMemory<byte> mBytes;
        private readonly string mSource;
        private readonly TextScan mScan = new();

        // The text pass: where the next reader starts, its state, and what was found so far.
        private JsonReaderState mState;
        private int mOffset;
        private bool mStarted;
        private bool mInList;
        private int mListId = -1;
        private readonly List<(int Start, int Length)> mMembers = new();
        private readonly List<List<(int Start, int Length)>> mLists = new();

        // The levels: the set's own object without its lists (each list stands as "[id]"), and the lists' progress.
        private JsonDocument? mSkeleton;
        private LevelsData? mSet;
        private int mDifficulty;
        private List<(int Start, int Length)>? mList;
        private LevelData[] mLevels = [];
        private int mNext;
        private bool mExpertMissing;
        private int mWarmUps;

        /// <summary>A level of <see cref="SplitLevels"/> scanned, whose record is read at the next unit.</summary>
        private JsonDocument? mScanned;

        /// <summary>A list's first level read, whose checks run at the next unit.</summary>
        private LevelData? mRecord;
        private int mFaults;
        private Stage mStage = Stage.Text;

        /// <summary>A read of the bytes of a level-set file (UTF-8, a leading byte order mark allowed).</summary>
        public Reading(ReadOnlyMemory<byte> pBytes, string pSource)
        {
            mFile = pBytes;
            mBytes = pBytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? pBytes[3..] : pBytes;
            mSource = pSource ?? string.Empty;
        }

        /// <summary>True once the set is read (<see cref="Result"/>) or the read has failed.</summary>
        public bool IsDone => mStage == Stage.Done;

        /// <summary>The set once read; null before.</summary>
        public LevelsData? Result => mStage == Stage.Done ? mSet : null;

        /// <summary>How many faults were logged so far.</summary>
        public int Faults => mFaults;

        /// <summary>
        /// Does about <paramref name="pUnits"/> units of the read (at least one step); true once it is done.
        /// </summary>
        /// <exception cref="JsonFormatException">The text is not a level set, as the whole reader says; the read is then done.</exception>
        public bool Step(int pUnits)
        {
            try
            {
                var aUnits = Math.Max(1, pUnits);
                while (aUnits > 0 && mStage != Stage.Done)
                {
                    aUnits -= mStage == Stage.Text ? ReadText(aUnits) : ReadLevel();
                }
                return mStage == Stage.Done;
            }
            catch (JsonFormatException)
            {
                Fail();
                throw;
            }
            catch (Exception aEx)
            {
                Fail();
                // As the whole reader: every fault of the text is met in the checks; this keeps the promise of one exception.
                throw new JsonFormatException($"Level set [{mSource}]: the set could not be read ({aEx.GetType().Name}: {aEx.Message}).", aEx);
            }
        }

        /// <summary>Does the rest of the read at once.</summary>
        /// <exception cref="JsonFormatException">The text is not a level set.</exception>
        public LevelsData Finish(out int pFaults)
        {
            while (!Step(int.MaxValue))
            {
            }
            pFaults = mFaults;
            return mSet!;
        }

        private void Fail()
        {
            mStage = Stage.Done;
            mSet = null;
            mScanned?.Dispose();
            mScanned = null;
            mRecord = null;
            mSkeleton?.Dispose();
            mSkeleton = null;
        }

        // ---------------------------------------------------------------- the pass over the text

        /// <summary>Goes on with the text pass for up to the units given; the units used.</summary>
        private int ReadText(int pUnits)
        {
            bool aEnded;
            int aUsed;
            try
            {
                aEnded = ScanText(pUnits, out aUsed);
            }
            catch (JsonException)
            {
                // Not JSON: the whole reader says where, in its own words.
                ReadWhole();
                return pUnits;
            }
            if (!aEnded) return Math.Max(1, aUsed);
            // The set's own object read and the lists begun cost a level's read: a spread read's levels begin at its
            // next step.
            BeginLevels();
            return Math.Max(aUsed, UnitsPerLevelRead);
        }

        /// <summary>Reads the set with the whole reader, which also gives its message when the text is not a set.</summary>
        private void ReadWhole()
        {
            mSet = Read(mFile, mSource, out mFaults);
            mStage = Stage.Done;
        }

        /// <summary>The text pass from where it stopped; true at the end of the text.</summary>
        private bool ScanText(int pUnits, out int pUsed)
        {
            pUsed = 0;
            var aReader = new Utf8JsonReader(mBytes.Span[mOffset..], isFinalBlock: true, mState);
            if (!mStarted)
            {
                mStarted = true;
                // A second byte order mark is no JSON to the whole reader, while this reader would pass over it; and
                // a top value that is not an object: the whole reader gives the message.
                if (mBytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) || !aReader.Read() || aReader.TokenType != JsonTokenType.StartObject)
                {
                    ReadWhole();
                    return false;
                }
                mMembers.Clear();
            }
            while (pUsed < pUnits)
            {
                if (mInList)
                {
                    if (!aReader.Read()) throw new JsonException("The text ends inside a list.");
                    if (aReader.TokenType == JsonTokenType.EndArray)
                    {
                        mInList = false;
                        continue;
                    }
                    var aStart = mOffset + (int)aReader.TokenStartIndex;
                    if (aReader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) aReader.Skip();
                    mLists[mListId].Add((aStart, mOffset + (int)aReader.BytesConsumed - aStart));
                    pUsed++;
                    continue;
                }
                if (!aReader.Read()) throw new JsonException("The text ends inside the set.");
                if (aReader.TokenType == JsonTokenType.EndObject)
                {
                    if (aReader.Read()) throw new JsonException("The text goes on after the set.");
                    return true;
                }
                // A key of the set and its value.
                var aNameStart = mOffset + (int)aReader.TokenStartIndex;
                var aNameLength = aReader.ValueSpan.Length + 2;
                var aListKey = aReader.ValueTextEquals(nameof(LevelsData.mLevels0)) || aReader.ValueTextEquals(nameof(LevelsData.mLevels1));
                if (!aReader.Read()) throw new JsonException("The text ends after a key.");
                mMembers.Add((aNameStart, aNameLength));
                if (aListKey && aReader.TokenType == JsonTokenType.StartArray)
                {
                    mListId = mLists.Count;
                    mLists.Add(new List<(int Start, int Length)>());
                    mMembers.Add((-1 - mListId, 0));
                    mInList = true;
                    continue;
                }
                var aValueStart = mOffset + (int)aReader.TokenStartIndex;
                if (aReader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) aReader.Skip();
                var aValueLength = aReader.TokenType == JsonTokenType.String
                    ? aReader.ValueSpan.Length + 2
                    : aReader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray
                        ? mOffset + (int)aReader.BytesConsumed - aValueStart
                        : aReader.ValueSpan.Length;
                mMembers.Add((aValueStart, aValueLength));
                pUsed++;
            }
            mState = aReader.CurrentState;
            mOffset += (int)aReader.BytesConsumed;
            return false;
        }

        // ---------------------------------------------------------------- the levels

        /// <summary>
        /// The set's object as the whole reader sees it, but with each list of levels written as "[id]": its keys are
        /// checked and its name read here, and each list's levels are read from where the text pass found them.
        /// </summary>
        private void BeginLevels()
        {
            var aText = new List<byte>(256) { (byte)'{' };
            for (var i = 0; i < mMembers.Count; i += 2)
            {
                if (i > 0) aText.Add((byte)',');
                AddRange(aText, mMembers[i]);
                aText.Add((byte)':');
                var aValue = mMembers[i + 1];
                if (aValue.Start < 0) aText.AddRange(Encoding.ASCII.GetBytes("[" + (-1 - aValue.Start).ToString(CultureInfo.InvariantCulture) + "]"));
                else AddRange(aText, aValue);
            }
            aText.Add((byte)'}');
            mSkeleton = JsonDocument.Parse(aText.ToArray());
            var aRoot = mSkeleton.RootElement;
            mScan.Clear("the set");
            mScan.ScanKeys(aRoot);
            mFaults += mScan.Report($"Level set [{mSource}]: ", pRefuse: false);
            mSet = new LevelsData { mLevelSetName = ReadName(aRoot, mSource, ref mFaults) };
            mStage = Stage.Levels;
            BeginList(0);
        }

        private void AddRange(List<byte> pText, (int Start, int Length) pRange)
        {
            foreach (var aByte in mBytes.Span.Slice(pRange.Start, pRange.Length)) pText.Add(aByte);
        }

        private void BeginList(int pDifficulty)
        {
            mDifficulty = pDifficulty;
            var aRoot = mSkeleton!.RootElement;
            if (pDifficulty == 1)
            {
                mExpertMissing = !aRoot.TryGetProperty(nameof(LevelsData.mLevels1), out var aExpert) || aExpert.ValueKind != JsonValueKind.Array;
            }
            mList = FindList(aRoot, pDifficulty, mSource, ref mFaults, out var aList) ? mLists[aList[0].GetInt32()] : null;
            mLevels = new LevelData[mList?.Count ?? 0];
            mNext = 0;
            EndListIfRead();
        }

        /// <summary>
        /// Reads the next level (or ends the list or the set); the units used. The first calls read blank levels
        /// instead and keep nothing of them (<see cref="WarmUp"/>).
        /// </summary>
        private int ReadLevel()
        {
            if (mWarmUps < WarmUps)
            {
                WarmUp(mWarmUps++);
                return UnitsPerLevelRead;
            }
            var (aStart, aLength) = mList![mNext];
            var aLabel = LevelChecks.Label(mDifficulty, mNext);
            if (mRecord is not null)
            {
                LevelChecks.Check(mRecord, mSource, aLabel, ref mFaults);
                mLevels[mNext] = mRecord;
                mRecord = null;
            }
            else if (mNext >= SplitLevels)
            {
                using var aLevel = JsonDocument.Parse(mBytes.Slice(aStart, aLength));
                mLevels[mNext] = LevelSetFile.ReadLevel(aLevel.RootElement, mSource, aLabel, mScan, ref mFaults);
            }
            else if (mScanned is null)
            {
                // One of a list's first levels, whose code is still new to the interpreter: its scan now, its record next.
                var aLevel = JsonDocument.Parse(mBytes.Slice(aStart, aLength));
                if (LevelSetFile.ScanLevel(aLevel.RootElement, mSource, aLabel, mScan, ref mFaults) is not { } aRefused)
                {
                    mScanned = aLevel;
                    return UnitsPerLevelRead;
                }
                aLevel.Dispose();
                mLevels[mNext] = aRefused;
            }
            else if (mNext == 0)
            {
                // A list's first level: its record now, its checks (their first run) next.
                var aRecord = LevelSetFile.ReadScannedRecord(mScanned.RootElement, mSource, aLabel, ref mFaults, out var aRefused);
                mScanned.Dispose();
                mScanned = null;
                if (!aRefused)
                {
                    mRecord = aRecord;
                    return UnitsPerLevelRead;
                }
                mLevels[mNext] = aRecord;
            }
            else
            {
                mLevels[mNext] = LevelSetFile.ReadScannedLevel(mScanned.RootElement, mSource, aLabel, ref mFaults);
                mScanned.Dispose();
                mScanned = null;
            }
            mNext++;
            EndListIfRead();
            return UnitsPerLevelRead;
        }

        /// <summary>
        /// The reading code's first runs are a cost of their own in the browser (on the interpreter more than a level's
        /// read; compiled ahead of time, the runtime's first look at each of its types and methods, some tens of
        /// milliseconds in all), paid before the first level's read and spread over five calls of about the same cost:
        /// the scan, the serializer's context, the record's metadata, its converters on an empty record, and their
        /// reading of a value of each field's type. A list's first level then has its checks' first run in a call of
        /// its own too.
        /// </summary>
        private void WarmUp(int pPart)
        {
            switch (pPart)
            {
                case 0:
                    using (var aBlank = JsonDocument.Parse("{}"u8.ToArray()))
                    {
                        mScan.Clear("the level");
                        mScan.Scan(aBlank.RootElement);
                    }
                    break;
                case 1:
                    _ = Match3JsonContext.Default;
                    break;
                case 2:
                    _ = Match3JsonContext.Default.LevelData;
                    break;
                case 3:
                    JsonSerializer.Deserialize("{}"u8, Match3JsonContext.Default.LevelData);
                    break;
                default:
                    JsonSerializer.Deserialize(WarmUpRecord, Match3JsonContext.Default.LevelData);
                    break;
            }
        }

        private const int WarmUps = 5;

        /// <summary>A record with a value in every field (the last warm-up's), nothing of it kept or checked.</summary>
        private static readonly byte[] WarmUpRecord = Encoding.UTF8.GetBytes(
            $$"""
            {"{{nameof(LevelData.mWinningCond)}}":0,"{{nameof(LevelData.mLoseCond)}}":0,"{{nameof(LevelData.mGamePlayMode)}}":0,
            "{{nameof(LevelData.mLoseVals)}}":[0.5],"{{nameof(LevelData.mWinningRunes)}}":[1],"{{nameof(LevelData.mWinningRuneNumber)}}":[1],
            "{{nameof(LevelData.mAllowedNormalRunes)}}":[1],"{{nameof(LevelData.mAllowedNormalRunePercentages)}}":[0.5],
            "{{nameof(LevelData.mAllowedNormalMaxCount)}}":[1],"{{nameof(LevelData.mAllowedSpecialRunes)}}":[1],
            "{{nameof(LevelData.mAllowedRuneModifiers)}}":[1],"{{nameof(LevelData.mPercentChanceOfSpawningModifedRunes)}}":0.5,
            "{{nameof(LevelData.mMaxModifiedRunesInPlay)}}":1,
            "{{nameof(LevelData.mSquareData)}}":[{"{{nameof(SquareProps.mSquareType)}}":1,"{{nameof(SquareProps.mProperties)}}":1,"{{nameof(SquareProps.mUnlockCount)}}":1,"{{nameof(SquareProps.mUnlockRuneID)}}":1}],
            "{{nameof(LevelData.mBackGroundImg)}}":"a","{{nameof(LevelData.mBorderImgSet)}}":"a"}
            """);

        private void EndListIfRead()
        {
            if (mNext < mLevels.Length) return;
            if (mDifficulty == 0)
            {
                mSet!.mLevels0 = mLevels;
                BeginList(1);
                return;
            }
            mSet!.mLevels1 = mLevels;
            CheckLists(mSet, mExpertMissing, mSource, ref mFaults);
            mSkeleton!.Dispose();
            mSkeleton = null;
            mStage = Stage.Done;
        }
    }
}
