namespace Gatefall.Platform.Tests.Support.Left
{
    /// <summary>Shares its short name with <see cref="Right.Twin"/>: templates must use a full name.</summary>
    public sealed class Twin : Component;
}

namespace Gatefall.Platform.Tests.Support.Right
{
    public sealed class Twin : Component;
}
