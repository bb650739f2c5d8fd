using Overtime.App;
using Overtime.Shipping;

namespace Overtime;

internal static class Program
{
    private static int Main(string[] args)
    {
        CrashContext.Arguments = args;
        CrashReport.Install();
        try
        {
            return Launcher.Run(args, Console.Out, Console.Error);
        }
        catch (Exception ex)
        {
            // Whatever got this far is a crash: the report, then a plain exit code rather than an abort.
            return CrashReport.Report(ex, Console.Error);
        }
    }
}
