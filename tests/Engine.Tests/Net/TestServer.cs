/*
 * Runs a small HTTP listener that hands each request, with its body already read as text, to a
 * function and sends back the status and text it returns. The constructor picks a port, starts
 * listening and then starts the loop that accepts requests. Disposing closes the listener, which
 * ends that loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Net;

/// <summary>An HTTP server on 127.0.0.1 for one test: each request is answered by the handler given.</summary>
public sealed class TestServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Func<HttpListenerRequest, string, (int Status, string Body)> handler;
    private readonly Task loop;

    public TestServer(Func<HttpListenerRequest, string, (int Status, string Body)> handler)
    {
        this.handler = handler;
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    public int Port { get; }

    /// <summary>
    /// The path is put right after the port, so it must begin with a slash.
    /// </summary>
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Free port on the loopback, also usable as an address where nothing listens.</summary>
    public static int FreePort()
    {
        // Port 0 asks the system to choose an unused port. The probe is stopped before returning,
        // so nothing is bound to the port any more.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        listener.Close();
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception error) when (error is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending wait fail, and that is how the loop ends.
                return;
            }

            // Each request gets its own task, so a slow handler does not hold up the next one.
            // Handlers may therefore run at the same time on different threads.
            _ = Task.Run(() =>
            {
                try
                {
                    using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
                    string body = reader.ReadToEnd();
                    var (status, answer) = handler(context.Request, body);
                    byte[] bytes = Encoding.UTF8.GetBytes(answer);
                    context.Response.StatusCode = status;
                    // The length is counted in bytes after encoding, not in characters: "é" is one
                    // character but two bytes.
                    context.Response.ContentLength64 = bytes.Length;
                    context.Response.OutputStream.Write(bytes);
                    context.Response.Close();
                }
                catch (Exception error) when (error is HttpListenerException or ObjectDisposedException or IOException)
                {
                }
            });
        }
    }
}
