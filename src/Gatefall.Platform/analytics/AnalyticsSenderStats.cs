namespace Gatefall.Platform.Analytics;

/// <summary>What the sender has done so far this run. <see cref="SenderTime"/> is the wall-clock time of its busy
/// spells off the frame thread (reading the journal, compressing, posting and waiting for the server's answer,
/// marking); the frame loop pays nothing for sending: the sender posts to the main thread only its log lines
/// (<see cref="MainThreadPosts"/>).</summary>
public readonly record struct AnalyticsSenderStats(long Delivered, long Batches, long Failures, long Refused, TimeSpan SenderTime, long MainThreadPosts);
