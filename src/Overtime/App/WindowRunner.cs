namespace Overtime.App;

/// <summary>The game in a desktop window.</summary>
public static class WindowRunner
{
    public static int Run(GameHost host) => HeadlessRunner.Run(host);
}
