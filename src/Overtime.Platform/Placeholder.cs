namespace Overtime.Platform; internal static class Placeholder { }
