using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gatefall.Platform.Input;

/// <summary>
/// A list of timed input events, the file format of scripted and recorded sessions:
/// <c>{"version":1,"events":[{"frame":10,"kind":"Press","x":270,"y":480}, ...]}</c>.
/// </summary>
public sealed class InputScript
{
    public const int CurrentVersion = 1;

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault,
    };

    public int Version { get; set; } = CurrentVersion;
    public List<InputEvent> Events { get; set; } = new();

    /// <summary>Adds a press at <paramref name="from"/>, a move on each following frame along a straight
    /// line to <paramref name="to"/>, and a release there one frame after the last move.</summary>
    public InputScript Drag(int frame, (float X, float Y) from, (float X, float Y) to, int frames)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), "A drag lasts at least one frame.");
        Events.Add(InputEvent.Press(frame, from.X, from.Y));
        for (int i = 1; i <= frames; i++)
        {
            float t = i / (float)frames;
            Events.Add(InputEvent.Move(frame + i, from.X + (to.X - from.X) * t, from.Y + (to.Y - from.Y) * t));
        }
        Events.Add(InputEvent.Release(frame + frames + 1, to.X, to.Y));
        return this;
    }

    /// <summary>Adds a press at frame <paramref name="frame"/> and its release <paramref name="holdFrames"/> frames later.</summary>
    public InputScript Click(int frame, float x, float y, int holdFrames = 1)
    {
        Events.Add(InputEvent.Press(frame, x, y));
        Events.Add(InputEvent.Release(frame + Math.Max(1, holdFrames), x, y));
        return this;
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>Reads a script; throws <see cref="FormatException"/> naming the problem for unreadable text,
    /// an unknown version, or events out of frame order.</summary>
    public static InputScript FromJson(string json)
    {
        if (json.Length > OutsideDocument.InputScriptBytes)
            throw new FormatException("The input script " + OutsideDocument.TooLarge(json.Length, OutsideDocument.InputScriptBytes, "characters") + ".");
        InputScript? script;
        try { script = JsonSerializer.Deserialize<InputScript>(JsonText.Utf8(json), Json); }
        catch (JsonException e) { throw new FormatException($"The input script is not valid JSON: {e.Message}", e); }
        catch (InvalidOperationException e) when (JsonText.IsBrokenText(e)) { throw new FormatException("The input script: " + JsonText.BrokenTextMessage(e) + ".", e); }
        if (script is null) throw new FormatException("The input script is empty.");
        if (script.Version != CurrentVersion) throw new FormatException($"The input script has version {script.Version}; this build reads version {CurrentVersion}.");
        script.Events ??= new();
        for (int i = 0; i < script.Events.Count; i++)
        {
            var e = script.Events[i] ?? throw new FormatException($"Event {i} of the input script is null.");
            if (e.Frame < 0) throw new FormatException($"Event {i} of the input script has a negative frame ({e.Frame}).");
            if (i > 0 && e.Frame < script.Events[i - 1].Frame)
                throw new FormatException($"Event {i} of the input script (frame {e.Frame}) comes before the event ahead of it (frame {script.Events[i - 1].Frame}).");
            if (!float.IsFinite(e.X) || !float.IsFinite(e.Y)) throw new FormatException($"Event {i} of the input script has a position that is not a finite number.");
        }
        return script;
    }

    /// <exception cref="FormatException">The file is too large or not an input script.</exception>
    public static InputScript Load(string path)
    {
        string text;
        try { text = OutsideDocument.ReadText(path, OutsideDocument.InputScriptBytes); }
        catch (InvalidDataException e) { throw new FormatException("The input script: " + e.Message + ".", e); }
        return FromJson(text);
    }

    /// <summary>Writes through a temporary file so a crash never leaves half a script behind.</summary>
    public void Save(string path)
    {
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, ToJson());
        File.Move(tmp, path, overwrite: true);
    }
}
