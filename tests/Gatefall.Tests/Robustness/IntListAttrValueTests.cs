/*
 * Checks how IntListAttrValue turns pipe-separated text in the store into a list of ints and back.
 * Each test builds the value on the key "list" with a default text that applies when the key is
 * absent, then compares both the List in memory and the text in Store. Init writes the normalised
 * text back as it loads, and Add and RemoveDuplicate write through, so the tests read the store
 * without calling Save first.
 */
using Gatefall.Framework;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Robustness;

/// <summary>List text: encoding, the repair of malformed stored text, and changes made before loading.</summary>
public sealed class IntListAttrValueTests : FreshProfileStore
{
    /// <summary>
    /// Columns are stored text, loaded list and text written back. In "3||5| 7 |x" the empty piece
    /// is dropped, 7 loses its spaces and x becomes 0, which gives 3|5|7|0.
    /// </summary>
    public static TheoryData<string, int[], string> StoredTextCases => new()
    {
        { "3|12|7", [3, 12, 7], "3|12|7" },
        { "3||5| 7 |x", [3, 5, 7, 0], "3|5|7|0" },
        { "", [], "" },
        { "|||", [], "" },
        { "   ", [], "" },
        { "|4|", [4], "4" },
        { "-7", [-7], "-7" },
        { "+5|007|-0", [5, 7, 0], "5|7|0" },
        { "\t4\t|\n5\r", [4, 5], "4|5" },
        { "2147483647|-2147483648", [int.MaxValue, int.MinValue], "2147483647|-2147483648" },
        // Pieces that are no 32-bit decimal integer keep their place as 0.
        { "2147483648|1", [0, 1], "0|1" },
        { "1.5|2", [0, 2], "0|2" },
        { "1,2,3", [0], "0" },
        { "--1|0x1F|1e3", [0, 0, 0], "0|0|0" },
        { "\u0663|7", [0, 7], "0|7" },
        { "4 2|9", [0, 9], "0|9" },
    };

    [Theory]
    [MemberData(nameof(StoredTextCases))]
    public void Stored_text_loads_leniently_and_is_rewritten_normalised(string stored, int[] expected, string rewritten)
    {
        Store.SetString("list", stored);
        // No expected list equals the default 1|1, so a load that wrongly took the default would
        // fail, above all for "": a key that holds empty text is present, not absent.
        var a = new IntListAttrValue("list", "1|1");
        a.Init();
        Assert.Equal(expected, a.List);
        Assert.Equal(rewritten, Store.GetString("list", "absent"));
    }

    [Theory]
    [InlineData("", new int[0], "")]
    [InlineData("1|1|2", new[] { 1, 1, 2 }, "1|1|2")]
    [InlineData(" 4 ||z", new[] { 4, 0 }, "4|0")]
    public void An_absent_key_loads_the_default_text_the_same_way(string defaultText, int[] expected, string stored)
    {
        // The key is not set here. Init stores the normalised default, even an empty one, so the
        // read below gives "" and not "absent".
        var a = new IntListAttrValue("list", defaultText);
        a.Init();
        Assert.Equal(expected, a.List);
        Assert.Equal(stored, Store.GetString("list", "absent"));
    }

    [Fact]
    public void Add_appends_duplicates_and_RemoveDuplicate_keeps_first_occurrences()
    {
        Store.SetString("list", "4|2");
        var a = new IntListAttrValue("list", "");
        a.Init();

        a.Add(4);
        Assert.Equal([4, 2, 4], a.List);
        Assert.Equal("4|2|4", Store.GetString("list", ""));

        a.RemoveDuplicate();
        Assert.Equal([4, 2], a.List);
        Assert.Equal("4|2", Store.GetString("list", ""));
    }

    [Theory]
    [InlineData(new[] { -7 }, "-7")]
    [InlineData(new[] { 0, -1, 10 }, "0|-1|10")]
    [InlineData(new[] { int.MinValue }, "-2147483648")]
    public void Numbers_added_survive_a_save_and_a_reload(int[] values, string text)
    {
        var a = new IntListAttrValue("list", "");
        a.Init();
        foreach (var v in values) a.Add(v);
        Assert.Equal(text, Store.GetString("list", ""));

        // A second instance shares only the stored text with the first, so equal values prove the
        // round trip.
        var again = new IntListAttrValue("list", "");
        again.Init();
        Assert.Equal(values, again.List);
    }

    [Fact]
    public void A_second_Init_reloads_from_the_store_into_a_new_list()
    {
        var a = new IntListAttrValue("list", "");
        a.Init();
        a.Add(1);
        // Keeps a reference to the first list: a reload that cleared and refilled it in place
        // would turn this one into 9, 8 as well.
        var before = a.List;
        Store.SetString("list", "9|8");

        a.Init();

        Assert.Equal([9, 8], a.List);
        Assert.Equal([1], before);
    }

    /// <summary>
    /// An empty stored text means the key is left unset. In the Save case "1| 2" must come back as
    /// "1|2", which shows that Save loads before it writes.
    /// </summary>
    public static TheoryData<string, string, Action<IntListAttrValue>, string> BeforeInitCases => new()
    {
        { "Add", "1|2", a => a.Add(3), "1|2|3" },
        { "RemoveDuplicate", "1|2|1", a => a.RemoveDuplicate(), "1|2" },
        { "Save", "1| 2", a => a.Save(), "1|2" },
        { "Add on an absent key", "", a => a.Add(5), "5" },
    };

    // Starting from an empty list here would overwrite the stored numbers on the first change.
    [Theory]
    [MemberData(nameof(BeforeInitCases))]
    public void A_change_before_Init_loads_the_stored_list_first(string operation, string stored, Action<IntListAttrValue> change, string expected)
    {
        if (stored.Length > 0) Store.SetString("list", stored);
        var a = new IntListAttrValue("list", "");
        Assert.False(a.IsInitialized);
        Assert.Empty(a.List);

        change(a);

        Assert.True(a.IsInitialized, operation);
        Assert.Equal(expected, Store.GetString("list", "absent"));
    }
}
