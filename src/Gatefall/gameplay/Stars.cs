using Gatefall.Platform;

namespace Gatefall.Gameplay;

/// <summary>The level's star display. Placeholder members only until the star rating lands.</summary>
public sealed class Stars : Behaviour
{
    public int starnum;

    public void Star(int buckballnum) { }
}
