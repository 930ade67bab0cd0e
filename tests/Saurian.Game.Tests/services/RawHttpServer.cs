using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Saurian.Game.Tests.Services;

/// <summary>
/// A real socket on a loopback port that answers as told: a fixed status and body per path, or never
/// (it accepts and keeps the connection open without a word). For what the real host never does.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    public delegate (int status, string contentType, byte[] body, bool length)? Answer(string path);

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly Answer answer;
    readonly CancellationTokenSource stop = new();
    readonly List<TcpClient> held = new();
    public readonly List<string> requests = new();

    public RawHttpServer(Answer answer)
    {
        this.answer = answer;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    public static (int, string, byte[], bool)? Text(string s, int status = 200, string type = "text/plain") => (status, type, Encoding.UTF8.GetBytes(s), true);

    /// <summary>The body without a length: the client only learns its size by reading it to the end.</summary>
    public static (int, string, byte[], bool)? Unmeasured(string s) => (200, "application/json", Encoding.UTF8.GetBytes(s), false);

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(c));
        }
    }

    async Task Serve(TcpClient c)
    {
        try
        {
            var s = c.GetStream();
            var head = new StringBuilder();
            var buf = new byte[4096];
            while (!head.ToString().Contains("\r\n\r\n"))
            {
                int n = await s.ReadAsync(buf, stop.Token);
                if (n == 0) { c.Dispose(); return; }
                head.Append(Encoding.ASCII.GetString(buf, 0, n));
            }
            var line = head.ToString().Split("\r\n")[0].Split(' ');
            var path = line.Length > 1 ? line[1] : "/";
            lock (requests) requests.Add(path);
            var a = answer(path);
            if (a == null)
            {
                lock (held) held.Add(c);
                return;
            }
            var (status, type, body, length) = a.Value;
            var header = $"HTTP/1.1 {status} X\r\nContent-Type: {type}\r\n{(length ? $"Content-Length: {body.Length}\r\n" : "")}Connection: close\r\n\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(header), stop.Token);
            await s.WriteAsync(body, stop.Token);
            await s.FlushAsync(stop.Token);
            c.Dispose();
        }
        catch (Exception) { c.Dispose(); }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }

    /// <summary>A loopback port with nothing listening: bound once, then let go.</summary>
    public static string ClosedPortUrl()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}";
    }
}
