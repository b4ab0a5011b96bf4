using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace PinDuel.Backend.Store;

/// <summary>
/// Brings a file's written data to the disk. On Linux that is fdatasync: the log file is rewritten in place, so its
/// size rarely changes, and a full fsync would also commit the file system's journal for the new modification time,
/// a second disk flush at every batch.
/// </summary>
internal static class LogFileSync
{
    public static void Flush(SafeFileHandle file)
    {
        if (OperatingSystem.IsLinux())
        {
            if (FdataSync(file) != 0)
            {
                throw new IOException("fdatasync of the log file failed: error " + Marshal.GetLastPInvokeError());
            }
            return;
        }
        RandomAccess.FlushToDisk(file);
    }

#pragma warning disable SYSLIB1054 // A generated stub would need unsafe code for one int call.
    [DllImport("libc", EntryPoint = "fdatasync", SetLastError = true)]
    private static extern int FdataSync(SafeFileHandle file);
#pragma warning restore SYSLIB1054
}
