using Gatefall.Platform.Content;

namespace Gatefall.Economy;

/// <summary>The catalogue's rows in display order, as content ("Table/CarSkins"): the coin shop shows rows 0 to 17 on its two pages.</summary>
[DataAsset(Path)]
public sealed class CarSkinTable
{
    public const string Path = "Table/CarSkins";

    public List<CarSkinInfo> Rows { get; set; } = new();
}
