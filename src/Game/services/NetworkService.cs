/*
 * Sends web requests on background tasks and hands each outcome to a callback as a value and an
 * error text, which is empty on success. The public methods only supply how to send and how to
 * read the answer; Run does the rest: it checks the origin, applies the timeout and turns failures
 * into the empty value with an error.
 */
using System.Text;
using Engine.Hosting;

namespace OrvaneKit;

/// <summary>
/// The kit's web requests, each a background task that the caller polls; the callback arrives on the
/// main thread. Requests go only to the address a setting allows; with none set they fail at once.
/// </summary>
public static class NetworkService
{
    // Made on the first request: most runs make none, and making one costs the start-up a hundredth of a second.
    private static readonly Lazy<HttpClient> _client = new(() => new HttpClient());

    /// <summary>The only origin requests may go to ("https://host"); none by default.</summary>
    public static string? AllowedOrigin { get; set; }

    public static Task Post(string url, int timeoutSeconds, string json, Action<string, string> callback) =>
        Run("Post", url, timeoutSeconds, callback, "", async (client, token) =>
        {
            // Disposed only after the awaited send, which still needs the content.
            using var content = new StringContent(json, Encoding.UTF8, "application/json");
            return await client.PostAsync(url, content, token);
        }, r => r.Content.ReadAsStringAsync());

    public static Task GetAsString(string url, int timeoutSeconds, Action<string, string> callback) =>
        Run("GetAsString", url, timeoutSeconds, callback, "", (client, token) => client.GetAsync(url, token),
            r => r.Content.ReadAsStringAsync());

    /// <summary>
    /// On failure the callback gets null here, where the string requests get "".
    /// </summary>
    public static Task GetAsByteArray(string url, int timeoutSeconds, Action<byte[]?, string> callback) =>
        Run("GetAsByteArray", url, timeoutSeconds, callback, null, (client, token) => client.GetAsync(url, token),
            async r => (byte[]?)await r.Content.ReadAsByteArrayAsync());

    /// <summary>
    /// The returned task ends once the callback is posted, which may be before it has run. Request
    /// errors are caught inside, so they arrive through the callback and not as a faulted task.
    /// </summary>
    private static Task Run<T>(string operation, string url, int timeoutSeconds, Action<T, string> callback, T empty,
        Func<HttpClient, CancellationToken, Task<HttpResponseMessage>> send, Func<HttpResponseMessage, Task<T>> read)
    {
        if (!IsAllowed(url))
        {
            Fail(operation, url, callback, empty, "no network address is configured for " + url, "");
            return Task.CompletedTask;
        }
        return Task.Run(async () =>
        {
            try
            {
                // Zero or negative seconds become 1. GetAsync and PostAsync buffer the body by
                // default, so this limit covers the download too.
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(1, timeoutSeconds)));
                using var response = await send(_client.Value, timeout.Token);
                if (!response.IsSuccessStatusCode)
                {
                    var error = string.Format("Request failed. Error status code: {0}.", (int)response.StatusCode);
                    MainThread.Post(() => callback(empty, error));
                    return;
                }
                var body = await read(response);
                MainThread.Post(() => callback(body, ""));
            }
            catch (Exception e)
            {
                // A timeout also ends here, as a cancellation exception.
                Fail(operation, url, callback, empty, e.Message, e.StackTrace ?? "");
            }
        });
    }

    private static void Fail<T>(string operation, string url, Action<T, string> callback, T empty, string message, string trace)
    {
        OrvaneDebug.LogError($"[NetworkService] {operation} message: + {message}, url: {url}, stacktrace: {trace}");
        var error = $"NetworkService {operation} method exception: {message}.";
        MainThread.Post(() => callback(empty, error));
    }

    private static bool IsAllowed(string url)
    {
        // Read once, so the check and the parsing see the same value.
        var origin = AllowedOrigin;
        if (string.IsNullOrEmpty(origin)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var target) || !Uri.TryCreate(origin, UriKind.Absolute, out var allowed))
            return false;
        return target.Scheme == allowed.Scheme
            && string.Equals(target.Host, allowed.Host, StringComparison.OrdinalIgnoreCase)
            && target.Port == allowed.Port;
    }

    /// <summary>
    /// Requests that already passed the check still run to their end.
    /// </summary>
    internal static void Reset() => AllowedOrigin = null;
}
