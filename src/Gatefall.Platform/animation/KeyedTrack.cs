namespace Gatefall.Platform.Animation;

/// <summary>A track whose keys are of one kind; the clip's length and the key-order check come from the keys.</summary>
public abstract record KeyedTrack<TKey> : AnimationTrack where TKey : IKeyframe
{
    public List<TKey> Keys { get; init; } = new();

    internal override float LastKeyTime => Keys.Count == 0 ? 0f : Keys[^1].Time;

    internal override string? CheckKeys() => CheckOrder(Keys.ConvertAll(k => k.Time));
}
