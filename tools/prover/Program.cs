namespace Prover;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 3 && args[0] == "--shot")
            return Shots.Take(int.Parse(args[1]), args[2], args.Length > 3 ? int.Parse(args[3]) : 90);
        Console.Error.WriteLine("usage: prover --shot N PATH [FRAMES]");
        return 2;
    }
}
