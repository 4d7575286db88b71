using System.Runtime.CompilerServices;
using Rickshaw.Platform;

namespace Rickshaw.Scenes;

internal static class FirstValues
{
    // The scene builders' statics are recorded as they load, so every host can start from them.
#pragma warning disable CA2255 // recording first values is exactly what a module initializer is for
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Record() => StaticState.Snapshot(typeof(FirstValues).Assembly);
}
