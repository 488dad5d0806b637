using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lanekeep.Engine;
using Raylib_cs;

namespace Lanekeep.Desktop;

/// <summary>
/// Sends raylib's own log lines through our logger (stderr), so stdout keeps only the run summary.
/// Its informational chatter becomes debug lines.
/// </summary>
internal static unsafe class RaylibLog
{
    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.All);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var lvl = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => LogLevel.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                _ => LogLevel.Debug,
            };
            if (!Log.IsEnabled(lvl) && lvl != LogLevel.Warning) return;
            string message = Format(text, args);
            // No sound card is normal (CI, remote shells); the host says so itself in one line.
            if (message.StartsWith("AUDIO: Failed to initialize", StringComparison.Ordinal)) lvl = LogLevel.Debug;
            Log.Write(lvl, "raylib: " + message);
        }
        catch (Exception)
        {
            // Never let an exception cross back into native code.
        }
    }

    private static string Format(sbyte* text, sbyte* args)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            int n = VsnPrintf(buffer, size, text, args);
            if (n >= 0) return Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, size - 1));
        }
        return Marshal.PtrToStringUTF8((nint)text) ?? "";
    }
}
