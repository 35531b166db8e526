namespace Gatefall.Gameplay.Levels;

/// <summary>A level source that cannot be read: the message names the level, the place and the field.</summary>
public sealed class LevelFormatException(string level, string where, string detail, Exception? inner = null)
    : Exception($"level {level}: {where}: {detail}", inner)
{
    public string Level { get; } = level;
    public string Where { get; } = where;
    public string Detail { get; } = detail;
}
