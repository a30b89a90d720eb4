namespace Busline.Platform.Ads;

/// <summary>Why a consent step failed: a code and a text that can be logged or shown.</summary>
public sealed record FormError(int ErrorCode, string Message)
{
    /// <inheritdoc/>
    public override string ToString() => Message;
}
