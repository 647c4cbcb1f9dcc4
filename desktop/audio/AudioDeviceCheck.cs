namespace TopCover.Desktop.Audio;

/// <summary>
/// Tells, before the audio device is opened, whether a Linux machine has anything to play on. Opening it with
/// no sound card and no sound server makes the sound library print a page of errors to the console, so such a
/// machine (a CI box under Xvfb) skips the attempt and runs silently.
/// </summary>
public static class AudioDeviceCheck
{
    /// <summary>False only when it is plain there is no output: Linux with no playback device and no sound server.</summary>
    public static bool MayHaveOutput()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
            return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            // ALSA playback devices are named pcmC<card>D<device>p.
            return Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcmC*p").Any();
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
