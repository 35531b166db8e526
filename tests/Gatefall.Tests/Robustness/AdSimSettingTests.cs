/*
 * Writes small profile files into a temporary folder and passes their paths to
 * HostSettings.TryLoadAdSim, checking the returned flag together with the parsed profile or the
 * error text.
 */
using Gatefall.Desktop.Host;

namespace Gatefall.Tests.Robustness;

/// <summary>The --ad-sim option: a good profile is read, a bad one stops the start with the file and the place named.</summary>
public sealed class AdSimSettingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("adsim-setting-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The empty message of the good case is not compared, since only its seed is checked. In the
    /// broken JSON case the text {"seed": is eight characters long, so column 9 is the place just
    /// past its end, where a value was due.
    /// </summary>
    [Theory]
    [InlineData("""{"seed": 3}""", true, "")]
    [InlineData("""{"networks": {"admob": {"banner": {"fill": 2}}}}""", false, "networks.admob.banner.fill: must be a number from 0 to 1.")]
    [InlineData("{\"seed\":", false, "line 1, column 9: not valid JSON")]
    public void A_profile_file_is_read_or_refused_with_its_place(string json, bool ok, string message)
    {
        var path = Path.Combine(_dir, "sim.json");
        File.WriteAllText(path, json);

        Assert.Equal(ok, HostSettings.TryLoadAdSim(path, out var profile, out var error));
        if (ok) Assert.Equal(3, profile!.Seed);
        else Assert.Contains(message, error);
        if (!ok) Assert.StartsWith("--ad-sim: " + path + ": ", error);
    }

    [Fact]
    public void A_missing_file_is_refused_naming_it()
    {
        Assert.False(HostSettings.TryLoadAdSim(Path.Combine(_dir, "none.json"), out _, out var error));
        Assert.Contains("none.json", error);
    }
}
