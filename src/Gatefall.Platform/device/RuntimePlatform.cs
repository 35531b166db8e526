namespace Gatefall.Platform.Device;

/// <summary>The platform the game runs on. The desktop build answers one of the first three; the phone
/// values exist because the game's code branches on them.</summary>
public enum RuntimePlatform { Linux, Windows, MacOS, Android, IPhone }
