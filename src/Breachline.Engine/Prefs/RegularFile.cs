using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Breachline.Engine;

/// <summary>A path that names something other than a plain file (a pipe, a device, a socket).</summary>
internal sealed class NotRegularFileException(string message) : IOException(message);

/// <summary>
/// Reads a whole file that must be a plain file. A pipe under the expected name would make an ordinary read
/// wait forever for a writer, so on Unix the file is opened without waiting and refused unless it can seek.
/// </summary>
internal static partial class RegularFile
{
    public static byte[] ReadAll(string path, int maxBytes)
    {
        if (OperatingSystem.IsWindows()) return Check(File.ReadAllBytes(path), maxBytes);

        int flags = OperatingSystem.IsMacOS() ? 0x4 | 0x1000000 : 0x800 | 0x80000;   // O_NONBLOCK | O_CLOEXEC
        int fd;
        try { fd = Open(path, flags); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return Check(File.ReadAllBytes(path), maxBytes); }
        // The ordinary read gives the usual exceptions (missing, no permission).
        if (fd < 0) return Check(File.ReadAllBytes(path), maxBytes);

        using var fs = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
        if (!fs.CanSeek) throw new NotRegularFileException("is not a plain file (a pipe or a device)");
        if (fs.Length > maxBytes) throw new NotRegularFileException($"is too large to be a progress file ({fs.Length} bytes)");
        var buffer = new MemoryStream((int)fs.Length);
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = fs.Read(chunk)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes) throw new NotRegularFileException("never ends (a device, not a file)");
        }
        return buffer.ToArray();
    }

    static byte[] Check(byte[] bytes, int maxBytes) =>
        bytes.Length > maxBytes ? throw new NotRegularFileException($"is too large to be a progress file ({bytes.Length} bytes)") : bytes;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);
}
