using Overtime.Audio;
using Overtime.Desktop.Sound;
using Overtime.Game.frontend;
using Overtime.Platform.Testing;

namespace Overtime.App;

/// <summary>
/// The game without a window or sound card: fixed 1/60 s frames, as fast as the machine runs. With
/// --record-audio the mixer still runs, into the file only.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    /// <summary>A run with no frame limit and no script stops after this many frames (an hour of game time).</summary>
    public const long DefaultFrameLimit = 60L * 60 * 60;

    public static int Run(GameHost host)
    {
        if (host.Options.SoakSeconds is { } soakSeconds)
        {
            return Soak(host, soakSeconds);
        }
        if (!host.Start())
        {
            return 1;
        }
        using var sound = OpenSound(host);
        long frames = 0;
        while (!host.ShouldStop(frames) && (frames < DefaultFrameLimit || host.Options.Frames is not null))
        {
            host.Engine.Step(FrameTime);
            host.AfterFrame();
            sound?.Bridge.Sync(host.Engine.Time.UnscaledDeltaTime);
            frames++;
        }
        return host.ExitCode(frames);
    }

    private static HeadlessSound? OpenSound(GameHost host)
    {
        var recorder = host.OpenAudioRecording();
        if (recorder is null)
        {
            return null;
        }
        var audio = AudioOut.Open(host.Engine.Log.Engine, recorder, soundCard: false);
        audio.Preload();
        return new HeadlessSound(audio, new AudioBridge(host.Engine, audio));
    }

    private sealed record HeadlessSound(AudioOut Audio, AudioBridge Bridge) : IDisposable
    {
        public void Dispose()
        {
            Bridge.Dispose();
            Audio.Dispose();
        }
    }

    /// <summary>Every scene in turn with random input; exit code 1 on any fault or growth between visits.</summary>
    private static int Soak(GameHost host, long seconds)
    {
        var report = new SoakRun(host.Engine, GameScenes.All, host.Options.Seed).Run(seconds, secondsPerVisit: 30f);
        foreach (var line in report.Faults)
        {
            Console.WriteLine("fault: " + line);
        }
        foreach (var line in report.Growth)
        {
            Console.WriteLine("growth: " + line);
        }
        Console.WriteLine(report);
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        Console.WriteLine($"peak working set {process.PeakWorkingSet64 / (1024 * 1024)} MB");
        return report.Faults.Count == 0 && report.Growth.Count == 0 ? 0 : 1;
    }
}
