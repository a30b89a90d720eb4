namespace Busline.Platform.Online;

/// <summary>
/// Where the remote values come from and how long a fetch may take: process-wide, set by the host from its flags
/// before the first fetch. The address is an http or https address, a file: address or a file path; unset, it is
/// the file "remote-config.json" shipped beside the executable.
/// </summary>
public static class RemoteConfigSettings
{
    /// <summary>The file shipped beside the executable.</summary>
    public const string DefaultFileName = "remote-config.json";

    /// <summary>The default time-out of a whole fetch: short enough that ads started after a failed fetch still
    /// have their app-open ad ready when the start screen asks for it, seven seconds after launch.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(4);

    /// <summary>The default cap on the size of the remote values.</summary>
    public const int DefaultMaxBytes = 64 * 1024;

    private static TimeSpan timeout = DefaultTimeout;
    private static int maxBytes = DefaultMaxBytes;

    /// <summary>The address of the remote values, or null for the shipped file.</summary>
    public static string? Address { get; set; }

    /// <summary>One time-out for the whole exchange: connecting, the answer's headers and all of its body. Values
    /// of zero or less, or over five minutes, are refused.</summary>
    public static TimeSpan Timeout
    {
        get => timeout;
        set => timeout = value > TimeSpan.Zero && value <= TimeSpan.FromMinutes(5)
            ? value : throw new ArgumentOutOfRangeException(nameof(value), "a time-out between 0 and 5 minutes");
    }

    /// <summary>The largest answer read (bytes); a larger one fails the fetch. At least 1.</summary>
    public static int MaxBytes
    {
        get => maxBytes;
        set => maxBytes = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Restores the defaults; for tests.</summary>
    public static void ResetForTests()
    {
        Address = null;
        timeout = DefaultTimeout;
        maxBytes = DefaultMaxBytes;
    }

    /// <summary>The address to fetch from as an absolute http, https or file address, or null with the reason
    /// when the setting is not one. A plain path is taken relative to the current folder.</summary>
    public static Uri? Resolve(string? address, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(address)) return new Uri(Path.Combine(AppContext.BaseDirectory, DefaultFileName));
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            {
                if (string.IsNullOrEmpty(uri.Host)) error = "the address names no server";
                return error == null ? uri : null;
            }
            if (uri.IsFile) return uri;
            if (uri.Scheme.Length > 1)
            {
                error = $"the scheme \"{uri.Scheme}\" is not http, https or file";
                return null;
            }
        }
        try
        {
            return new Uri(Path.GetFullPath(address));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or UriFormatException)
        {
            error = "the address is not a usable path";
            return null;
        }
    }
}
