using System.Net;

namespace Busline.Platform.Online;

/// <summary>Why a bounded fetch failed, in words for a log line.</summary>
public sealed class FetchFailedException(string reason, Exception? inner = null) : Exception(reason, inner);

/// <summary>
/// Reads a whole document from an http, https or file address under one time-out that covers the whole exchange
/// (connecting, the headers and every byte of the body, so a server that stalls half-way is cut off) and a cap on
/// its size. Redirects are followed up to <see cref="MaxRedirects"/> times; a longer chain (a loop) fails. Every
/// failure is a <see cref="FetchFailedException"/> naming its cause.
/// </summary>
public static class BoundedFetch
{
    /// <summary>The most redirects followed.</summary>
    public const int MaxRedirects = 5;

    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = MaxRedirects,
        AutomaticDecompression = DecompressionMethods.All,
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        // The caller's time-out covers the body too; the client's own would cover only the headers.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>The bytes at the address. Never blocks the caller: all work happens after the first await. With
    /// <paramref name="truncate"/> a longer document gives its first <paramref name="maxBytes"/> bytes instead of
    /// failing.</summary>
    public static async Task<byte[]> GetAsync(Uri address, TimeSpan timeout, int maxBytes, CancellationToken cancel = default, bool truncate = false)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(timeout);
        await Task.Yield();
        try
        {
            return address.IsFile
                ? await ReadFileAsync(address.LocalPath, maxBytes, truncate, cts.Token).ConfigureAwait(false)
                : await ReadHttpAsync(address, maxBytes, truncate, cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (!cancel.IsCancellationRequested)
        {
            throw new FetchFailedException($"no complete answer within {timeout.TotalSeconds:0.#} s", e);
        }
        catch (HttpRequestException e)
        {
            throw new FetchFailedException(e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FetchFailedException(e.Message, e);
        }
    }

    private static async Task<byte[]> ReadHttpAsync(Uri address, int maxBytes, bool truncate, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        var code = (int)response.StatusCode;
        if (code is >= 300 and < 400) throw new FetchFailedException($"more than {MaxRedirects} redirects (the last answer was {code})");
        if (!response.IsSuccessStatusCode) throw new FetchFailedException($"the server answered {code} {response.ReasonPhrase}");
        if (!truncate && response.Content.Headers.ContentLength is { } length && length > maxBytes)
            throw new FetchFailedException($"the answer of {length} bytes is larger than {maxBytes} bytes");
        await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        return await ReadCapped(body, maxBytes, truncate, cancel).ConfigureAwait(false);
    }

    private static async Task<byte[]> ReadFileAsync(string path, int maxBytes, bool truncate, CancellationToken cancel)
    {
        if (!File.Exists(path)) throw new FetchFailedException($"the file {path} does not exist");
        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
        return await ReadCapped(file, maxBytes, truncate, cancel).ConfigureAwait(false);
    }

    private static async Task<byte[]> ReadCapped(Stream stream, int maxBytes, bool truncate, CancellationToken cancel)
    {
        using var into = new MemoryStream();
        var buffer = new byte[8192];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (n == 0) return into.ToArray();
            if (into.Length + n > maxBytes)
            {
                if (!truncate) throw new FetchFailedException($"the answer is larger than {maxBytes} bytes");
                into.Write(buffer, 0, (int)(maxBytes - into.Length));
                return into.ToArray();
            }
            into.Write(buffer, 0, n);
        }
    }
}
