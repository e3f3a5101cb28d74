using System.Runtime.InteropServices;

namespace Furrow.Engine.Store;

/// <summary>
/// Tells a plain file from a named pipe, a device, a socket or a folder before anything opens it: reading
/// a pipe waits for a writer that never comes, and a device never ends.
/// </summary>
internal static class PlainFile
{
    private const int AtCurrentFolder = -100;
    private const uint WantType = 0x1;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;

    /// <summary>
    /// Null when <paramref name="path"/> is a plain file (links followed), is missing, or its kind cannot be
    /// told on this system; else what it is instead, in words ("a named pipe").
    /// </summary>
    public static string? WhatElse(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!OperatingSystem.IsLinux()) return null;
        var status = new byte[256];
        int result;
        try
        {
            result = Statx(AtCurrentFolder, path, 0, WantType, status);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (result != 0) return null;
        var mode = BitConverter.ToUInt16(status, ModeOffset) & TypeMask;
        return mode switch
        {
            0x8000 => null,
            0x1000 => "a named pipe",
            0x2000 or 0x6000 => "a device",
            0xC000 => "a socket",
            0x4000 => "a folder",
            _ => "not a plain file",
        };
    }

    // statx, unlike stat, lays out its answer the same way on every processor.
    [DllImport("libc.so.6", EntryPoint = "statx")]
    private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] status);
}
