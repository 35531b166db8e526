namespace Gatefall.Platform.UI;

/// <summary>The same label under the name some content uses for its rich-text labels.</summary>
public sealed class TextMeshProUGUI : Text;
