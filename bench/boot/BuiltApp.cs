using System.Diagnostics;

namespace Bench.Boot;

/// <summary>The program as "dotnet build -c Release app" leaves it, started in a window under Xvfb.</summary>
internal static class BuiltApp
{
    public static string? Repository()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Shooter.slnx"))) return d.FullName;
        return null;
    }

    /// <summary>The built program's dll, or null after saying how to build it.</summary>
    public static string? Find()
    {
        string? repo = Repository();
        string? dll = repo == null ? null : Path.Combine(repo, "app", "bin", "Release", "net10.0", "shooter.dll");
        if (dll != null && File.Exists(dll)) return dll;
        Console.WriteLine("build the program first: dotnet build -c Release app");
        return null;
    }

    /// <summary>Starts it with these arguments; standard output is to be read by the caller, standard error is dropped.</summary>
    public static Process StartInWindow(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll }.Concat(args)) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }
}
