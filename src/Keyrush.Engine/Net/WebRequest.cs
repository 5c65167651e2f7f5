/*
 * Runs one request on a pool thread and hands the finished result to the main thread. Send starts
 * Run, which picks a reader by the address prefix; the reader fills a private Outcome, and
 * DecodeBody may then turn its bytes into a texture or clip. Run posts Publish, which copies the
 * Outcome into the public properties and raises Completed. The worker reads Body, ContentType,
 * Download and the headers from the live object, so set them before Send.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Keyrush.Engine.Audio;
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Rendering;

namespace Keyrush.Engine.Net;

public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: refused, unreachable, timed out, or an address the policy refuses.</summary>
    ConnectionError,
    /// <summary>An answer with a status outside 200..299 (or too many redirects).</summary>
    ProtocolError,
    /// <summary>An answer whose body could not be turned into what was asked for (picture, sound).</summary>
    DecodeError,
}

/// <summary>What a request turns the body into once it has arrived (on the worker thread).</summary>
public enum WebDownload { Bytes, Texture, AudioClip }

/// <summary>
/// One HTTP exchange (GET or POST, headers, raw body, even on a GET), or a read of a file:// or
/// "content:" (packaged) address. The work runs off the main thread; the result is published on the
/// main thread (<see cref="MainThread.Post"/>), so <see cref="IsDone"/>, the results and
/// <see cref="Completed"/> are seen there in the frame's queue pass. Yield it from a routine to wait.
/// Every hop of an http(s) exchange, redirects included, passes <see cref="UrlPolicy"/>.
/// </summary>
public sealed class WebRequest : IPendingOperation
{
    public const double DefaultTimeoutSeconds = 60;

    /// <summary>
    /// Shared by all requests. Automatic redirects are off so that Exchange can check each hop
    /// itself, and the client timeout is infinite because Run applies TimeoutSeconds through its
    /// own token.
    /// </summary>
    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.All,
        ConnectTimeout = TimeSpan.FromSeconds(30),
    }) { Timeout = Timeout.InfiniteTimeSpan };

    readonly List<KeyValuePair<string, string>> headers = new();
    /// <summary>
    /// Null until Send; a non-null value is also what marks the request as sent, and it is not
    /// cleared afterwards.
    /// </summary>
    Task? worker;

    public string Url { get; }
    public string Method { get; }
    public byte[]? Body { get; set; }
    public string? ContentType { get; set; }
    public double TimeoutSeconds { get; set; } = DefaultTimeoutSeconds;
    public WebDownload Download { get; set; } = WebDownload.Bytes;

    public bool IsDone { get; private set; }
    public bool IsSent => worker is not null;
    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;
    public bool Succeeded => Result == WebRequestResult.Success;
    /// <summary>The failure in words; "" on success.</summary>
    public string Error { get; private set; } = "";
    /// <summary>The HTTP status of the last answer (0 without one; 200 for files read).</summary>
    public int StatusCode { get; private set; }
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();
    /// <summary>The body as UTF-8 text.</summary>
    public string Text => text ??= DecodeText(Bytes);
    /// <summary>The decoded picture when <see cref="Download"/> asked for one.</summary>
    public Texture? Texture { get; private set; }
    public AudioClip? AudioClip { get; private set; }
    /// <summary>The final address after redirects.</summary>
    public string FinalUrl { get; private set; }

    /// <summary>
    /// Raised once, from Publish, which then drops the handlers; one added after that is not
    /// called.
    /// </summary>
    public event Action<WebRequest>? Completed;

    /// <summary>
    /// Cache behind Text, filled on first read and dropped by Publish, since a read before
    /// completion would have cached "".
    /// </summary>
    string? text;

    public WebRequest(string url, string method = "GET")
    {
        Url = url ?? "";
        Method = string.IsNullOrEmpty(method) ? "GET" : method.ToUpperInvariant();
        FinalUrl = Url;
    }

    public static WebRequest Get(string url) => new(url, "GET");

    /// <summary>
    /// A null string becomes an empty body, which still sends content and its type; only a null
    /// Body sends no content.
    /// </summary>
    public static WebRequest Post(string url, string body, string contentType = "application/json;charset=utf-8")
        => new(url, "POST") { Body = Encoding.UTF8.GetBytes(body ?? ""), ContentType = contentType };

    /// <summary>
    /// The array is held, not copied, so leave its contents alone until the request is done.
    /// </summary>
    public static WebRequest Post(string url, byte[] body, string? contentType = null)
        => new(url, "POST") { Body = body, ContentType = contentType };

    public static WebRequest GetTexture(string url) => new(url, "GET") { Download = WebDownload.Texture };
    public static WebRequest GetAudioClip(string url) => new(url, "GET") { Download = WebDownload.AudioClip };

    public WebRequest SetRequestHeader(string name, string value)
    {
        // The worker enumerates the header list without a lock, so it must not change after Send.
        if (IsSent) throw new InvalidOperationException("headers are fixed once the request is sent");
        // Content-Type belongs to the content, not the request headers, so it is kept apart and
        // the last value wins; other names are appended, repeats included.
        if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) ContentType = value;
        else headers.Add(new(name, value));
        return this;
    }

    /// <summary>Starts the exchange (once); returns this request to yield or to listen to.</summary>
    public WebRequest Send()
    {
        if (worker is not null) return this;
        worker = Task.Run(Run);
        return this;
    }

    /// <summary>The worker (tests wait on it, then run a frame to see the result).</summary>
    internal Task Worker => worker ?? Task.CompletedTask;

    /// <summary>
    /// Failures end up in the outcome instead of escaping the task, so that Publish is still posted
    /// and a waiting routine is released.
    /// </summary>
    async Task Run()
    {
        var outcome = new Outcome();
        try
        {
            // One deadline spans all redirects and the body read. Zero or negative seconds become
            // 1 ms, as a negative delay could throw or mean no limit.
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(0.001, TimeoutSeconds)));
            try
            {
                if (Url.StartsWith("content:", StringComparison.OrdinalIgnoreCase)) ReadPackaged(outcome);
                else if (Url.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) await ReadFile(outcome, cts.Token).ConfigureAwait(false);
                else await Exchange(outcome, cts.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (cts.IsCancellationRequested)
            {
                outcome.Fail(WebRequestResult.ConnectionError, "Request timeout");
            }
            // Skipped for a failed exchange, so a 404 page is not parsed as a picture. Decoding
            // gets no token, so the deadline does not interrupt it.
            if (outcome.Result == WebRequestResult.Success) DecodeBody(outcome);
        }
        catch (HttpRequestException ex)
        {
            // The inner exception usually names the actual cause, such as a refused connection.
            outcome.Fail(WebRequestResult.ConnectionError, ex.InnerException?.Message ?? ex.Message);
        }
        catch (Exception ex)
        {
            outcome.Fail(WebRequestResult.ConnectionError, ex.Message);
        }
        MainThread.Post(() => Publish(outcome));
    }

    /// <summary>
    /// Results gathered by the worker and read by Publish, so half-filled values never show on the
    /// request. It starts as Success; readers only report failures.
    /// </summary>
    sealed class Outcome
    {
        public WebRequestResult Result = WebRequestResult.Success;
        public string Error = "";
        public int Status;
        public byte[] Bytes = Array.Empty<byte>();
        public Dictionary<string, string> Headers = new(StringComparer.OrdinalIgnoreCase);
        public Texture? Texture;
        public AudioClip? Audio;
        public string FinalUrl = "";

        /// <summary>
        /// Leaves status, headers and bytes in place, so an HTTP error still delivers its body.
        /// </summary>
        public void Fail(WebRequestResult r, string error) { Result = r; Error = error; }
    }

    void ReadPackaged(Outcome o)
    {
        var path = Url["content:".Length..].TrimStart('/');
        var file = Assets.ResolveFile(path, new[] { "" });
        if (file is null) { o.Fail(WebRequestResult.ConnectionError, "Packaged resource not found: " + path); return; }
        o.Bytes = File.ReadAllBytes(file);
        o.Status = 200;
        o.FinalUrl = Url;
    }

    async Task ReadFile(Outcome o, CancellationToken ct)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var u) || !u.IsFile) { o.Fail(WebRequestResult.ConnectionError, "Bad file address: " + Url); return; }
        // LocalPath undoes percent escapes, so "a%20b.txt" is looked up as "a b.txt".
        var path = u.LocalPath;
        if (!File.Exists(path)) { o.Fail(WebRequestResult.ConnectionError, "File not found: " + path); return; }
        o.Bytes = await File.ReadAllBytesAsync(path, ct).ConfigureAwait(false);
        o.Status = 200;
        o.FinalUrl = Url;
    }

    async Task Exchange(Outcome o, CancellationToken ct)
    {
        if (!UrlPolicy.IsAllowed(Url, out var uri, out var reason))
        {
            o.Fail(WebRequestResult.ConnectionError, "Address refused (" + reason + "): " + Url);
            return;
        }
        var method = new HttpMethod(Method);
        byte[]? body = Body;
        // hop counts redirects already followed. With a limit of 10, hops 0 to 10 allow eleven
        // requests, and a redirect from the eleventh fails. Each pass builds a new message because
        // HttpClient refuses to send one twice.
        for (int hop = 0; ; hop++)
        {
            using var req = new HttpRequestMessage(method, uri);
            foreach (var h in headers) req.Headers.TryAddWithoutValidation(h.Key, h.Value);
            if (body is not null)
            {
                req.Content = new ByteArrayContent(body);
                if (!string.IsNullOrEmpty(ContentType))
                    req.Content.Headers.TryAddWithoutValidation("Content-Type", ContentType);
            }
            // Returns once the headers are in, so the body of a redirect is not buffered.
            using var resp = await client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            int status = (int)resp.StatusCode;
            o.Status = status;
            // A redirect status without a Location header falls through and ends as a
            // ProtocolError.
            if (status is 301 or 302 or 303 or 307 or 308 && resp.Headers.Location is { } loc)
            {
                if (hop >= UrlPolicy.MaxRedirects) { o.Fail(WebRequestResult.ProtocolError, "Too many redirects"); return; }
                // A relative Location resolves against the current hop, not the first address: "c"
                // seen from "/a/b" gives "/a/c".
                var next = loc.IsAbsoluteUri ? loc : new Uri(uri!, loc);
                if (!UrlPolicy.IsAllowed(next, out var checkedNext, out reason))
                {
                    o.Fail(WebRequestResult.ConnectionError, "Redirect refused (" + reason + "): " + next);
                    return;
                }
                uri = checkedNext;
                // A POST answered with 302 continues as a GET without a body, while a PUT answered
                // with 302 stays a PUT; 307 and 308 repeat method and body.
                if (status == 303 || (status is 301 or 302 && method == HttpMethod.Post)) { method = HttpMethod.Get; body = null; }
                continue;
            }
            o.FinalUrl = uri!.ToString();
            foreach (var h in resp.Headers) o.Headers[h.Key] = string.Join(", ", h.Value);
            // Content-Type and similar headers live in a separate collection, so both are merged.
            foreach (var h in resp.Content.Headers) o.Headers[h.Key] = string.Join(", ", h.Value);
            // Read before the status check so that callers can see the body of an error answer.
            o.Bytes = await resp.Content.ReadAsByteArrayAsync(ct).ConfigureAwait(false);
            if (status < 200 || status > 299)
                o.Fail(WebRequestResult.ProtocolError, "HTTP/1.1 " + status + " " + (resp.ReasonPhrase ?? ""));
            return;
        }
    }

    /// <summary>
    /// Catches its own exceptions because Run would report them as ConnectionError.
    /// WebDownload.Bytes matches no case and needs no work.
    /// </summary>
    void DecodeBody(Outcome o)
    {
        try
        {
            switch (Download)
            {
                case WebDownload.Texture:
                    o.Texture = Texture.FromPng(o.Bytes, NameOf(o.FinalUrl));
                    break;
                case WebDownload.AudioClip:
                    var clip = AudioClip.LoadFromBytes(o.Bytes, NameOf(o.FinalUrl));
                    // The clip can report failure through IsLoaded instead of throwing, so both
                    // routes lead to DecodeError.
                    if (!clip.IsLoaded) { o.Fail(WebRequestResult.DecodeError, "Audio could not be decoded: " + clip.Error); return; }
                    o.Audio = clip;
                    break;
            }
        }
        catch (Exception ex)
        {
            o.Fail(WebRequestResult.DecodeError, "Body could not be decoded: " + ex.Message);
        }
    }

    /// <summary>
    /// Last path segment, used to name the decoded asset. The query goes first because it may hold
    /// slashes: "/img/cat.png?src=a/b" gives "cat.png". A trailing slash gives "".
    /// </summary>
    static string NameOf(string url)
    {
        var s = url;
        int q = s.IndexOfAny(new[] { '?', '#' });
        if (q >= 0) s = s[..q];
        int slash = s.LastIndexOf('/');
        return slash >= 0 ? s[(slash + 1)..] : s;
    }

    /// <summary>
    /// Runs on the main thread. IsDone is set after the results and before the callback, so a
    /// handler sees a finished request.
    /// </summary>
    void Publish(Outcome o)
    {
        Result = o.Result;
        Error = o.Error;
        StatusCode = o.Status;
        Bytes = o.Bytes;
        ResponseHeaders = o.Headers;
        Texture = o.Texture;
        AudioClip = o.Audio;
        // Empty when no final answer came, for example after a refused redirect; FinalUrl then
        // keeps the requested address.
        if (o.FinalUrl.Length > 0) FinalUrl = o.FinalUrl;
        text = null;
        IsDone = true;
        var cb = Completed;
        // Cleared before the call so the request no longer holds its listeners; an exception from
        // a handler is logged and does not reach the main thread's queue.
        Completed = null;
        if (cb is not null)
        {
            try { cb(this); }
            catch (Exception ex) { Log.Exception(ex, "web request completion " + Url); }
        }
    }

    static string DecodeText(byte[] bytes)
    {
        if (bytes.Length == 0) return "";
        // Skips a UTF-8 byte order mark, which GetString would keep as a character: EF BB BF 68 69
        // gives "hi".
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    public override string ToString() => Method + " " + Url + " (" + Result + (Error.Length > 0 ? ": " + Error : "") + ")";
}
