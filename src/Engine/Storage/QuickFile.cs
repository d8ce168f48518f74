using System.Runtime.InteropServices;
using System.Text;

namespace Rankrunner.Engine;

/// <summary>
/// Writes one file's temporary twin straight through the operating system, with the names turned into its form
/// once: a save on a coin then makes no garbage (the runtime's file streams and handles are objects of their own
/// each time). Anything unusual (no such folder, a full disk, another system) answers false, and the caller
/// takes the ordinary path, which says what went wrong.
/// </summary>
internal sealed class QuickFile
{
    const int ReadWriteForAll = 438; // 0666, as the runtime creates files; the umask takes its share
    const uint GenericWrite = 0x40000000;
    const uint CreateAlways = 2;
    const uint NormalFile = 0x80;
    static readonly nint InvalidHandle = -1;

    readonly byte[]? _unixName;
    readonly char[]? _windowsName;

    public QuickFile(string path)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) _unixName = Encoding.UTF8.GetBytes(path + "\0");
        else if (OperatingSystem.IsWindows()) _windowsName = (path + "\0").ToCharArray();
    }

    /// <summary>Creates or empties the file, writes the bytes and flushes them to disk; false when any of it failed.</summary>
    public bool TryWrite(byte[] bytes, int count)
    {
        try
        {
            if (_unixName is not null) return WriteUnix(bytes, count);
            if (_windowsName is not null) return WriteWindows(bytes, count);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return false;
    }

    bool WriteUnix(byte[] bytes, int count)
    {
        int fd = creat(_unixName!, ReadWriteForAll);
        if (fd < 0) return false;
        bool ok = true;
        for (int done = 0; ok && done < count;)
        {
            // A write may take less than it was given; a signal may stop it before it took anything.
            nint n = write(fd, ref bytes[done], count - done);
            if (n > 0) done += (int)n;
            else ok = n < 0 && Marshal.GetLastPInvokeError() == Interrupted;
        }
        ok = ok && fsync(fd) == 0;
        return close(fd) == 0 && ok;
    }

    const int Interrupted = 4; // EINTR, the same on Linux and macOS

    bool WriteWindows(byte[] bytes, int count)
    {
        nint handle = CreateFileW(_windowsName!, GenericWrite, 0, 0, CreateAlways, NormalFile, 0);
        if (handle == InvalidHandle) return false;
        bool ok = true;
        for (int done = 0; ok && done < count;)
        {
            ok = WriteFile(handle, ref bytes[done], count - done, out int n, 0) && n > 0;
            done += n;
        }
        ok = ok && FlushFileBuffers(handle);
        return CloseHandle(handle) && ok;
    }

    [DllImport("libc", SetLastError = true)] static extern int creat(byte[] path, int mode);
    [DllImport("libc", SetLastError = true)] static extern nint write(int fd, ref byte buffer, nint count);
    [DllImport("libc", SetLastError = true)] static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode, SetLastError = true)]
    static extern nint CreateFileW(char[] name, uint access, uint share, nint security, uint disposition, uint flags, nint template);

    [DllImport("kernel32.dll", SetLastError = true)]
    static extern bool WriteFile(nint handle, ref byte buffer, int count, out int written, nint overlapped);

    [DllImport("kernel32.dll", SetLastError = true)]
    static extern bool FlushFileBuffers(nint handle);

    [DllImport("kernel32.dll", SetLastError = true)]
    static extern bool CloseHandle(nint handle);
}
