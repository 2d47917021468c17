using System.Net;
using System.Net.Sockets;

namespace NetFaults;

/// <summary>An HTTP listener on 127.0.0.1 and a free port: started, served one task a request, stopped.</summary>
public static class Loopback
{
    /// <summary>Starts <paramref name="listener"/> on a free port of 127.0.0.1 and answers the port; a port taken meanwhile is tried again.</summary>
    public static int Start(HttpListener listener)
    {
        for (var attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            listener.Prefixes.Clear();
            listener.Prefixes.Add("http://127.0.0.1:" + port + "/");
            try
            {
                listener.Start();
                return port;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
    }

    /// <summary>Hands every request to <paramref name="serve"/> on a task of its own until the listener stops.</summary>
    public static async Task Accept(HttpListener listener, CancellationToken stop, Func<HttpListenerContext, Task> serve)
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception) { return; }
            _ = Task.Run(() => serve(context));
        }
    }

    /// <summary>Wakes what waits on <paramref name="stop"/> and closes the listener.</summary>
    public static void Stop(HttpListener listener, CancellationTokenSource stop)
    {
        stop.Cancel();
        try { listener.Stop(); } catch (ObjectDisposedException) { }
        listener.Close();
    }
}
