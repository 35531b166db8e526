/*
 * Checks that InputScript.FromJson turns each kind of bad script into a FormatException with a
 * telling reason, and that Save followed by Load gives back the same events.
 */
using Gatefall.Platform.Input;

namespace Gatefall.Platform.Tests.Robustness;

public sealed class InputScriptFileTests
{
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("null", "empty")]
    [InlineData("{\"version\":2,\"events\":[]}", "version 2")]
    [InlineData("{\"version\":1,\"events\":[{\"frame\":5,\"kind\":\"Press\"},{\"frame\":3,\"kind\":\"Release\"}]}", "comes before")]
    [InlineData("{\"version\":1,\"events\":[{\"frame\":-1,\"kind\":\"Press\"}]}", "negative frame")]
    [InlineData("{\"version\":1,\"events\":[{\"frame\":1,\"kind\":\"Jump\"}]}", "not valid JSON")]
    public void Bad_scripts_are_refused_with_a_reason(string json, string reason)
    {
        // The text "null" is valid JSON but holds no script, so it has its own reason, while an
        // unknown event kind is reported as invalid JSON.
        var e = Assert.Throws<FormatException>(() => InputScript.FromJson(json));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Saved_script_loads_back_equal()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var path = Path.Combine(dir.FullName, "session.json");
            var script = new InputScript().Click(3, 1.5f, 2.5f);
            script.Events.Add(InputEvent.KeyDown(9, KeyCode.F11));
            script.Save(path);
            var back = InputScript.Load(path);
            Assert.Equal(script.Events, back.Events);
            // A finished save must leave no temporary file beside the script.
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally { dir.Delete(true); }
    }
}
