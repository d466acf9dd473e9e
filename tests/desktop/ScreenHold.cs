using System.Runtime.CompilerServices;
using Lumwick.Testing;

namespace Orvu.Desktop.Tests;

/// <summary>These tests show real windows: the process waits for the virtual screen before any of them runs.</summary>
internal static class ScreenHold
{
    [ModuleInitializer]
    internal static void Take() => ScreenLock.HoldForProcess();
}
