namespace Gatefall.Platform.Analytics;

/// <summary>What the sender has done so far this run. <see cref="SenderTime"/> is spent on the sender's own thread
/// (building, compressing, posting, marking); the frame loop pays nothing for sending: the sender posts to the main
/// thread only its log lines (<see cref="MainThreadPosts"/>).</summary>
public readonly record struct AnalyticsSenderStats(long Delivered, long Batches, long Failures, long Refused, TimeSpan SenderTime, long MainThreadPosts);
