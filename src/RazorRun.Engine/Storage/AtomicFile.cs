namespace RazorRun.Engine;

/// <summary>
/// Whole-file writes that a crash, a power cut or a full disk cannot leave half done: the bytes go to a temporary file
/// beside the target, are flushed to disk, the temporary file is renamed over the target and the folder's entries are
/// flushed too, so the rename itself survives a power cut.
/// </summary>
public static class AtomicFile
{
    /// <summary>The temporary file a write of <paramref name="path"/> goes through.</summary>
    public static string TemporaryPathFor(string path) => Path.GetFullPath(path) + ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>, creating its folder; the old file stays whole if this
    /// throws. Only a regular file is replaced: a folder, FIFO or device in its place is refused without opening it.
    /// </summary>
    /// <exception cref="IOException">The folder or the file could not be written (the temporary file is removed).</exception>
    /// <exception cref="UnauthorizedAccessException">The same, for want of permission.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, DiskWriteSteps.Instance);

    internal static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, IAtomicWriteSteps steps)
    {
        var full = Path.GetFullPath(path);
        var tmp = full + ".tmp";
        var folder = Path.GetDirectoryName(full)!;
        bool made = false;
        try
        {
            Directory.CreateDirectory(folder);
            var kind = FileKinds.Of(full);
            if (kind is not (FileKind.Missing or FileKind.Regular))
                throw new IOException($"{full} is {FileKinds.Describe(kind)}, not a regular file; it is left as it is.");
            RemoveTemporary(full);
            using (var fs = steps.CreateNew(tmp))
            {
                made = true;
                fs.Write(bytes);
                steps.FlushToDisk(fs);
            }
            steps.Replace(tmp, full);
            made = false;
            steps.SyncFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (made) File.Delete(tmp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary file an interrupted write of <paramref name="path"/> left behind (anything but a folder).
    /// Returns false when there was none.
    /// </summary>
    /// <exception cref="IOException">Something is there that cannot be removed (a folder, or no permission).</exception>
    /// <exception cref="UnauthorizedAccessException">The same, for want of permission.</exception>
    public static bool RemoveTemporary(string path)
    {
        var tmp = TemporaryPathFor(path);
        var kind = FileKinds.Of(tmp);
        if (kind == FileKind.Directory) throw new IOException($"{tmp} is a folder, in the way of the temporary file a save writes.");
        // A folder not made yet holds nothing to remove (deleting in it would throw).
        if (kind == FileKind.Missing && !Directory.Exists(Path.GetDirectoryName(tmp))) return false;
        // Deleted even when it looks missing: a dangling link would still make the exclusive create fail.
        File.Delete(tmp);
        return kind != FileKind.Missing;
    }
}
