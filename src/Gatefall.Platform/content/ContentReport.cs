namespace Gatefall.Platform.Content;

/// <summary>What <see cref="ContentChecker.Check"/> found: counts of what loaded and every error message.</summary>
public sealed record ContentReport(int Templates, int Scenes, int DataAssets, IReadOnlyList<string> Errors)
{
    public bool Ok => Errors.Count == 0;

    public string Summary => $"{Templates} templates, {Scenes} scenes, {DataAssets} data assets: {Errors.Count} error{(Errors.Count == 1 ? "" : "s")}";
}
