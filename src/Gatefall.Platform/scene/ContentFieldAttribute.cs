namespace Gatefall.Platform;

/// <summary>
/// Marks a non-public field as part of a component's content: templates may set it, and
/// instantiation copies it. Public fields are content unless marked <see cref="NonSerializedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentFieldAttribute : Attribute;
