using Gatefall.Platform;
using Gatefall.Platform.Particles;

namespace Gatefall.Gameplay;

/// <summary>
/// Tints a set of particle effects: <see cref="SetColor"/> gives each one its own material in the colour,
/// leaving the shared material asset and every other effect that uses it as they were.
/// </summary>
/// <remarks>Main thread only. Content binds <see cref="SetColor"/> (the level's theme, through <see cref="LevelTheme"/>).</remarks>
public sealed class ParticleModify : Behaviour
{
    public ParticleSystem?[] PsrColorNeedSets = [];

    public void SetColor(Color c)
    {
        foreach (var psr in PsrColorNeedSets)
        {
            if (psr is null) continue;
            var material = psr.Material;
            material.Color = c;
            psr.Material = material;
        }
    }
}
