using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Services.Tests.Sync;

/// <summary>
/// A real socket on a free loopback port that misbehaves the way broken servers do: it accepts and then
/// never answers, answers 200 with a body that is not the expected JSON, answers 200 with a body of the
/// test's choosing, streams a 200 answer that never ends, starts one and then stalls, or registers
/// installs and then refuses every token it gave out (401).
/// </summary>
internal sealed class RawHttpServer : IDisposable
{
    public enum Mode { Silent, Garbage, Body, Endless, Stall, RefuseTokens }

    private readonly string body;

    /// <summary>Answers every request with 200 and this body.</summary>
    public RawHttpServer(string body) : this(Mode.Body, body) { }

    public RawHttpServer(Mode mode) : this(mode, "{\"items\": not json") { }

    /// <summary>Bytes of answers written so far (an endless answer stops growing once the client stops reading).</summary>
    public long BytesSent => Interlocked.Read(ref bytesSent);
    private long bytesSent;

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> clients = new();
    private readonly Mode mode;

    private RawHttpServer(Mode mode, string body)
    {
        this.mode = mode;
        this.body = body;
        listener.Start();
        new Thread(Serve) { IsBackground = true, Name = "raw http " + mode }.Start();
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
    public int Requests;
    public int Registrations;

    private void Serve()
    {
        try
        {
            while (true)
            {
                var client = listener.AcceptTcpClient();
                lock (clients) clients.Add(client);
                new Thread(() => Answer(client)) { IsBackground = true }.Start();
            }
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
        // Stopped between two accepts: the listener says "not listening" rather than failing the accept.
        catch (InvalidOperationException) { }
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
                if (mode == Mode.Silent) continue;
                if (mode == Mode.RefuseTokens)
                {
                    bool register = Encoding.ASCII.GetString(buffer, 0, n).StartsWith("POST /v1/players ");
                    int r = register ? Interlocked.Increment(ref Registrations) : 0;
                    var text = Encoding.ASCII.GetBytes(register
                        ? $"{{\"playerId\":\"p{r}\",\"token\":\"t{r}\"}}"
                        : "{\"error\":\"unauthorized\",\"field\":null,\"message\":\"unknown token\"}");
                    stream.Write(Encoding.ASCII.GetBytes($"HTTP/1.1 {(register ? "200 OK" : "401 Unauthorized")}\r\nContent-Type: application/json\r\nContent-Length: {text.Length}\r\n\r\n"));
                    stream.Write(text);
                    continue;
                }
                if (mode == Mode.Stall)
                {
                    stream.Write(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 100\r\n\r\n{\"items\":["));
                    continue;
                }
                if (mode == Mode.Endless)
                {
                    stream.Write(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n{\"items\":[\""));
                    var filler = new byte[64 * 1024];
                    Array.Fill(filler, (byte)'a');
                    while (true)
                    {
                        stream.Write(filler);
                        Interlocked.Add(ref bytesSent, filler.Length);
                    }
                }
                var bytes = Encoding.UTF8.GetBytes(body);
                stream.Write(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\n\r\n"));
                stream.Write(bytes);
                Interlocked.Add(ref bytesSent, bytes.Length);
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
