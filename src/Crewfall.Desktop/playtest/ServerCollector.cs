using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;

namespace Crewfall.Desktop.Playtest;

/// <summary>
/// A playtest builds thousands of games at once on every core, and under the workstation
/// collector each game's start waits on the collections every other game's start sets off
/// (--playtest 10 took some 25 s of wall time for 16 under the server collector, for the same
/// processor time). The collector is chosen as a process starts, so a playtest asked of a process
/// that has the workstation one is played by the same program started again under the server
/// collector, with this process's terminal; the game itself keeps the workstation collector.
/// </summary>
internal static class ServerCollector
{
    public const string Variable = "DOTNET_gcServer";

    /// <summary>Whether these arguments ask for a playtest that this process should hand on.</summary>
    public static bool Wanted(IReadOnlyList<string> args)
    {
        if (GCSettings.IsServerGC || Environment.GetEnvironmentVariable(Variable) is not null) return false;
        foreach (string a in args)
            if (a == "--playtest" || a.StartsWith("--playtest=", StringComparison.Ordinal) || a.StartsWith("--playtest:", StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Runs the program again with the same arguments under the server collector; its exit code.</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(self) { UseShellExecute = false };
        // Run through the dotnet host (dotnet Crewfall.Desktop.dll): the host needs the program's file.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(typeof(ServerCollector).Assembly.Location);
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment[Variable] = "1";
        using var process = Process.Start(info) ?? throw new InvalidOperationException("the playtest could not be started");
        // Ctrl+C reaches both: the playtest cleans up after itself, and this one waits for it.
        using var interrupted = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => c.Cancel = true);
        process.WaitForExit();
        return process.ExitCode;
    }
}
