/*
 * Checks two format rules and how each handles bad input: the installation id stored in a folder,
 * and the attribution API key. A damaged id file is silently replaced by a new id, whereas a
 * malformed key is refused with an exception whose message must not contain the key.
 */
using Gatefall.Platform.Attribution;
using Gatefall.Platform.LiveOps;

namespace Gatefall.Platform.Tests.Behaviour;

/// <summary>The installation id kept in the data folder, and the rule of the attribution API key.</summary>
public sealed class LiveOpsIdentityTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gatefall-install-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void The_installation_id_is_made_once_and_read_back_at_every_later_start()
    {
        var first = InstallationId.LoadOrCreate(_folder);
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, InstallationId.LoadOrCreate(_folder));
        // The test does not create this subfolder, so LoadOrCreate has to cope with a folder that
        // does not exist.
        Assert.NotEqual(first, InstallationId.LoadOrCreate(Path.Combine(_folder, "another install")));
    }

    /// <summary>
    /// The second row has the right length but upper-case digits, and the third has 31 characters
    /// instead of 32.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("not an id at all")]
    public void A_damaged_id_file_is_replaced_by_a_new_valid_id(string content)
    {
        File.WriteAllText(Path.Combine(_folder, InstallationId.FileName), content);
        var id = InstallationId.LoadOrCreate(_folder);
        Assert.True(InstallationId.IsValid(id));
        // The new id must also be written to the file, or the next start would produce yet another
        // one.
        Assert.Equal(id, File.ReadAllText(Path.Combine(_folder, InstallationId.FileName)));
    }

    /// <summary>
    /// The refused rows include lengths of 31 and 33, lower case, a hyphen, a trailing space and a
    /// letter outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ012345", true)]
    [InlineData("00000000000000000000000000000000", true)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01234", false)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456", false)]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345", false)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01234-", false)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01234 ", false)]
    [InlineData("ÄBCDEFGHIJKLMNOPQRSTUVWXYZ012345", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_api_key_is_32_upper_case_letters_and_digits_and_a_malformed_one_is_refused_without_quoting_it(string? key, bool valid)
    {
        Assert.Equal(valid, AttributionApiKey.IsValid(key));
        if (valid)
        {
            Assert.Equal(key, AttributionApiKey.Validate(key));
            return;
        }
        var e = Assert.Throws<MalformedApiKeyException>(() => AttributionApiKey.Validate(key));
        // A blank key is left out because every message contains the empty string. Trimming also
        // catches a message that quotes the key without its outer spaces.
        if (!string.IsNullOrWhiteSpace(key)) Assert.DoesNotContain(key.Trim(), e.Message, StringComparison.Ordinal);
    }
}
