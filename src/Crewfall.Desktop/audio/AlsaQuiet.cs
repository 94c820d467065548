using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Crewfall.Desktop.Audio;

/// <summary>
/// On Linux the sound library (ALSA) prints its own complaints straight to the terminal when it
/// finds no sound card, a dozen lines of them. The game says what happened in one line of its
/// log instead, so ALSA's printing is turned off while the device is opened (and closed). The
/// handler is put back afterwards: the game's own code must not be called once it has ended.
/// </summary>
internal static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    /// <summary>Quiet (true) or ALSA's own printing again (false).</summary>
    public static void Set(bool quiet)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = snd_lib_error_set_handler(quiet ? &Ignore : null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing will print.
        }
    }

    // ALSA passes more arguments after these (a printf list); they are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
