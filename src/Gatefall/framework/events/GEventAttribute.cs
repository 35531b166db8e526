namespace Gatefall.Framework;

/// <summary>Names the event (<see cref="EventName"/>) that an <see cref="AEvent"/> class answers to.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class GEventAttribute(string type) : Attribute
{
    public string Type { get; } = type;
}
