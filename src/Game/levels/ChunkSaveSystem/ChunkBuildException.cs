namespace ChunkSaveSystem;

/// <summary>Raised while a parsed chunk is built when a record cannot apply; the loader turns it into a failure.</summary>
public sealed class ChunkBuildException : Exception
{
    public ChunkBuildException(string message) : base(message) { }
}
