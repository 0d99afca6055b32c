/*
 * Tests how ServantModel loads, sorts and looks up the servant catalogue, and how ServantComparer
 * orders two rows. Most load tests write a small catalogue into a sandbox folder, call initModel
 * and check the ids in list order; one reads the built catalogue instead. The broken, wrongly
 * keyed and missing catalogues must end in a warning and a shortened or empty list, not an
 * exception. The model, runtime folders and cipher key are process-wide, so the constructor and
 * Dispose reset that state around each test.
 */
using System.Globalization;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;
using Tavlo.Settings;

namespace Tavlo.Game.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which keeps classes that change the same
/// game statics from disturbing each other.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ServantModelTests : IDisposable
{
    /// <summary>
    /// Gives the built-catalogue test its own Japanese collation, so the expected order is not
    /// taken from the comparer being tested.
    /// </summary>
    private static readonly CompareInfo s_Japanese = CultureInfo.GetCultureInfo("ja-JP").CompareInfo;

    private readonly GameSandbox _sandbox;

    public ServantModelTests()
    {
        // xUnit builds a new instance for each test case, so this clears what an earlier case left
        // behind. It runs before the sandbox exists and therefore cannot wipe anything the sandbox
        // sets up.
        GameRuntime.ResetProcessState();
        _sandbox = new GameSandbox();
    }

    public void Dispose()
    {
        _sandbox.Dispose();
        GameRuntime.ResetProcessState();
    }

    [Fact]
    public void TheBuiltCatalogueSortsByRateClassAndReadingWithTheTwoPlacements()
    {
        // Only the resources folder is switched to the built content; persistent data and
        // streaming assets stay in the sandbox.
        GameRuntime.Folders = new AppFolders(_sandbox.Folders.PersistentData, _sandbox.Folders.StreamingAssets, Path.Combine(AppContext.BaseDirectory, "Resources"));
        var model = initModel();
        var list = model.m_ListServant;
        var ids = model.getListServantId();

        Assert.Equal(159, ids.Distinct().Count());
        // Both sides are ordered first, so this compares the sets of ids: ids above 162 must be
        // exactly the secret ones, with none missing, extra or doubled.
        Assert.Equal(ServantModel.SecretDictionary.Keys.Order(), ids.Where(id => id > 162).Order());
        Assert.Equal(ids.IndexOf(77) + 1, ids.IndexOf(156));
        Assert.Equal(ids.IndexOf(92) + 1, ids.IndexOf(159));
        Assert.Equal("Ysmere", list[^1].rate);
        Assert.Single(list, servant => servant.rate == "Ysmere");
        // The order check below indexes ClassOrder by type, so an unknown class would end there in
        // a KeyNotFoundException instead of a readable failure.
        Assert.All(list, servant => Assert.Contains(servant.type, ServantModel.ClassOrder.Keys));

        // Apart from the two placed rows, every neighbour pair is in comparer order.
        var sorted = list.Where(servant => !ServantModel.InsertIndex.ContainsKey(servant.id)).ToList();
        // Distinct yields values in the order they first appear, so this pins the sequence of the
        // rate groups. The loop below then shows that no group is split.
        Assert.Equal(["SSR", "SR", "R", "UC", "C", "Ysmere"], sorted.Select(servant => servant.rate).Distinct());
        for (int i = 1; i < sorted.Count; i++)
        {
            var (a, b) = (sorted[i - 1], sorted[i]);
            // Tuples compare item by item, so class counts only when the rates are equal. The
            // reading is consulted on a full tie (key 0), where equal readings are allowed.
            var key = (ServantModel.RateOrder[a.rate], ServantModel.ClassOrder[a.type]).CompareTo((ServantModel.RateOrder[b.rate], ServantModel.ClassOrder[b.type]));
            Assert.True(key < 0 || (key == 0 && s_Japanese.Compare(a.yomi, b.yomi, CompareOptions.IgnoreCase) <= 0), $"{a.id} ({a.rate} {a.type} {a.yomi}) before {b.id} ({b.rate} {b.type} {b.yomi})");
        }
    }

    [Fact]
    public void ColumnsInAnotherOrderAndExtraColumnsGiveTheSameRows()
    {
        // The fields run id, posX, posY, rate, yomi, name, S_name, type, description. The doubled
        // backslash puts a literal backslash and n in the file, which loading must turn into a
        // line break.
        string[] rows = ["3|1.5|2|SR|さくら|桜の騎士|サクラ|Brune|花と\\n剣", "4|-1|0.25|-|ゆめ|夢見|ユメ|Pell|眠り"];
        CatalogueFile.Write(_sandbox.Folders, rows);
        var plain = describe(initModel().m_ListServant);

        // The extra ID column differs from id only in letter case and holds 99 and 98. Matching
        // headers without regard to case could therefore pick up the wrong ids.
        CatalogueFile.WriteText(_sandbox.Folders, string.Join("\n",
            "note|description|type|ID|S_name|name|yomi|rate|posY|posX|id",
            "x|花と\\n剣|Brune|99|サクラ|桜の騎士|さくら|SR|2|1.5|3",
            "y|眠り|Pell|98|ユメ|夢見|ゆめ|-|0.25|-1|4"));
        Assert.Equal(plain, describe(initModel().m_ListServant));
        // Comparing two loads would also pass if both were wrong in the same way, so the rows are
        // checked against literals too. A rate of "-" loads as Ysmere.
        Assert.Equal(["3 SR Brune 桜の騎士 さくら サクラ 花と\n剣 1.5 2", "4 Ysmere Pell 夢見 ゆめ ユメ 眠り -1 0.25"], plain);
    }

    [Fact]
    public void RowsAreReadAsWrittenUnderAnyCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German uses the comma as decimal mark and the point to group digits, so a parse
        // following the current culture would misread 0.5.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            CatalogueFile.WriteText(_sandbox.Folders, string.Join("\n",
                CatalogueFile.Header,
                CatalogueFile.Row(5, "-", "Velk", "あ"),
                "",
                CatalogueFile.Row(6, "C", "Pell", "ん", "一行目\\n二行目"),
                ""));
            var model = initModel();

            // The blank line and the trailing line break add no rows and raise no fault. Row 6
            // comes first because C sorts before Ysmere, the rate that "-" stands for.
            Assert.Equal([6, 5], model.getListServantId());
            var special = model.getServantInfo(5)!;
            Assert.Equal("Ysmere", special.rate);
            Assert.Equal((0.5f, -0.25f), (special.posX, special.posY));
            Assert.Equal("一行目\n二行目", model.getServantInfo(6)!.description);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The faults are, in turn, a row with too few fields, an id that is no number, a decimal comma
    /// and a header without yomi. In the first case 13 is valid but follows the fault, so it is not
    /// read. "0,5" must fail, although an invariant parse that allows thousands separators would
    /// accept it as 5.
    /// </summary>
    public static TheoryData<string, int[]> BrokenCatalogues => new()
    {
        // The rows before the fault stay, in file order: the sort never ran.
        { string.Join("\n", CatalogueFile.Header, CatalogueFile.Row(10, "C", "Velk", "か"), CatalogueFile.Row(11, "SSR", "Velk", "き"), "12|0|0|SSR|く", CatalogueFile.Row(13, "SSR", "Velk", "け")), [10, 11] },
        { string.Join("\n", CatalogueFile.Header, CatalogueFile.Row(10, "C", "Velk", "か"), CatalogueFile.Row(11, "SSR", "Velk", "き").Replace("11|", "1x|")), [10] },
        { string.Join("\n", CatalogueFile.Header, CatalogueFile.Row(10, "C", "Velk", "か"), "11|0,5|0|SSR|き|名|短|Velk|説明"), [10] },
        { string.Join("\n", CatalogueFile.Header.Replace("|yomi", "|reading"), CatalogueFile.Row(10, "C", "Velk", "か")), [] },
    };

    [Theory]
    [MemberData(nameof(BrokenCatalogues))]
    public void ABrokenCatalogueKeepsTheRowsBeforeTheFaultAndWarns(string text, int[] expected)
    {
        CatalogueFile.WriteText(_sandbox.Folders, text);
        var model = initModel();

        Assert.Equal(expected, model.getListServantId());
        Assert.Contains(_sandbox.Log.Entries, entry => entry.Level == LogLevel.Warning && entry.Message.StartsWith("Load servant config fail: ", StringComparison.Ordinal));
    }

    [Fact]
    public void ACatalogueUnderAnotherKeyOrMissingLeavesTheCatalogueEmptyWithAWarning()
    {
        var other = new TavloSettings().With(cipherKey: "another-key-1234");
        // The file has to be written between the two configure calls, so that it is encrypted
        // under one key and read under the other.
        EncryptUtils.configure(other);
        CatalogueFile.Write(_sandbox.Folders, CatalogueFile.Row(1, "C", "Velk", "あ"));
        EncryptUtils.configure(_sandbox.Settings);
        Assert.Empty(initModel().m_ListServant);

        File.Delete(CatalogueFile.Path(_sandbox.Folders));
        Assert.Empty(initModel().m_ListServant);
        // The log gathers entries over the whole test, so 2 means one warning from the wrong key
        // and one from the missing file.
        Assert.Equal(2, _sandbox.Log.Entries.Count(entry => entry.Level == LogLevel.Warning && entry.Message.StartsWith("Load servant config fail: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Code points would put ア after い, but the collation ranks both kana scripts by sound. Voicing
    /// only breaks ties: か precedes が, yet がっこう precedes かな because っ against な decides before the
    /// voicing of the first letter counts.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> ComparedPairs => new()
    {
        // rate, class, reading of the row that comes first; then of the one after it.
        { "SSR", "Velk", "ん", "SSR", "Orrim", "あ" },
        { "C", "Velk", "あ", "Ysmere", "Velk", "あ" },
        { "SR", "Pell", "ん", "R", "Velk", "あ" },
        { "R", "Velk", "ア", "R", "Velk", "い" },
        { "R", "Velk", "カ", "R", "Velk", "き" },
        { "R", "Velk", "か", "R", "Velk", "が" },
        { "R", "Velk", "がっこう", "R", "Velk", "かな" },
        // Unknown rate or class: the reading alone decides.
        { "XR", "Velk", "あ", "SSR", "Velk", "い" },
        { "SSR", "Nobody", "あ", "SSR", "Velk", "い" },
    };

    [Theory]
    [MemberData(nameof(ComparedPairs))]
    public void TheComparerOrdersRateThenClassThenReading(string rateA, string typeA, string yomiA, string rateB, string typeB, string yomiB)
    {
        var a = new ServantInfo { rate = rateA, type = typeA, yomi = yomiA };
        var b = new ServantInfo { rate = rateB, type = typeB, yomi = yomiB };
        var comparer = new ServantComparer();

        // Checking both directions shows that the comparer is consistent when its arguments are
        // swapped, which sorting relies on.
        Assert.True(comparer.Compare(a, b) < 0);
        Assert.True(comparer.Compare(b, a) > 0);
    }

    [Fact]
    public void ReadingsThatDifferOnlyInLetterCaseCompareEqual()
    {
        var comparer = new ServantComparer();
        Assert.Equal(0, comparer.Compare(new ServantInfo { rate = "R", type = "Velk", yomi = "Tavlo" }, new ServantInfo { rate = "R", type = "Velk", yomi = "tAVLO" }));
        Assert.Equal(0, comparer.Compare(new ServantInfo { rate = "R", type = "Velk", yomi = "ＡＢ" }, new ServantInfo { rate = "R", type = "Velk", yomi = "ａｂ" }));
    }

    [Fact]
    public void InvariantGlobalizationStopsTheCatalogueInsteadOfSortingByCodePoint()
    {
        // Passing here first shows that collation works in this process, so the exception below
        // comes from the switch.
        ServantComparer.checkCollation();
        // The switch applies to the whole process and must be turned back in the finally block, or
        // later tests would fail to sort.
        AppContext.SetSwitch("System.Globalization.Invariant", true);
        try
        {
            var failure = Assert.Throws<PlatformNotSupportedException>(ServantComparer.createCollation);
            Assert.Contains("ICU", failure.Message);
        }
        finally
        {
            AppContext.SetSwitch("System.Globalization.Invariant", false);
        }
    }

    /// <summary>
    /// Pins the outcome of moving rows during a single forward pass. Looking again at the shifted
    /// row would give 77, 156, 92, 159 instead.
    /// </summary>
    [Fact]
    public void APlacedRowSortedBeforeItsAnchorMovesBehindItAndTheRowThatFollowedIsSkipped()
    {
        CatalogueFile.Write(_sandbox.Folders,
            CatalogueFile.Row(92, "R", "Velk", "あ"),
            CatalogueFile.Row(77, "SR", "Velk", "あ"),
            CatalogueFile.Row(159, "SSR", "Velk", "い"),
            CatalogueFile.Row(156, "SSR", "Velk", "あ"));

        // Sorted: 156 159 77 92. 156 moves behind 77; 159 slides into its place and is not looked at again.
        Assert.Equal([159, 77, 156, 92], initModel().getListServantId());
    }

    [Fact]
    public void APlacedRowWhoseAnchorIsMissingGoesSecond()
    {
        CatalogueFile.Write(_sandbox.Folders,
            CatalogueFile.Row(5, "SSR", "Velk", "あ"),
            CatalogueFile.Row(6, "SR", "Velk", "あ"),
            CatalogueFile.Row(156, "C", "Velk", "あ"));

        // By rate the rows sort as 5, 6, 156. With 77 absent, 156 is neither dropped nor left last
        // but moves to index 1.
        Assert.Equal([5, 156, 6], initModel().getListServantId());
    }

    [Fact]
    public void LookupsAnswerForListedIdsOnly()
    {
        CatalogueFile.Write(_sandbox.Folders, CatalogueFile.Row(7, "UC", "Tasse", "な"));
        var model = initModel();

        Assert.True(model.existServant(7));
        Assert.Equal("名前7", model.getServantInfo(7)!.name);
        Assert.False(model.existServant(8));
        Assert.Null(model.getServantInfo(8));
        // The catalogue holds only id 7, so the secret ids do not depend on the rows loaded.
        Assert.Equal([163, 164, 165], model.getSecretServant());
    }

    /// <summary>
    /// Reads the catalogue file as it is now. A test may call it again after rewriting the file,
    /// and the rows of the earlier load do not add up with the new ones.
    /// </summary>
    private static ServantModel initModel()
    {
        var model = ServantModel.getInstance()!;
        model.init();
        return model;
    }

    /// <summary>
    /// Flattens rows to text so that two loads compare by content. Invariant formatting keeps the
    /// decimal point whatever the machine's culture.
    /// </summary>
    private static List<string> describe(List<ServantInfo> rows)
        => rows.ConvertAll(s => string.Join(' ', s.id, s.rate, s.type, s.name, s.yomi, s.S_name, s.description,
            s.posX.ToString(CultureInfo.InvariantCulture), s.posY.ToString(CultureInfo.InvariantCulture)));
}
