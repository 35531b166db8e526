using Gatefall.Platform;

namespace Gatefall.Platform.Tests.Behaviour;

/// <summary>The fold the tools print their comparison hashes with is 64-bit FNV-1a: fed one byte per word it
/// gives the published values, so hashes printed before it was shared still compare.</summary>
public sealed class WordHashTests
{
    [Theory]
    [InlineData("", 0xcbf29ce484222325UL)]
    [InlineData("a", 0xaf63dc4c8601ec8cUL)]
    [InlineData("foobar", 0x85944171f73967e8UL)]
    public void Bytes_folded_as_words_give_the_published_values(string text, ulong expected)
    {
        var h = new WordHash();
        foreach (var b in System.Text.Encoding.ASCII.GetBytes(text)) h.Add(b);
        Assert.Equal(expected, h.Value);
        Assert.Equal(expected.ToString("X16", System.Globalization.CultureInfo.InvariantCulture), h.ToString());
    }

    [Fact]
    public void Floats_fold_by_their_bits()
    {
        // Equal as numbers, different as bits: a replay that ends on -0 did not end where one on 0 did.
        Assert.NotEqual(new WordHash().AddBits(0f).Value, new WordHash().AddBits(-0f).Value);
        Assert.Equal(new WordHash().Add(0x3F800000u).Value, new WordHash().AddBits(1f).Value);
    }
}
