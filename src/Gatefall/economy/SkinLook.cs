using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Rendering;

namespace Gatefall.Economy;

/// <summary>
/// A skin's look: the materials the balls pick from and the bucket's walls and floor. It sits on the root of a
/// skin template under "cars/" (whose children are the preview model) and on each model object of the skin
/// switchers, where <see cref="from"/> names the template it takes the look of.
/// </summary>
/// <remarks>Main thread. A look taken from a template asset is only read, never changed.</remarks>
public sealed class SkinLook : Behaviour
{
    /// <summary>Materials the balls pick from; one material gives every ball the same look.</summary>
    public Material[] balls = [];

    /// <summary>The bucket walls' material; null keeps the level's own.</summary>
    public Material? bucket;

    /// <summary>The bucket floor's material; null keeps the level's own.</summary>
    public Material? floor;

    /// <summary>The template whose look this one stands for ("cars/Galaxy"); null: this object's own fields.</summary>
    public SkinLook? from;

    /// <summary>This look follows the catalogue's current skin (<see cref="SkinManager.CurrentSkinId"/>) instead.</summary>
    public bool catalogue;

    /// <summary>The look this one stands for: the catalogue's current row, the named template or itself.</summary>
    public SkinLook Resolve()
    {
        if (catalogue && Game.SkinManager.GetCurrSkinInfo()?.GetLook() is { } worn) return worn;
        return from ?? this;
    }

    /// <summary>Puts the resolved look on the balls and the bucket (<see cref="WornLook"/>), under <paramref name="name"/>.</summary>
    public void Wear(string name)
    {
        var look = Resolve();
        WornLook.Wear(name, look.balls, look.bucket, look.floor);
    }
}
