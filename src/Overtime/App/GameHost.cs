using Overtime.Desktop.Sound;
using Overtime.Game.frontend;
using Overtime.Game.player;
using Overtime.Audio;
using Overtime.Platform.Ads;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Data;
using Overtime.Platform.Logging;
using Overtime.Platform.Options;
using Overtime.Platform.Scripting;
using Overtime.Platform.Storage;
using Overtime.Shipping;

namespace Overtime.App;

/// <summary>Puts the game together: the engine over the scene files, the log, the settings, the adverts and a script.</summary>
public sealed class GameHost : IDisposable
{
    private readonly FileLogSink? _fileLog;
    private WavRecorder? _recorder;

    public GameHost(LaunchOptions options, bool headless, InputScript? script = null)
    {
        Options = options;
        Paths = UserPaths.ForCurrentUser();
        Source = new JsonSceneSource(JsonSceneSource.DefaultFolder, GameScenes.Catalogue, TypeRegistry.Of(typeof(GameScenes)));
        Engine = new Engine(GameScenes.Catalogue, Source);
        Engine.Platform.Headless = headless;
        Engine.Platform.Version = BuildInfo.Version;
        Engine.Log.AddSink(new ConsoleLogSink());
        _fileLog = TryOpenFileLog(Paths.DataDir);
        if (_fileLog is not null)
        {
            Engine.Log.AddSink(_fileLog);
        }
        Engine.Settings = SettingsStore.Open(options.SettingsFile ?? Paths.SettingsFile, Engine.Log);
        FreshStart = FirstStart.IsFresh(Engine.Settings);
        Engine.Options = FirstStart.Prepare(Engine.Settings, Engine.Log);
        SoundOptions.Apply(Engine);
        Engine.Ads = AdServices.Simulated(new ThreadLatencyScheduler(), SystemLocalClock.Instance);
        ShortCountdown(Engine.Ads);
        // Sounds last as long headless as they do in the window, so a run plays the same either way.
        AudioBridge.RegisterClips(Engine.Audio.Clips);
        if (options.Walkthrough is not null)
        {
            Walk = new Walkthrough(Engine, options.Walkthrough, PlaythroughFolder, options.Device);
        }
        if (script is not null || options.InputScript is not null)
        {
            Script = new ScriptPlayer(Engine, script ?? InputScript.Load(options.InputScript!));
            PlayerSteering.Attach(Script, Engine);
            Engine.Input.AddSource(Script);
        }
        CrashContext.Attach(Engine.Log, Paths.DataDir, PlayedByAPerson);
    }

    public LaunchOptions Options { get; }

    /// <summary>True when there was no settings file yet: the window measures the quality and calibrates brightness.</summary>
    public bool FreshStart { get; }

    /// <summary>The story playing itself, with --walkthrough.</summary>
    public Walkthrough? Walk { get; }

    /// <summary>A window run that nothing scripts: only then may a crash wait for a click on a message box.</summary>
    public bool PlayedByAPerson =>
        !Options.Headless && Script is null && Walk is null && Options.Frames is null && Options.Screenshot is null && Options.BenchRenderFrames is null;

    /// <summary>The input scripts and routes, copied next to the executable.</summary>
    public static string PlaythroughFolder => Path.Combine(AppContext.BaseDirectory, "playthroughs");

    public UserPaths Paths { get; }

    public JsonSceneSource Source { get; }

    public Engine Engine { get; }

    public ScriptPlayer? Script { get; }

    /// <summary>The WAV file the mix goes to, with --record-audio; made on first use, closed with the host.</summary>
    public WavRecorder? OpenAudioRecording()
    {
        if (Options.RecordAudio is null)
        {
            return null;
        }
        _recorder ??= WavRecorder.Create(Options.RecordAudio, SoftwareMixer.OutputRate);
        Engine.Log.Engine("recording audio: " + Options.RecordAudio);
        return _recorder;
    }

    /// <summary>Loads the first scene; false when it cannot be built (the log says why).</summary>
    public bool Start() => Engine.Scenes.LoadNow(Options.Scene);

    /// <summary>Work after each frame: the walkthrough watches the scene changes.</summary>
    public void AfterFrame() => Walk?.Update();

    /// <summary>True when the run should end: quit, frame limit, the script or the walkthrough is over.</summary>
    public bool ShouldStop(long frames) =>
        DeliberateCrash.At(Options.CrashAtFrame, frames)
        || Engine.Platform.QuitRequested
        || Walk is { IsOver: true }
        || (Options.Frames is { } limit && frames >= limit)
        || Script is { Failed: true }
        || (Script is { Finished: true } && Options.Frames is null);

    /// <summary>
    /// The process exit code once the run has ended after <paramref name="frames"/> frames. A route or a script that
    /// was not over by then has failed, and says where it was and why the run ended.
    /// </summary>
    public int ExitCode(long frames)
    {
        string why = StopReason(frames);
        Walk?.Abandon(why);
        Script?.Abandon(why);
        if (Walk is not null)
        {
            foreach (var line in Walk.Summary())
            {
                Console.WriteLine(line);
            }
            return Walk.Completed ? 0 : 1;
        }
        if (Script is { Failed: true })
        {
            Console.Error.WriteLine(Script.FailureMessage);
            return 1;
        }
        return 0;
    }

    private string StopReason(long frames)
    {
        if (Engine.Platform.QuitRequested)
        {
            return "the game quit";
        }
        if (Options.Frames is { } limit && frames >= limit)
        {
            return $"the run reached its frame limit (--frames {limit})";
        }
        if (Engine.Platform.Headless && frames >= HeadlessRunner.DefaultFrameLimit)
        {
            return $"the run reached its cap of {HeadlessRunner.DefaultFrameLimit} frames (an hour of game time)";
        }
        return Engine.Platform.Headless ? "the run ended" : "the window was closed";
    }

    public void Dispose()
    {
        Engine.Settings.Save();
        _recorder?.Dispose();
        _fileLog?.Dispose();
    }

    /// <summary>Seconds a full-screen advert shows before any device's back action may close it.</summary>
    public const double AdvertCountdownSeconds = 3;

    // Every full-screen advert counts down a little before it may be closed, as a player knows from phones.
    private static void ShortCountdown(AdServices ads)
    {
        if (ads.Primary is SimulatedPrimaryAdNetwork primary)
        {
            primary.ConfigureAll(b => b.CloseButtonDelay = AdvertCountdownSeconds);
        }
        if (ads.Secondary is SimulatedSecondaryAdNetwork secondary)
        {
            secondary.Behaviour.CloseButtonDelay = AdvertCountdownSeconds;
        }
    }

    private static FileLogSink? TryOpenFileLog(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            var sink = FileLogSink.InFolder(dataDir, SayLogProblem);
            return sink.IsWriting ? sink : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SayLogProblem($"could not make the log folder {dataDir} ({ex.Message})");
            return null;
        }
    }

    // Said once, on standard error: the log itself is what cannot carry it.
    private static void SayLogProblem(string problem) =>
        Console.Error.WriteLine($"overtime: {problem}; the game goes on without writing its log file");
}
