using System.Numerics;

namespace Gatefall.Platform.Rendering;

/// <summary>
/// A flat picture in the scene, named by sprite (the desktop generates sprites by name), tinted by
/// <see cref="Color"/> whose alpha fades it. With <see cref="CoversScreen"/> it fills the whole view
/// in front of the scene (the camera flash: a named sprite is stretched over the view, an unnamed one is a
/// plain fill); otherwise it is a <see cref="Size"/> rectangle in its object's x-y plane.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class SpriteRenderer : Renderer
{
    [ContentField] private string _sprite = "";
    [ContentField] private Color _color = Color.White;
    [ContentField] private Vector2 _size = Vector2.One;
    [ContentField] private bool _coversScreen;
    [ContentField] private int _sortingOrder;

    /// <summary>Sprite name; empty draws a plain rectangle of <see cref="Color"/>.</summary>
    public string Sprite { get => _sprite; set => _sprite = value ?? ""; }
    public Color Color { get => _color; set => _color = value; }
    public Vector2 Size { get => _size; set => _size = value; }
    public bool CoversScreen { get => _coversScreen; set => _coversScreen = value; }

    /// <summary>Higher orders draw later (on top) among sprites.</summary>
    public int SortingOrder { get => _sortingOrder; set => _sortingOrder = value; }
}
