namespace Busline.Platform;

/// <summary>The data folder is held by another running copy of the game.</summary>
public sealed class DataFolderInUseException : IOException
{
    /// <summary>Creates the exception for <paramref name="folder"/>.</summary>
    public DataFolderInUseException(string folder, Exception? inner = null)
        : base($"the data folder {folder} is in use by another running copy of Busline", inner)
    {
        Folder = folder;
    }

    /// <summary>The full path of the folder that is taken.</summary>
    public string Folder { get; }
}
