namespace Busline.Platform;

/// <summary>The name a routine or a delayed call goes by, from the expression its method was passed as.</summary>
internal static class RoutineNames
{
    /// <summary>The method's own name: "LoseTime" for <c>LoseTime</c>, <c>this.LoseTime</c> or
    /// <c>timer.LoseTime</c>; any other expression (a lambda) is kept as written.</summary>
    public static string Of(string expression)
    {
        var text = expression.Trim();
        int dot = text.LastIndexOf('.');
        var last = dot < 0 ? text : text[(dot + 1)..].Trim();
        return IsIdentifier(last) && (dot < 0 || IsMemberPath(text[..dot])) ? last : text;
    }

    private static bool IsIdentifier(ReadOnlySpan<char> s)
    {
        if (s.IsEmpty || !(char.IsLetter(s[0]) || s[0] == '_')) return false;
        foreach (var c in s)
            if (!(char.IsLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    private static bool IsMemberPath(string s)
    {
        foreach (var part in s.Split('.'))
            if (!IsIdentifier(part.Trim())) return false;
        return true;
    }
}
