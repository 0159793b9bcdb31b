using System.Runtime.InteropServices;

namespace Quillbrook.Engine;

internal enum EntryKind { Missing, File, Folder, Other }

/// What sits at a path, looked at without opening it: opening a named pipe waits until someone
/// opens its other end, and a socket or a device cannot be written or read like a file.
internal static partial class FileEntry
{
    const int AtCurrentFolder = -100;
    const uint WantType = 0x1;
    const int TypeBits = 0xF000;
    const int RegularFile = 0x8000;
    const int NoSuchCall = 38;

    // statx lays out its answer the same way on every architecture; only the head is read here
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    struct StatxHead
    {
        public uint Mask;
        public uint BlockSize;
        public ulong Attributes;
        public uint Links;
        public uint User;
        public uint Group;
        public ushort Mode;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, out StatxHead answer);

    static bool _cannotTell;

    /// Links are followed: a link to a plain file is a plain file.
    public static EntryKind KindAt(string path)
    {
        if (Directory.Exists(path)) return EntryKind.Folder;
        if (!File.Exists(path)) return EntryKind.Missing;
        return IsPlainFile(path) ? EntryKind.File : EntryKind.Other;
    }

    static bool IsPlainFile(string path)
    {
        // where the type cannot be asked for, everything that is not a folder counts as a file
        if (_cannotTell || !OperatingSystem.IsLinux()) return true;
        try
        {
            if (Statx(AtCurrentFolder, path, 0, WantType, out var answer) == 0)
                return (answer.Mode & TypeBits) == RegularFile;
            if (Marshal.GetLastPInvokeError() != NoSuchCall) return false; // a dangling link, say
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
        _cannotTell = true;
        return true;
    }
}
