using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Sortie.Engine.Content;

/// <summary>
/// Opens a content file for reading without waiting on it. A plain open of a FIFO blocks until some
/// other process writes to it, so on Unix the file is opened non-blocking and anything that is not
/// a seekable file (a FIFO, a socket, a terminal) is refused before a byte is read. Devices that do
/// seek (/dev/zero) are left to the reader's size limit.
/// </summary>
internal static class ContentFileOpener
{
    /// <summary>The open file, or null with the reason.</summary>
    public static FileStream? Open(string path, out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        int fd = open(path, ReadNonBlocking());
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 2) throw new FileNotFoundException(null, path);
            problem = $"cannot open the file: {Marshal.GetPInvokeErrorMessage(errno)}";
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        FileStream stream;
        try
        {
            stream = new FileStream(handle, FileAccess.Read, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        if (stream.CanSeek)
            return stream;
        stream.Dispose();
        problem = "not a regular file (a pipe, a socket or a terminal)";
        return null;
    }

    private static int ReadNonBlocking()
    {
        // O_RDONLY is 0 everywhere; O_NONBLOCK and O_CLOEXEC differ between kernels.
        if (OperatingSystem.IsLinux()) return 0x800 | 0x80000;
        if (OperatingSystem.IsMacOS()) return 0x4 | 0x1000000;
        return 0x4 | 0x100000;
    }

#pragma warning disable SYSLIB1054 // a plain import keeps the engine free of unsafe code
    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
#pragma warning restore SYSLIB1054
}
