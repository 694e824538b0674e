using System.Net;
using System.Text;

namespace App.Tests;

/// <summary>
/// A real narration server on 127.0.0.1 for one test. It records every form it receives
/// (fields in the order sent) and answers each with what <see cref="Answer"/> gives for the
/// posted text: a status, a body, a delay, or a connection cut in the middle of the body.
/// </summary>
public sealed class NarrationServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly List<(string Path, List<KeyValuePair<string, string>> Fields)> posts = [];

    public NarrationServer(Func<string, Reply> answer)
    {
        Answer = answer;
        listener = LocalHttpServer.Listen(out string address);
        BaseUrl = address;
        _ = Task.Run(LoopAsync);
    }

    public string BaseUrl { get; }

    public Func<string, Reply> Answer { get; set; }

    /// <summary>The forms received so far, in arrival order.</summary>
    public List<(string Path, List<KeyValuePair<string, string>> Fields)> Posts
    {
        get
        {
            lock (posts)
            {
                return [.. posts];
            }
        }
    }

    /// <summary>The "text" fields received so far.</summary>
    public List<string> Texts => Posts.Select(p => p.Fields.First(f => f.Key == "text").Value).ToList();

    public void Dispose()
    {
        try
        {
            listener.Stop();
            listener.Close();
        }
        catch (HttpListenerException)
        {
            // The listener's shutdown can race a request still being answered; the port is freed either way.
        }
    }

    private static List<KeyValuePair<string, string>> ParseForm(string body) =>
        body.Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .Select(kv => new KeyValuePair<string, string>(Decode(kv[0]), kv.Length > 1 ? Decode(kv[1]) : ""))
            .ToList();

    private static string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));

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

            _ = Task.Run(() => HandleAsync(context));
        }
    }

    private async Task HandleAsync(HttpListenerContext context)
    {
        try
        {
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var fields = ParseForm(await reader.ReadToEndAsync());
            lock (posts)
            {
                posts.Add((context.Request.Url!.AbsolutePath, fields));
            }

            string text = fields.FirstOrDefault(f => f.Key == "text").Value ?? "";
            var reply = Answer(text);
            if (reply.DelayMs > 0)
            {
                await Task.Delay(reply.DelayMs);
            }

            context.Response.StatusCode = reply.Status;
            context.Response.ContentLength64 = reply.Body.Length;
            if (reply.CutAfter is int cut)
            {
                await context.Response.OutputStream.WriteAsync(reply.Body.AsMemory(0, cut));
                await context.Response.OutputStream.FlushAsync();
                context.Response.Abort();
                return;
            }

            await context.Response.OutputStream.WriteAsync(reply.Body);
            context.Response.Close();
        }
        catch (Exception error) when (error is HttpListenerException or ObjectDisposedException or IOException or InvalidOperationException)
        {
            // The client went away (time-out tests).
        }
    }

    /// <summary>How the server answers one request.</summary>
    public sealed record Reply(int Status, byte[] Body, int DelayMs = 0, int? CutAfter = null);
}
