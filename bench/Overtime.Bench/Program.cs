using BenchmarkDotNet.Running;
using Overtime.Bench;

// "--tables FILE" (ours, taken out before the switcher sees the arguments) writes the results as the
// Markdown tables of docs/performance.md.
string? tables = null;
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--tables" && i + 1 < args.Length)
    {
        tables = args[++i];
    }
    else
    {
        rest.Add(args[i]);
    }
}

var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run([.. rest]);
if (tables is not null)
{
    ResultTables.Write(summaries, tables);
    Console.WriteLine("tables: " + tables);
}
