namespace CafeClues.Engine.Persistence;

/// <summary>Another run of the game holds the data folder (see <see cref="DataFolderLock"/>).</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string dataDir, Exception inner)
        : base("another run of the game is using " + dataDir, inner)
    {
        DataDir = dataDir;
    }

    public string DataDir { get; }
}
