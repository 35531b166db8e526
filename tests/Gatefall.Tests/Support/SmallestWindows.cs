namespace Gatefall.Tests.Support;

/// <summary>The windows where the interface has the least room: the smallest portrait window, and the wide window
/// whose banner leaves the least height.</summary>
public static class SmallestWindows
{
    public static readonly (int W, int H)[] Sizes = [(360, 640), (1280, 640)];

    /// <summary>Every screen named at every one of <see cref="Sizes"/>, as theory rows of name, width and height.</summary>
    public static TheoryData<string, int, int> Each(IEnumerable<string> screens)
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (w, h) in Sizes)
            foreach (var screen in screens) data.Add(screen, w, h);
        return data;
    }
}
