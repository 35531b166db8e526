namespace Gatefall.Gameplay.Levels;

public enum LevelIssueSeverity { Warning, Error }

/// <summary>One finding of the geometry check: the level, the cell or object, and what is wrong.</summary>
public sealed record LevelIssue(LevelIssueSeverity Severity, string Level, string Where, string Message)
{
    public override string ToString() => $"{(Severity == LevelIssueSeverity.Error ? "error" : "warning")}: level {Level}: {Where}: {Message}";
}
