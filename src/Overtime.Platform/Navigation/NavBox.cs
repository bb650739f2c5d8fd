using System.Numerics;

namespace Overtime.Platform.Navigation;

/// <summary>A solid axis-aligned box in world space: its top can be walked on and its sides block.</summary>
public readonly record struct NavBox(Vector3 Min, Vector3 Max)
{
    public static NavBox FromCenter(Vector3 center, Vector3 size) => new(center - (size * 0.5f), center + (size * 0.5f));
}
