using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tests.Shared;

/// <summary>A real HTTP server on 127.0.0.1 for one test; counts the requests it answers. Shared by the test projects.</summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly Func<HttpListenerContext, Task> handler;
    private int requests;

    public LocalHttpServer(Func<HttpListenerContext, Task> handler)
    {
        this.handler = handler;
        listener = Listen(out string address);
        BaseUrl = address + "/";
        _ = Task.Run(LoopAsync);
    }

    /// <summary>Address of the server, ending with "/".</summary>
    public string BaseUrl { get; }

    public int Requests => Volatile.Read(ref requests);

    /// <summary>The server's address of <paramref name="path"/> (which starts with "/").</summary>
    public string Url(string path) => BaseUrl.TrimEnd('/') + path;

    /// <summary>
    /// A listener started on a free loopback port, and its <paramref name="address"/> (without
    /// a final "/"). Another process may take the probed port before the listener binds it
    /// (test runs go on side by side), so a refused port is probed again with a new listener.
    /// </summary>
    public static HttpListener Listen(out string address)
    {
        for (int attempt = 1; ; attempt++)
        {
            address = $"http://127.0.0.1:{FreePort()}";
            var listener = new HttpListener();
            listener.Prefixes.Add(address + "/");
            try
            {
                listener.Start();
                return listener;
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                listener.Close();
            }
        }
    }

    /// <summary>A free port on the loopback: also an address where nothing listens.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>A server that answers each request, given with its body as text, by a status and a text.</summary>
    public static LocalHttpServer Replying(Func<HttpListenerRequest, string, (int Status, string Body)> reply) => new(async ctx =>
    {
        using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
        string body = await reader.ReadToEndAsync();
        var (status, answer) = reply(ctx.Request, body);
        byte[] bytes = Encoding.UTF8.GetBytes(answer);
        ctx.Response.StatusCode = status;
        ctx.Response.ContentLength64 = bytes.Length;
        await ctx.Response.OutputStream.WriteAsync(bytes);
        ctx.Response.Close();
    });

    /// <summary>A server that answers every request with a status and a body.</summary>
    public static LocalHttpServer Answering(int status, byte[] body, int delayMs = 0) => new(async ctx =>
    {
        if (delayMs > 0)
        {
            await Task.Delay(delayMs);
        }

        ctx.Response.StatusCode = status;
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body);
        ctx.Response.Close();
    });

    public void Dispose()
    {
        try
        {
            listener.Stop();
            listener.Close();
        }
        catch (Exception error) when (error is HttpListenerException or ObjectDisposedException)
        {
            // A handler still answering (a slow reply the test gave up on) may race the shutdown.
        }
    }

    private async Task LoopAsync()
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
                return;
            }

            Interlocked.Increment(ref requests);
            _ = Task.Run(async () =>
            {
                try
                {
                    await handler(context);
                }
                catch (Exception error) when (error is HttpListenerException or ObjectDisposedException or IOException)
                {
                    // The client went away (time-out tests).
                }
            });
        }
    }
}
