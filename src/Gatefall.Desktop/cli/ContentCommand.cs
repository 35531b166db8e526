using System.CommandLine;
using Gatefall.Platform;
using Gatefall.Platform.Content;

namespace Gatefall.Desktop.Cli;

/// <summary>`gatefall content check [--resources DIR]`: loads every template, scene and data asset and
/// prints every error (file, object path, field); exit code 1 when there is any.</summary>
public sealed class ContentCommand : ICliCommand
{
    public int Order => 500;

    public Command Build()
    {
        var content = new Command("content", "Inspect the game's content files.");
        var resources = new Option<DirectoryInfo?>("--resources") { Description = "Resource folder to check (default: the Resources folder shipped next to the executable)." };
        var check = new Command("check", "Load every template, scene and data asset and report every error.");
        check.Options.Add(resources);
        check.SetAction(parse => Check(parse.GetValue(resources)?.FullName ?? ResourceStore.DefaultFolder));
        content.Subcommands.Add(check);
        return content;
    }

    private static int Check(string folder)
    {
        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine($"Resource folder '{folder}' does not exist.");
            return 1;
        }
        GameBoot.RegisterLoaders();
        var store = new ResourceStore(new FolderResourceProvider(folder), new Gatefall.Platform.Audio.Synth.SynthClipProvider());
        // The levels expanded from their descriptions are checked like hand-made templates.
        Gatefall.Gameplay.Levels.LevelTemplateProvider.AddTo(store);
        var report = ContentChecker.Check(store);
        foreach (var e in report.Errors) Console.WriteLine(e);
        Console.WriteLine($"{folder}: {report.Summary}");
        return report.Ok ? 0 : 1;
    }
}
