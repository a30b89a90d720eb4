namespace Busline.Platform;

/// <summary>A stretch of text drawn in one style. A null colour or size means the text component's own.</summary>
public readonly record struct TextRun(string Text, Color? Color = null, bool Bold = false, bool Italic = false, float? Size = null);
