/*
 * Tests the static level-set store behind the editor, GameEditorLevelDataHandler. The store holds
 * one current set, made of a casual and an expert list, and a current file name; loading replaces
 * both, saving writes the set under that name, and a failed load is reported by its returned text
 * while the old set stays. Because this state is static, the tests make a new EditorRig and then
 * load or build the set they need before they check the store.
 */
using Engine.Storage;
using Game.Editors;
using Game.Framework;
using Game.Match3;
using Game.Tests.GameFlow;
using Game.Tests.Match3;
using Xunit;
using Store = Game.Editors.GameEditorLevelDataHandler;

namespace Game.Tests.Editors;

/// <summary>The editor's store of the set: its lists, its converters, its file and its names.</summary>
public sealed class LevelSetStoreTests
{
    /// <summary>
    /// Gives the store a set with the wanted number of levels per list without reading a file, so a
    /// test can choose uneven lists too, such as 2 casual and 1 expert. The current file name is
    /// left as it was.
    /// </summary>
    private static void UseSet(int pCasual, int pExpert)
    {
        Store.mLevelData = new Store.LevelDataList(0);
        for (var i = 0; i < pCasual; i++) Store.mLevelData.mLevels0!.Add(LevelFixtures.Match3Level());
        for (var i = 0; i < pExpert; i++) Store.mLevelData.mLevels1!.Add(LevelFixtures.Match3Level());
    }

    [Fact]
    public void Adding_to_three_and_three_gives_four_and_four_and_the_new_expert_level_is_a_copy()
    {
        using var aRig = new EditorRig();
        UseSet(3, 3);
        var aNew = LevelFixtures.Match3Level();
        // Number 3 equals the count of the casual list, so this appends; the expert list is then
        // one short and is filled with a copy, which keeps the two lists the same length.
        Store.AddUpdateLevelData(3, 0, aNew);

        Assert.Equal((4, 4), (Store.mLevelData.mLevels0!.Count, Store.mLevelData.mLevels1!.Count));
        Assert.Same(aNew, Store.GetLevelData(3, 0));
        Assert.NotSame(aNew, Store.GetLevelData(3, 1));
        Assert.NotSame(aNew.mSquareData, Store.GetLevelData(3, 1)!.mSquareData);
        // Each record is wrapped in a set of one level and written out, so the two are compared by
        // their saved content rather than by reference.
        Assert.Equal(LevelSetFile.Write(new LevelsData { mLevels0 = [aNew] }), LevelSetFile.Write(new LevelsData { mLevels0 = [Store.GetLevelData(3, 1)!] }));

        Store.RemoveAt(1);
        Assert.Equal((3, 3), (Store.mLevelData.mLevels0.Count, Store.mLevelData.mLevels1.Count));
    }

    [Theory]
    [InlineData(-1, 0, 2, 2)]   // negative number: ignored
    [InlineData(0, 2, 2, 2)]    // no such difficulty: ignored
    [InlineData(5, 0, 2, 2)]    // past the end: nothing
    [InlineData(1, 0, 2, 2)]    // replaces casual entry 1
    [InlineData(2, 0, 3, 3)]    // appends, and a copy to the expert list that was one short
    [InlineData(2, 1, 3, 3)]    // appends to the expert list, and a copy to the casual list
    public void AddUpdateLevelData_ignores_replaces_or_appends(int pNumber, int pDifficulty, int pCasual, int pExpert)
    {
        using var aRig = new EditorRig();
        UseSet(2, 2);
        var aLevel = LevelFixtures.Match3Level();
        Store.AddUpdateLevelData(pNumber, pDifficulty, aLevel);
        Assert.Equal((pCasual, pExpert), (Store.mLevelData.mLevels0!.Count, Store.mLevelData.mLevels1!.Count));
        // With two levels per list, numbers 0 and 1 replace and 2 appends, so these are the rows
        // where the passed record itself must be in the list. For the other rows aChanged is false
        // and the && stops before the lookup: they are checked by the counts alone.
        var aChanged = pDifficulty is 0 or 1 && pNumber is >= 0 and <= 2;
        Assert.Equal(aChanged, aChanged && ReferenceEquals(Store.GetLevelData(pNumber, pDifficulty), aLevel));
    }

    [Fact]
    public void AddUpdateLevelData_ignores_a_missing_record_and_GetLevelData_gives_null_outside_the_lists()
    {
        using var aRig = new EditorRig();
        // The uneven lengths let number 1 exist for casual and be missing for expert, which shows
        // that the range is taken from the list asked for.
        UseSet(2, 1);
        Store.AddUpdateLevelData(0, 0, null);
        Assert.Equal(2, Store.GetNumLevels());
        Assert.Null(Store.GetLevelData(-1, 0));
        Assert.Null(Store.GetLevelData(2, 0));
        Assert.Null(Store.GetLevelData(1, 1));
        Assert.Null(Store.GetLevelData(0, 2));
        Assert.Null(Store.GetLevelData(0, -1));
        Assert.NotNull(Store.GetLevelData(1, 0));
    }

    [Fact]
    public void The_converters_read_an_empty_text_as_a_set_without_lists_and_a_broken_text_keeps_the_set_and_the_name()
    {
        using var aRig = new EditorRig(null, ("Broken.json", "{ \"mLevels0\": [ oops"));
        var aEmpty = Store.JsonToLevelDataList(string.Empty);
        Assert.NotNull(aEmpty);
        Assert.Null(aEmpty!.mLevels0);
        Assert.Null(aEmpty.mLevels1);

        Assert.Equal(string.Empty, Store.LoadLevelData(FlowKit.ShippedSet));
        // Kept to compare by reference: a failed parse must leave the very same set object in
        // place, not an equal or half-filled one.
        var aSet = Store.mLevelData;
        var aError = Store.LoadLevelData("Broken");
        Assert.StartsWith("GameEditorLevelDataHandler.LoadLevelData(): Failed to convert data to level data [Broken]: ", aError);
        Assert.Equal(1, aRig.Host.ErrorsContaining("GameEditorLevelDataHandler.JsonToLevelDataList(): Error : "));
        Assert.Same(aSet, Store.mLevelData);
        Assert.Equal(FlowKit.ShippedSet, Store.mCurFileName);
    }

    [Theory]
    [InlineData("", "LoadLevelData(): Filename is empty!")]
    [InlineData("NoSuchSet", "GameEditorLevelDataHandler.LoadLevelData(): Failed to open [NoSuchSet]. File doesn't exist or the path is wrong.")]
    [InlineData("../x", "GameEditorLevelDataHandler.LoadLevelData(): Failed to open [../x]. File doesn't exist or the path is wrong.")]
    public void A_failed_load_gives_its_text_and_keeps_the_set(string pName, string pText)
    {
        using var aRig = new EditorRig();
        Store.LoadLevelData(FlowKit.ShippedSet);
        var aSet = Store.mLevelData;
        // The returned text is also logged, exactly once, so the caller and the console give the
        // same cause.
        Assert.Equal(pText, Store.LoadLevelData(pName));
        Assert.Same(aSet, Store.mLevelData);
        Assert.Equal(1, aRig.Host.ErrorsContaining(pText));
    }

    [Fact]
    public void A_saved_set_is_byte_for_byte_the_game_s_writer_and_the_shipped_file_is_its_fixed_point()
    {
        using var aRig = new EditorRig();
        var aShippedText = aRig.Runtime.Resources.LoadText(FlowKit.ShippedSet)!;
        Assert.Equal(aShippedText, LevelSetFile.Write(LevelSetFile.Read(aShippedText, "shipped")));

        Store.LoadLevelData(FlowKit.ShippedSet);
        // SaveLevelData takes no name and writes under the current one, which the load has just
        // set to the shipped name; so the change has to come after the load.
        Store.UpdateCurFileName("Copy1");
        Assert.True(Store.SaveLevelData().Succeeded);
        Assert.Equal(aShippedText, aRig.SavedText("Copy1"));
    }

    [Fact]
    public void A_saved_set_is_read_before_the_shipped_one_by_the_editor_and_by_the_game()
    {
        using var aRig = new EditorRig();
        Store.LoadLevelData(FlowKit.ShippedSet);
        Store.mLevelData.mLevelSetName = "Overlaid";
        Store.mLevelData.mLevels0!.RemoveAt(0);
        Store.mLevelData.mLevels1!.RemoveAt(0);
        // Saved under the shipped set's own name, as an author's copy in that browser would be.
        var aText = Store.LevelDataListToJson(Store.mLevelData);
        Assert.True(aRig.Folder.WriteText(SaveLoadHelper.ResourcesFolder + FlowKit.ShippedSet + ".json", aText).Succeeded);

        LevelDataMananger.LoadLevels(FlowKit.ShippedSet);
        Assert.Equal("Overlaid", LevelDataMananger.GetLevelSetName(FlowKit.ShippedSet));
        // Empties the store first, so the name Overlaid can only come from the file and not from
        // the set edited above.
        Store.mLevelData = new Store.LevelDataList(0);
        Assert.Equal(string.Empty, Store.LoadLevelData(FlowKit.ShippedSet));
        Assert.Equal("Overlaid", Store.mLevelData.mLevelSetName);
    }

    /// <summary>
    /// Names, and whether a set may be saved under them. The accepted rows use ASCII letters,
    /// digits, hyphen and underscore, up to 64 characters; a space, dot, slash, Cyrillic letter,
    /// 65th character or no character at all is refused.
    /// </summary>
    public static TheoryData<string, bool> Names => new()
    {
        { "LevelData", true },
        { "a-b_C9", true },
        { new string('x', 64), true },
        { "", false },
        { "../x", false },
        { "/abs", false },
        { "a b", false },
        { "a.b", false },
        { "Аня", false },
        { new string('x', 65), false },
        { "Levels/LevelSet1", false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Only_plain_names_are_saved_under_and_a_refused_name_writes_nothing(string pName, bool pSaved)
    {
        using var aRig = new EditorRig();
        aRig.Load(FlowKit.ShippedSet);
        // The file-name field holds at most 64 characters; the store checks whatever name it is given.
        Store.UpdateCurFileName(pName);
        Assert.Equal(pSaved, Store.SaveLevelData().Succeeded);
        if (pName.Length <= 64)
        {
            aRig.Screen.LevelDataFileName!.Text = pName;
            Assert.Equal(pSaved, aRig.Screen.Save());
        }
        // A good name within the field's limit is saved twice, by the store and by the screen, so
        // two lines are logged; a refused name logs none.
        Assert.Equal(pSaved ? (pName.Length <= 64 ? 2 : 1) : 0, aRig.Host.InfosContaining("SaveLevelData(): saved"));
        Assert.Equal(pSaved, aRig.SavedText(pName) is not null);
        if (!pSaved && pName.Length <= 64) Assert.Contains(pName.Length == 0 ? "Filename is empty!" : "cannot be saved", aRig.Screen.LastDialog.Text);
    }

    [Fact]
    public void A_stored_file_name_that_is_not_a_plain_name_is_logged_and_taken_as_empty()
    {
        using var aRig = new EditorRig();
        // The editor takes up the stored name when its scene starts, so the preference is set
        // before the scene is loaded again.
        aRig.Runtime.Preferences.SetString(Store.LastFileNamePref, "../x");
        aRig.Runtime.Scenes.Load(Game.Scenes.GameEditorScene.SceneName);
        aRig.Host.Step();
        Assert.Equal(string.Empty, aRig.Screen.mCurFileName);
        Assert.Equal(string.Empty, Store.mCurFileName);
        Assert.Equal(string.Empty, aRig.Screen.LevelDataFileName!.Text);
        Assert.True(aRig.Host.ErrorsContaining("\"../x\" is not a usable name") >= 1);
        aRig.Load(Game.Tests.GameFlow.FlowKit.ShippedSet);
        aRig.Screen.LevelDataFileName!.Text = "../x";
        Assert.False(aRig.Screen.Save());
        Assert.Equal(0, aRig.Host.InfosContaining("SaveLevelData(): saved"));
    }

    [Fact]
    public void The_check_before_a_write_names_each_level_the_game_would_refuse_or_repair_and_changes_nothing()
    {
        using var aRig = new EditorRig();
        Store.LoadLevelData(FlowKit.ShippedSet);
        Assert.Empty(Store.CheckLevels(Store.mLevelData, out var aNone));
        Assert.Empty(aNone);

        Store.GetLevelData(1, 0)!.mGamePlayMode = GameTypes.MATCH3_SWIPE2;
        Store.GetLevelData(0, 1)!.mPercentChanceOfSpawningModifedRunes = 150f;
        var aProblems = Store.CheckLevels(Store.mLevelData, out var aRefused);
        // The pairs are difficulty then zero-based level, the reverse of GetLevelData's order: (0,
        // 1) is Level 2 (casual). A chance of 150 can be repaired, so that level is among the
        // problems but not among the refused.
        Assert.Equal([(0, 1)], aRefused);
        Assert.Equal(2, aProblems.Count);
        Assert.StartsWith("Level 2 (casual) would not be played", aProblems[0]);
        Assert.StartsWith("Level 1 (expert) would be repaired", aProblems[1]);
        Assert.Equal(GameTypes.MATCH3_SWIPE2, Store.GetLevelData(1, 0)!.mGamePlayMode);
        Assert.Equal(150f, Store.GetLevelData(0, 1)!.mPercentChanceOfSpawningModifedRunes);
    }
}
