namespace Overtime.Platform.Ads;

/// <summary>One load request as a simulated network received it.</summary>
public readonly record struct AdLoadRecord(double Time, AdFormat Format, string UnitId, IReadOnlyList<string> Keywords);
