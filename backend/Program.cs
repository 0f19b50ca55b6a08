using Studio.Backend;

// The studio backend: sync of the player stores over SQLite. Exit codes: 0 after a clean stop,
// 2 for bad arguments or a refused address, 3 when it cannot start (the data file, the port).
var options = BackendOptions.Parse(args);
if (options.Help) { Console.WriteLine(BackendOptions.Usage); return 0; }
if (options.Errors.Count > 0)
{
    foreach (var e in options.Errors) Console.Error.WriteLine("backend: " + e);
    Console.Error.WriteLine(BackendOptions.Usage);
    return 2;
}
// The storages answer synchronously, so every request in flight holds a pool thread while it waits for its
// database: start with enough threads for a busy server instead of waiting for the pool to add them one by one.
ThreadPool.GetMinThreads(out int workers, out int completions);
ThreadPool.SetMinThreads(Math.Max(workers, 128), completions);
BackendHost host;
try { host = await BackendHost.StartAsync(options); }
catch (BackendStartException e)
{
    Console.Error.WriteLine("backend: " + e.Message);
    return 3;
}
Console.WriteLine($"backend listening on {host.Url}, data {host.Storage.Location}");
await host.WaitForShutdownAsync();
await host.DisposeAsync();
return 0;
