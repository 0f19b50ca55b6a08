using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Boot;

/// <summary>
/// A backend stand-in on a free loopback port whose restore answer the test holds back: the download of the
/// player's documents (GET .../ud) waits until <see cref="Release"/>, then answers with <see cref="UdBody"/>; the
/// rows' download answers at once with none; every upload is refused (500), so nothing the game sends changes what
/// a later download would bring. One thread a connection; a held answer is abandoned when the server is disposed.
/// </summary>
internal sealed class GatedSyncServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly ManualResetEventSlim gate = new(false);
    private volatile bool stopped;

    public GatedSyncServer(string udBody)
    {
        UdBody = udBody;
        listener.Start();
        new Thread(Serve) { IsBackground = true, Name = "gated sync server" }.Start();
    }

    public string UdBody { get; }
    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
    public int RestoreRequests;

    public void Release() => gate.Set();

    private void Serve()
    {
        try
        {
            while (!stopped)
            {
                var client = listener.AcceptTcpClient();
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
            using (client)
            {
                var stream = client.GetStream();
                while (ReadRequest(stream) is { } line)
                {
                    string[] parts = line.Split(' ');
                    string method = parts[0], path = parts.Length > 1 ? parts[1] : "";
                    string status = "200 OK", body;
                    if (method == "GET" && path.Contains("/ud", StringComparison.Ordinal))
                    {
                        Interlocked.Increment(ref RestoreRequests);
                        while (!gate.Wait(50)) if (stopped) return;
                        body = UdBody;
                    }
                    else if (method == "GET" && path.Contains("/ur", StringComparison.Ordinal)) body = "{\"items\": [], \"next\": null}";
                    else { status = "500 Internal Server Error"; body = "{\"error\": \"test\", \"field\": null, \"message\": \"uploads are refused here\"}"; }
                    var bytes = Encoding.UTF8.GetBytes(body);
                    var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\n\r\n");
                    stream.Write(head);
                    stream.Write(bytes);
                }
            }
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    /// <summary>The request line of the next request, its headers and body read past; null when the client closed.</summary>
    private static string? ReadRequest(NetworkStream stream)
    {
        var head = new StringBuilder();
        int b;
        while ((b = stream.ReadByte()) >= 0)
        {
            head.Append((char)b);
            if (head.Length >= 4 && head[^1] == '\n' && head[^2] == '\r' && head[^3] == '\n' && head[^4] == '\r') break;
        }
        if (b < 0) return null;
        var lines = head.ToString().Split("\r\n");
        int length = 0;
        foreach (var h in lines)
            if (h.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(h[15..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        var body = new byte[length];
        int read = 0;
        while (read < length) { int n = stream.Read(body, read, length - read); if (n <= 0) return null; read += n; }
        return lines[0];
    }

    public void Dispose()
    {
        stopped = true;
        listener.Stop();
    }
}
