namespace Busline.Game.Data;

/// <summary>The showroom data is malformed; the message names the file and, where it can, the bus and the field.</summary>
public sealed class ShowroomDataException : Exception
{
    /// <summary>Creates the exception with a message naming what is wrong.</summary>
    public ShowroomDataException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
