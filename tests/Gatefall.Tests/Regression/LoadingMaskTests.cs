using Gatefall.Tests.Support;

namespace Gatefall.Tests.Regression;

/// <summary>
/// Between one level and the next the screen once went black for a frame and faded back over a second. The
/// loading mask now takes the game scene's sky colour and starts see-through, so no frame of a level change
/// is ever an opaque or dark sheet.
/// </summary>
public sealed class LoadingMaskTests
{
    public static TheoryData<string> Changes => new() { "first load", "reset", "another level" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_mask_is_never_opaque_nor_dark_while_a_level_loads(string change)
    {
        using var h = GameHarness.Start(new GameHarnessOptions { Level = 1 });
        var mask = Screens.UIManager.Instance!.loadingMaskImage!;
        if (change != "first load")
        {
            h.RunSeconds(1.5f);
            Assert.False(mask.GameObject.ActiveSelf);
            if (change == "reset") h.Controller.ResetGame(false);
            else h.Controller.Play(2);
        }
        float most = 0f;
        int shown = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            h.Frames(1);
            if (!mask.GameObject.ActiveInHierarchy) continue;
            shown++;
            var c = mask.color;
            most = MathF.Max(most, c.A);
            Assert.True((c.R + c.G + c.B) / 3f > 0.5f, $"frame {frame}: the mask is dark ({c})");
        }
        Assert.True(shown > 0, "the mask never showed");
        Assert.InRange(most, 0.3f, 0.95f);
        Assert.False(mask.GameObject.ActiveSelf);
        Assert.True(h.Controller.IsStageReady);
    }
}
