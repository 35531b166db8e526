using System.Numerics;
using Gatefall.Gameplay;
using Gatefall.Gameplay.Levels;
using Gatefall.Platform;
using Gatefall.Platform.Animation;
using Gatefall.Platform.Content;
using Gatefall.Platform.Particles;
using Gatefall.Platform.Rendering;
using Gatefall.Platform.UI;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>
/// The scene helpers where the shipped content places them, seen through level 8 ("Chain") played on its
/// reference route: the chain breaks, the labels stay upright while the maze turns, the bucket's lamps
/// breathe out of step and the level's theme tints its effects.
/// </summary>
public sealed class ShippedSceneHelpersTests
{
    private const int ChainLevel = 8;

    private sealed class Seen
    {
        public bool Shook, Flashed, FlashLeftOn;
        public float LargestMazeTurn;
        public float WorstLabelMisalignment;
        public float? LampPhaseGap;
        public Color? Theme;
        public List<Color> EffectColours = [];
    }

    private static Seen Play()
    {
        var route = ReferenceRoute.Build(ChainLevel, 0, false, out string error) ?? throw new Xunit.Sdk.XunitException(error);
        var seen = new Seen();
        bool wasRunning = false;
        var result = LevelRun.Run(new LevelRunOptions
        {
            Level = ChainLevel, Route = route, Seed = 0, MaxSeconds = 40,
            Observe = level =>
            {
                var cam = Camera.Main!;
                var shake = cam.GetComponent<CameraShake>()!;
                seen.Shook |= shake.IsRunning;
                seen.Flashed |= shake.Flash!.GameObject.ActiveSelf;
                if (wasRunning && !shake.IsRunning) seen.FlashLeftOn |= shake.Flash.GameObject.ActiveSelf;
                wasRunning = shake.IsRunning;

                var maze = level.Transform.Find(LevelComponentNames.Maze)!;
                seen.LargestMazeTurn = MathF.Max(seen.LargestMazeTurn, MathF.Abs(EulerMath.Wrap180(maze.LocalEulerAngles.Z)));
                foreach (var label in level.GetComponentsInChildren<WorldLabel>())
                {
                    // Drawn upright: the label's up is the camera's up whatever the maze's angle.
                    float off = MathF.Acos(Math.Clamp(Vector3.Dot(label.Transform.Up, cam.Transform.Up), -1f, 1f));
                    seen.WorstLabelMisalignment = MathF.Max(seen.WorstLabelMisalignment, off);
                }

                if (seen.LampPhaseGap is null)
                {
                    var lamps = new[] { "Lamp L", "Lamp R" }.Select(n => level.Transform.Find(LevelComponentNames.Bucket + "/" + n)!.GameObject.GetComponent<Animator>()!).ToArray();
                    var times = lamps.Select(a => a.GetCurrentAnimatorStateInfo(0)).ToArray();
                    Assert.All(times, t => Assert.True(t.IsName("Breathe")));
                    seen.LampPhaseGap = MathF.Abs(times[0].NormalizedTime - times[1].NormalizedTime);
                    seen.Theme = level.GetComponent<LevelTheme>()!.color;
                    var stars = level.Transform.Find(LevelComponentNames.Stars)!;
                    seen.EffectColours = stars.GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true).Select(p => p.SharedMaterial.Color).ToList();
                }
            },
        });
        Assert.NotEqual(LevelRunResult.Unfinished, result.Verdict);
        return seen;
    }

    [Fact]
    public void Level_8_played_shows_every_helper_at_work()
    {
        var seen = Play();

        Assert.True(seen.Shook, "the chain's break shakes the camera");
        Assert.True(seen.Flashed, "with its flash");
        Assert.False(seen.FlashLeftOn, "and the flash is off once the shake ends");

        Assert.True(seen.LargestMazeTurn > 15f, $"the route turns the maze ({seen.LargestMazeTurn} degrees)");
        Assert.True(seen.WorstLabelMisalignment < 0.01f, $"labels stay upright (worst {seen.WorstLabelMisalignment} rad)");

        // Two draws in 0..1 landing within a hundredth of each other has odds of 1 in 50 per seed; the
        // level's random generator is seeded by the run, so this result is fixed.
        Assert.True(seen.LampPhaseGap > 0.01f, $"the lamps breathe out of step ({seen.LampPhaseGap})");

        Assert.Equal(Color.TryParseHex("#FFE680", out var theme) ? theme : default, seen.Theme);
        Assert.Equal(3, seen.EffectColours.Count);
        Assert.All(seen.EffectColours, c => Assert.Equal(theme, c));
    }

    [Fact]
    public void The_hall_dots_start_their_breathing_at_their_own_points()
    {
        // The hall screen's template as shipped: three dots, each breathing from a random point.
        using var rt = new Runtime(new ManualClock());
        var hall = ContentLoader.LoadTemplateOrThrow("Screens/Hall/MainScreen", ResourceStore.CreateDefault());
        var dots = new[] { "D1", "D2", "D3" }.Select(n => hall.Transform.FindDeep(n)!.GameObject).ToArray();
        Assert.All(dots, d =>
        {
            var start = d.GetComponent<AnimStartRandom>()!;
            Assert.Same(d.GetComponent<Animator>(), start.Anim);
            Assert.Equal("Breathe", start.animName);
            Assert.Equal((0f, 1f), (start.startTimeRangeMin, start.startTimeRangeMax));
        });
    }
}
