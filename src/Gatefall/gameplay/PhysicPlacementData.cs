using System.Numerics;
using Gatefall.Platform.Content;

namespace Gatefall.Gameplay;

/// <summary>
/// A recorded arrangement of an object's children: one local position and one set of local Euler angles
/// (degrees) per child, in child order. Written by <see cref="PhysicPlacement"/>.
/// </summary>
/// <remarks>Plain data; a file of it loads as a data asset from "Placement/".</remarks>
[DataAsset(Folder)]
public sealed class PhysicPlacementData
{
    public const string Folder = "Placement/";

    public List<Vector3> PosList { get; set; } = new();
    public List<Vector3> EulerList { get; set; } = new();
}
