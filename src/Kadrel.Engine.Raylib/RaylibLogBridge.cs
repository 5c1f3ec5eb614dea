using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kadrel.Engine.Diagnostics;
using Rl = Raylib_cs.Raylib;

namespace Kadrel.Engine.Raylib;

/// <summary>
/// Sends raylib's own messages to our log instead of stdout, where they would mix with the
/// app's one-line outputs. raylib hands over a printf format and a va_list, which only the C
/// library can expand; where that is not found the bare format text is logged.
/// </summary>
internal static unsafe class RaylibLogBridge
{
    private const int BufferSize = 1024;

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> vsnprintf;

    public static void Install()
    {
        vsnprintf = FindFormatter();
        Rl.SetTraceLogCallback(&OnTrace);
    }

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> FindFormatter()
    {
        (string Library, string Export)[] candidates = OperatingSystem.IsWindows()
            ? [("msvcrt.dll", "_vsnprintf")]
            : OperatingSystem.IsMacOS()
                ? [("/usr/lib/libSystem.B.dylib", "vsnprintf")]
                : [("libc.so.6", "vsnprintf"), ("libc.so", "vsnprintf")];
        foreach (var (library, export) in candidates)
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, export, out var address))
            {
                return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)address;
            }
        }

        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string message;
            if (vsnprintf != null)
            {
                var buffer = stackalloc byte[BufferSize];
                var written = vsnprintf(buffer, BufferSize, format, args);
                message = written < 0
                    ? new string(format)
                    : System.Text.Encoding.UTF8.GetString(buffer, Math.Min(written, BufferSize - 1));
            }
            else
            {
                message = new string(format);
            }

            // raylib's levels: 1 trace, 2 debug, 3 info, 4 warning, 5 error, 6 fatal.
            switch (level)
            {
                case >= 5:
                    Log.Error("Raylib", message);
                    break;
                case 4:
                    Log.Warning("Raylib", message);
                    break;
                case 3:
                    Log.Info("Raylib", message);
                    break;
                default:
                    Log.Debug("Raylib", message);
                    break;
            }
        }
        catch (Exception)
        {
            // An exception must not unwind into native code; a lost log line is the lesser harm.
        }
    }
}
