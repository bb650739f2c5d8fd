/*
 * Stores two bounds and turns a uniform sample into a value by linear interpolation, so the caller
 * supplies the randomness. A plain float converts implicitly into a range with equal bounds, which
 * yields that number for every finite sample.
 */
namespace Overtime.Platform.Particles;

/// <summary>A constant, or a value picked uniformly between two bounds for each particle.</summary>
public struct ValueRange : IEquatable<ValueRange>
{
    /// <summary>
    /// Bounds are not sorted: 6 and 2 still work, with At(0.25) giving 6 - 4 * 0.25 = 5.
    /// </summary>
    public ValueRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min { get; set; }

    public float Max { get; set; }

    public readonly bool IsConstant => Min == Max;

    public static ValueRange Constant(float value) => new(value, value);

    public static ValueRange Between(float min, float max) => new(min, max);

    public static implicit operator ValueRange(float value) => Constant(value);

    public static ValueRange FromSingle(float value) => Constant(value);

    /// <summary>The value for a uniform sample in 0..1.</summary>
    public readonly float At(float unit) => Min + ((Max - Min) * unit);

    /// <summary>
    /// Unlike ==, float.Equals treats NaN as equal to NaN.
    /// </summary>
    public readonly bool Equals(ValueRange other) => Min.Equals(other.Min) && Max.Equals(other.Max);

    public override readonly bool Equals(object? obj) => obj is ValueRange other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Min, Max);

    public static bool operator ==(ValueRange left, ValueRange right) => left.Equals(right);

    public static bool operator !=(ValueRange left, ValueRange right) => !left.Equals(right);

    public override readonly string ToString() => IsConstant ? $"{Min}" : $"{Min}..{Max}";
}
