namespace Overtime.Platform.Ads;

public enum AdValuePrecision
{
    Unknown,
    Estimated,
    PublisherProvided,
    Precise,
}

/// <summary>What an impression earned, reported by the paid event.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode, AdValuePrecision Precision);

/// <summary>What a rewarded format grants once its countdown has run.</summary>
public readonly record struct Reward(string Type, double Amount);
