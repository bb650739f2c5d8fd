namespace Overtime.Game; internal static class Placeholder { }
