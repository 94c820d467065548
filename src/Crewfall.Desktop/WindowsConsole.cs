using System.Runtime.InteropServices;

namespace Crewfall.Desktop;

/// <summary>
/// The Windows build is a window program: started from the desktop it opens no console. Started
/// from a terminal, it writes its help, version and errors into that terminal all the same.
/// </summary>
internal static partial class WindowsConsole
{
    const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows()) _ = AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
