using Gatefall.Platform;

namespace Gatefall.Gameplay;

/// <summary>
/// An authoring aid: records, every frame, where the children of its object are (local positions and
/// Euler angles, in child order) into <see cref="Data"/>, so an arrangement that physics has settled can
/// be saved and put back later.
/// </summary>
/// <remarks>
/// Main thread only. Never part of a played game: the development option <c>play --record-placement FILE</c>
/// adds it to a level and writes <see cref="Data"/> when the run ends. It overwrites <see cref="Data"/> each
/// frame, so give it a data object of its own, never a loaded (shared) asset.
/// </remarks>
public sealed class PhysicPlacement : Behaviour
{
    public PhysicPlacementData? Data;

    protected override void Update()
    {
        if (Data is null) return;
        Data.PosList.Clear();
        Data.EulerList.Clear();
        foreach (var child in Transform.Children)
        {
            Data.PosList.Add(child.LocalPosition);
            Data.EulerList.Add(child.LocalEulerAngles);
        }
    }

    /// <summary>Puts every child back where <see cref="Data"/> says (tools and tests; no game flow calls it).</summary>
    /// <exception cref="InvalidOperationException">Data is missing or holds fewer entries than there are children.</exception>
    internal void RefreshFromData()
    {
        int n = Transform.ChildCount;
        if (Data is null)
            throw new InvalidOperationException($"PhysicPlacement on '{GameObject.Path}' has no data to restore from.");
        if (Data.PosList.Count < n || Data.EulerList.Count < n)
            throw new InvalidOperationException(
                $"PhysicPlacement on '{GameObject.Path}': {n} children but the data holds {Data.PosList.Count} positions and {Data.EulerList.Count} rotations.");
        for (int i = 0; i < n; i++)
        {
            var child = Transform.GetChild(i);
            child.LocalPosition = Data.PosList[i];
            child.LocalEulerAngles = Data.EulerList[i];
        }
    }
}
