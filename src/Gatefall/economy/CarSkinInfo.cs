using Gatefall.Platform;
using Gatefall.Platform.Content;
using Gatefall.Platform.UI;

namespace Gatefall.Economy;

/// <summary>One row of the skin catalogue: its id, the look template under "cars/" and the icon under "CarSkinIcon/".</summary>
/// <remarks>Main thread only. The catalogue owns its rows; <see cref="IsUnlock"/> is the only field that changes.</remarks>
[Serializable]
public sealed class CarSkinInfo
{
    public const string TemplateFolder = "cars/";
    public const string IconFolder = "CarSkinIcon/";

    /// <summary>Identity of the row; unique within the catalogue.</summary>
    public int SkinId { get; set; }

    /// <summary>Name of the skin's template under "cars/": its root carries the <see cref="SkinLook"/>, its children the preview model.</summary>
    public string Template { get; set; } = "";

    /// <summary>Kept from the catalogue's design; nothing reads it.</summary>
    public string Path { get; set; } = "";

    /// <summary>Name of the skin's icon sprite under "CarSkinIcon/".</summary>
    public string Icon { get; set; } = "";

    /// <summary>Kept from the catalogue's design; nothing reads it.</summary>
    public bool Invaild { get; set; }

    /// <summary>The player owns the skin.</summary>
    public bool IsUnlock { get; set; }

    public void Init() { }

    /// <summary>The icon sprite at "CarSkinIcon/" + <see cref="Icon"/>.</summary>
    public Sprite GetIconprite() => SpriteLibrary.Shared.Load(IconFolder + Icon);

    /// <summary>The look template at "cars/" + <see cref="Template"/>; null (and a warning) when there is none.</summary>
    public GameObject? GetTemplate() => Resources.Load<GameObject>(TemplateFolder + Template);

    /// <summary>The look on the template's root; null when the template or its look is missing.</summary>
    public SkinLook? GetLook() => Resources.Load<SkinLook>(TemplateFolder + Template);

    internal CarSkinInfo Copy() => (CarSkinInfo)MemberwiseClone();

    public override string ToString() => $"{SkinId}:{Template}";
}
