using System.Net.Http.Headers;
using HarborFerry.Platform.Services;
using HarborFerry.Platform.Files;
using HarborFerry.Platform.Timing;

namespace HarborFerry.Platform.RemoteSettings;

/// <summary>Raised on the main thread after each fetch, good or bad.</summary>
public delegate void RemoteSettingsCompleted(bool wasUpdatedFromServer, bool settingsChanged, int serverResponse);

/// <summary>
/// String and boolean settings by key for the ad layer. At start the last good values cached on disk
/// (else the bundled defaults) are in force; <see cref="Fetch"/> reads the server (or the bundled file)
/// on a worker thread with a time-out and a size limit, and each completion is delivered on the main
/// thread. A bad payload, time-out, refused connection or HTTP error keeps the previous values and logs one line.
/// </summary>
public sealed class RemoteSettingsService : IDisposable
{
    readonly RemoteSettingsOptions _options;
    readonly DebugLog _log;
    readonly MainThreadQueue _mainThread;
    readonly Uri? _url;
    HttpClient? _http;
    IReadOnlyDictionary<string, object> _values = new Dictionary<string, object>();
    int _fetching;

    public RemoteSettingsService(RemoteSettingsOptions options, DebugLog log, MainThreadQueue mainThread)
    {
        _options = options;
        _log = log;
        _mainThread = mainThread;
        if (options.Url != null)
        {
            if (RemoteSettingsOptions.LocalFile(options.Url) is { } file) SourceFile = file;
            else if (RemoteSettingsOptions.TryValidateUrl(options.Url, out var uri, out var reason)) _url = uri;
            else _log.Write($"remote settings: refused {RemoteSettingsOptions.Describe(options.Url)}: {reason}; using the bundled defaults");
        }
        _values = LoadStartValues();
    }

    /// <summary>The server URL in use, or null.</summary>
    public Uri? Url => _url;

    /// <summary>A local file given as the remote source (scenarios, offline testing), or null.</summary>
    public string? SourceFile { get; }

    /// <summary>Raised on the main thread after each fetch, with (from server, changed, HTTP status or 0).</summary>
    public event RemoteSettingsCompleted? Completed;

    public int CompletionCount { get; private set; }
    public bool IsFetching => Volatile.Read(ref _fetching) != 0;

    public string? CacheFile => _options.CacheFolder == null ? null : Path.Combine(_options.CacheFolder, RemoteSettingsOptions.CacheFileName);

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent (an empty string is a value).</summary>
    public string GetString(string key, string defaultValue) => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    /// <summary>The string under <paramref name="key"/>, or "" when absent.</summary>
    public string GetString(string key) => GetString(key, "");

    public bool GetBool(string key, bool defaultValue) => _values.TryGetValue(key, out var v) && v is bool b ? b : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Every key and value in force.</summary>
    public IReadOnlyDictionary<string, object> Snapshot() => _values;

    /// <summary>
    /// Queues a completion for the values in force at start (cache or bundled), so subscribers apply them at
    /// the next frame instead of waiting on the network; reported as (false, false, 0).
    /// </summary>
    public void AnnounceStartValues() => _mainThread.Post(() => Complete(null, fromServer: false, 0, null, endsFetch: false));

    /// <summary>Starts a fetch on a worker thread; false when one is already running (it completes for both).</summary>
    public bool Fetch()
    {
        if (Interlocked.Exchange(ref _fetching, 1) != 0) return false;
        if (_url != null) _ = Task.Run(() => FetchServerAsync(_url));
        else if (SourceFile != null) _ = Task.Run(FetchSourceFile);
        else _ = Task.Run(FetchBundled);
        return true;
    }

    IReadOnlyDictionary<string, object> LoadStartValues()
    {
        var cache = CacheFile;
        if (cache != null && SafeFile.Exists(cache))
        {
            var cached = ReadFile(cache, allowComments: true, out var reason, followLinks: false);
            if (cached != null) return cached;
            _log.Write($"remote settings: cache {cache} ignored: {reason}");
        }
        if (_options.DefaultsFile != null)
        {
            var defaults = ReadFile(_options.DefaultsFile, allowComments: true, out var reason);
            if (defaults != null) return defaults;
            _log.Write($"remote settings: defaults {_options.DefaultsFile} ignored: {reason}");
        }
        return new Dictionary<string, object>();
    }

    // The cache lives in a data folder and is never read through a link; the player's own source file and the
    // bundled defaults may be links. Either way only a regular file is read, and no more than the limit.
    Dictionary<string, object>? ReadFile(string path, bool allowComments, out string reason, bool followLinks = true) =>
        ReadBytes(path, followLinks, out var bytes, out reason) ? RemoteSettingsPayload.Parse(bytes, allowComments, out reason) : null;

    bool ReadBytes(string path, bool followLinks, out byte[] bytes, out string reason)
    {
        var outcome = SafeFile.TryRead(path, _options.MaxBytes, out bytes, out reason, followLinks);
        if (outcome == ReadOutcome.Missing) reason = "file not found";
        return outcome == ReadOutcome.Read;
    }

    void FetchBundled()
    {
        Dictionary<string, object>? values = null;
        string? error = null;
        if (_options.DefaultsFile != null)
        {
            values = ReadFile(_options.DefaultsFile, allowComments: true, out var reason);
            if (values == null) error = $"defaults {_options.DefaultsFile} ignored: {reason}";
        }
        _mainThread.Post(() => Complete(values, fromServer: false, 0, error));
    }

    // A file named as the remote source stands in for the server: good values count as delivered and are cached.
    void FetchSourceFile()
    {
        Dictionary<string, object>? values = null;
        if (ReadBytes(SourceFile!, followLinks: true, out var bytes, out var reason))
        {
            values = RemoteSettingsPayload.Parse(bytes, allowComments: true, out reason);
            if (values != null) WriteCache(bytes);
        }
        string? error = values == null ? $"source file {SourceFile} ignored: {reason}" : null;
        _mainThread.Post(() => Complete(values, fromServer: values != null, 0, error));
    }

    async Task FetchServerAsync(Uri url)
    {
        Dictionary<string, object>? values = null;
        int code = 0;
        string? error = null;
        string where = RemoteSettingsOptions.Describe(url.ToString());
        try
        {
            using var cts = new CancellationTokenSource(_options.Timeout);
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            using var response = await Client().SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            code = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode) error = $"fetch from {where} failed: HTTP {code}";
            else if (response.Content.Headers.ContentLength > _options.MaxBytes) error = $"fetch from {where} refused: body larger than {_options.MaxBytes} bytes";
            else
            {
                var body = await ReadLimitedAsync(response.Content, cts.Token).ConfigureAwait(false);
                if (body == null) error = $"fetch from {where} refused: body larger than {_options.MaxBytes} bytes";
                else
                {
                    values = RemoteSettingsPayload.Parse(body, allowComments: false, out var reason);
                    if (values == null) error = $"fetch from {where} refused: {reason}";
                    else WriteCache(body);
                }
            }
        }
        catch (OperationCanceledException) { error = $"fetch from {where} timed out after {_options.Timeout.TotalSeconds:0.###} s"; }
        catch (HttpRequestException e) { error = $"fetch from {where} failed: {e.Message}"; }
        catch (IOException e) { error = $"fetch from {where} failed: {e.Message}"; }
        // Anything else (the service disposed mid-fetch, say) must still complete, or no fetch would ever run again.
        catch (Exception e) { error = $"fetch from {where} failed: {e.GetType().Name}: {e.Message}"; }
        _mainThread.Post(() => Complete(values, fromServer: values != null, code, error));
    }

    /// <summary>Reads the body incrementally; null as soon as it passes the limit.</summary>
    async Task<byte[]?> ReadLimitedAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[Math.Min(_options.MaxBytes + 1, 16 * 1024)];
        using var collected = new MemoryStream();
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) break;
            if (collected.Length + n > _options.MaxBytes) return null;
            collected.Write(buffer, 0, n);
        }
        return collected.ToArray();
    }

    void WriteCache(byte[] body)
    {
        var path = CacheFile;
        if (path == null || !_options.WriteCache) return;
        try { SafeFile.ReplaceAtomically(path, body); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _mainThread.Post(() => _log.Write($"remote settings: cannot write cache {path}: {e.Message}"));
        }
    }

    HttpClient Client()
    {
        if (_http != null) return _http;
        var handler = new SocketsHttpHandler
        {
            // A redirect could lead off to a host or scheme the URL check would refuse.
            AllowAutoRedirect = false,
            UseProxy = !(_url?.IsLoopback ?? false),
            ConnectTimeout = _options.Timeout,
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        return Interlocked.CompareExchange(ref _http, client, null) ?? client;
    }

    void Complete(Dictionary<string, object>? values, bool fromServer, int code, string? error, bool endsFetch = true)
    {
        if (endsFetch) Volatile.Write(ref _fetching, 0);
        if (error != null) _log.Write($"remote settings: {error}; keeping the previous values");
        bool changed = false;
        if (values != null)
        {
            changed = !RemoteSettingsPayload.Same(_values, values);
            _values = values;
        }
        CompletionCount++;
        var handlers = Completed;
        if (handlers == null) return;
        foreach (RemoteSettingsCompleted h in handlers.GetInvocationList())
        {
            try { h(fromServer, changed, code); }
            catch (Exception e) { _log.Write($"remote settings: a completion handler failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    /// <summary>Applies a payload as if a fetch had delivered it (tests and scenarios); completes on the main thread.</summary>
    internal void Deliver(string json, bool fromServer = true, int code = 200)
    {
        var values = RemoteSettingsPayload.Parse(json, allowComments: true, out var reason);
        _mainThread.Post(() => Complete(values, fromServer && values != null, code, values == null ? "payload refused: " + reason : null, endsFetch: false));
    }

    public void Dispose() => _http?.Dispose();
}
