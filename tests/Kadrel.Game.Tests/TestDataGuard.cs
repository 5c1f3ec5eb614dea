using System.Runtime.CompilerServices;
using Kadrel.Game.Persistence;

namespace Kadrel.Game.Tests;

/// <summary>
/// Before any test runs, the save files point at a throwaway folder, so no test can ever read or
/// write the player's own data folder, even one that forgets to choose its own.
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
        KadrelSerializer.DataFolder = dir;
        Environment.SetEnvironmentVariable("KADREL_DATA_DIR", dir);
    }
}
