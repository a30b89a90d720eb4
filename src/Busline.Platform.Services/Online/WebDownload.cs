namespace Busline.Platform.Online;

/// <summary>
/// A download of a web page that runs off the main thread: a routine starts it and waits a frame at a time until
/// <see cref="IsDone"/>, so the frame loop never stalls. It reads at most <see cref="MaxBytes"/> of the page (a probe
/// needs no more; a longer page counts as arrived) within one time-out for the whole exchange. Only http and https addresses are fetched; anything
/// else is refused at once. Dispose releases it and cancels a download under way.
/// </summary>
public sealed class WebDownload : IDisposable
{
    /// <summary>The most of a page read.</summary>
    public const int MaxBytes = 256 * 1024;

    private readonly CancellationTokenSource cancel = new();
    private volatile WebResult result = WebResult.InProgress;
    private volatile string? error;
    private int disposed;

    private WebDownload()
    {
    }

    /// <summary>Starts downloading the page at an address; returns at once.</summary>
    public static WebDownload Get(string url, TimeSpan timeout)
    {
        var d = new WebDownload();
        if (!App.TryParseWebUrl(url, out var uri))
        {
            d.Finish(WebResult.Refused, "only http and https addresses are downloaded");
            return d;
        }
        var token = d.cancel.Token;
        _ = Task.Run(async () =>
        {
            try
            {
                var bytes = await BoundedFetch.GetAsync(uri, timeout, MaxBytes, truncate: true, cancel: token).ConfigureAwait(false);
                d.Bytes = bytes.Length;
                d.Finish(WebResult.Success, null);
            }
            catch (FetchFailedException e)
            {
                d.Finish(e.Message.StartsWith("the server answered", StringComparison.Ordinal) ? WebResult.ProtocolError : WebResult.ConnectionError, e.Message);
            }
            catch (OperationCanceledException)
            {
                d.Finish(WebResult.Refused, "cancelled");
            }
        });
        return d;
    }

    /// <summary>True once the download ended, however.</summary>
    public bool IsDone => result != WebResult.InProgress;

    /// <summary>How it ended.</summary>
    public WebResult Result => result;

    /// <summary>True when it ended in a web error (no connection, no answer, an error status).</summary>
    public bool IsWebError => result is WebResult.ConnectionError or WebResult.ProtocolError;

    /// <summary>The cause of a failure, or null.</summary>
    public string? Error => error;

    /// <summary>Bytes of the page received.</summary>
    public long Bytes { get; private set; }

    private void Finish(WebResult how, string? why)
    {
        error = why;
        result = how;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        // Not disposed: the download under way may still be reading its token.
        cancel.Cancel();
    }
}
