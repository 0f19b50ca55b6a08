using System.Reflection;

namespace Bench;

/// <summary>A benchmark: prints its own figures. Each lives in its own file under bench/&lt;area&gt;/.</summary>
public interface IBenchmark
{
    /// <summary>Short name used on the command line, such as "engine.frame" or "core.events".</summary>
    string Name { get; }
    void Run(string[] args);
}

public static class Program
{
    /// <summary>Runs every benchmark, or those whose name starts with one of the arguments.</summary>
    public static int Main(string[] args)
    {
        Engine.Log.ToConsole = false;
        var all = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal).ToList();
        var chosen = args.Length == 0 ? all : all.Where(b => args.Any(a => b.Name.StartsWith(a, StringComparison.Ordinal))).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine("no benchmark matches; known: " + string.Join(", ", all.Select(b => b.Name)));
            return 2;
        }
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}");
            b.Run(args);
        }
        // A benchmark with a check of its own sets the exit code when the check fails.
        return Environment.ExitCode;
    }
}
