namespace Gatefall.Platform.Physics;

/// <summary>Base of every collider. The physics layer fills this in.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports overlaps and never collides.</summary>
    public bool isTrigger;
}
