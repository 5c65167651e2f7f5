/*
 * Checks the engine's web requests against a loopback server that runs inside the test process,
 * and checks the address policy as a table of cases. Each request test sets the server's Handler,
 * builds a request and passes it to Finish, which sends it, waits for the worker and steps the
 * host so that the result is published. Only then do the tests read the result, status, text or
 * error. Host and server belong to one test instance, while Content.Assets.Root and
 * UrlPolicy.AllowInsecureHttp are static and outlive it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Net;
using WebRequest = Keyrush.Engine.Net.WebRequest;

namespace Keyrush.Engine.Tests.Net;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 that answers each request through a handler.</summary>
sealed class LocalServer : IDisposable
{
    public sealed record Request(string Method, string Path, Dictionary<string, string> Headers, string Body);

    /// <summary>
    /// Port 0 lets the system pick a free port when the listener starts, so Port and Url give a
    /// usable address only after the constructor has run.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    public readonly List<Request> Seen = new();
    /// <summary>
    /// Called on a pool thread for each request. Null means the request is never answered. The
    /// headers part is spliced in just before the blank line that ends the head, so each header in
    /// it must end with its own \r\n, as in "Location: /b\r\n".
    /// </summary>
    public Func<Request, (int status, string headers, string body)?> Handler = _ => (200, "", "ok");
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    public LocalServer()
    {
        listener.Start();
        _ = Task.Run(Loop);
    }

    async Task Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            // Dispose makes the pending accept throw, which is how the loop ends. The catch also
            // keeps this task, which nobody awaits, from ending as faulted.
            try { c = await listener.AcceptTcpClientAsync(stop.Token); } catch { return; }
            _ = Task.Run(() => Serve(c));
        }
    }

    async Task Serve(TcpClient c)
    {
        using var _ = c;
        var stream = c.GetStream();
        var buf = new List<byte>();
        var one = new byte[1];
        // Reads one byte at a time up to the blank line, so that no byte of the body is swallowed
        // with the head. A larger read would need the surplus carried over to the body loop below.
        while (!(buf.Count >= 4 && buf[^4] == '\r' && buf[^3] == '\n' && buf[^2] == '\r' && buf[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, stop.Token) == 0) return;
            buf.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(buf.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var l in lines.Skip(1))
        {
            int i = l.IndexOf(':');
            if (i > 0) headers[l[..i].Trim()] = l[(i + 1)..].Trim();
        }
        int len = headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl) : 0;
        var body = new byte[len];
        int got = 0;
        // One read may return fewer bytes than asked for, so reading goes on until Content-Length
        // bytes are in. A client that closes early ends the loop instead of spinning on zero-byte
        // reads.
        while (got < len) { int n = await stream.ReadAsync(body.AsMemory(got), stop.Token); if (n == 0) break; got += n; }
        var req = new Request(first[0], first[1], headers, Encoding.UTF8.GetString(body));
        // Connections are served at the same time on pool threads, hence the lock. The request is
        // recorded before it is answered, so a test that already has its response can find the
        // entry in Seen.
        lock (Seen) Seen.Add(req);
        var answer = Handler(req);
        // Holds the connection open and silent until Dispose cancels the wait. Returning at once
        // would close the socket, and the client would see a broken connection instead of a
        // timeout.
        if (answer is null) { try { await Task.Delay(Timeout.Infinite, stop.Token); } catch { } return; }
        var (status, extra, text) = answer.Value;
        var payload = Encoding.UTF8.GetBytes(text);
        // The length counts UTF-8 bytes, not characters. "Connection: close" tells the client not
        // to reuse the connection, because Serve handles one request and then disposes it.
        var head = "HTTP/1.1 " + status + " X\r\nContent-Length: " + payload.Length + "\r\nConnection: close\r\n" + extra + "\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(payload);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

public class WebRequestTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly LocalServer server = new();

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Takes a request through its whole life on the calling thread. The bounded wait turns a hung
    /// worker into a failed assertion, and the single Step is what has to flip IsDone, so callers
    /// can read the results as soon as this returns.
    /// </summary>
    WebRequest Finish(WebRequest r)
    {
        r.Send();
        Assert.True(r.Worker.Wait(TimeSpan.FromSeconds(20)));
        Assert.False(r.IsDone); // published on the main thread only
        host.Step();
        Assert.True(r.IsDone);
        return r;
    }

    [Theory]
    [InlineData(200, WebRequestResult.Success)]
    [InlineData(204, WebRequestResult.Success)]
    [InlineData(404, WebRequestResult.ProtocolError)]
    [InlineData(500, WebRequestResult.ProtocolError)]
    public void StatusCodesAndBody(int status, WebRequestResult expected)
    {
        // A 204 answer carries no body in HTTP, so that row sends none and expects empty text. The
        // 404 and 500 rows expect "body 404" and "body 500": an error answer still exposes its
        // body.
        server.Handler = _ => (status, "", status == 204 ? "" : "body " + status);
        var r = Finish(WebRequest.Get(server.Url("/x")));
        Assert.Equal(expected, r.Result);
        Assert.Equal(status, r.StatusCode);
        Assert.Equal(status == 204 ? "" : "body " + status, r.Text);
        Assert.Equal(expected != WebRequestResult.Success, r.Error.Length > 0);
    }

    [Fact]
    public void PostSendsHeadersAndRawBody_GetMayCarryABody()
    {
        server.Handler = q => (200, "", q.Method + ":" + q.Body);
        var post = WebRequest.Post(server.Url("/cb"), "{\"song_id\":3}");
        post.SetRequestHeader("X-Game", "keyrush");
        Finish(post);
        Assert.Equal("POST:{\"song_id\":3}", post.Text);
        var seen = server.Seen[0];
        // The test never sets this header, so Post has to supply it.
        Assert.Equal("application/json;charset=utf-8", seen.Headers["Content-Type"]);
        Assert.Equal("keyrush", seen.Headers["X-Game"]);

        // No method is given here, and the server must still see GET: setting a body does not turn
        // the request into a POST.
        var get = new WebRequest(server.Url("/g")) { Body = Encoding.UTF8.GetBytes("q=1") };
        Finish(get);
        Assert.Equal("GET:q=1", get.Text);
    }

    [Fact]
    public void TimeOutIsAConnectionError()
    {
        server.Handler = _ => null; // never answers
        // 0.2 seconds is far below the 20 that Finish allows, so the request's own limit has to
        // end the wait.
        var r = Finish(new WebRequest(server.Url("/slow")) { TimeoutSeconds = 0.2 });
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Contains("timeout", r.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void RefusedConnectionIsAConnectionError()
    {
        // Opens and closes a listener just to learn a port on which nothing listens any more, so
        // connecting to it is refused. No response arrives, which is why the status stays 0.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        var r = Finish(WebRequest.Get("http://127.0.0.1:" + port + "/"));
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal(0, r.StatusCode);
    }

    [Fact]
    public void RedirectsAreFollowedByHandAndEachHopChecked()
    {
        server.Handler = q => q.Path switch
        {
            "/a" => (302, "Location: /b\r\n", ""),
            "/b" => (200, "", "arrived"),
            "/out" => (301, "Location: http://example.invalid/x\r\n", ""),
            _ => (302, "Location: /loop\r\n", ""),
        };
        var ok = Finish(WebRequest.Get(server.Url("/a")));
        Assert.Equal("arrived", ok.Text);
        Assert.EndsWith("/b", ok.FinalUrl);

        // The first address is loopback and passes the policy, so the refusal can only come from
        // checking the Location target, which is plain http to a foreign host.
        var outside = Finish(WebRequest.Get(server.Url("/out")));
        Assert.Equal(WebRequestResult.ConnectionError, outside.Result);
        Assert.Contains("Redirect refused", outside.Error);

        // The handler sends /loop back to itself without end, so the request must give up by its
        // own count. The last thing it got was a 302 answer, hence a protocol error and not a
        // connection error.
        var loop = Finish(WebRequest.Get(server.Url("/loop")));
        Assert.Equal(WebRequestResult.ProtocolError, loop.Result);
    }

    [Fact]
    public void FileAndPackagedAddresses_CompletionOnMainThreadAndAwaitable()
    {
        var dir = Path.Combine(Path.GetTempPath(), "keyrush-net-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "a.txt"), "from file");
            Content.Assets.Root = dir;
            var file = Finish(WebRequest.Get(new Uri(Path.Combine(dir, "a.txt")).AbsoluteUri));
            Assert.Equal("from file", file.Text);
            int? thread = null;
            var packaged = WebRequest.Get("content:a.txt");
            // Subscribed before Finish sends the request. The handler notes its thread, which must
            // be the one that calls host.Step and not the worker's.
            packaged.Completed += _ => thread = Environment.CurrentManagedThreadId;
            Finish(packaged);
            Assert.Equal("from file", packaged.Text);
            Assert.Equal(Environment.CurrentManagedThreadId, thread);
            var missing = Finish(WebRequest.Get("content:none.txt"));
            Assert.Equal(WebRequestResult.ConnectionError, missing.Result);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void RefusedAddressNeverLeavesTheMachine_DecodeErrorsAreTheirOwnKind()
    {
        // Names under .invalid never resolve, so without the policy this would also fail, but as a
        // lookup error. The word "refused" in the message tells the two apart.
        var r = Finish(WebRequest.Get("http://example.invalid/x"));
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Contains("refused", r.Error);
        // The server answers 200, so the transfer itself succeeds and only turning the bytes into
        // a sound or picture can fail.
        server.Handler = _ => (200, "", "not a sound");
        var a = Finish(WebRequest.GetAudioClip(server.Url("/s.mp3")));
        Assert.Equal(WebRequestResult.DecodeError, a.Result);
        var t = Finish(WebRequest.GetTexture(server.Url("/p.png")));
        Assert.Equal(WebRequestResult.DecodeError, t.Result);
        Assert.Null(t.Texture);
        Assert.Equal("not a sound", t.Text); // the raw body stays readable
    }
}

public class UrlPolicyTests : IDisposable
{
    /// <summary>
    /// The switch is static. The test class is created and disposed for each row, so a row that
    /// allows http cannot affect the next one or other tests.
    /// </summary>
    public void Dispose() => UrlPolicy.AllowInsecureHttp = false;

    [Theory]
    [InlineData("https://example.com/a", false, true)]
    [InlineData("http://example.com/a", false, false)]
    [InlineData("http://example.com/a", true, true)]
    [InlineData("http://127.0.0.1:8080/x", false, true)]
    [InlineData("http://127.5.0.1/x", false, true)]
    [InlineData("http://localhost/x", false, true)]
    [InlineData("http://[::1]/x", false, true)]
    [InlineData("ftp://example.com/a", true, false)]
    [InlineData("file:///etc/passwd", true, false)]
    [InlineData("javascript:alert(1)", true, false)]
    [InlineData("/relative/path", true, false)]
    [InlineData("example.com", true, false)]
    [InlineData("", true, false)]
    [InlineData("http://10.0.0.1/x", false, false)]
    [InlineData("http://localhost.example.com/x", false, false)]
    public void Table(string url, bool allowHttp, bool allowed)
    {
        UrlPolicy.AllowInsecureHttp = allowHttp;
        Assert.Equal(allowed, UrlPolicy.IsAllowed(url));
    }
}
