namespace Gatefall.Gameplay.Levels;

/// <summary>A gate's operation as written in a legend; the same names and order as the game's `MathSign`.</summary>
public enum GateOp { Add = 0, Sub = 1, Mul = 2, Div = 3 }
