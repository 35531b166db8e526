namespace Gatefall.Framework;

/// <summary>A named command; the name it answers to is given by a <see cref="GEventAttribute"/> on the class.</summary>
public abstract class AEvent
{
    public abstract void Run();
}
