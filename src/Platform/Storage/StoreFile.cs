using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Platform.Storage;

/// <summary>
/// File operations for the player's stored files and tool inputs: a read that never blocks and never
/// takes more than a limit (a FIFO, a link to an endless device or a huge file gives an error instead),
/// an atomic write with a backup under a per-process temporary name, a set-aside under a name no
/// earlier set-aside uses, and an exclusive lock shared by every process that writes the file.
/// </summary>
public static partial class StoreFile
{
    /// <summary>
    /// Reads at most <paramref name="maxBytes"/> bytes. False with a null error when there is no file;
    /// false with an error when it cannot be read, is not a regular file, or is larger than the limit.
    /// </summary>
    public static bool TryRead(string path, int maxBytes, out byte[] bytes, out string? error)
    {
        bytes = [];
        error = null;
        try
        {
            if (!File.Exists(path))
            {
                if (Directory.Exists(path)) error = "it is a folder, not a file";
                return false;
            }
            using var stream = OpenForReading(path);
            if (!stream.CanSeek) { error = "not a regular file"; return false; }
            if (stream.Length > maxBytes) { error = $"larger than {maxBytes} bytes"; return false; }
            // the length of a device reads 0 however much it yields: the read itself is bounded
            var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(stream.Length + 1, 4096))];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes) { error = $"larger than {maxBytes} bytes"; return false; }
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
                }
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes) { error = $"larger than {maxBytes} bytes"; return false; }
            Array.Resize(ref buffer, total);
            bytes = buffer;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    // O_NONBLOCK: opening a FIFO without a writer returns at once instead of waiting for one
    private static FileStream OpenForReading(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        const int readOnlyNonBlockingCloseOnExec = 0x0 | 0x800 | 0x80000;
        int fd = Open(path, readOnlyNonBlockingCloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string message = Marshal.GetPInvokeErrorMessage(errno);
            if (errno == 13) throw new UnauthorizedAccessException(message);
            throw new IOException(message);
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    /// <summary>
    /// Writes the text through a temporary file of this process (flushed to disk), then replaces the
    /// file, keeping the previous one as <paramref name="backupPath"/>. Throws IOException or
    /// UnauthorizedAccessException; the temporary file is removed on failure.
    /// </summary>
    public static void WriteAtomically(string path, string text, string backupPath)
    {
        string tmp = $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs))
            {
                w.Write(text);
                w.Flush();
                fs.Flush(true);
            }
            if (File.Exists(path)) File.Replace(tmp, path, backupPath, true);
            else File.Move(tmp, path);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Moves a damaged file to "path.corrupt-TIME" (with a number added when that name is taken) and
    /// returns the new name, or a note saying why it stayed.
    /// </summary>
    public static string SetAside(string path)
    {
        string stem = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        for (int n = 0; n < 1000; n++)
        {
            string aside = n == 0 ? stem : $"{stem}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) || Directory.Exists(aside)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "(could not move it: " + e.Message + ")"; }
        }
        return "(could not move it: every set-aside name is taken)";
    }

    /// <summary>
    /// Takes the exclusive lock of a stored file ("path.lock"), waiting up to the timeout for another
    /// process to finish its write. Null when it cannot be had; the caller writes without it.
    /// </summary>
    public static IDisposable? Lock(string path, TimeSpan timeout, out string? error)
    {
        error = null;
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                // FileShare.None is an exclusive advisory lock on Unix: other processes (and other opens in this one) wait
                return new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            }
            catch (IOException e) when (IsHeldByAnother(e) && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(2);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                return null;
            }
        }
    }

    // EWOULDBLOCK from the lock on Unix; a sharing or lock violation on Windows
    private static bool IsHeldByAnother(IOException e) => e.HResult is 11 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}
