namespace Furrow.Desktop.Audio;

/// <summary>
/// Tells, without opening anything, whether a sound device may exist. On Linux a machine with no sound
/// card and no sound server (a build server, a virtual screen) would otherwise fill the terminal with the
/// sound library's complaints before the game learns it must run silent.
/// </summary>
public static class SoundDeviceProbe
{
    public static bool MayHaveDevice(Func<string, string?> environment, Func<string, bool> fileExists, Func<string, IEnumerable<string>> filesIn)
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER"))) return true;
        var runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) &&
            (fileExists(Path.Combine(runtime, "pulse", "native")) || fileExists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        // ALSA playback devices are named pcmC<card>D<device>p.
        return filesIn("/dev/snd").Any(f => Path.GetFileName(f) is var n && n.StartsWith("pcmC", StringComparison.Ordinal) && n.EndsWith('p'));
    }

    public static bool MayHaveDevice() => MayHaveDevice(
        Environment.GetEnvironmentVariable,
        File.Exists,
        dir => Directory.Exists(dir) ? Directory.EnumerateFileSystemEntries(dir) : []);
}
