namespace Zembo.GameServer.Configuration;

/// <summary>The server's data folder cannot be made or written in; the message says which folder and why, in one line.</summary>
internal sealed class DataFolderException(string folder, string problem, Exception cause)
    : Exception($"the data folder {folder} cannot be used: {problem}", cause)
{
    /// <summary>Names the cause of <paramref name="failure"/>: a file where the folder (or a folder above it) should be, a folder that cannot be made, or one that cannot be written in.</summary>
    public static DataFolderException For(string folder, Exception failure)
    {
        var existing = folder;
        while (!Path.Exists(existing) && Path.GetDirectoryName(existing) is { } parent) existing = parent;
        var problem = File.Exists(existing)
            ? existing == folder ? "it is a file, not a folder" : $"{existing} is a file, not a folder"
            : existing == folder
                ? $"nothing can be written in it ({failure.Message})"
                : $"no folder can be made in {existing} ({failure.Message})";
        return new DataFolderException(folder, problem, failure);
    }
}
