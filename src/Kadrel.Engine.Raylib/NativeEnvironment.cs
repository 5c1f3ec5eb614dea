using System.Runtime.InteropServices;

namespace Kadrel.Engine.Raylib;

/// <summary>
/// The C library's environment, which the graphics driver and the sound library read as they
/// start; the runtime keeps its own copy, which they never see.
/// </summary>
internal static partial class NativeEnvironment
{
    /// <summary>
    /// Sets a variable the player has not set; does nothing where the C library is another. The C
    /// library's setter is not safe while another thread reads the environment: call it early.
    /// </summary>
    public static void SetUnlessSet(string name, string value)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }

        try
        {
            _ = SetEnv(name, value, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The library's own defaults stand.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
