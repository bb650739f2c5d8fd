namespace Overtime.Desktop.Bench;

/// <summary>Frame times of a measured run, in milliseconds, with the figures a report needs.</summary>
public sealed class FrameTimes
{
    private double[] _samples;
    private int _count;

    public FrameTimes(int capacity = 256) => _samples = new double[Math.Max(1, capacity)];

    public int Count => _count;

    public void Add(double milliseconds)
    {
        if (!double.IsFinite(milliseconds))
        {
            return;
        }
        if (_count == _samples.Length)
        {
            Array.Resize(ref _samples, _samples.Length * 2);
        }
        _samples[_count++] = milliseconds;
    }

    public void Clear() => _count = 0;

    public double Median => Percentile(50);

    /// <summary>The value below which the given share of frames fall, by nearest rank; 0 with no samples.</summary>
    public double Percentile(double percent)
    {
        if (_count == 0)
        {
            return 0;
        }
        var sorted = new double[_count];
        Array.Copy(_samples, sorted, _count);
        Array.Sort(sorted);
        if (percent == 50 && _count % 2 == 0)
        {
            return (sorted[(_count / 2) - 1] + sorted[_count / 2]) * 0.5;
        }
        int rank = (int)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100.0 * _count);
        return sorted[Math.Clamp(rank - 1, 0, _count - 1)];
    }
}
