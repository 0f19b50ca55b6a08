/*
 * Measures how long the calling thread spends inside Save, first with an object and then with
 * ready JSON text. An untimed round of saves followed by a flush comes first, so the measured loop
 * starts without that backlog. Each object save is timed on its own to give percentiles, while the
 * text saves are timed only as a whole and averaged.
 */
using System.Diagnostics;
using Korvo.SaveUltraSystem;

namespace Bench.Store;

/// <summary>Main-thread cost of one document save (serialize, update memory, queue), with the writer running.</summary>
public sealed class StoreSaveBenchmark : IBenchmark
{
    public string Name => "store.save";

    public sealed class LevelDM
    {
        public int level = 12;
        public int levelShuffle = 3;
        public List<int> listLevelWin = new() { 1, 2, 3, 4, 5 };
        public bool isFirstTime;
        public string lastGun = "gun 1";
    }

    public void Run(string[] args)
    {
        using var env = new StoreBenchEnv();
        env.LoginGuest();
        var ud = SaveUltra.UD!;
        var doc = new LevelDM();
        string[] paths = Enumerable.Range(0, 8).Select(i => "Level" + i).ToArray();
        // The mask i & 7 cycles through the eight paths because 8 is a power of two; i = 13 picks
        // paths[5]. Changing the number of paths means changing the mask here and in both loops
        // below.
        for (int i = 0; i < 20_000; i++) { doc.level = i; ud.Save(paths[i & 7], doc); }
        ud.WriteAllChangedToDisk();

        const int n = 100_000;
        var samples = new double[n];
        long ticks0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++)
        {
            doc.level = i;
            long t = Stopwatch.GetTimestamp();
            ud.Save(paths[i & 7], doc);
            samples[i] = (Stopwatch.GetTimestamp() - t) / (double)Stopwatch.Frequency;
            // Gives up the time slice once every 1024 saves. It sits outside the timed section, so
            // it adds to the loop wall time but not to a sample.
            if ((i & 1023) == 0) Thread.Sleep(0);
        }
        double total = (Stopwatch.GetTimestamp() - ticks0) / (double)Stopwatch.Frequency;
        Array.Sort(samples);
        Console.WriteLine($"Save(path, object) of a small document, {n} saves over {paths.Length} paths, writer thread running");
        Console.WriteLine($"  mean {StoreBenchEnv.Micro(samples.Average())}  median {StoreBenchEnv.Micro(samples[n / 2])}  p99 {StoreBenchEnv.Micro(samples[(int)(n * 0.99)])}  max {StoreBenchEnv.Micro(samples[^1])}  (target < 20 µs)");
        Console.WriteLine($"  loop wall time {total * 1000:F0} ms; the main thread never touched the file");

        // Serialized once up front, so the loop below leaves out the cost of turning the object
        // into text.
        string json = StoreJson.Serialize(doc);
        long t1 = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++) ud.Save(paths[i & 7], json);
        double perJson = (Stopwatch.GetTimestamp() - t1) / (double)Stopwatch.Frequency / n;
        Console.WriteLine($"Save(path, json text): mean {StoreBenchEnv.Micro(perJson)}");
        ud.WriteAllChangedToDisk();
    }
}
