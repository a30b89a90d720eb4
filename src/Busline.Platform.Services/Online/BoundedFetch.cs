using System.Net;

namespace Busline.Platform.Online;

/// <summary>Why a bounded fetch failed, in words for a log line.</summary>
public sealed class FetchFailedException(string reason, Exception? inner = null) : Exception(reason, inner);

/// <summary>
/// Reads a whole document from an http, https or file address under one time-out that covers the whole exchange
/// (connecting, the headers and every byte of the body, so a server that stalls half-way is cut off) and a cap on
/// its size. Redirects are followed up to <see cref="MaxRedirects"/> times, and only to http and https (never from
/// https down to plain http): a redirect to a file or another scheme would let a server read the machine's files
/// into the game; a longer chain (a loop) fails. A file address is read as the data folder's files are, never a
/// pipe or a device (<see cref="DataFiles"/>). Every failure is a <see cref="FetchFailedException"/> naming its cause.
/// </summary>
public static class BoundedFetch
{
    /// <summary>The most redirects followed.</summary>
    public const int MaxRedirects = 5;

    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        // Followed here, where the scheme of every hop is checked.
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.All,
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        // The caller's time-out covers the body too; the client's own would cover only the headers.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>The bytes at the address. Never blocks the caller: all work happens after the first await. With
    /// <paramref name="truncate"/> a longer web page gives its first <paramref name="maxBytes"/> bytes instead of
    /// failing (a file is read whole or not at all).</summary>
    public static async Task<byte[]> GetAsync(Uri address, TimeSpan timeout, int maxBytes, bool truncate = false, CancellationToken cancel = default)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(timeout);
        await Task.Yield();
        try
        {
            return address.IsFile
                ? ReadFile(address.LocalPath, maxBytes)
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
        var current = address;
        for (int redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, current);
            using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if ((code is 301 or 302 or 303 or 307 or 308) && response.Headers.Location is { } location)
            {
                if (redirects == MaxRedirects) throw new FetchFailedException($"more than {MaxRedirects} redirects (the last answer was {code})");
                current = NextHop(current, location);
                continue;
            }
            if (code is >= 300 and < 400) throw new FetchFailedException($"the server answered {code} {response.ReasonPhrase} without an address to follow");
            if (!response.IsSuccessStatusCode) throw new FetchFailedException($"the server answered {code} {response.ReasonPhrase}");
            if (!truncate && response.Content.Headers.ContentLength is { } length && length > maxBytes)
                throw new FetchFailedException($"the answer of {length} bytes is larger than {maxBytes} bytes");
            await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            return await ReadCapped(body, maxBytes, truncate, cancel).ConfigureAwait(false);
        }
    }

    // Where a redirect leads, when it may be followed.
    private static Uri NextHop(Uri from, Uri location)
    {
        var next = location.IsAbsoluteUri ? location : new Uri(from, location);
        if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
            throw new FetchFailedException($"the server redirected to a {next.Scheme}: address; only http and https are followed");
        if (from.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
            throw new FetchFailedException("the server redirected from https to plain http, which is not followed");
        return next;
    }

    private static byte[] ReadFile(string path, int maxBytes)
    {
        var read = DataFiles.Read(path, maxBytes);
        return read.Outcome switch
        {
            ReadOutcome.Read => read.Bytes!,
            ReadOutcome.Missing => throw new FetchFailedException($"the file {path} does not exist"),
            ReadOutcome.TooLarge => throw new FetchFailedException($"the answer is larger than {maxBytes} bytes"),
            _ => throw new FetchFailedException($"the file {path} cannot be read: {read.Problem}"),
        };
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
