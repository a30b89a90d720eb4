namespace Busline.Game.Data;

/// <summary>The level data is malformed; the message names the file and, where it can, the level.</summary>
public sealed class LevelDataException : Exception
{
    /// <summary>Creates the exception with a message naming what is wrong.</summary>
    public LevelDataException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
