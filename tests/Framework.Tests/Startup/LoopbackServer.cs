using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Framework.Tests.Startup;

/// <summary>A download server on 127.0.0.1 serving files from memory; records every path asked for.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _requests = new();

    public LoopbackServer()
    {
        port = FreePort();
        _listener.Prefixes.Add("http://127.0.0.1:" + port + "/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public int port { get; }

    /// <summary>The base address, ending with "/".</summary>
    public string url => "http://127.0.0.1:" + port + "/";

    /// <summary>Paths asked for, in order (without the leading slash).</summary>
    public IReadOnlyList<string> requests => _requests.ToArray();

    /// <summary>Serves <paramref name="bytes"/> at <paramref name="path"/> (no leading slash).</summary>
    public void Put(string path, byte[] bytes) => _files[path] = bytes;

    /// <summary>A port nothing listens on (for a dead server).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var p = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return p;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            var path = Uri.UnescapeDataString(context.Request.Url!.AbsolutePath.TrimStart('/'));
            _requests.Enqueue(path);
            try
            {
                if (_files.TryGetValue(path, out var body))
                {
                    context.Response.StatusCode = 200;
                    context.Response.ContentLength64 = body.Length;
                    await context.Response.OutputStream.WriteAsync(body);
                }
                else context.Response.StatusCode = 404;
                context.Response.Close();
            }
            catch (Exception)
            {
                // The client went away; nothing to answer.
            }
        }
    }

    public void Dispose()
    {
        try { _listener.Stop(); } catch (ObjectDisposedException) { }
        _listener.Close();
    }
}
