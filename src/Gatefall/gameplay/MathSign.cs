namespace Gatefall.Gameplay;

/// <summary>The operation of a math gate.</summary>
public enum MathSign
{
    /// <summary>Flashes, sounds and records the ball; the count is unchanged.</summary>
    Add = 0,
    /// <summary>Swallows one ball per entry until its count is used up, then the gate vanishes.</summary>
    Sub = 1,
    /// <summary>Every ball that enters leaves with <c>num</c> copies.</summary>
    Mul = 2,
    /// <summary>Swallows every <c>num</c>-th ball.</summary>
    Div = 3,
}
