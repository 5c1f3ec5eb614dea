using System.Runtime.CompilerServices;

namespace Kadrel.Game.Tests;

/// <summary>
/// Before any test runs, the default data folder points at a throwaway folder, so no test can ever
/// read or write the player's own data folder, even one that forgets to choose its own.
/// </summary>
internal static class TestDataGuard
{
#pragma warning disable CA2255 // A test assembly is the one place this initializer belongs.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void PointSavesAway()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kadrel-tests-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Environment.SetEnvironmentVariable("KADREL_DATA_DIR", dir);
    }
}
