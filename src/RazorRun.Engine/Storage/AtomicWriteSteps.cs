namespace RazorRun.Engine;

/// <summary>
/// The disk operations an atomic write is made of, apart so that their order can be checked: what reaches the disk
/// and when is invisible to anything that reads the file back.
/// </summary>
internal interface IAtomicWriteSteps
{
    /// <summary>Creates <paramref name="path"/> for writing; fails if anything is already there.</summary>
    FileStream CreateNew(string path);

    /// <summary>Pushes what was written to <paramref name="stream"/> through every cache onto the disk.</summary>
    void FlushToDisk(FileStream stream);

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/>.</summary>
    void Replace(string from, string to);

    /// <summary>Flushes <paramref name="folder"/>'s entries, so a rename in it survives a power cut.</summary>
    void SyncFolder(string folder);
}

/// <summary>The steps as the disk does them.</summary>
internal sealed class DiskWriteSteps : IAtomicWriteSteps
{
    public static readonly DiskWriteSteps Instance = new();

    // CreateNew never opens what was already there: a FIFO slipped in under the temporary name cannot block.
    public FileStream CreateNew(string path) => new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    public void FlushToDisk(FileStream stream) => stream.Flush(flushToDisk: true);

    public void Replace(string from, string to) => File.Move(from, to, overwrite: true);

    public void SyncFolder(string folder) => FileKinds.SyncFolder(folder);
}
