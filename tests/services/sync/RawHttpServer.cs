/*
 * Plays a broken HTTP server for the sync tests. The constructor starts an accept thread, which
 * gives every connection its own reading thread; the mode decides whether a request is left
 * hanging or gets an unusable body. The client list is shared between the accept thread and
 * Dispose, so both lock it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Services.Tests.Sync;

/// <summary>
/// A real socket on a free loopback port that misbehaves the way broken servers do: it accepts and then
/// never answers, or it answers 200 with a body that is not the expected JSON.
/// </summary>
internal sealed class RawHttpServer : IDisposable
{
    public enum Mode { Silent, Garbage }

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> clients = new();
    private readonly Mode mode;

    public RawHttpServer(Mode mode)
    {
        this.mode = mode;
        listener.Start();
        new Thread(Serve) { IsBackground = true, Name = "raw http " + mode }.Start();
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
    public int Requests;

    private void Serve()
    {
        try
        {
            while (true)
            {
                // Blocks until a client connects. Stopping the listener makes this call throw,
                // which is how the loop and its thread end.
                var client = listener.AcceptTcpClient();
                lock (clients) clients.Add(client);
                new Thread(() => Answer(client)) { IsBackground = true }.Start();
            }
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    private void Answer(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[65536];
            while (true)
            {
                int n = stream.Read(buffer);
                if (n == 0) return;
                if (!Encoding.ASCII.GetString(buffer, 0, n).Contains("\r\n\r\n")) continue;
                Interlocked.Increment(ref Requests);
                // Goes back to reading with the connection left open, so the client sees neither
                // an answer nor a disconnect and has to run into its own time-out.
                if (mode == Mode.Silent) continue;
                // Content-Length matches this text, so the HTTP exchange itself succeeds and only
                // parsing the JSON can fail.
                var body = Encoding.ASCII.GetBytes("{\"items\": not json");
                stream.Write(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n\r\n"));
                stream.Write(body);
            }
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        listener.Stop();
        // Closing the sockets ends the reads on which the answering threads are blocked.
        lock (clients) foreach (var c in clients) c.Dispose();
    }
}
