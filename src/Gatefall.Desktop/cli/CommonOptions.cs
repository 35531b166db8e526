using System.CommandLine;

namespace Gatefall.Desktop.Cli;

/// <summary>Options every game-running command accepts.</summary>
public static class CommonOptions
{
    public static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window, GPU or audio device." };
    public static readonly Option<DirectoryInfo?> DataDir = new("--data-dir") { Description = "Folder for the save file, logs and journal (default: the per-user data folder; GATEFALL_DATA_DIR overrides it too)." };

    public static void AddTo(Command command)
    {
        command.Options.Add(Headless);
        command.Options.Add(DataDir);
    }
}
