using System.Runtime.InteropServices;

namespace Busline.App;

/// <summary>
/// What stands at a path on Unix: the report is written beside its target and renamed over it, which
/// would replace a device or a pipe (run as root, a report aimed at /dev/null swaps the device for a
/// plain file), so only a regular file may be overwritten.
/// </summary>
internal static partial class FileKind
{
    private const int TypeMask = 0xF000;
    private const int Regular = 0x8000;

    /// <summary>True when something other than a regular file or a folder exists at the path (a device,
    /// pipe or socket). False where this cannot be told (not Linux on x86-64 or ARM64).</summary>
    public static bool IsSpecial(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        int modeOffset = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 => 16,
            _ => -1,
        };
        if (modeOffset < 0 || Directory.Exists(path)) return false;
        var buffer = new byte[256]; // larger than struct stat on either architecture
        try
        {
            if (Stat(path, buffer) != 0) return false; // nothing there (or unreadable): not a special file
        }
        catch (EntryPointNotFoundException) { return false; } // C libraries older than 2.33
        int mode = BitConverter.ToInt32(buffer, modeOffset);
        return (mode & TypeMask) != Regular;
    }

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, [Out] byte[] buffer);
}
