using System.Runtime.CompilerServices;
using Rickshaw.Platform;

namespace Rickshaw.Game;

internal static class FirstValues
{
    // The cross-scene statics' first values are recorded as the game loads, so every host can start from them.
#pragma warning disable CA2255 // recording first values is exactly what a module initializer is for
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Record() => StaticState.Snapshot(typeof(FirstValues).Assembly);
}
