using System.Runtime.CompilerServices;

namespace Gatefall;

public sealed partial class GameBoot
{
    // Scenes name sound clips by resource path ("AudioClip/gate"); whoever reads a scene first (the host,
    // a tool, a test loading "Main" on its own runtime) must find the sound loader in place already.
#pragma warning disable CA2255 // the game assembly is loaded by the executable and by tools alike
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterLoadersAtLoad() => RegisterLoaders();
}
