using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Crewfall.Platform;
using Raylib_cs;

namespace Crewfall.Desktop;

/// <summary>
/// Takes over raylib's log: its warnings and errors go into the platform log, and a fatal line no
/// longer ends the process (raylib only exits on fatal lines when it prints them itself), so the
/// window code can report the failure and exit cleanly. The last lines are kept for error messages.
/// </summary>
internal static unsafe class RaylibLog
{
    const int BufferSize = 2048;
    static readonly byte[] Buffer = new byte[BufferSize];
    static readonly Queue<string> Recent = new();
    static bool _installed;

    /// <summary>While set, raylib's warnings reach only <see cref="Listener"/>, not the log (a caller sums them up in its own line).</summary>
    public static bool Muted { get; set; }

    /// <summary>Every line raylib logs, with its level (for the window's own checks).</summary>
    public static Action<TraceLogLevel, string>? Listener { get; set; }

    /// <summary>The last few warnings and errors, newest last.</summary>
    public static string LastProblems()
    {
        lock (Recent) return string.Join("; ", Recent);
    }

    public static void Install()
    {
        lock (Recent)
        {
            if (_installed) return;
            _installed = true;
            Raylib.SetTraceLogLevel(TraceLogLevel.Info);
            Raylib.SetTraceLogCallback(&OnLog);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text = Format(format, args);
            var kind = (TraceLogLevel)level;
            if (kind >= TraceLogLevel.Warning)
            {
                lock (Recent)
                {
                    Recent.Enqueue(text);
                    while (Recent.Count > 4) Recent.Dequeue();
                }
                if (!Muted) PlatformLog.Write(kind == TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Error, "raylib: " + text);
            }
            Listener?.Invoke(kind, text);
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }

    static string Format(sbyte* format, sbyte* args)
    {
        if (format == null) return "";
        // raylib may write from more than one thread (the font's sheets are made beside the window).
        lock (Buffer)
        fixed (byte* buf = Buffer)
        {
            int n = -1;
            try
            {
                n = OperatingSystem.IsWindows()
                    ? WinVsnprintf(buf, (nuint)BufferSize, format, args)
                    : OperatingSystem.IsMacOS()
                        ? MacVsnprintf(buf, (nuint)BufferSize, format, args)
                        : LinuxVsnprintf(buf, (nuint)BufferSize, format, args);
            }
            catch (Exception)
            {
                n = -1;
            }
            if (n < 0) return Marshal.PtrToStringUTF8((nint)format) ?? "";
            int len = Math.Min(n, BufferSize - 1);
            return Encoding.UTF8.GetString(buf, len);
        }
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern int LinuxVsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("libSystem", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern int MacVsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern int WinVsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
