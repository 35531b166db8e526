namespace Gatefall.Platform.Input;

/// <summary>Where the input of a frame comes from: the real mouse and keyboard, a script, a recording.</summary>
/// <remarks>Read once per frame by <see cref="InputSystem"/> on the main thread, before any physics step.</remarks>
public interface IInputSource
{
    /// <param name="frame">The runtime's frame count of the frame being started (1 for the first frame).</param>
    InputSample Read(int frame);
}
