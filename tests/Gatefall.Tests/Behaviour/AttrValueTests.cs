/*
 * Covers how int, bool, string and int-list attributes move between memory and the store, and how
 * the int attribute tells its subscribers. The usual path is construct, Init, then assign Value:
 * Init loads the stored value or the default, and each assignment writes through to the store. To
 * prove that a value really was saved, tests build a second attribute on the same key and
 * initialise it. The later tests fix the order of store write and notification.
 */
using Gatefall.Framework;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>Store encodings of the scalar attribute kinds and the int attribute's change notification.</summary>
public sealed class AttrValueTests : FreshProfileStore
{
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(1234)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Int_is_stored_as_itself_and_reads_back(int value)
    {
        var a = new IntAttrValue("k", 42);
        a.Init();
        a.Value = value;
        Assert.Equal(value, Store.GetInt("k", 42));

        // The default of 42 differs from every tested value, so a match can only come from the
        // store.
        var again = new IntAttrValue("k", 42);
        again.Init();
        Assert.Equal(value, again.Value);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Bool_is_stored_as_one_or_zero_and_reads_back(bool value, int stored)
    {
        var a = new BoolAttrValue("b", !value);
        a.Init();
        a.Value = value;
        Assert.Equal(stored, Store.GetInt("b", -99));

        var again = new BoolAttrValue("b", !value);
        again.Init();
        Assert.Equal(value, again.Value);
    }

    [Theory]
    [InlineData(5, true, 1)]
    [InlineData(-3, true, 1)]
    [InlineData(1, true, 1)]
    [InlineData(0, false, 0)]
    public void Bool_reads_any_non_zero_int_as_true_and_rewrites_it_normalised(int stored, bool expected, int rewritten)
    {
        // Init writes back what it has read, so a stored 5 or -3 becomes 1 without any assignment
        // to Value.
        Store.SetInt("b", stored);
        var a = new BoolAttrValue("b", !expected);
        a.Init();
        Assert.Equal(expected, a.Value);
        Assert.Equal(rewritten, Store.GetInt("b", -99));
    }

    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("  spaced  ")]
    [InlineData("pipe|and,comma;")]
    [InlineData("ünïçødé ✓")]
    [InlineData("12345678901234567890")]
    public void String_is_stored_as_itself_and_reads_back(string value)
    {
        var a = new StringAttrValue("s", "def");
        a.Init();
        a.Value = value;
        Assert.Equal(value, Store.GetString("s", "absent"));

        var again = new StringAttrValue("s", "def");
        again.Init();
        Assert.Equal(value, again.Value);
    }

    [Fact]
    public void String_written_as_null_reads_the_same_before_and_after_a_reload()
    {
        var a = new StringAttrValue("s", "def");
        a.Init();
        // Null is not kept: the attribute already turns it into an empty string on assignment, so
        // the value does not change after a reload.
        a.Value = null;
        var again = new StringAttrValue("s", "def");
        again.Init();
        Assert.Equal("", a.Value);
        Assert.Equal(a.Value, again.Value);
        Assert.Equal("", Store.GetString("s", "absent"));
    }

    /// <summary>
    /// Each attribute is built inside a delegate, so it is created only when the test body runs,
    /// after the absence of the key has been checked. Bools are mapped to 1 or 0, and the list case
    /// shows that "4|2" is split at the pipe with its order kept.
    /// </summary>
    public static TheoryData<string, Func<object>, object> AbsentKeyCases => new()
    {
        { "int", () => { var a = new IntAttrValue("key", 100); a.Init(); return a.Value; }, 100 },
        { "negative int", () => { var a = new IntAttrValue("key", -1); a.Init(); return a.Value; }, -1 },
        { "bool true", () => { var a = new BoolAttrValue("key", true); a.Init(); return a.Value ? 1 : 0; }, 1 },
        { "bool false", () => { var a = new BoolAttrValue("key", false); a.Init(); return a.Value ? 1 : 0; }, 0 },
        { "string", () => { var a = new StringAttrValue("key", "0"); a.Init(); return a.Value; }, "0" },
        { "list", () => { var a = new IntListAttrValue("key", "4|2"); a.Init(); return string.Join(",", a.List); }, "4,2" },
    };

    [Theory]
    [MemberData(nameof(AbsentKeyCases))]
    public void Init_of_an_absent_key_takes_the_default_and_leaves_it_in_the_store(string kind, Func<object> init, object expected)
    {
        Assert.False(Store.HasKey("key"));
        Assert.Equal(expected, init());
        Assert.True(Store.HasKey("key"), kind);
        Assert.Equal(["key"], Store.WrittenKeys);
    }

    [Fact]
    public void Construction_reads_and_writes_nothing()
    {
        Store.SetInt("k", 7);
        // The SetInt above is itself logged as a write, so the log is emptied before the
        // constructors run.
        Store.Writes.Clear();
        var a = new IntAttrValue("k", 1);
        _ = new BoolAttrValue("b", true);
        _ = new StringAttrValue("s", "x");
        _ = new IntListAttrValue("l", "1");
        // Until Init runs, the value is 0, neither the default of 1 nor the stored 7.
        Assert.Equal(0, a.Value);
        Assert.Empty(Store.Writes);
    }

    [Fact]
    public void Reading_a_value_never_touches_the_store()
    {
        var a = new IntAttrValue("k", 1);
        a.Init();
        // Changes the store behind the attribute's back; Value keeps the 1 it holds in memory.
        Store.SetInt("k", 99);
        Assert.Equal(1, a.Value);
    }

    /// <summary>
    /// Init announces the stored 5, not the default, and assigning 5 again is announced as well, so
    /// subscribers can't take a call to mean that the value differs.
    /// </summary>
    [Fact]
    public void Int_subscribers_hear_init_and_every_write_in_order_even_of_the_same_value()
    {
        Store.SetInt("coins", 5);
        var a = new IntAttrValue("coins", 0);
        var heard = new List<string>();
        a.onChanged += v => heard.Add($"first:{v}");
        a.onChanged += v => heard.Add($"second:{v}");

        a.Init();
        a.Value = 5;
        a.Value = 8;

        Assert.Equal(["first:5", "second:5", "first:5", "second:5", "first:8", "second:8"], heard);
    }

    [Fact]
    public void The_store_is_written_before_subscribers_are_told()
    {
        var a = new IntAttrValue("coins", 0);
        int seenInStore = -1;
        a.onChanged += _ => seenInStore = Store.GetInt("coins", -1);
        a.Value = 30;
        Assert.Equal(30, seenInStore);
    }

    /// <summary>
    /// The digit is the value being written. As with Signal, a removed listener loses a turn it has
    /// not had yet, and one added during the write of 1 is first told of 2. When a throws, b is
    /// still told both times.
    /// </summary>
    public static TheoryData<string, string[]> DispatchChangeCases => new()
    {
        // What happens during the write of 1, then during the write of 2.
        { "a removes b before b's turn", ["a1", "a2"] },
        { "b removes itself", ["a1", "b1", "a2"] },
        { "a adds c", ["a1", "b1", "a2", "b2", "c2"] },
        { "a throws", ["b1", "b2"] },
        { "unsubscribed listener", ["b1", "b2"] },
    };

    [Theory]
    [MemberData(nameof(DispatchChangeCases))]
    public void Int_subscribers_may_change_the_subscription_while_being_told(string scenario, string[] expected)
    {
        var a = new IntAttrValue("coins", 0);
        var heard = new List<string>();
        Action<int>? listenerB = null;
        Action<int> listenerC = v => heard.Add($"c{v}");
        bool added = false;
        Action<int> listenerA = v =>
        {
            switch (scenario)
            {
                case "a removes b before b's turn": a.onChanged -= listenerB; break;
                // The guard subscribes c once; without it the write of 2 would add c again.
                case "a adds c" when !added: added = true; a.onChanged += listenerC; break;
                case "a throws": throw new InvalidOperationException("listener fault");
            }
            if (scenario != "a throws") heard.Add($"a{v}");
        };
        listenerB = v =>
        {
            heard.Add($"b{v}");
            if (scenario == "b removes itself") a.onChanged -= listenerB;
        };
        a.onChanged += listenerA;
        a.onChanged += listenerB;
        if (scenario == "unsubscribed listener") a.onChanged -= listenerA;

        a.Value = 1;
        a.Value = 2;

        Assert.Equal(expected, heard);
        // Both writes reach the store in every scenario, even when a listener throws.
        Assert.Equal(2, Store.GetInt("coins", -1));
    }
}
