using System.Globalization;
using System.Text.Json;

namespace Busline.Platform.Online;

/// <summary>
/// One remote-configuration value with typed reads. A read of the wrong kind or of a malformed value gives 0,
/// false or "": numbers read from JSON numbers or from strings holding a number (invariant culture; only finite
/// values), booleans from JSON true and false or the strings "true" and "false" (any case), text from strings or
/// the plain text of a number or boolean.
/// </summary>
public readonly struct ConfigValue
{
    private readonly JsonValueKind kind;
    private readonly string? text;

    private ConfigValue(JsonValueKind kind, string? text, ValueSource source)
    {
        this.kind = kind;
        this.text = text;
        Source = source;
    }

    /// <summary>Where the value came from.</summary>
    public ValueSource Source { get; }

    /// <summary>The value for an unknown key.</summary>
    public static ConfigValue Missing => new(JsonValueKind.Undefined, null, ValueSource.Static);

    /// <summary>A value read from a remote JSON document.</summary>
    public static ConfigValue FromJson(JsonElement element, ValueSource source) => element.ValueKind switch
    {
        JsonValueKind.String => new(JsonValueKind.String, element.GetString(), source),
        JsonValueKind.Number => new(JsonValueKind.Number, element.GetRawText(), source),
        JsonValueKind.True or JsonValueKind.False => new(element.ValueKind, null, source),
        // Objects, arrays and null have no reading of their own: every typed read gives its zero.
        _ => new(element.ValueKind, null, source),
    };

    /// <summary>A local default (text, whole or real number, or boolean); other kinds read as zero.</summary>
    public static ConfigValue FromObject(object? value, ValueSource source) => value switch
    {
        string s => new(JsonValueKind.String, s, source),
        bool b => new(b ? JsonValueKind.True : JsonValueKind.False, null, source),
        int or long or short or byte => new(JsonValueKind.Number, Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture), source),
        double d when double.IsFinite(d) => new(JsonValueKind.Number, d.ToString("R", CultureInfo.InvariantCulture), source),
        float f when float.IsFinite(f) => new(JsonValueKind.Number, ((double)f).ToString("R", CultureInfo.InvariantCulture), source),
        _ => new(JsonValueKind.Null, null, source),
    };

    /// <summary>The value as a real number, or 0.</summary>
    public double DoubleValue =>
        kind is JsonValueKind.Number or JsonValueKind.String
        && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : 0;

    /// <summary>The value as a whole number (a real number is cut towards zero; out of range gives 0), or 0.</summary>
    public long LongValue
    {
        get
        {
            if (kind is not (JsonValueKind.Number or JsonValueKind.String)) return 0;
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return l;
            double d = DoubleValue;
            return d is >= long.MinValue and <= long.MaxValue ? (long)d : 0;
        }
    }

    /// <summary>The value as a boolean, or false.</summary>
    public bool BooleanValue => kind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.String => string.Equals(text?.Trim(), "true", StringComparison.OrdinalIgnoreCase),
        _ => false,
    };

    /// <summary>The value as text, or "".</summary>
    public string StringValue => kind switch
    {
        JsonValueKind.String or JsonValueKind.Number => text ?? "",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "",
    };
}
