namespace Gatefall.Platform.Ads;

/// <summary>How a placement-based network says a show ended: it failed, the player skipped it (a rewarded video closed
/// before its countdown ran out) or it ran to the end.</summary>
public enum AdSimShowResult { Failed, Skipped, Finished }
