namespace Overtime.App;

/// <summary>The game without a window or sound: fixed 1/60 s frames, as fast as the machine runs.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    /// <summary>A run with no frame limit and no script stops after this many frames (an hour of game time).</summary>
    public const long DefaultFrameLimit = 60L * 60 * 60;

    public static int Run(GameHost host)
    {
        if (!host.Start())
        {
            return 1;
        }
        long frames = 0;
        while (!host.ShouldStop(frames) && frames < DefaultFrameLimit)
        {
            host.Engine.Step(FrameTime);
            frames++;
        }
        return host.ExitCode();
    }
}
